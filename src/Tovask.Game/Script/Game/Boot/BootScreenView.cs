/*
 * Switches the boot screen between a status line with a spinner and an error panel whose retry
 * button completes a task. The start-up calls ShowPreparing before each attempt and ShowReady once
 * the content is there, and it awaits ShowErrorAndWaitForRetryAsync after a failed attempt. The
 * field _retry carries that wait to OnClickRetry, while _errorCode keeps the last code so that a
 * language change can write the label again. A widget that is not set is skipped.
 */
using System.Numerics;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The boot screen's states: preparing (spinner and status line), starting, and the content error with its retry
/// button, which pops in over a dim with the warning sound and answers when the player presses retry. Main thread;
/// lives with the boot scene.
/// </summary>
public sealed class BootScreenView : Behaviour
{
    public const string PreparingKey = "Boot_Preparing";
    public const string StartingKey = "Boot_Starting";
    public const string ErrorCodeKey = "Boot_ErrorCode";

#pragma warning disable IDE1006 // Field names as the boot screen's look sets them.
    public LookupText? statusText;
    public GameObject? spinner;
    public GameObject? errorPanel;
    public RectTransform? errorFrame;
    public CanvasGroup? errorGroup;
    public Label? errorCodeLabel;
    public Button? retryButton;
    public Label? versionLabel;
#pragma warning restore IDE1006

    /// <summary>
    /// Null until an error is shown and again after a press, so a press with nothing waiting does
    /// nothing.
    /// </summary>
    private TaskCompletionSource? _retry;
    private string _errorCode = string.Empty;

    /// <summary>True while the error and its retry button are shown.</summary>
    public bool IsShowingError => errorPanel is { ActiveSelf: true };

    protected override void Awake()
    {
        if (retryButton != null)
        {
            retryButton.Clicked += OnClickRetry;
        }

        errorPanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        TextLookup.Changed += OnLanguageChanged;
        // Written at once as well as on the event, because changes made while the component was
        // disabled were not heard.
        OnLanguageChanged();
    }

    protected override void OnDisable() => TextLookup.Changed -= OnLanguageChanged;

    public void ShowPreparing()
    {
        errorPanel?.SetActive(false);
        spinner?.SetActive(true);
        SetStatus(PreparingKey);
    }

    public void ShowReady() => SetStatus(StartingKey);

    /// <summary>Shows the error with <paramref name="errorCode"/> and completes when retry is pressed.</summary>
    public Task ShowErrorAndWaitForRetryAsync(string? errorCode, CancellationToken token)
    {
        _errorCode = errorCode ?? string.Empty;
        spinner?.SetActive(false);
        statusText?.GameObject.SetActive(false);
        WriteErrorCode();
        if (errorPanel != null)
        {
            errorPanel.SetActive(true);
            if (errorGroup != null)
            {
                // Starts from transparent on each call, so a second failure fades in again.
                errorGroup.Alpha = 0;
                Tweens.To(() => errorGroup.Alpha, v => errorGroup.Alpha = v, 1f, 0.2f).SetUnscaled().SetTarget(this);
            }

            if (errorFrame != null)
            {
                // Starts at 85 % and, with OutBack, overshoots full size a little before it
                // settles.
                errorFrame.LocalScale = new Vector2(0.85f, 0.85f);
                Tweens.To(() => errorFrame.LocalScale, v => errorFrame.LocalScale = v, Vector2.One, 0.2f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
            }
        }

        AudioEvents.PlayUI.Trigger(UISounds.WarningMessage);
        // Continuations run asynchronously, so the code awaiting the retry does not run inside the
        // button's click handler.
        _retry = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The callback holds this wait's own source, since the field is cleared by a press and
        // replaced by the next error. Cancelling after a press changes nothing, as the task is
        // already complete.
        var done = _retry;
        token.Register(() => done.TrySetCanceled(token));
        return done.Task;
    }

    public void OnClickRetry()
    {
        if (_retry == null)
        {
            return;
        }

        AudioEvents.PlayUI.Trigger(UISounds.MainButton);
        var retry = _retry;
        // Cleared before the task completes, so a second press stops at the null check above.
        _retry = null;
        errorPanel?.SetActive(false);
        retry.TrySetResult();
    }

    private void SetStatus(string key)
    {
        if (statusText != null)
        {
            // The error state turns this object off, so it has to be turned on again before a
            // retry can show its status.
            statusText.GameObject.SetActive(true);
            statusText.Set("ui", key, string.Empty);
        }
    }

    private void WriteErrorCode()
    {
        if (errorCodeLabel != null)
        {
            errorCodeLabel.Text = LocalizationManager.GetLocFormat("ui", ErrorCodeKey, _errorCode);
        }
    }

    private void OnLanguageChanged()
    {
        WriteErrorCode();
        if (versionLabel != null)
        {
            versionLabel.Text = LocalizationManager.GetLocFormat("ui", StartupLooks.VersionKey, Application.Version);
        }
    }
}
