using tovask.Audio;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The intro scene's screen: plays the story and ends the intro when it ends (normal end), fails, or the player
/// skips it with the skip button or the back key (both count as a skip). No HUD bar is shown over it. Main thread;
/// opened as the intro scene's first screen.
/// </summary>
public sealed class IntroScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the intro's documentation names them.
    public IntroStoryPlayer? introStory;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        hudSettings.displayMode = UIHudDisplayMode.ForceHide;
    }

    public override void ShowUI()
    {
        base.ShowUI();
        if (introStory != null)
        {
            introStory.ShowUI();
        }
        else
        {
            CompleteIntro(true);
        }
    }

    public void OnClickSkipButton()
    {
        AudioEvents.PlayUI.Trigger(UISounds.MainButton);
        CompleteIntro(true);
    }

    public void OnVideoCompleted() => CompleteIntro(false);

    public void OnVideoFailed() => CompleteIntro(true);

    /// <summary>The back key skips the intro; the screen itself stays until the scene changes.</summary>
    public override Task<bool> OnBackRequestAsync()
    {
        AudioEvents.PlayUI.Trigger(UISounds.MainButton);
        CompleteIntro(true);
        return Task.FromResult(false);
    }

    protected override void OnDisable()
    {
        introStory?.StopPlayback();
        base.OnDisable();
    }

    private void CompleteIntro(bool skipped)
    {
        introStory?.StopPlayback();
        if (!IntroSceneController.HasInstance)
        {
            Log.Warn("[IntroScreen] IntroSceneController가 존재하지 않습니다.");
            return;
        }

        if (skipped)
        {
            IntroSceneController.Instance!.RequestSkip();
        }
        else
        {
            IntroSceneController.Instance!.OnVideoCompleted();
        }
    }
}
