namespace tovask;

/// <summary>A backpack shape: the integer cell offsets an item occupies and its image size. Read-only after load.</summary>
public class InvenShapeData : TableData
{
    public List<(int x, int y)> shapeCells = new();
    public string icon = string.Empty;
    public float width;
    public float height;

    public InvenShapeData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        string shape = data.GetString("shape");
        ParseShape(shape.Length == 0 ? "0,0" : shape);
        icon = data.GetString("icon");
        width = data.GetFloat("width");
        height = data.GetFloat("height");
    }

    /// <summary>Replaces the cells by those of a shape text: ";"-separated "x,y" pairs; bad pieces are skipped.</summary>
    public void ParseShape(string text)
    {
        shapeCells.Clear();
        foreach (string piece in text.Split(';'))
        {
            string[] parts = piece.Split(',');
            if (parts.Length == 2 && TSVRow.TryInt(parts[0], out int x) && TSVRow.TryInt(parts[1], out int y))
            {
                shapeCells.Add((x, y));
            }
        }
    }
}
