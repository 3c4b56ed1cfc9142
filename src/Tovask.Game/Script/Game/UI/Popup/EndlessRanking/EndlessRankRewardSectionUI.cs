/*
 * Lists the reward rows of one group. ShowUI stores the group id and shows, and _DrawContents then
 * rebuilds the items from the reward table, handing each row to its own item.
 */
using tovask.Engine.Scene;

namespace tovask;

/// <summary>The season rewards of one reward group, one item per rank range in rank order. Main thread.</summary>
public class EndlessRankRewardSectionUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public GameObject? contentRoot;
    public Func<GameObject, EndlessRankRewardItemUI>? itemTemplate;
#pragma warning restore IDE1006, CA1051

    private readonly List<EndlessRankRewardItemUI> _spawnedItems = new();

    public int BoundRewardGroupId { get; set; }

    public IReadOnlyList<EndlessRankRewardItemUI> SpawnedItems => _spawnedItems;

    public void ShowUI(int rewardGroupId)
    {
        BoundRewardGroupId = rewardGroupId;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        // Items are rebuilt from nothing, so a draw that stops at the checks below leaves the
        // section empty.
        foreach (var item in _spawnedItems)
        {
            GameObject.Destroy(item.GameObject);
        }

        _spawnedItems.Clear();
        if (BoundRewardGroupId < 1 || itemTemplate == null || contentRoot == null || !TableBootstrap.IsCreated)
        {
            return;
        }

        // Sorting by the lower bound makes the spawn order the rank order: ranges starting at 4, 1
        // and 11 are spawned as 1, 4, 11.
        foreach (var row in TableBootstrap.RankingEndlessReward.Datas.Where(r => r.rewardGroupId == BoundRewardGroupId).OrderBy(r => r.rankMin))
        {
            var item = itemTemplate(contentRoot);
            item.ShowUI(row);
            _spawnedItems.Add(item);
        }
    }
}
