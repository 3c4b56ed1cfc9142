using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A screen with a loading bar and a status line. Its committed <see cref="Progress"/> only moves forward through
/// <see cref="SetProgressSmooth"/>; side progress shows work within the part that remains without committing it;
/// hiding the screen resets the bar. The title screen derives from it. Main thread.
/// </summary>
public class LoadingScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the loading screen's documentation names them.
    public DisplaySlider? displaySlider;
    public Label? loadingStatusLabel;
    protected float progress;
    protected Tween? progressTween;
#pragma warning restore IDE1006

    /// <summary>The progress the screen has committed to.</summary>
    public float Progress => progress;

    protected override void Awake()
    {
        base.Awake();
        if (displaySlider == null)
        {
            Log.Warn("LoadingScreen: LoadingScreen is not ready");
        }
    }

    /// <summary>Shows the screen unless it is already visible, so its progress survives a second show.</summary>
    public override void ShowUI()
    {
        if (GameObject.ActiveSelf)
        {
            return;
        }

        base.ShowUI();
    }

    public override void HideUI()
    {
        base.HideUI();
        ResetProgress();
    }

    /// <summary>Stops the fill where it is, empties the bar and clears the status line.</summary>
    public void ResetProgress()
    {
        progressTween?.Kill();
        progressTween = null;
        progress = 0;
        if (displaySlider != null)
        {
            displaySlider.PlayFillAmount(0, 0);
            displaySlider.Fill = 0;
        }

        SetLoadingStatusText(string.Empty);
    }

    public void SetProgress(float value, float duration) => SetProgress(value, duration, null);

    /// <summary>Commits <paramref name="value"/> (not clamped) and animates the bar to it.</summary>
    public void SetProgress(float value, float duration, Action? callback)
    {
        progressTween?.Kill();
        progressTween = null;
        progress = value;
        displaySlider?.PlayFillAmount(value, duration, callback);
    }

    public Task SetProgressAwaitable(float value, float duration)
    {
        progressTween?.Kill();
        progressTween = null;
        progress = value;
        return displaySlider?.PlayFillAmountAsync(value, duration) ?? Task.CompletedTask;
    }

    /// <summary>Moves the bar forward to <paramref name="value"/> (clamped to 0..1) with an easing out, in real time;
    /// a value at or below the committed progress changes nothing.</summary>
    public void SetProgressSmooth(float value, float duration)
    {
        if (displaySlider == null)
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        if (progress >= value)
        {
            return;
        }

        progress = value;
        progressTween?.Kill();
        var slider = displaySlider;
        progressTween = Tweens.To(() => slider.Fill, v => slider.Fill = v, value, duration).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
    }

    /// <summary>Shows <paramref name="text"/> on the status line; an empty text hides it.</summary>
    public void SetLoadingStatusText(string? text)
    {
        if (loadingStatusLabel == null)
        {
            return;
        }

        var shown = !string.IsNullOrEmpty(text);
        loadingStatusLabel.GameObject.SetActive(shown);
        loadingStatusLabel.Text = shown ? text! : string.Empty;
    }

    public void SetSideProgress(float value, float duration) => SetSideProgress(value, duration, null);

    /// <summary>Animates the bar to <see cref="Progress"/> + value × (1 − <see cref="Progress"/>), leaving the committed
    /// progress and its animation alone.</summary>
    public void SetSideProgress(float value, float duration, Action? callback) => displaySlider?.PlayFillAmount(SideTarget(value), duration, callback);

    public Task SetSideProgressAwaitable(float value, float duration) => displaySlider?.PlayFillAmountAsync(SideTarget(value), duration) ?? Task.CompletedTask;

    private float SideTarget(float value) => progress + (Math.Clamp(value, 0f, 1f) * (1f - progress));
}
