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

        if (data.Get("ID") != null)
        {
            id = data.GetInt("ID", 9999);
        }
        else if (data.Get("id") != null)
        {
            id = data.GetInt("id", 9999);
        }

        if (data.Get("grade") != null)
        {
            grade = data.GetInt("grade", 0);
        }

        sort = data.Get("sort") != null ? data.GetInt("sort", 0) : id;

        if (data.Get("nameKey") != null)
        {
            nameKey = data.GetString("nameKey", string.Empty);
        }

        string? idText = null;
        if (string.IsNullOrEmpty(nameKey))
        {
            nameKey = idText = id.ToString(CultureInfo.InvariantCulture);
        }

        if (data.Get("descriptionKey") != null)
        {
            descriptionKey = data.GetString("descriptionKey", string.Empty);
        }

        if (string.IsNullOrEmpty(descriptionKey))
        {
            descriptionKey = idText ?? id.ToString(CultureInfo.InvariantCulture);
        }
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
