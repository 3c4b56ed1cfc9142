/*
 * Reads a content's opening conditions and texts from one row, and offers display strings that
 * fall back when the sheet gives no usable text. OpenMessage builds its own fallback on
 * DisplayName.
 */
using System.Globalization;

namespace tovask;

/// <summary>When a piece of content opens, its icon and its announcement texts. Read-only after load.</summary>
public class ContentOpenData : TableData
{
    public static readonly char[] CONDITION_SEPARATORS = { ';' };

    public int contentId;
    public string icon = string.Empty;
    private List<ContentOpenCondition> _conditions = new();

    public ContentOpenData(TSVRow data)
        : base(data)
    {
    }

    public IReadOnlyList<ContentOpenCondition> Conditions => _conditions;

    public override void Init(TSVRow data)
    {
        base.Init(data);
        // The row's id stands in when the contentId column gives no value.
        contentId = data.GetInt("contentId", id);
        icon = data.GetString("icon");
        _conditions = IntListCell.Pair(data, "conditionType", "conditionValue")
            .Select(p => new ContentOpenCondition((ContentOpenConditionType)p.type, p.value)).ToList();
    }

    public string DisplayName
    {
        get
        {
            string text = name;
            // A name that is only the row's id in digits counts as no name: with id 12 and
            // contentId 7, the name "12" is passed over and "7" is shown.
            if (!string.IsNullOrEmpty(text) && text != id.ToString(CultureInfo.InvariantCulture))
            {
                return text;
            }

            return (contentId < 1 ? id : contentId).ToString(CultureInfo.InvariantCulture);
        }
    }

    public string OpenMessage
    {
        get
        {
            string text = description;
            return !string.IsNullOrEmpty(text) && text != id.ToString(CultureInfo.InvariantCulture) ? text : DisplayName + " 콘텐츠가 오픈되었습니다.";
        }
    }
}
