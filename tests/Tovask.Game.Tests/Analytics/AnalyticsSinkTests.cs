/*
 * Logs events through AnalyticsEventRouter or GameAnalytics and reads back, with AnalyticsFiles,
 * the lines that the Firebase and AppsFlyer sinks wrote to their log files. The tests compare how
 * each sink changes names and values, which extra standard events it adds, which targets it
 * accepts and where its file lies. They rely on both sinks being registered and the back end
 * running when a test starts. Because the files grow with each event, the counts within a test add
 * up over its earlier events.
 */
using tovask.Backend.Analytics;
namespace tovask.Tests.Game.Analytics;

public sealed class AnalyticsSinkTests : AnalyticsTest
{
    /// <summary>
    /// Five characters over Firebase's limit of 40, so a cut name differs from a kept one.
    /// </summary>
    private static readonly string LongName = new('e', 45);

    [Fact]
    public void Firebase_cuts_names_to_40_and_maps_values_while_AppsFlyer_keeps_everything_as_text()
    {
        AnalyticsEventRouter.Log(new AnalyticsEvent(LongName, parameters: new Dictionary<string, object?>
        {
            [" level "] = 7, ["big"] = 5_000_000_000L, ["ratio"] = 1.5, ["cost"] = 2.25m, ["flag"] = true, ["none"] = null, ["   "] = 1,
        }));

        var firebase = Assert.Single(AnalyticsFiles.Firebase());
        Assert.Equal(new string('e', 40), firebase.Value<string>("event"));
        var p = AnalyticsFiles.Params(firebase);
        // The key " level " is trimmed and the blank key dropped. Integers come back as long, the
        // decimal as a double, true as 1 and null as an empty text.
        Assert.Equal(new Dictionary<string, object?>
        {
            ["level"] = 7L, ["big"] = 5_000_000_000L, ["ratio"] = 1.5, ["cost"] = 2.25, ["flag"] = 1L, ["none"] = string.Empty,
        }, p);

        var appsFlyer = Assert.Single(AnalyticsFiles.AppsFlyer());
        Assert.Equal(LongName, appsFlyer.Value<string>("event"));
        // Here keys stay untrimmed, even the blank one, and values become text, so true reads
        // "True" and not "1".
        Assert.Equal(new Dictionary<string, string>
        {
            [" level "] = "7", ["big"] = "5000000000", ["ratio"] = "1.5", ["cost"] = "2.25", ["flag"] = "True", ["none"] = string.Empty, ["   "] = "1",
        }, AnalyticsFiles.Values(appsFlyer));
    }

    /// <summary>
    /// The first array lists the Firebase events and the second the AppsFlyer ones, own name first.
    /// With tutorial_complete the name already is Firebase's standard event, so one line is written
    /// there, while AppsFlyer's differs and is added.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsEventKind.RewardedAd, "ad_x", new[] { "ad_x" }, new[] { "ad_x", "af_ad_view" })]
    [InlineData(AnalyticsEventKind.AdRevenue, "ad_revenue_paid", new[] { "ad_revenue_paid", "ad_impression" }, new[] { "ad_revenue_paid", "(ad revenue)" })]
    [InlineData(AnalyticsEventKind.TutorialComplete, "tutorial_complete", new[] { "tutorial_complete" }, new[] { "tutorial_complete", "af_tutorial_completion" })]
    [InlineData(AnalyticsEventKind.StageClear, "stage_1_1", new[] { "stage_1_1", "level_end" }, new[] { "stage_1_1", "af_level_achieved" })]
    [InlineData(AnalyticsEventKind.None, "plain", new[] { "plain" }, new[] { "plain" })]
    public void Known_kinds_add_the_standard_event_unless_the_name_already_is_it(AnalyticsEventKind kind, string name, string[] firebase, string[] appsFlyer)
    {
        AnalyticsEventRouter.Log(new AnalyticsEvent(name, parameters: new Dictionary<string, object?> { ["value"] = 0.25 }, kind: kind));

        Assert.Equal(firebase, AnalyticsFiles.FirebaseNames());
        // An ad revenue line carries no "event" value, so it gets a label here to keep its place
        // in the order.
        Assert.Equal(appsFlyer, AnalyticsFiles.AppsFlyer().Select(l => l.Value<string>("event") ?? "(ad revenue)"));
    }

    [Theory]
    [InlineData(AnalyticsEventTarget.Firebase, 1, 0)]
    [InlineData(AnalyticsEventTarget.AppsFlyer, 0, 1)]
    [InlineData(AnalyticsEventTarget.None, 0, 0)]
    public void Each_sink_takes_only_events_aimed_at_it(AnalyticsEventTarget target, int firebase, int appsFlyer)
    {
        AnalyticsEventRouter.Log(new AnalyticsEvent("aimed", target: target));

        Assert.Equal(firebase, AnalyticsFiles.Firebase().Count);
        Assert.Equal(appsFlyer, AnalyticsFiles.AppsFlyer().Count);
    }

    [Fact]
    public void The_router_keeps_one_entry_per_sink_and_the_firebase_sink_waits_for_the_back_end()
    {
        // Registering the same sink again or null must leave the count at two; a double entry
        // would write each event twice.
        var sink = AnalyticsEventRouter.RegisteredSinks[0];
        AnalyticsEventRouter.Register(sink);
        AnalyticsEventRouter.Register(null);
        Assert.Equal(2, AnalyticsEventRouter.RegisteredSinks.Count);

        // Without the manager object the Firebase sink writes nothing, and the event is not caught
        // up later, while AppsFlyer does not need it.
        tovask.Engine.Scene.GameObject.Destroy(FirebaseManager.Instance!.GameObject);
        AnalyticsEventRouter.Log(new AnalyticsEvent("without a back end"));
        Assert.Empty(AnalyticsFiles.Firebase());
        Assert.Single(AnalyticsFiles.AppsFlyer());

        AnalyticsEventRouter.Clear();
        // The back end is running again, so only the missing sinks can explain that nothing is
        // added; the one AppsFlyer line is still the earlier event.
        InitBackend();
        AnalyticsEventRouter.Log(new AnalyticsEvent("no sinks"));
        Assert.Empty(AnalyticsFiles.Firebase());
        Assert.Single(AnalyticsFiles.AppsFlyer());
    }

    [Theory]
    [InlineData("X", null, "X", "X")]
    [InlineData(null, null, "unknown", "unknown")]
    [InlineData("X", "Y", "X", "Y")]
    public void Ad_revenue_defaults_its_source_to_the_platform(string? platform, string? source, string expectedPlatform, string expectedSource)
    {
        // The negative revenue and the empty currency are given on purpose: they must come out as
        // 0 and "USD". A missing source takes the platform's value, and a missing platform becomes
        // "unknown".
        GameAnalytics.LogAdRevenuePaid(platform, source, "unit-1", "rewarded", -0.5, string.Empty);

        // The same call also writes a plain event line, so the revenue line is picked by its
        // "adRevenue" object.
        var revenue = AnalyticsFiles.AppsFlyer().Single(l => l["adRevenue"] != null);
        Assert.Equal(expectedPlatform, revenue["adRevenue"]!.Value<string>("monetizationNetwork"));
        Assert.Equal(0.0, revenue["adRevenue"]!.Value<double>("revenue"));
        Assert.Equal("USD", revenue["adRevenue"]!.Value<string>("currency"));
        var values = AnalyticsFiles.Values(revenue);
        Assert.Equal(expectedSource, values["ad_source"]);
        Assert.Equal(expectedPlatform, values["ad_platform"]);
        Assert.Equal("unit-1", values["ad_unit"]);
    }

    [Fact]
    public void Nothing_is_written_outside_the_data_folders_logs()
    {
        // Event names, keys and values shaped like paths must end up as text inside the lines and
        // have no effect on where the files are written.
        GameAnalytics.LogTutorialComplete(2);
        GameAnalytics.LogRiskStageClear(10003, 2, 4);
        GameAnalytics.LogAdRevenuePaid("net", "src", "unit", "rewarded", 0.1, "EUR", "/tmp/../../x", "../y");
        AnalyticsEventRouter.Log(new AnalyticsEvent("../../escape", parameters: new Dictionary<string, object?> { ["/etc/passwd"] = "../z" }, kind: AnalyticsEventKind.RewardedAd));

        // Sorted because the file system promises no order; the expected names below must stand in
        // sorted order too.
        var written = Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataFolder, f)).Where(f => f.StartsWith("logs", StringComparison.Ordinal)).Order().ToList();
        Assert.Equal(new[] { Path.Combine("logs", AttributionService.FileName), Path.Combine("logs", AnalyticsService.FileName) }, written);
        Assert.All(new[] { AnalyticsService.FileName, AttributionService.FileName }, name =>
            Assert.Equal(Path.Combine(Path.GetFullPath(DataFolder), "logs"), Path.GetDirectoryName(Path.GetFullPath(JsonLinesFile.PathOf(name)))));
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape")));
        Assert.Contains("../../escape", AnalyticsFiles.FirebaseNames());
    }
}
