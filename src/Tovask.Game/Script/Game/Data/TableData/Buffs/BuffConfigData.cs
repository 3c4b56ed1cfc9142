using System.Globalization;

namespace tovask;

/// <summary>
/// The configuration of a buff kind: its type, overlap rule, the kinds it removes and blocks, and its cues.
/// Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class BuffConfigData : TableData
{
    /// <summary>Where the buff's effect is attached on its carrier.</summary>
    public enum EffectPosition
    {
        Root = 0,
        Hit = 1,
    }

    public string icon = string.Empty;
    public BuffTypes buffType;
    public OverlapType overlapType;
    public List<BuffTypes>? releaseTypes;
    public List<BuffTypes>? immuneTypes;
    public string effect = string.Empty;
    public EffectPosition effectPosition;
    public string startSound = string.Empty;

    public BuffConfigData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        icon = data.GetString("icon");
        buffType = (BuffTypes)data.GetInt("buffType");
        overlapType = (OverlapType)data.GetInt("overlapType");
        releaseTypes = ReadTypes(data, "releaseTypes");
        immuneTypes = ReadTypes(data, "immuneTypes");
        effect = data.GetString("effect");
        effectPosition = (EffectPosition)data.GetInt("effectPosition");
        startSound = data.GetString("startSound");
    }

    /// <summary>A "/"-separated list of buff kinds, each piece strictly an integer; an empty cell gives no list.</summary>
    private List<BuffTypes>? ReadTypes(TSVRow data, string column)
    {
        string? text = data.Get(column);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var list = new List<BuffTypes>();
        foreach (string piece in text.Split('/'))
        {
            if (!TSVRow.TryInt(piece, out int value))
            {
                throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                    "BuffConfig {0}: \"{1}\" holds \"{2}\", which is not a buff type number.", id, column, piece));
            }

            list.Add((BuffTypes)value);
        }

        return list;
    }
}
