/*
 * Bounds come from a row or JSON object, each under a "Time" name or, failing that, a "Date" name.
 * A bound that is not named keeps Util.DefaultTime, which the checks here treat as open on that
 * side. The constructors accept such half-open or empty windows, while the Create methods return
 * null unless both texts are present. IsActive and remainTime read Timef.time on each call, so
 * their answers change without any update to the object.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A window of time during which a row is in force: an optional start and end (UTC), compared with the server
/// clock; both bounds inclusive. Read from sheet cells or JSON members. Main thread only.
/// </summary>
public class ActivePeriod
{
    private static readonly DateTime ZeroDate = DateTime.MinValue;

    protected DateTime _startTime = Util.DefaultTime;
    protected DateTime _endTime = Util.DefaultTime;

    public ActivePeriod()
    {
    }

    public ActivePeriod(TSVRow? data)
    {
        if (data == null)
        {
            return;
        }

        // The name is chosen by presence, not by content: once Get returns non-null for
        // "startTime", "startDate" is not consulted, even if the first text is empty.
        string? start = data.Get("startTime") != null ? "startTime" : data.Get("startDate") != null ? "startDate" : null;
        string? end = data.Get("endTime") != null ? "endTime" : data.Get("endDate") != null ? "endDate" : null;
        if (start != null)
        {
            _startTime = data.GetDateTime(start, ZeroDate);
        }

        if (end != null)
        {
            _endTime = data.GetDateTime(end, ZeroDate);
        }
    }

    public ActivePeriod(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        string? start = Present(data, "startTime") ? "startTime" : Present(data, "startDate") ? "startDate" : null;
        string? end = Present(data, "endTime") ? "endTime" : Present(data, "endDate") ? "endDate" : null;
        if (start != null)
        {
            _startTime = JObjectUtil.GetDateTime(data, start, ZeroDate);
        }

        if (end != null)
        {
            _endTime = JObjectUtil.GetDateTime(data, end, ZeroDate);
        }
    }

    private static bool Present(JObject data, string name) => JObjectUtil.Get(data, name) != null;

    /// <summary>A period from a sheet row, or null unless the row gives both a start and an end text.</summary>
    public static ActivePeriod? Create(TSVRow data)
    {
        string start = data.GetString(data.Get("startTime") != null ? "startTime" : "startDate", string.Empty);
        string end = data.GetString(data.Get("endTime") != null ? "endTime" : "endDate", string.Empty);
        return start.Length == 0 || end.Length == 0 ? null : new ActivePeriod(data);
    }

    /// <summary>
    /// Applies the same name choice as the constructor, so the texts tested here are those it will
    /// read; an absent, null or empty one gives null.
    /// </summary>
    public static ActivePeriod? Create(JObject data)
    {
        string? start = JObjectUtil.GetString(data, Present(data, "startTime") ? "startTime" : "startDate");
        string? end = JObjectUtil.GetString(data, Present(data, "endTime") ? "endTime" : "endDate");
        return string.IsNullOrEmpty(start) || string.IsNullOrEmpty(end) ? null : new ActivePeriod(data);
    }

    public DateTime startTime => _startTime;

    public DateTime endTime => _endTime;

    public bool IsEndDateSet => _endTime != Util.DefaultTime;

    public bool IsActive
    {
        get
        {
            // Read once so both bounds are tested against the same moment. With 10:00 to 12:00,
            // exactly 12:00:00 is active and one tick later is not.
            DateTime now = Timef.time;
            if (_startTime != Util.DefaultTime && now < _startTime)
            {
                return false;
            }

            return _endTime == Util.DefaultTime || now <= _endTime;
        }
    }

    /// <summary>
    /// Negative once the end has passed; meaningful only when IsEndDateSet is true, since an open
    /// end subtracts from Util.DefaultTime.
    /// </summary>
    public virtual TimeSpan remainTime => _endTime - Timef.time;

    public Dictionary<string, object> ExportDic() => new()
    {
        ["startTime"] = _startTime.ToString(CultureInfo.InvariantCulture),
        ["endTime"] = _endTime.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// An open bound is written too, as the text of Util.DefaultTime. The invariant format keeps
    /// whole seconds only.
    /// </summary>
    public JObject ExportJson() => new()
    {
        ["startTime"] = _startTime.ToString(CultureInfo.InvariantCulture),
        ["endTime"] = _endTime.ToString(CultureInfo.InvariantCulture),
    };
}
