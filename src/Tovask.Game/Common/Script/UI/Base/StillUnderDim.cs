using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Motion;

namespace tovask;

/// <summary>
/// Holds a screen's idle motion (its endless loops and its figures) still while the popups' dim, or the store's purchase
/// sheet with its own, lies over it, and lets it move on from where it stood once the dim is gone. Under the dim the
/// screen then draws the same frame over and over, which the kept frame shows from its copy instead of drawing the
/// screen around the popup every frame; a one-shot motion (a pop-in, a fade) plays out as it would. Looks at the dim
/// once a frame and allocates only when the dim comes or goes. Main thread; on the screen's root object.
/// </summary>
public sealed class StillUnderDim : Behaviour
{
    private readonly List<TweenAnimation> _loops = new();
    private readonly List<(CharacterModelUI Figure, float TimeScale)> _figures = new();
    private bool _holding;

    /// <summary>Whether the screen's idle motion is held now (tests, diagnostics).</summary>
    public bool IsHolding => _holding;

    protected override void LateUpdate()
    {
        var dim = UIManager.HasInstance ? UIManager.Instance?.popupManager?.Backboard : null;
        var covered = dim is { IsDestroyed: false, ActiveInHierarchy: true } || StorePurchaseDialog.Open != null;
        if (covered && !_holding)
        {
            Hold();
        }
        else if (!covered && _holding)
        {
            Release();
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Hold()
    {
        _holding = true;
        foreach (var loop in GameObject.GetComponentsInChildren<TweenAnimation>())
        {
            if (loop.Loops < 0 && loop.Tween is { IsPlaying: true } tween)
            {
                tween.Pause();
                _loops.Add(loop);
            }
        }

        foreach (var figure in GameObject.GetComponentsInChildren<CharacterModelUI>())
        {
            _figures.Add((figure, figure.timeScale));
            figure.timeScale = 0f;
        }
    }

    private void Release()
    {
        if (!_holding)
        {
            return;
        }

        _holding = false;
        foreach (var loop in _loops)
        {
            if (!loop.IsDestroyed)
            {
                loop.Tween?.Play();
            }
        }

        foreach (var (figure, timeScale) in _figures)
        {
            // A figure whose time someone else changed meanwhile keeps that time.
            if (!figure.IsDestroyed && figure.timeScale == 0f)
            {
                figure.timeScale = timeScale;
            }
        }

        _loops.Clear();
        _figures.Clear();
    }
}
