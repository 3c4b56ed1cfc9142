using tovask.Engine;

namespace tovask;

/// <summary>The label of an action tag: symbol type, icon and colour. Read-only after load.</summary>
public class ActionTagData : TableData
{
    public SymbolType symbolType;
    public string icon = string.Empty;
    public Color color = Color.White;

    public ActionTagData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        symbolType = (SymbolType)data.GetInt("symbolType");
        icon = data.GetString("icon");
        string hex = data.GetString("color");
        color = hex.Length == 0 ? Color.White : Util.hexToColor(hex);
    }
}
