using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The synopsis popup: the story of the first chapter in one cut. <see cref="ContinueDelaySeconds"/> after it shows,
/// <see cref="tapToContinue"/> appears and a tap anywhere (<see cref="screenButton"/>) starts the first chapter's
/// battle, entered through the loading view. A tap before then only sounds. With no one signed in there is no run to
/// start and the tap closes it. Nothing in the game opens it; the gallery does. Main thread.
/// </summary>
public class IntroCutPopup : UIPopup
{
    public const float ContinueDelaySeconds = 2f;

#pragma warning disable IDE1006 // Field names as the intro's documentation names them.
    public GameObject? tapToContinue;
    public Button? screenButton;
#pragma warning restore IDE1006

    private bool _canNext;
    private CancellationTokenSource? _cts;

    /// <summary>Whether a tap now goes on to the battle.</summary>
    public bool CanNext => _canNext;

    protected override void Awake()
    {
        base.Awake();
        if (screenButton != null)
        {
            screenButton.Clicked += OnClickScreen;
        }

        tapToContinue?.SetActive(false);
    }

    public override void ShowUI()
    {
        base.ShowUI();
        CancelSynopsis();
        _cts = new CancellationTokenSource();
        PlaySynopsisAsync(_cts.Token).Forget();
    }

    protected override void OnDestroy()
    {
        CancelSynopsis();
        base.OnDestroy();
    }

    private void OnClickScreen()
    {
        AudioEvents.PlayUI.Trigger(UISounds.MainButton);
        if (_canNext)
        {
            _canNext = false;
        }
    }

    private async Task PlaySynopsisAsync(CancellationToken ct)
    {
        _canNext = false;
        tapToContinue?.SetActive(false);
        try
        {
            await GameTask.Delay(ContinueDelaySeconds, unscaled: true, ct);
            _canNext = true;
            tapToContinue?.SetActive(true);
            await GameTask.WaitUntil(() => !_canNext, ct);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        tapToContinue?.SetActive(false);
        StartFirstBattle();
    }

    /// <summary>Selects the first chapter and starts its battle; once the run is made, the battle scene is entered with
    /// the loading view (not awaited).</summary>
    protected virtual void StartFirstBattle()
    {
        if (!LoginManager.HasInstance || LoginManager.Instance?.IsLogin != true || GameContext.Repository is not { } repository)
        {
            Log.Info("[IntroCutPopup] No one is signed in: there is no run to start.");
            ClosePopup(false);
            return;
        }

        repository.stageInfo.SetSelectedChapter(StageInfo.DEFAULT_CHAPTER_ID);
        GameContext.Instance.BattleStart((success, _) =>
        {
            if (success)
            {
                BattleSceneEntry.Load();
            }
        });
    }

    private void CancelSynopsis()
    {
        if (_cts == null)
        {
            return;
        }

        _cts.Cancel();
        _cts.Dispose();
        _cts = null;
    }
}
