using System.Globalization;

namespace tovask;

/// <summary>
/// Base of every master-data row: the shared columns (id, grade, sort, name and description keys) and the
/// localised name and description. Built in two phases on the main thread during a table load (field defaults,
/// then the most derived <see cref="Init"/>); read-only afterwards.
/// </summary>
public class TableData : ListDataBase
{
    public const string NAME_COLLECTION = "name";
    public const string DESCRIPTION_COLLECTION = "description";

    public int id { get; protected set; }

    public int sort { get; protected set; }

    public int grade { get; protected set; }

    public string? nameKey { get; protected set; }

    public string? descriptionKey { get; protected set; }

    public TableData()
    {
    }

    public TableData(TSVRow? data)
    {
        if (data != null)
        {
            Init(data);
        }
    }

    public int table => id / 1000000 % 1000;

    public int category => id / 1000 % 1000;

    public int index => id % 1000;

    public virtual string name => GetLoc(NAME_COLLECTION, nameKey);

    public virtual string description => GetLoc(DESCRIPTION_COLLECTION, descriptionKey);

    /// <summary>Reads the shared columns; every override calls this first and then reads its own columns.</summary>
    public virtual void Init(TSVRow data)
    {
        if (data == null)
        {
            return;
        }

        // The shared columns are found once per sheet and each cell read from its text (every row of every sheet
        // passes here); they are probes by design, so a sheet without one of them is not looked at again per row.
        SharedColumns columns = data.Header.Derived(SharedColumns.Of);
        if (data.TryProbeInt(columns.UpperId, 9999, out int upperId))
        {
            id = upperId;
        }
        else if (data.TryProbeInt(columns.LowerId, 9999, out int lowerId))
        {
            id = lowerId;
        }

        if (data.TryProbeInt(columns.Grade, 0, out int gradeValue))
        {
            grade = gradeValue;
        }

        sort = data.TryProbeInt(columns.Sort, 0, out int sortValue) ? sortValue : id;

        if (data.Probe(columns.NameKey) is { } nameText)
        {
            nameKey = nameText;
        }

        string? idText = null;
        if (string.IsNullOrEmpty(nameKey))
        {
            nameKey = idText = id.ToString(CultureInfo.InvariantCulture);
        }

        if (data.Probe(columns.DescriptionKey) is { } descriptionText)
        {
            descriptionKey = descriptionText;
        }

        if (string.IsNullOrEmpty(descriptionKey))
        {
            descriptionKey = idText ?? id.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The shared columns of a sheet.</summary>
    internal sealed record SharedColumns(TsvColumn UpperId, TsvColumn LowerId, TsvColumn Grade, TsvColumn Sort, TsvColumn NameKey, TsvColumn DescriptionKey)
    {
        public static SharedColumns Of(TsvHeader header) => new(header.Column("ID"), header.Column("id"), header.Column("grade"),
            header.Column("sort"), header.Column("nameKey"), header.Column("descriptionKey"));
    }

    public static string GetLoc(string collection, string? key, bool returnDebugKey = true)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        if (!LocalizationManager.HasSettings || string.IsNullOrEmpty(collection))
        {
            return key;
        }

        string? text = LocalizationManager.GetEntry(collection, key);
        if (text != null)
        {
            return text;
        }

        return returnDebugKey ? key : string.Empty;
    }

    /// <summary>The looked-up entry text, or null without settings, key or collection, or when absent.</summary>
    public static string? GetLocEntry(string? collection, string? key) => LocalizationManager.GetEntry(collection, key);

    public static string GetLocWithFallback(string collection, string primaryKey, string secondaryKey)
    {
        string t = GetLoc(collection, primaryKey, true);
        if (!string.IsNullOrEmpty(t) && t != primaryKey)
        {
            return t;
        }

        string t2 = GetLoc(collection, secondaryKey, true);
        if (!string.IsNullOrEmpty(t2) && t2 != secondaryKey)
        {
            return t2;
        }

        return primaryKey;
    }
}
