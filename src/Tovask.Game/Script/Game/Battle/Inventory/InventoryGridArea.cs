using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A rectangular grid of cells holding run items (the tuning deck and the backpack). Items cover "position + offset"
/// for every offset of their shape; only <see cref="CellState.Active"/> cells take items. The grid places, moves,
/// stacks, replaces and removes items, answers neighbourhood questions, raises <see cref="OnChanged"/> and writes and
/// reads its save record. Main thread only; created with the run inventory and kept for the run.
/// Kept whole: placing, stacking, replacing, the neighbourhood questions and the save record all work on the same cell
/// map and item grid, which must stay in step with the item list.
/// </summary>
public class InventoryGridArea : JsonDataBase
{
    private static readonly GridCell[] FourDirections = { new(0, 1), new(0, -1), new(-1, 0), new(1, 0) };

    private readonly StageInventoryItem?[,] _itemGrid;
    private GridRect _baseRect;

    public InventoryGridArea(int w, int h)
    {
        Width = w;
        Height = h;
        _itemGrid = new StageInventoryItem?[w, h];

        // Every item takes a cell at least, so the copies of one item never outnumber the cells.
        _replaced = new List<StageInventoryItem>(w * h);
    }

    private readonly List<StageInventoryItem> _replaced;

    public event Action? OnChanged;

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>The items in the order they were added or read.</summary>
    public List<StageInventoryItem> Items { get; } = new();

    /// <summary>The state of every known cell; a cell missing from the map is not placeable.</summary>
    public Dictionary<GridCell, CellState> GridCells { get; } = new();

    public GridRect BaseRect => _baseRect;

    /// <summary>Sets the base active area: cells inside become Active, every other cell Locked. Raises <see cref="OnChanged"/>.</summary>
    public void InitializeActiveSize(GridRect rect)
    {
        _baseRect = rect;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var cell = new GridCell(x, y);
                GridCells[cell] = rect.Contains(cell) ? CellState.Active : CellState.Locked;
            }
        }

        RaiseChanged();
    }

    /// <summary>
    /// Resets to the base area, then opens the first <paramref name="extraSize"/> locked cells, bottom row first and
    /// left to right within a row.
    /// </summary>
    public void ApplyInventorySizeStat(int extraSize)
    {
        InitializeActiveSize(_baseRect);
        if (extraSize >= 1 && GridCells.Count != Width * Height)
        {
            // A loaded grid may name cells outside the area: they take their place in the order too.
            var locked = GridCells.Where(c => c.Value == CellState.Locked).Select(c => c.Key)
                .OrderByDescending(c => c.y).ThenBy(c => c.x).Take(extraSize).ToList();
            foreach (var cell in locked)
            {
                GridCells[cell] = CellState.Active;
            }

            extraSize = 0;
        }

        // The locked cells from the bottom row up, left to right in a row.
        var left = extraSize;
        for (var y = Height - 1; y >= 0 && left >= 1; y--)
        {
            for (var x = 0; x < Width && left >= 1; x++)
            {
                var cell = new GridCell(x, y);
                if (GridCells.TryGetValue(cell, out var state) && state == CellState.Locked)
                {
                    GridCells[cell] = CellState.Active;
                    left--;
                }
            }
        }

        RefreshRuntimeGrid();
        RaiseChanged();
    }

    /// <summary>Rebuilds the occupancy index from <see cref="Items"/>; raises nothing.</summary>
    public void RefreshRuntimeGrid()
    {
        Array.Clear(_itemGrid);
        var cells = GridScratch;
        foreach (var item in Items)
        {
            cells.Clear();
            item.GetOccupiedCells(null, cells);
            foreach (var cell in cells)
            {
                if (IsInside(cell))
                {
                    _itemGrid[cell.x, cell.y] = item;
                }
            }
        }
    }

    public List<StageInventoryItem> FindItems(int dataId) => Items.Where(i => i.dataId == dataId).ToList();

    public StageInventoryItem? FindItem(int dataId)
    {
        foreach (var item in Items)
        {
            if (item.dataId == dataId)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>How many items have that data id (the count of <see cref="FindItems"/>, no list made).</summary>
    public int CountItems(int dataId)
    {
        var count = 0;
        foreach (var item in Items)
        {
            if (item.dataId == dataId)
            {
                count++;
            }
        }

        return count;
    }

    public StageInventoryItem? GetItemAt(GridCell cell) => IsInside(cell) ? _itemGrid[cell.x, cell.y] : null;

    /// <summary>
    /// The first active cell (row by row from the top) where the item fits; true at (0, 0) at once for a support gear
    /// the grid already holds (it will be stacked).
    /// </summary>
    public bool FindAvailablePosition(StageInventoryItem newItem, out GridCell position)
    {
        position = new GridCell(0, 0);
        if (newItem.itemType == StageItemType.Support && FindItem(newItem.dataId) != null)
        {
            return true;
        }

        foreach (var cell in GridCells.Where(c => c.Value == CellState.Active).Select(c => c.Key).OrderBy(c => c.y).ThenBy(c => c.x))
        {
            if (CanPlaceItem(newItem, cell))
            {
                position = cell;
                return true;
            }
        }

        return false;
    }

    public virtual bool AddItem(StageInventoryItem item, GridCell position)
    {
        if (!CanPlaceItem(item, position))
        {
            return false;
        }

        item.gridPosition = position;
        Items.Add(item);
        Connect(item);
        RefreshRuntimeGrid();
        RaiseChanged();
        return true;
    }

    /// <summary>Stacks onto the grid's copy of a support gear; true also when that copy is already at its maximum.</summary>
    public virtual bool AddStack(StageInventoryItem item)
    {
        if (item.itemType != StageItemType.Support)
        {
            return false;
        }

        var owned = FindItem(item.dataId);
        if (owned == null)
        {
            return false;
        }

        owned.AddStack();
        RaiseChanged();
        return true;
    }

    public virtual void RemoveItem(StageInventoryItem item)
    {
        if (!Items.Remove(item))
        {
            return;
        }

        item.OnChangeStack -= RaiseChanged;
        item.gridPosition = GridCell.None;
        RefreshRuntimeGrid();
        RaiseChanged();
    }

    /// <summary>Every cell of the item at the position is placeable and empty or covered by this same item.</summary>
    public virtual bool CanPlaceItem(StageInventoryItem item, GridCell position)
    {
        foreach (var cell in item.GetOccupiedCells(position))
        {
            if (!IsCellPlaceable(cell))
            {
                return false;
            }

            var occupant = _itemGrid[cell.x, cell.y];
            if (occupant != null && !ReferenceEquals(occupant, item))
            {
                return false;
            }
        }

        return true;
    }

    public bool IsCellPlaceable(GridCell cell) =>
        IsInside(cell) && GridCells.TryGetValue(cell, out var state) && state == CellState.Active;

    /// <summary>Whether every copy of the source can become the replacement in place (same kind, same cells).</summary>
    public bool CanReplaceItems(int sourceDataId, StageItemVM? replacementVM)
    {
        if (replacementVM?.Data?.shapeCells() == null)
        {
            return false;
        }

        var shape = replacementVM.Data.shapeCells()!;
        foreach (var item in Items)
        {
            if (item.dataId != sourceDataId)
            {
                continue;
            }

            if (item.itemType != replacementVM.itemType || !CoversSameCells(item, shape))
            {
                return false;
            }
        }

        return true;
    }

    // The cells the item covers now, one list and set kept for the check (main thread only).
    private static readonly List<GridCell> CurrentCells = new();
    private static readonly HashSet<GridCell> ReplacedCells = new();

    // Whether the shape laid at the item's position covers exactly the cells the item covers.
    private static bool CoversSameCells(StageInventoryItem item, List<(int x, int y)> shape)
    {
        CurrentCells.Clear();
        item.GetOccupiedCells(null, CurrentCells);
        ReplacedCells.Clear();
        foreach (var (x, y) in shape)
        {
            ReplacedCells.Add(new GridCell(item.gridPosition.x + x, item.gridPosition.y + y));
        }

        if (ReplacedCells.Count != CurrentCells.Count)
        {
            return false;
        }

        foreach (var cell in CurrentCells)
        {
            if (!ReplacedCells.Contains(cell))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Replaces every copy of the source; the number replaced, 0 when refused.</summary>
    public int ReplaceItems(int sourceDataId, StageItemVM? replacementVM)
    {
        if (!CanReplaceItems(sourceDataId, replacementVM))
        {
            return 0;
        }

        // The copies are gathered in a kept list (a card's transform replaces them in play) and it is emptied before
        // the change is raised, whose listeners may replace items again.
        var items = _replaced;
        items.Clear();
        foreach (var item in Items)
        {
            if (item.dataId == sourceDataId)
            {
                items.Add(item);
            }
        }

        foreach (var item in items)
        {
            item.ReplaceItemVM(replacementVM);
        }

        var replaced = items.Count;
        items.Clear();
        if (replaced > 0)
        {
            RefreshRuntimeGrid();
            RaiseChanged();
        }

        return replaced;
    }

    /// <summary>The distinct items other than the owner one step up, down, left or right of its cells, in the order found:
    /// a new list, or <paramref name="into"/> emptied and filled, for the deck's checks in play.</summary>
    public List<StageInventoryItem> GetAdjacentItems(StageInventoryItem owner, GridCell? position = null, List<StageInventoryItem>? into = null)
    {
        into ??= new List<StageInventoryItem>();
        into.Clear();
        var cells = AdjacentScratch;
        cells.Clear();
        owner.GetOccupiedCells(position, cells);
        foreach (var cell in cells)
        {
            foreach (var direction in FourDirections)
            {
                var item = GetItemAt(cell + direction);
                if (item != null && !ReferenceEquals(item, owner) && !into.Contains(item))
                {
                    into.Add(item);
                }
            }
        }

        return into;
    }

    // The cells of the item whose neighbours or place are looked up, kept (main thread only; no lookup runs inside another).
    private static readonly List<GridCell> AdjacentScratch = new();
    private static readonly List<GridCell> GridScratch = new();

    /// <summary>The cells inside the grid touching the owner's shape in any of the eight directions, outside the shape.</summary>
    public HashSet<GridCell> GetAdjacentCells(StageInventoryItem owner, GridCell? position = null)
    {
        var shape = owner.GetOccupiedCells(position);
        var own = new HashSet<GridCell>(shape);
        var result = new HashSet<GridCell>();
        foreach (var cell in shape)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var next = new GridCell(cell.x + dx, cell.y + dy);
                    if ((dx != 0 || dy != 0) && IsInside(next) && !own.Contains(next))
                    {
                        result.Add(next);
                    }
                }
            }
        }

        return result;
    }

    public override JObject ExportJson()
    {
        // Cells are unique keys of the grid, so each is added without a look-up first.
        var cells = new JObject();
        foreach (var (cell, state) in GridCells)
        {
            cells.Add(CellKey(cell), (int)state);
        }

        var items = new JArray();
        foreach (var item in Items)
        {
            items.Add(item.ExportJson());
        }

        return new JObject(
            new JProperty("Width", new JValue(Width)),
            new JProperty("Height", new JValue(Height)),
            new JProperty("Items", items),
            new JProperty("baseRect", new JObject(
                new JProperty("x", new JValue(_baseRect.xMin)),
                new JProperty("y", new JValue(_baseRect.yMin)),
                new JProperty("width", new JValue(_baseRect.width)),
                new JProperty("height", new JValue(_baseRect.height)))),
            new JProperty("GridCells", cells));
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Width");
        writer.WriteValue(Width);
        writer.WritePropertyName("Height");
        writer.WriteValue(Height);
        writer.WritePropertyName("Items");
        writer.WriteStartArray();
        foreach (var item in Items)
        {
            item.WriteJson(writer);
        }

        writer.WriteEndArray();
        writer.WritePropertyName("baseRect");
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(_baseRect.xMin);
        writer.WritePropertyName("y");
        writer.WriteValue(_baseRect.yMin);
        writer.WritePropertyName("width");
        writer.WriteValue(_baseRect.width);
        writer.WritePropertyName("height");
        writer.WriteValue(_baseRect.height);
        writer.WriteEndObject();
        writer.WritePropertyName("GridCells");
        WriteGridCells(writer);
        WriteExtraMembers(writer);
        writer.WriteEndObject();
    }

    // The cells rarely change between two saves: their record is kept as written while every cell and state, in the
    // dictionary's order, is the same.
    private void WriteGridCells(JsonWriter writer)
    {
        var length = GridCells.Count * 3;
        if (_cellsKey.Length < length)
        {
            _cellsKey = new int[length];
        }

        var at = 0;
        foreach (var (cell, state) in GridCells)
        {
            _cellsKey[at++] = cell.x;
            _cellsKey[at++] = cell.y;
            _cellsKey[at++] = (int)state;
        }

        var key = _cellsKey.AsSpan(0, length);
        if (_keptCells.TryWrite(writer, key, null))
        {
            return;
        }

        var start = KeptJson.Begin(writer);
        writer.WriteStartObject();
        foreach (var (cell, state) in GridCells)
        {
            writer.WritePropertyName(CellKey(cell));
            writer.WriteValue((int)state);
        }

        writer.WriteEndObject();
        _keptCells.Keep(writer, start, key, null);
    }

    private readonly KeptJson _keptCells = new();
    private int[] _cellsKey = Array.Empty<int>();

    /// <summary>The members a derived grid's <see cref="ExportJson"/> adds after the grid's own.</summary>
    protected virtual void WriteExtraMembers(JsonWriter writer)
    {
    }

    // The member names of the cells of small grids, "x,y", made once.
    private static readonly string[,] CellKeys = BuildCellKeys(16);

    private static string[,] BuildCellKeys(int size)
    {
        var keys = new string[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                keys[x, y] = string.Format(CultureInfo.InvariantCulture, "{0},{1}", x, y);
            }
        }

        return keys;
    }

    private static string CellKey(GridCell cell) =>
        cell.x >= 0 && cell.y >= 0 && cell.x < CellKeys.GetLength(0) && cell.y < CellKeys.GetLength(1)
            ? CellKeys[cell.x, cell.y]
            : string.Format(CultureInfo.InvariantCulture, "{0},{1}", cell.x, cell.y);

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        if (data["Items"] is JArray items)
        {
            foreach (var old in Items)
            {
                old.OnChangeStack -= RaiseChanged;
            }

            Items.Clear();
            foreach (var element in items.OfType<JObject>())
            {
                var item = new StageInventoryItem();
                item.ImportJson(element);
                Items.Add(item);
            }
        }

        if (data["GridCells"] is JObject cells)
        {
            GridCells.Clear();
            foreach (var member in cells.Properties())
            {
                var parts = member.Name.Split(',');
                var state = JsonValues.ToLong(member.Value);
                if (parts.Length == 2 && state != null
                    && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                    && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                {
                    GridCells[new GridCell(x, y)] = (CellState)(int)state.Value;
                }
            }
        }

        if (JsonValues.Present(data, "baseRect") is JObject rect)
        {
            _baseRect = new GridRect(RunJson.Int(rect, "x"), RunJson.Int(rect, "y"), RunJson.Int(rect, "width"), RunJson.Int(rect, "height"));
        }

        foreach (var item in Items)
        {
            Connect(item);
        }

        RefreshRuntimeGrid();
        RaiseChanged();
        return true;
    }

    protected void RaiseChanged() => OnChanged?.Invoke();

    /// <summary>Appends an item as it is, without a placement test, and announces the change.</summary>
    protected void AppendUnplaced(StageInventoryItem item)
    {
        Items.Add(item);
        Connect(item);
        RefreshRuntimeGrid();
        RaiseChanged();
    }

    private bool IsInside(GridCell cell) => cell.x >= 0 && cell.x < Width && cell.y >= 0 && cell.y < Height;

    private void Connect(StageInventoryItem item)
    {
        item.OnChangeStack -= RaiseChanged;
        item.OnChangeStack += RaiseChanged;
    }
}
