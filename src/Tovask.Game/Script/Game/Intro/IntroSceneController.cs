using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The intro scene's one controller: ends the intro exactly once, marking it as played on the device ("FirstPlay"
/// = 1, written to disk) and switching to the title, after a white fade when the story ran to its end and at once
/// when it was skipped or failed. Main thread; lives with the intro scene.
/// </summary>
public sealed class IntroSceneController : Singleton<IntroSceneController>
{
#pragma warning disable IDE1006 // Field names as the intro's documentation names them.
    public string titleSceneName = SceneNames.Title;
    public float endFadeToWhiteDuration = 0.9f;
    public float titleFadeOutDuration = 0.35f;
    private bool _completed;
#pragma warning restore IDE1006

    /// <summary>True once the intro has been ended.</summary>
    public bool IsCompleted => _completed;

    public void OnVideoCompleted()
    {
        if (!_completed)
        {
            CompleteIntroAsync(false).Forget();
        }
    }

    public void RequestSkip()
    {
        if (!_completed)
        {
            CompleteIntroAsync(true).Forget();
        }
    }

    private async Task CompleteIntroAsync(bool skipped)
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        FirstInit.SetIntroPlayed();
        var option = skipped ? SceneLoadOption.Direct(null) : SceneLoadOption.WhiteFade(endFadeToWhiteDuration, titleFadeOutDuration, null);
        await CustomSceneManager.Instance!.LoadSceneAsync(titleSceneName, option);
    }
}
