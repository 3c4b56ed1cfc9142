using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The base of the widgets that show one selected gear: <see cref="ShowUI(IGearStatus?)"/> stores it and
/// shows the widget. Main thread.</summary>
public class GearStatusUIBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public IGearStatus? selectItem { get; private set; }
#pragma warning restore IDE1006

    public void ShowUI(IGearStatus? item)
    {
        selectItem = item;
        ShowUI();
    }
}

/// <summary>The stack count of the selected gear, counted from 1. Main thread.</summary>
public class GearStackLabel : GearStatusUIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? stackLabel;
#pragma warning restore IDE1006

    protected override void _DrawContents()
    {
        if (selectItem == null)
        {
            return;
        }

        base._DrawContents();
        if (stackLabel != null)
        {
            stackLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}", selectItem.stack + 1);
        }
    }
}

/// <summary>The objects a gear icon shows for one kind of stage item.</summary>
public sealed class StageItemTypeObjectGroup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageItemType itemType = StageItemType.None;
    public GameObject? target;
#pragma warning restore IDE1006
}

/// <summary>A stage item's icon with the marks of its kind and, for a support item with a grid shape, the shape.
/// Main thread.</summary>
public class GearIcon : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StageItemTypeObjectGroup[] typeObjectGroups = [];
    public AddressableImage? gearIcon;
    public GameObject? symbolTypeObj;
    public GameObject? shapeObj;
    public AddressableImage? shapeIcon;
    private StageItemData? _data;
#pragma warning restore IDE1006

    public StageItemData? Data => _data;

    public void ShowUI(StageItemData? data)
    {
        _data = data;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_data == null)
        {
            gearIcon?.GameObject.SetActive(false);
            symbolTypeObj?.SetActive(false);
            shapeObj?.SetActive(false);
            return;
        }

        base._DrawContents();
        foreach (var group in typeObjectGroups)
        {
            group.target?.SetActive(group.itemType == _data.itemType);
        }

        if (gearIcon != null)
        {
            gearIcon.GameObject.SetActive(true);
            gearIcon.SetAtlasSprite(UISpriteAtlas.ItemIconAtlas, _data.icon);
        }

        symbolTypeObj?.SetActive(false);
        var shape = _data.itemType == StageItemType.Support && _data.shapeCellId != 0 ? _data.GetShapeData() : null;
        var hasShape = shape != null && shape.shapeCells.Count > 0;
        shapeObj?.SetActive(hasShape);
        if (hasShape)
        {
            shapeIcon?.SetAtlasSprite(UISpriteAtlas.ItemIconAtlas, shape!.icon);
        }
    }
}
