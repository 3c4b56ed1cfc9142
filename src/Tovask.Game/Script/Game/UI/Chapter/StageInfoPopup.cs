/*
 * Draws a stage's title, enemy and clear rewards from the StageInfoPopupData it was opened with.
 * _DrawContents runs the reward list through three steps: ResolvePreviewRewards picks the source
 * list by battle mode, ExpandRewardPreview opens boxes and drop groups and merges the result, and
 * DrawRewards puts one entry in each slot. Slots are kept in a list between draws, and surplus
 * ones are hidden.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the stage info popup shows: the stage, its battle mode and (in conquest) the level.</summary>
public sealed class StageInfoPopupData : IPopupData
{
    /// <summary>
    /// Private so that instances come from Create, which sets the level to 0 outside conquest.
    /// </summary>
    private StageInfoPopupData(BattleStageData? stageData, ChapterBattleMode battleMode, int riskLevel)
    {
        this.stageData = stageData;
        this.battleMode = battleMode;
        this.riskLevel = riskLevel;
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public BattleStageData? stageData { get; }

    public ChapterBattleMode battleMode { get; }

    public int riskLevel { get; }
#pragma warning restore IDE1006

    /// <summary>The risk level is kept only for a conquest stage.</summary>
    public static StageInfoPopupData Create(BattleStageData? stage, ChapterBattleMode mode, int riskLevel) =>
        new(stage, mode, mode == ChapterBattleMode.Risk ? riskLevel : 0);
}

/// <summary>
/// The next stage of a chapter: its number, its enemy (figure, name and level, raised by the conquest level) and the
/// rewards of clearing it, with random boxes and drop groups opened up into what they can give and equal entries summed.
/// Reward slots are made on demand by <see cref="RewardSlotFactory"/> (the first is the layout's template). Main thread.
/// </summary>
public class StageInfoPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleText;
    public Label? enemyNameText;
    public Label? enemyLevelText;
    public CharacterModelUI? enemyModel;
    public GameObject? conquestBadge;
    public GameObject? clearRewardRoot;
    public RectTransform? rewardContent;
    public RewardUI? rewardTemplate;
#pragma warning restore IDE1006

    /// <summary>
    /// Only grows: the first entry is rewardTemplate, the later ones come from RewardSlotFactory.
    /// Entry i shows reward i.
    /// </summary>
    private readonly List<RewardUI> _rewardSlots = new();

    public Func<GameObject, RewardUI>? RewardSlotFactory { get; set; }

    public IReadOnlyList<RewardUI> RewardSlots => _rewardSlots;

    protected override bool FollowsLanguage => true;

    /// <summary>The title of a stage: "Stage " and its chapter-stage number ("Stage 2-3"), in the player's language
    /// when the texts are loaded.</summary>
    public static string StageTitle(BattleStageData stage) =>
        LocalizationManager.HasSettings && LocalizationManager.GetLoc("ui", StageTitleKey, false).Length > 0
            ? LocalizationManager.GetLocFormat("ui", StageTitleKey, stage.stageNumber)
            : "Stage " + stage.stageNumber;

    public const string StageTitleKey = "Lobby_StageTitle";

    protected override void _DrawContents()
    {
        base._DrawContents();
        // The pattern also demands a non-null stage, so the drawing below can use it without
        // checks; otherwise the reward area is hidden and drawing ends.
        if (popupData is not StageInfoPopupData { stageData: { } stage } data)
        {
            clearRewardRoot?.SetActive(false);
            return;
        }

        if (titleText != null)
        {
            titleText.Text = StageTitle(stage);
        }

        DrawEnemy(stage, data);
        DrawRewards(ExpandRewardPreview(ResolvePreviewRewards(data)));
    }

    /// <summary>The rewards before expansion: the conquest level's reward for the stage, or the stage's first-clear rewards.</summary>
    public static List<ConsumeData>? ResolvePreviewRewards(StageInfoPopupData data)
    {
        if (data.stageData is not { } stage)
        {
            return null;
        }

        if (data.battleMode != ChapterBattleMode.Risk)
        {
            return stage.firstClearReward;
        }

        // Conquest rewards come from the row for this chapter and level, by the stage's index.
        // Tables not yet created, no such row, or no reward for the index all give null, which the
        // expansion turns into an empty list.
        if (!TableBootstrap.IsCreated || TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(stage.chapterId, data.riskLevel) is not { } row
            || row.GetStageClearReward(stage.index) is not { } reward)
        {
            return null;
        }

        return new List<ConsumeData> { reward };
    }

    /// <summary>Every entry expanded (boxes and drops opened up, self-containing groups cut), then merged.</summary>
    public static List<ConsumeData> ExpandRewardPreview(List<ConsumeData>? list)
    {
        if (list == null)
        {
            return new List<ConsumeData>();
        }

        var result = new List<ConsumeData>();
        foreach (var entry in list)
        {
            // Each top-level entry gets its own set, so the same box listed twice is expanded
            // twice and its contents are summed by the merge.
            result.AddRange(ExpandRewardPreview(entry, new HashSet<string>(StringComparer.Ordinal)));
        }

        return ConsumeDataExt.MergeList(result);
    }

    /// <summary>
    /// Opens one entry recursively. The set holds the boxes and drops on the path from the top
    /// entry to this one, not everything seen so far: a box reached through two sibling branches is
    /// opened in both, while one that contains itself is cut. Plain rewards are returned unchanged.
    /// </summary>
    private static List<ConsumeData> ExpandRewardPreview(ConsumeData? entry, HashSet<string> resolving)
    {
        if (entry == null || entry.consumeType == ConsumeType.None)
        {
            return new List<ConsumeData>();
        }

        if (entry.consumeType is not (ConsumeType.RandomBox or ConsumeType.Drop))
        {
            return new List<ConsumeData> { entry };
        }

        // The type is part of the key because a box and a drop group may share an id: RandomBox 5
        // and Drop 5 must not be taken for the same group.
        var key = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", entry.consumeType, entry.consumeId);
        if (!resolving.Add(key))
        {
            Log.Warn("[StageInfoPopup] 보상 순환 참조 감지: " + key);
            // Only the repeated entry is dropped. If box 1 holds gold and box 2, and box 2 holds a
            // gem and box 1, the result is gold and the gem.
            return new List<ConsumeData>();
        }

        try
        {
            var drops = entry.GetDropList(ConsumeType.None);
            if (drops.Count == 0)
            {
                // A box or drop group that lists nothing is shown as itself, so the player still
                // sees an entry for it.
                return new List<ConsumeData> { entry };
            }

            var result = new List<ConsumeData>();
            foreach (var drop in drops)
            {
                if (drop.consumeType != ConsumeType.None)
                {
                    result.AddRange(ExpandRewardPreview(drop, resolving));
                }
            }

            return result;
        }
        finally
        {
            // Taking the key off on every way out keeps the set equal to the current path; left
            // in, it would make a later sibling with the same key look like a cycle.
            resolving.Remove(key);
        }
    }

    private void DrawEnemy(BattleStageData stage, StageInfoPopupData data)
    {
        conquestBadge?.SetActive(data.battleMode == ChapterBattleMode.Risk);
        var enemy = TableBootstrap.IsCreated ? TableBootstrap.Enemy.Get(stage.enemyInfo.enemyId) : null;
        if (enemyNameText != null)
        {
            enemyNameText.Text = enemy?.name ?? string.Empty;
        }

        var level = stage.enemyInfo.level;
        // The conquest bonus is added to the stage's own enemy level: level 30 with enemyLvAdd 20
        // shows "Lv.50". Without tables or a matching row the base level stands.
        if (data.battleMode == ChapterBattleMode.Risk && TableBootstrap.IsCreated
            && TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(stage.chapterId, data.riskLevel) is { } risk)
        {
            level += risk.enemyLvAdd;
        }

        if (enemyLevelText != null)
        {
            enemyLevelText.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
        }

        if (enemyModel != null && enemy != null)
        {
            enemyModel.ShowUI(new CharacterModelUI.ModelData(enemy.model, enemy.skin ?? string.Empty), "Idle");
        }
    }

    private void DrawRewards(List<ConsumeData> rewards)
    {
        EnsureRewardSlots(rewards.Count);
        // Runs over the slots, not the rewards, so slots left from a longer earlier list are
        // switched off. With 5 slots and 3 rewards, the last two are hidden.
        for (var i = 0; i < _rewardSlots.Count; i++)
        {
            if (i < rewards.Count)
            {
                _rewardSlots[i].ShowUI(rewards[i]);
            }
            else
            {
                _rewardSlots[i].GameObject.SetActive(false);
            }
        }

        // The area also stays hidden when there are rewards but no slot to show them in.
        clearRewardRoot?.SetActive(rewards.Count > 0 && _rewardSlots.Count > 0);
    }

    /// <summary>
    /// Brings the slot list up to count and never shrinks it. The template must be registered
    /// first, as it takes the first place; without a factory it remains the only slot.
    /// </summary>
    private void EnsureRewardSlots(int count)
    {
        if (!TryInitializeRewardTemplate() || rewardContent == null)
        {
            return;
        }

        while (_rewardSlots.Count < count && RewardSlotFactory != null)
        {
            var slot = RewardSlotFactory(rewardContent.GameObject);
            // The template already counts as the first slot and keeps its own name, so the first
            // one made here is "Reward_2".
            slot.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Reward_{0}", _rewardSlots.Count + 1);
            _rewardSlots.Add(slot);
        }
    }

    /// <summary>
    /// Returns whether at least one slot exists. The template is added only while the list is
    /// empty, so repeated draws do not register it twice.
    /// </summary>
    private bool TryInitializeRewardTemplate()
    {
        if (_rewardSlots.Count > 0)
        {
            return true;
        }

        if (rewardTemplate == null)
        {
            return false;
        }

        _rewardSlots.Add(rewardTemplate);
        return true;
    }
}
