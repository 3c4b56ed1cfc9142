using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Effect;

/// <summary>A static sprite effect: a non-looping play completes at once. Main thread.</summary>
public sealed class SpriteEffectRenderer : Behaviour, IEffectRenderer
{
    private Image? _sr;

    public GameObject Root => GameObject;

    protected override void Awake() => _sr = GameObject.GetComponent<Image>();

    public void SetSorting(string layer, int order)
    {
        if (string.IsNullOrEmpty(layer) || _sr == null)
        {
            return;
        }

        var group = GameObject.GetOrAddComponent<SortingGroup>();
        group.SortingLayerName = layer;
        group.SortingOrder = order;
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        if (!loop)
        {
            onComplete?.Invoke();
        }
    }

    public void SetPaused(bool paused)
    {
        // A static sprite has nothing to pause.
    }

    public void SetUnscaledTime(bool unscaled)
    {
        // A static sprite keeps no time.
    }

    public void SetSkin(int skinIndex)
    {
        // A static sprite has no skins.
    }

    public void StopAndClear()
    {
        // Nothing runs, so nothing is left to clear.
    }
}
