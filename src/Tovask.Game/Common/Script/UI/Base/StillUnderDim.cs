using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Motion;

namespace tovask;

/// <summary>
/// Holds a screen's or a popup's idle motion (its endless loops and its figures) still while a dim lies over it (over a
/// screen the popups' dim, over a popup that of a popup opened after it, over either the store's purchase sheet or an
/// advertisement), and lets it move on from where it stood once the dim is gone. Under the dim it then draws the same
/// frame over and over, which the kept frame shows from its copy instead of drawing it around the top popup every
/// frame; a one-shot motion (a pop-in, a fade) plays out as it would. Looks at the dim once a frame and allocates only
/// when the dim comes or goes. Main thread; on the root object of a screen (built with it) or a popup (added by the
/// popup manager when it opens).
/// </summary>
public sealed class StillUnderDim : Behaviour
{
    private readonly List<TweenAnimation> _loops = new();
    private readonly List<(CharacterModelUI Figure, float TimeScale)> _figures = new();
    private bool _holding;

    // The popup on the same object, looked up once (none on a screen).
    private UIPopup? _popup;
    private bool _lookedUp;

    /// <summary>Whether the object's idle motion is held now (tests, diagnostics).</summary>
    public bool IsHolding => _holding;

    protected override void LateUpdate()
    {
        var covered = IsCovered();
        if (covered && !_holding)
        {
            Hold();
        }
        else if (!covered && _holding)
        {
            Release();
        }
    }

    /// <summary>Whether a dim lies over the object: the store's sheet or an advertisement over everything; over a popup,
    /// another popup opened after it (the dim lies between the two); over a screen, the popups' dim.</summary>
    private bool IsCovered()
    {
        if (StorePurchaseDialog.Open != null || StandInAdOverlay.Current != null)
        {
            return true;
        }

        var popups = UIManager.HasInstance ? UIManager.Instance?.popupManager : null;
        if (popups == null)
        {
            return false;
        }

        if (!_lookedUp)
        {
            _popup = GameObject.GetComponent<UIPopup>();
            _lookedUp = true;
        }

        if (_popup is { } popup)
        {
            var open = popups.ActivePopups;
            for (var i = 0; i < open.Count - 1; i++)
            {
                if (ReferenceEquals(open[i], popup))
                {
                    return true;
                }
            }

            return false;
        }

        return popups.Backboard is { IsDestroyed: false, ActiveInHierarchy: true };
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
