using System.Globalization;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The end of a run: victory or defeat, the content view of the kind of run (chapter or endless ranking), the
/// rewards revealed one by one in a grid and the button back to the lobby (the title while the game has no lobby
/// scene). The lobby button leaves once however often it is tapped; the back key never closes the popup. Waits run
/// in real time. Main thread; lives from the stage run's request until the scene is left.
/// </summary>
public class ResultPopup : UIPopup
{
    public const string VictorySprite = "Victory";
    public const string DefeatSprite = "Defeat";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<Tween> tweenAnimations = new();
    public Func<List<Tween>>? tweenFactory;
    public Image? resultIMG;
    public Label? titleText;
    public ResultContentViewBase? contentView;
    public float addrRewardItemDelayTime = 0.06f;
    public List<ConsumeData> rewards = new();
    public Button? confirmBtn;
    public ZMGridAdapter? dropRewardGrid;
    public ScrollRect? rewardScroll;
    public GameObject? rewardRoot;
    public GameObject? emptyRewardRoot;
    public Label? emptyRewardText;
    public Image? victoryGlow;

    /// <summary>Sizes the look to the number of rewards (the box as tall as its rows, up to its most).</summary>
    public Action<int>? fitRewards;
    private BattleResultViewData? mViewData;
    private SlotBattleInfo? mChapterBattleInfo;
#pragma warning restore IDE1006

    private CancellationTokenSource? _presentation;
    private bool _leaving;

    public bool IsClear { get; private set; }

    public BattleResultViewData? ViewData => mViewData;

    public SlotBattleInfo? ChapterBattleInfo => mChapterBattleInfo;

    /// <summary>True once the lobby button has been taken.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>True while the opening presentation (tweens and reward reveal) runs.</summary>
    public bool IsPresenting => _presentation != null;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _leaving = false;
        var data = popupData as ResultPopupData;
        mViewData = data?.ViewData;
        mChapterBattleInfo = data?.ChapterBattleInfo;
        rewards = new List<ConsumeData>(mViewData?.Rewards ?? Array.Empty<ConsumeData>());
        IsClear = mViewData?.IsClear ?? false;
        if (rewardScroll != null)
        {
            // The grid scrolls only once every reward is in.
            rewardScroll.Vertical = false;
        }

        base.ShowUI();
        if (transition != null)
        {
            transition.onShowComplete.Remove(AddTransitonComplete);
            transition.onShowComplete.Add(AddTransitonComplete);
        }
        else
        {
            AddTransitonComplete();
        }

        AudioEvents.PlaySfx.Trigger(IsClear ? SoundType.resultVictory : SoundType.resultDefeat);
    }

    public override void HideUI()
    {
        StopPresentation();
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        StopPresentation();
        base.OnDestroy();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        resultIMG?.SetSprite(IsClear ? VictorySprite : DefeatSprite);
        if (titleText != null)
        {
            titleText.Text = LocalizationManager.GetLoc("ui", IsClear ? "Result_Victory" : "Result_Defeat");
            // A defeat's title in a light red, so it keeps its contrast on the dark panel.
            titleText.Color = (IsClear ? UiTheme.Accent : Color.Lerp(UiTheme.Danger, Color.White, 0.3f)).WithAlpha(titleText.Color.A);
        }

        if (victoryGlow != null)
        {
            victoryGlow.Color = (IsClear ? UiTheme.Accent : UiTheme.Danger).WithAlpha(IsClear ? 0.35f : 0.2f);
        }

        rewardRoot?.SetActive(rewards.Count > 0);
        emptyRewardRoot?.SetActive(rewards.Count == 0);
        fitRewards?.Invoke(rewards.Count);
        if (emptyRewardText != null)
        {
            emptyRewardText.Text = mViewData is { HasError: true } failed
                ? LocalizationManager.GetLocFormat("ui", "Result_RewardError", FirebaseAPIExtensions.GetErrorMessage(failed.ErrorCode))
                : LocalizationManager.GetLoc("ui", "Result_NoRewards");
        }

        if (contentView is ChapterResultContentView chapter)
        {
            chapter.IsRiskMode = mChapterBattleInfo?.battleMode == ChapterBattleMode.Risk;
        }

        if (contentView != null && mViewData != null)
        {
            contentView.ShowUI(mViewData);
        }
    }

    /// <summary>The end of the opening transition: the presentation starts, with the reward reveal beside it.</summary>
    public void AddTransitonComplete()
    {
        transition?.onShowComplete.Remove(AddTransitonComplete);
        if (!IsOpen || _presentation != null)
        {
            return;
        }

        _presentation = new CancellationTokenSource();
        _Animate(_presentation.Token).Forget();
    }

    private void StopPresentation()
    {
        transition?.onShowComplete.Remove(AddTransitonComplete);
        if (_presentation != null)
        {
            _presentation.Cancel();
            _presentation.Dispose();
            _presentation = null;
        }

        foreach (var tween in tweenAnimations)
        {
            tween.Kill(complete: true);
        }

        tweenAnimations.Clear();
    }

    private async Task _Animate(CancellationToken token)
    {
        try
        {
            Task? rewardRoutine = null;
            if (dropRewardGrid != null && rewards.Count > 0)
            {
                rewardRoutine = _SetRewards(token);
            }

            tweenAnimations = tweenFactory?.Invoke() ?? new List<Tween>();
            var longest = 0f;
            foreach (var tween in tweenAnimations)
            {
                tween.Play();
                longest = Math.Max(longest, tween.Delay + tween.Duration);
            }

            if (longest > 0f)
            {
                await GameTask.Delay(longest, unscaled: true, token);
            }

            if (rewardRoutine != null)
            {
                await rewardRoutine;
            }
        }
        catch (OperationCanceledException)
        {
            // The popup closed during its presentation.
        }
        finally
        {
            if (!token.IsCancellationRequested)
            {
                _presentation?.Dispose();
                _presentation = null;
            }
        }
    }

    /// <summary>The reward reveal: the first cell at once, then one more every <see cref="addrRewardItemDelayTime"/>
    /// seconds of real time; scrolling comes on when all are in.</summary>
    private async Task _SetRewards(CancellationToken token)
    {
        var grid = dropRewardGrid!;
        var items = rewards.Select(r => (IListData)new AnimateConsumeData(r, 0.4f)).ToList();
        grid.SetItems(new List<IListData> { items[0] }, -1);
        await GameTask.WaitUntil(() => grid.IsInitialized && grid.Data.Count > 0, token);
        var next = 1;
        while (true)
        {
            await GameTask.Delay(addrRewardItemDelayTime, unscaled: true, token);
            if (next >= items.Count)
            {
                break;
            }

            grid.AddItem(items[next++]);
        }

        if (rewardScroll != null)
        {
            rewardScroll.Vertical = true;
        }
    }

    /// <summary>The lobby button: closes the popup and leaves for the lobby (the title without one); once only.</summary>
    public void OnClickLobbyBtn()
    {
        if (_leaving || !IsOpen)
        {
            return;
        }

        _leaving = true;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        var option = SceneLoadOption.Loading(SceneNames.LoadingSceneScreen,
            mViewData?.ContentType == BattleContentType.RankingEndless ? RestoreRankingEntryAsync : null);
        ClosePopup(true);
        var scene = SceneManager.IsRegistered(SceneNames.Lobby) ? SceneNames.Lobby : SceneNames.Title;
        CustomSceneManager.Instance?.LoadSceneAsync(scene, option).Forget();
    }

    /// <summary>The detail button does nothing.</summary>
    public void OnClickDetailBtn()
    {
    }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(false);

    /// <summary>After an endless ranking run, the lobby reopens the entry mode popup, then the endless lobby popup.</summary>
    public static async Task RestoreRankingEntryAsync()
    {
        if (!UIManager.HasInstance || UIManager.Instance is not { } ui)
        {
            return;
        }

        var entry = await ui.SpawnUIPopupAsync(UIPopupTypes.EntryModePopup);
        if (entry == null)
        {
            return;
        }

        await ui.SpawnUIPopupAsync(UIPopupTypes.EndlessLobbyPopup);
    }

    /// <summary>"3/10": the stage's place in its chapter over the chapter's stage count (0/N when absent).</summary>
    public static string StageProgressText(int position, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", position + 1, count);
}
