namespace tovask;

/// <summary>Backpack shape lookups of stage items through the registry. Main thread only.</summary>
public static class InvenItemExt
{
    public static InvenShapeData? GetShapeData(this StageItemData item) => TableBootstrap.InvenShape.Get(item.shapeCellId);

    public static List<(int x, int y)>? shapeCells(this StageItemData item) => GetShapeData(item)?.shapeCells;
}
