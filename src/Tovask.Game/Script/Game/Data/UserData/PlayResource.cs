/*
 * Works out how much of a rechargeable resource is available at a given moment from the stored
 * count, the last-use date and the table row's charging rule. GetTotalCount asks
 * GetChargeableResources, which picks the interval or the calendar rule by ChargeType; neither
 * changes the stored values. Import and update share Read, a merge that keeps absent members and
 * then triggers ChangeResource. When a count changes, GetLastUsedDateAfterChange must be asked
 * while the old count and date are still stored, because it computes from both.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A play resource (stamina, tickets): the count stored at the last write and when that write restarted charging. The
/// count shown is the stored one plus what charged since, up to the row's maximum; the client never writes charging
/// back on its own. Main thread only.
/// </summary>
public sealed class PlayResource : ServerData
{
    public const string ID_KEY = "resourceType";
    public const string VALUE_KEY = "resources";
    public const string DATE_KEY = "lastUsedDate";
    public const string DateFormat = "yyyyMMddHHmmss";

    /// <summary>
    /// Formats accepted when reading. The list includes DateFormat, the one used for writing, so
    /// exported dates can be read back.
    /// </summary>
    private static readonly string[] DateFormats =
    {
        "yyyyMMddHHmmss", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ssZ", "yyyy-MM-ddTHH:mm:ss", "yyyy/MM/dd HH:mm:ss",
    };

    public PlayResource()
    {
    }

    public PlayResource(JObject? data)
        : base(data)
    {
    }

    /// <summary>
    /// A resource built from its row starts full. DateTime.MinValue stands for no recorded use,
    /// which the charging methods treat as a special case.
    /// </summary>
    public PlayResource(PlayResourceData row)
    {
        resourceType = row.type;
        resources = row.chargeMax;
        lastUsedDate = DateTime.MinValue;
    }

    public string? resourceType { get; private set; }

    public int resources { get; private set; }

    public DateTime lastUsedDate { get; private set; } = DateTime.MinValue;

    [JsonIgnore]
    public PlayResourceData? Data => TableBootstrap.PlayerResource.Get(resourceType ?? string.Empty);

    /// <summary>
    /// Without a table row the maximum is 0, so a stored count of 0 or more is returned as it is
    /// and nothing charges.
    /// </summary>
    [JsonIgnore]
    public int ChargeMax => Data?.chargeMax ?? 0;

    [JsonIgnore]
    public int ChargeSec => Data?.chargeSec ?? 0;

    [JsonIgnore]
    public PlayResourceChargeType ChargeType => Data?.chargeType ?? PlayResourceChargeType.None;

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson()
    {
        var result = new JObject();
        if (resourceType != null)
        {
            result[ID_KEY] = resourceType;
        }

        result[VALUE_KEY] = resources;
        result[DATE_KEY] = FormatDate(lastUsedDate);
        return result;
    }

    public override bool CompareModel(JsonDataBase? other) =>
        other is PlayResource resource && string.Equals(resource.resourceType, resourceType, StringComparison.Ordinal);

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public bool IsMaxResource(int count) => count >= ChargeMax;

    /// <summary>
    /// Changes the count alone: the last-use date stays and ChangeResource is not triggered.
    /// </summary>
    public void SetResource(int value) => resources = value;

    public int GetTotalCount() => GetTotalCount(Timef.time);

    public int GetTotalCount(DateTime now)
    {
        // A count above the maximum is kept, not cut: 15 stored with a maximum of 10 shows 15.
        if (resources >= ChargeMax)
        {
            return resources;
        }

        // Added as long because the interval charge can be as large as int.MaxValue, which would
        // overflow an int sum.
        var total = (long)resources + GetChargeableResources(now);
        return (int)Math.Min(ChargeMax, total);
    }

    public int GetChargeableResources(DateTime now)
    {
        if (resources >= ChargeMax)
        {
            return 0;
        }

        switch (ChargeType)
        {
            case PlayResourceChargeType.Interval:
                return GetIntervalChargeableResources(now);
            case PlayResourceChargeType.Daily:
            case PlayResourceChargeType.Weekly:
                // A new day or week fills the resource up completely, however many periods have
                // passed.
                return HasPeriodicChargeElapsed(now) ? ChargeMax - resources : 0;
            default:
                return 0;
        }
    }

    public int GetIntervalChargeableResources(DateTime now)
    {
        // With no recorded use there is no point to count from, and a ChargeSec below 1 would
        // break the division below.
        if (lastUsedDate == DateTime.MinValue || ChargeSec < 1)
        {
            return 0;
        }

        var elapsed = (now - lastUsedDate).TotalSeconds;
        if (elapsed <= 0)
        {
            return 0;
        }

        // Only whole intervals count: 650 seconds at a ChargeSec of 300 give 2. The maximum is not
        // applied here; GetTotalCount does that.
        return (int)Math.Min(int.MaxValue, Math.Floor(elapsed / ChargeSec));
    }

    public bool HasPeriodicChargeElapsed(DateTime now)
    {
        // Unlike interval charging, no recorded use counts as elapsed, so a count below the
        // maximum is filled up.
        if (lastUsedDate == DateTime.MinValue)
        {
            return true;
        }

        if (now <= lastUsedDate)
        {
            return false;
        }

        // Calendar boundaries decide, not elapsed hours: a daily resource used at 23:59 charges
        // again at 00:00.
        return ChargeType switch
        {
            PlayResourceChargeType.Weekly => GetWeekStart(now) > GetWeekStart(lastUsedDate),
            PlayResourceChargeType.Daily => now.Date > lastUsedDate.Date,
            _ => false,
        };
    }

    public static DateTime GetWeekStart(DateTime time) => PeriodRefreshService.WeekStart(time);

    /// <summary>
    /// The last-use date to store after a change of the count: for interval charging while below the maximum, the old
    /// date moved on by the whole intervals already charged (so the started interval keeps its progress), else now.
    /// </summary>
    public DateTime GetLastUsedDateAfterChange(int currentCount, int changedCount, DateTime now)
    {
        if (ChargeType != PlayResourceChargeType.Interval)
        {
            return now;
        }

        // If the count was full, no interval was running, and if it becomes full, none is left to
        // run; both cases fall through to now.
        if (currentCount < ChargeMax && changedCount < ChargeMax && lastUsedDate != DateTime.MinValue)
        {
            // With a ChargeSec of 300, last use at 12:00:00 and now 12:10:50, two intervals are
            // done and the date becomes 12:10:00, keeping 50 seconds of progress. The cap matters
            // when the stored date lies ahead of now.
            var advanced = lastUsedDate.AddSeconds((double)GetChargeableResources(now) * ChargeSec);
            return advanced > now ? now : advanced;
        }

        return now;
    }

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        resourceType = JsonValues.ReadString(data, ID_KEY) ?? resourceType;
        resources = JsonValues.ReadInt(data, VALUE_KEY) ?? resources;
        var date = JsonValues.Present(data, DATE_KEY);
        // A date that is given but unreadable resets the field to DateTime.MinValue, while a
        // missing one keeps the old date.
        if (date != null)
        {
            lastUsedDate = ReadDate(date);
        }

        ChangeResource.Trigger(resourceType, 0);
        return true;
    }

    private static DateTime ReadDate(JToken token)
    {
        // Json.NET may already have turned an ISO text into a date token. Local values are
        // converted to UTC, and those without a zone are taken as UTC.
        if (token.Type == JTokenType.Date)
        {
            var value = token.Value<DateTime>();
            return value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }

        if (token.Type == JTokenType.String &&
            DateTime.TryParseExact(token.Value<string>(), DateFormats, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
        {
            return parsed;
        }

        return DateTime.MinValue;
    }
}
