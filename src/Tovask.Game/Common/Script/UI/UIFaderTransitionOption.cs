using tovask.Engine;
using tovask.Engine.Motion;

namespace tovask;

/// <summary>The kind and timings of one fader transition. Plain record; main thread.</summary>
public sealed class UIFaderTransitionOption
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIFaderTransitionType transitionType = UIFaderTransitionType.ColorFade;
    public float fadeInDuration = 0.3f;
    public float fadeOutDuration = 0.3f;
    public Color color = new(0, 0, 0, 1);
    public bool overrideSortingOrder;
    public int sortingOrder = 200;
    public bool showLoadingIndicator;
    public string loadingIndicatorKey = LoadingIndicator.UITransitionKey;
    public UIFaderMaterial? transitionMaterial;
    public string progressProperty = "_Progress";
    public float hiddenProgress;
    public float coveredProgress = 1f;

    /// <summary>Maps normalised time to normalised progress; none is linear.</summary>
    public Func<float, float>? curve = t => t;
#pragma warning restore IDE1006

    /// <summary>The transition lock with the loading indicator, nothing drawn.</summary>
    public static UIFaderTransitionOption DefaultFade() => new()
    {
        transitionType = UIFaderTransitionType.None,
        showLoadingIndicator = true,
    };

    public static UIFaderTransitionOption ColorFade(Color color, float duration) => new()
    {
        transitionType = UIFaderTransitionType.ColorFade,
        fadeInDuration = duration,
        fadeOutDuration = duration,
        color = color,
    };

    public static UIFaderTransitionOption LoadingOnly(string key = LoadingIndicator.UITransitionKey) => new()
    {
        transitionType = UIFaderTransitionType.None,
        showLoadingIndicator = true,
        loadingIndicatorKey = key,
    };

    /// <summary>An eased curve, for options that want one.</summary>
    public static Func<float, float> Eased(Ease ease) => t => Easing.Evaluate(ease, t);
}
