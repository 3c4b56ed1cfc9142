/*
 * Tests how resources such as stamina refill, either by fixed time intervals or on calendar
 * boundaries, and how spending moves the stored date. The current total is worked out from the
 * stored count and the last used date, so both must be written together for later totals to be
 * right. Most tests pass the time in; the cost test goes through the repository and fixes the
 * device clock instead.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.PlayerData;

public sealed class PlayResourceTests : PlayerDataTest
{
    private static readonly DateTime Now = new(2025, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    public PlayResourceTests()
    {
        LoadTables();
    }

    /// <summary>
    /// Goes through the JSON form used for saved data, with the date written by the resource's own
    /// formatter so that it can be read back.
    /// </summary>
    private static PlayResource Stamina(int stored, DateTime lastUsed) => new(new JObject
    {
        ["resourceType"] = "stamina",
        ["resources"] = stored,
        ["lastUsedDate"] = PlayResource.FormatDate(lastUsed),
    });

    /// <summary>
    /// 27 minutes are 1620 s, or 5.4 intervals, so 5 are added to 10. 600 minutes would add 120,
    /// but the total stops at 30. The maximum limits charging only: a stored 31 is not cut down.
    /// </summary>
    [Theory]
    [InlineData(10, 27, 15)] // five whole intervals of 300 s charged
    [InlineData(10, 4, 10)]
    [InlineData(28, 600, 30)] // never past the maximum
    [InlineData(31, 0, 31)] // above the maximum it stays as stored
    public void Interval_charging_counts_whole_intervals_up_to_the_maximum(int stored, int minutesAgo, int total)
    {
        var stamina = Stamina(stored, Now.AddMinutes(-minutesAgo));
        Assert.Equal(30, stamina.ChargeMax);
        Assert.Equal(total, stamina.GetTotalCount(Now));
    }

    [Fact]
    public void Spending_keeps_the_progress_of_the_started_interval_and_a_full_resource_restarts_it()
    {
        var partial = Stamina(10, Now.AddMinutes(-27));
        // Five intervals use up 25 of the 27 minutes. The date is set 2 minutes back, not to now,
        // so spending does not cost the player the progress already made.
        Assert.Equal(Now.AddMinutes(-2), partial.GetLastUsedDateAfterChange(15, 10, Now));

        // Built from its table row, the resource starts full. A full resource has no interval
        // running, so spending from 30 to 25 starts one at the present moment.
        var full = new PlayResource(TableBootstrap.PlayerResource.Get("stamina")!);
        Assert.Equal(30, full.GetTotalCount(Now));
        Assert.Equal(Now, full.GetLastUsedDateAfterChange(30, 25, Now));
    }

    [Fact]
    public void A_cost_through_the_delta_builder_writes_the_charged_total_and_date()
    {
        // The cost call takes no time argument, so the device clock is pinned to make its charge
        // predictable.
        Timef.DeviceUtcNow = () => Now;
        var repository = GameContext.Instance.gameDataRepository;
        repository.LoadPreviewUserData("live");
        repository.playResource.UpdateJson(JObject.Parse("{\"playResources\":[" + Stamina(10, Now.AddMinutes(-27)).ExportJson() + "]}"));

        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(repository, result, new List<ConsumeData> { new(ConsumeType.PlayerResource, TableBootstrap.PlayerResource.Get("stamina")!.id, -5, false) });

        var written = (JObject)result["playResources"]![0]!;
        // 10 stored plus 5 charged minus 5 spent is 10 again. The count alone would look
        // untouched, so the date, moved from 27 to 2 minutes ago, proves that the charge was
        // included.
        Assert.Equal(10, written.Value<int>("resources"));
        Assert.Equal(PlayResource.FormatDate(Now.AddMinutes(-2)), written.Value<string>("lastUsedDate"));
    }

    /// <summary>
    /// What counts is the boundary crossed, not the time elapsed: two minutes over midnight refill
    /// a daily resource, while six days from Monday to Sunday do not refill a weekly one.
    /// </summary>
    [Theory]
    [InlineData(PlayResourceChargeType.Daily, "2025-03-03T23:59:00", "2025-03-04T00:01:00", true)]
    [InlineData(PlayResourceChargeType.Daily, "2025-03-04T00:01:00", "2025-03-04T23:00:00", false)]
    [InlineData(PlayResourceChargeType.Weekly, "2025-03-02T10:00:00", "2025-03-03T00:00:00", true)] // Sunday to Monday
    [InlineData(PlayResourceChargeType.Weekly, "2025-03-03T10:00:00", "2025-03-09T10:00:00", false)] // Monday to Sunday
    public void Periodic_refills_follow_the_calendar(PlayResourceChargeType type, string last, string now, bool refilled)
    {
        var row = TableBootstrap.PlayerResource.Datas.First(r => r.chargeType == PlayResourceChargeType.Daily);
        // Changes the loaded table row in place, so the resource created next, which names this
        // row's type, follows the charge rule under test.
        row.chargeType = type;
        // Turns a date such as 2025-03-03T23:59:00 into 2025/03/03 23:59:00 for the stored field.
        // The count starts at 0, so a refill shows as the full maximum.
        var resource = new PlayResource(new JObject { ["resourceType"] = row.type, ["resources"] = 0, ["lastUsedDate"] = last.Replace("-", "/").Replace("T", " ") });
        var at = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(refilled ? row.chargeMax : 0, resource.GetTotalCount(at));
    }
}
