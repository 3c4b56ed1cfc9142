/*
 * Draws one season reward row: a medal or a written rank range, then one widget per reward. ShowUI
 * stores the row before showing, because _DrawContents takes no argument and reads the stored one.
 * Drawing replaces the reward widgets spawned by the previous draw, so the same item can be shown
 * again with another row.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One rank range of the season rewards: a medal for a single top-three place, else the range written out,
/// and the range's rewards. Main thread.</summary>
public class EndlessRankRewardItemUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public AddressableImage? topRankIcon;
    public GameObject? defaultRankIcon;
    public Label? rankRangeText;
    public GameObject? rewardRoot;
    public Func<GameObject, RewardUI>? rewardTemplate;
#pragma warning restore IDE1006, CA1051

    private readonly List<RewardUI> _spawnedRewards = new();
    private RankingEndlessRewardData? _rewardData;

    public int BoundRankMin { get; private set; }

    public int BoundRankMax { get; private set; }

    public IReadOnlyList<RewardUI> SpawnedRewards => _spawnedRewards;

    public void ShowUI(RankingEndlessRewardData? rewardData)
    {
        _rewardData = rewardData;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        // Without a row nothing is touched: the bounds and widgets of an earlier draw stay.
        if (_rewardData is not { } row)
        {
            return;
        }

        BoundRankMin = row.rankMin;
        BoundRankMax = row.rankMax;
        // A medal needs a range of exactly one place within the top three: 2 to 2 gets one, while
        // 1 to 3 is written as "1 ~ 3".
        var medal = row.rankMin is >= 1 and <= 3 && row.rankMin == row.rankMax;
        if (topRankIcon != null)
        {
            topRankIcon.GameObject.SetActive(medal);
            if (medal)
            {
                topRankIcon.SetAtlasSprite(UISpriteAtlas.IconAtlas, EndlessRankResolver.Resolve(true, row.rankMin).TopRankIconName);
            }
        }

        defaultRankIcon?.SetActive(!medal);
        if (rankRangeText != null)
        {
            rankRangeText.Text = medal ? string.Empty : EndlessRankRewardRangeFormatter.Format(row.rankMin, row.rankMax);
            rankRangeText.GameObject.SetActive(!medal);
        }

        // The old widgets go before the list is cleared, since the list is what leads back to
        // them.
        foreach (var reward in _spawnedRewards)
        {
            GameObject.Destroy(reward.GameObject);
        }

        _spawnedRewards.Clear();
        if (rewardTemplate == null || rewardRoot == null || row.rewards == null)
        {
            return;
        }

        foreach (var entry in row.rewards)
        {
            var slot = rewardTemplate(rewardRoot);
            slot.ShowUI(entry);
            _spawnedRewards.Add(slot);
        }
    }
}
