using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// An account record kept as the JSON the server sent: a replace takes the object as it is, a merge overwrites the
/// members it names, and the export gives the record back unchanged. The form of records whose features read them
/// through their own members only once those features exist. Main thread only.
/// </summary>
public abstract class JsonRecord : ServerData
{
    private JObject _data = new();

    protected JsonRecord()
    {
    }

    protected JsonRecord(JObject? data)
        : base(data)
    {
    }

    /// <summary>The record's members as last received.</summary>
    public JObject Data => _data;

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        _data = (JObject)data.DeepClone();
        return true;
    }

    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        foreach (var property in data.Properties())
        {
            if (property.Value.Type != JTokenType.Null)
            {
                _data[property.Name] = property.Value.DeepClone();
            }
        }

        return true;
    }

    public override JObject ExportJson() => (JObject)_data.DeepClone();

    /// <summary>The integer read from the first present member of <paramref name="names"/> (as text); null when none parses.</summary>
    public static int? ReadIdText(JObject? data, params string[] names)
    {
        foreach (var name in names)
        {
            var text = JsonValues.ReadString(data, name);
            if (text != null)
            {
                return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
            }
        }

        return null;
    }
}
