using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The icon of a toast: shows the picture of a stage item. Keeps its item until the next show. Main thread.</summary>
public class ToastIconUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Image? icon;
    private StageItemData? _stageItemData;
#pragma warning restore IDE1006

    public StageItemData? StageItemData => _stageItemData;

    public void ShowUI(StageItemData? stageItemData)
    {
        _stageItemData = stageItemData;
        base.ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_stageItemData != null)
        {
            icon?.SetSprite(_stageItemData.icon);
        }
    }
}
