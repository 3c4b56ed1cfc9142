using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The loading view of a scene switch (asset key "LoadingSceneScreen"): follows the scene manager's progress while
/// enabled and shows it on its bar and as a whole percentage. Lives in the interface root from the cover of a switch
/// until the new scene is covered again. Main thread.
/// </summary>
public sealed class LoadingSceneScreen : Behaviour
{
#pragma warning disable IDE1006 // Field names as the loading view's documentation names them.
    public Slider? progressSlider;
    public Label? progressText;
#pragma warning restore IDE1006

    /// <summary>The percentage text of a progress ratio: "42%" for 0.42 (invariant culture, no decimals).</summary>
    public static string FormatPercent(float ratio) => string.Format(CultureInfo.InvariantCulture, "{0:F0}%", ratio * 100f);

    public void UpdateProgress(float ratio)
    {
        progressSlider?.SetValueWithoutNotify(ratio);
        if (progressText != null)
        {
            progressText.Text = FormatPercent(ratio);
        }
    }

    protected override void OnEnable() => CustomSceneManager.OnProgressChanged += UpdateProgress;

    protected override void OnDisable() => CustomSceneManager.OnProgressChanged -= UpdateProgress;
}
