using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A developer cheat's list popup: the grid filled at each opening; without the developer switch it closes at
/// once. Main thread.</summary>
public abstract class CheatListPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ZMGridAdapter? itemGrid;
    private readonly List<IListData> _itemList = new();
#pragma warning restore IDE1006

    public IReadOnlyList<IListData> Items => _itemList;

    public override void ShowUI()
    {
        if (!CheatAccess.IsAllowed)
        {
            Log.Warn("[" + GetType().Name + "] The cheats need TOVASK_DEVELOPER=1.");
            ForceClosePopup(false);
            return;
        }

        _itemList.Clear();
        _itemList.AddRange(BuildItems());
        base.ShowUI();
        itemGrid?.SetItems(_itemList, 0);
    }

    protected abstract IEnumerable<IListData> BuildItems();
}
