namespace tovask;

/// <summary>The display data of one stat; its id is the stat's <see cref="StatusItem"/> value. Read-only after load.</summary>
public class StatData : TableData
{
    public int visible = 1;
    public string statusType = string.Empty;
    public string icon = string.Empty;
    public string largeIcon = string.Empty;
    public string globalIcon = string.Empty;
    public string valueFormat = string.Empty;
    public string prefix = string.Empty;
    public string suffix = string.Empty;
    public bool integer;

    public StatData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        sort = data.GetInt("sort", 0);
        visible = data.GetInt("visible", 1);
        statusType = data.GetString("statusType");
        icon = data.GetString("icon");
        largeIcon = data.GetString("largeIcon");
        if (largeIcon.Length == 0)
        {
            largeIcon = icon;
        }

        globalIcon = data.GetString("globalIcon");
        valueFormat = data.GetString("valueFormat");
        prefix = data.GetString("prefix");
        suffix = data.GetString("suffix");
        integer = data.GetInt("integer") != 0;
    }

    /// <summary>The row's description used as a format for the value formatted by this row.</summary>
    public string GetDesc(decimal value) => FillFormat(description, StatFormatter.GetFormattedValue(this, value, string.Empty));

    /// <summary>A one-placeholder format filled with a text; a malformed format is answered as it stands. A format that
    /// writes a gain ("+{0}") filled with a negative amount shows the amount's own minus sign alone, never "+-30".</summary>
    internal static string FillFormat(string format, string value)
    {
        try
        {
            if (IsNegative(value))
            {
                format = format.Replace("+{0}", "{0}", StringComparison.Ordinal);
            }

            return TextRules.Format(format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    // Whether the text, past the rich-text tags it opens with, starts with a minus sign.
    private static bool IsNegative(string value)
    {
        var i = 0;
        while (i < value.Length && value[i] == '<' && value.IndexOf('>', i) is var end and > 0)
        {
            i = end + 1;
        }

        return i < value.Length && value[i] == '-';
    }
}
