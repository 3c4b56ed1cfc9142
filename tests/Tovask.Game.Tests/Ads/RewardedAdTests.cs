using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Ads;

/// <summary>
/// Rewarded advertisements through the controller and the manager on the stand-in network, on a driven clock of
/// 0.05 s frames: the outcomes with their codes and texts, the load time-out, the revenue, the ad-skip benefit, and
/// network events that arrive off the main thread or meet a throwing callback.
/// </summary>
public sealed class RewardedAdTests : MainLoopTest
{
    /// <summary>
    /// Seconds of game time in one Step, so 20 steps make a second. The frame counts written out in
    /// the tests rest on this value.
    /// </summary>
    private const double Frame = 0.05;

    public RewardedAdTests()
        : base(Frame)
    {
    }

    private ADXManager Manager(IRewardedAdNetwork? network = null)
    {
        var manager = Do(() => (ADXManager)ADController.Instance!);
        if (network != null)
        {
            manager.Network = network;
        }

        Do(ADController.Init);
        Step(2);
        Assert.True(manager.initComplete);
        return manager;
    }

    /// <summary>
    /// Returns the list at once, usually still empty; the callback fills it during later steps. A
    /// refused show has its result in the list already on return.
    /// </summary>
    private List<ADRewardResult> Show()
    {
        var results = new List<ADRewardResult>();
        Do(() => ADController.ShowRewardAD(ConfigTable.rewardADUnitId, results.Add));
        return results;
    }

    /// <summary>
    /// Turns the time limit into frames, so 2 seconds give at most 40 steps, and checks the
    /// condition before each one. Running out of frames fails the test here rather than at a later
    /// assertion.
    /// </summary>
    private void StepUntil(Func<bool> done, double seconds)
    {
        for (var i = 0; i < seconds / Frame && !done(); i++)
        {
            Step();
        }

        Assert.True(done());
    }

    [Theory]
    [InlineData(StandInAdOutcome.Watched, false, true, 0, "")]
    [InlineData(StandInAdOutcome.Watched, true, false, 4, "ERROR_CODE_REWARD_NOT_EARNED")] // the player closes it early
    [InlineData(StandInAdOutcome.ClosedEarly, false, false, 4, "ERROR_CODE_REWARD_NOT_EARNED")]
    [InlineData(StandInAdOutcome.NoNetwork, false, false, 2, "ERROR_CODE_NETWORK_ERROR")]
    [InlineData(StandInAdOutcome.LoadTimeout, false, false, 5, "ERROR_CODE_LOAD_TIMEOUT")]
    public void A_show_ends_in_one_result_with_the_outcomes_code_and_text(StandInAdOutcome outcome, bool playerCloses, bool success, int code, string text)
    {
        // Must come before Manager, whose initialisation starts the first load with this outcome.
        StandInAdNetwork.Outcome = outcome;
        Manager();
        var results = Show();
        if (playerCloses)
        {
            StepUntil(() => StandInAdOverlay.Current != null, 2);
            Step(10);
            Assert.Equal(3, StandInAdOverlay.Current!.SecondsLeft); // half a second in
            Do(StandInAdOverlay.Current.Close);
        }

        // The limit has to stay above the fifteen-second load time-out, or the LoadTimeout row
        // would give up before its result arrives.
        StepUntil(() => results.Count > 0, 20);
        // Two more seconds, so that a second result for the same show would turn up and break the
        // Single below.
        Step(40);

        var result = Assert.Single(results);
        Assert.Equal((success, code, text, success), (result.success, result.code, result.errorMessage, result.rewardGranted));
        Assert.False(result.isSkipped);
        Assert.Equal(ADPlatformSettings.GooglePlayRewardedAdUnitId, result.adUnitId); // the table's unit is replaced
        Assert.Null(StandInAdOverlay.Current);
        // Checked both ways: a failure must log this warning and a success must not.
        Assert.Equal(!success, Lines.Any(l => l.Level == LogLevel.Warn && l.Text.StartsWith("[ADXManager] Reward ad failed. Code:" + code + ", Error:" + text, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_failure_code_has_its_message_in_both_languages(int code)
    {
        // The first column is the key and the next two are the texts. ToDictionary throws on a
        // repeated key, so a duplicate row anywhere in the table fails this test as well.
        var rows = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "msg.tsv"))
            .Select(l => l.Split('\t'))
            .ToDictionary(c => c[0], c => c);
        // The invariant culture fixes the minus sign, so -1 looks up "AD_Fail_-1" on every
        // machine; a missing row throws.
        var row = rows[string.Format(CultureInfo.InvariantCulture, "AD_Fail_{0}", code)];
        Assert.False(string.IsNullOrWhiteSpace(row[1]));
        Assert.False(string.IsNullOrWhiteSpace(row[2]));
    }

    [Fact]
    public void A_load_without_an_answer_times_out_after_fifteen_seconds_of_the_clock()
    {
        StandInAdNetwork.Outcome = StandInAdOutcome.LoadTimeout;
        var manager = Manager(); // the preload starts with the initialisation
        Assert.False(GameContext.HasInstance);
        Assert.False(ADController.ShouldSkipRewardAd); // no game context: no benefit
        var results = new List<ADRewardResult>();
        Do(() => ADController.RequestRewardAD(string.Empty, results.Add));
        Assert.True(manager.IsRewardAdLoading);

        // Fifteen seconds are 300 frames. These 297 come on top of the two stepped in Manager,
        // where the load began, and so end just short of the limit; the four below carry the clock
        // past it.
        Step((int)(ADXManager.RewardAdRequestTimeoutSeconds / Frame) - 3);
        Assert.Empty(results);
        Step(4);

        var result = Assert.Single(results);
        Assert.Equal((false, 5, "ERROR_CODE_LOAD_TIMEOUT"), (result.success, result.code, result.errorMessage));
        Assert.False(manager.IsRewardAdLoading);
    }

    [Fact]
    public void A_watched_advertisement_reports_its_ecpm_as_revenue_in_dollars_once()
    {
        var sink = new RecordingSink();
        AnalyticsEventRouter.Register(sink);
        // Set before Manager so that the preloaded advertisement is already covered by it.
        StandInAdNetwork.Ecpm = 12.5;
        Manager();
        _ = ADController.Instance; // later uses bind nothing again
        var results = Show();
        StepUntil(() => StandInAdOverlay.Current != null, 2);
        Step(20);
        Assert.Equal(2, StandInAdOverlay.Current!.SecondsLeft); // mid-countdown
        StepUntil(() => results.Count > 0, 10);

        var revenue = Assert.Single(sink.Events, e => e.Name == GameAnalytics.AdRevenueEventName);
        // The eCPM is a price for a thousand views, so one view earns 12.5 / 1000 = 0.0125.
        Assert.Equal(0.0125, (double)revenue.Parameters["value"]!, 10);
        Assert.Equal("USD", revenue.Parameters["currency"]);
        Assert.Equal(string.Empty, revenue.Parameters["ad_country_code"]);
        Assert.Equal(ADPlatformSettings.GooglePlayRewardedAdUnitId, revenue.Parameters["ad_unit_name"]);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(-1L, false)]
    [InlineData(0L, true)] // held for good
    [InlineData(3_600_000L, true)] // ends in an hour
    [InlineData(-1_000L, false)] // ended a second ago
    public void The_ad_skip_benefit_skips_the_advertisement_with_the_reward_granted(long? expiresIn, bool skips)
    {
        var repository = GameContext.Instance.gameDataRepository;
        repository.LoadPreviewUserData("live");
        // With null nothing is imported, so that row shows the answer for an account without the
        // benefit.
        if (expiresIn != null)
        {
            // 0 and -1 are stored as they are, since they are special values and not times. The
            // others are milliseconds relative to now: 3,600,000 becomes a time one hour ahead.
            var expireTime = expiresIn.Value is 0 or -1 ? expiresIn.Value : Timef.timestamp + expiresIn.Value;
            repository.accountBenefitContainer.ImportJson(new JObject
            {
                ["accountBenefits"] = new JArray { new JObject { ["type"] = (int)AccountBenefitType.RewardAdSkip, ["expireTime"] = expireTime } },
            });
        }

        Assert.Equal(skips, ADController.ShouldSkipRewardAd);
        if (!skips)
        {
            Assert.False(ADController.IsRewardAdReady);
            return;
        }

        // No initialisation needed: the benefit answers before the network is asked.
        Assert.True(ADController.IsRewardAdReady);
        Assert.False(ADController.IsRewardAdLoading);
        // Both shows run with no step in between. The first is answered only on the next frame and
        // counts as showing until then, so the second is refused inside its own call with -1.
        var first = Show();
        var second = Show();
        Assert.Empty(first);
        Assert.Equal((false, -1, "ERROR_CODE_ALREADY_SHOWING"), (second[0].success, second[0].code, second[0].errorMessage));
        Step();

        var result = Assert.Single(first);
        Assert.Equal((true, 0, true, true), (result.success, result.code, result.rewardGranted, result.isSkipped));
        Assert.Null(StandInAdOverlay.Current);
    }

    [Fact]
    public void Callers_waiting_for_one_load_are_all_answered_even_when_one_throws()
    {
        var network = new ScriptedNetwork();
        var manager = Manager(network);
        var answered = new List<string>();
        // All three requests meet the preload still in flight. The second differs from the first
        // in placement only and may join it; the third names a user, which makes it a different
        // request, and is refused at once. The throwing caller comes first so that its fault would
        // stop the second one's answer if it were not contained.
        Do(() =>
        {
            ADController.RequestRewardAD(ADRewardRequest.Default("a"), _ => throw new InvalidOperationException("caller fault"));
            ADController.RequestRewardAD(ADRewardRequest.Default("b") with { placement = "revive" }, r => answered.Add("second " + r.success));
            ADController.RequestRewardAD(ADRewardRequest.Default("c") with { userId = "u1" }, r => answered.Add(r.errorMessage));
        });
        Assert.Equal(new[] { "ERROR_CODE_ALREADY_LOADING_DIFFERENT_REQUEST" }, answered);

        var ad = Assert.Single(network.Ads); // the preload, joined by both callers
        ad.RaiseLoaded();
        Step();

        Assert.Equal(new[] { "ERROR_CODE_ALREADY_LOADING_DIFFERENT_REQUEST", "second True" }, answered);
        // The caller's exception is caught and logged rather than lost.
        Assert.Contains(Lines, l => l.Text.Contains("caller fault", StringComparison.Ordinal));
        Assert.True(manager.IsRewardAdReady);
    }

    [Fact]
    public void Network_events_from_another_thread_touch_the_state_only_on_the_main_loop()
    {
        var network = new ScriptedNetwork();
        var manager = Manager(network);
        // The steps run on the test's own thread, so its id is the one the callback must report.
        var mainThread = Environment.CurrentManagedThreadId;
        var results = new List<(ADRewardResult Result, int Thread)>();
        Do(() => ADController.ShowRewardAD(string.Empty, r => results.Add((r, Environment.CurrentManagedThreadId))));
        var ad = network.Ads.Single();

        // The worker has ended when this returns, so the event was raised; the show still has to
        // wait for the next step to take it up.
        OffMainThread(ad.RaiseLoaded);
        Assert.False(manager.IsRewardAdReady && ad.Shows > 0); // not taken up yet
        Step();
        Assert.Equal(1, ad.Shows); // loaded on the main loop, then shown

        // Each worker is joined before the next starts, which fixes the order: the reward is
        // earned before the advertisement closes, and so the result counts as a success.
        OffMainThread(ad.RaiseRewardEarned);
        OffMainThread(ad.RaiseClosed);
        Assert.Empty(results);
        Step(3);

        var (result, thread) = Assert.Single(results);
        Assert.True(result.success);
        Assert.True(result.rewardGranted);
        Assert.Equal(mainThread, thread);
    }

    [Theory]
    [InlineData(100, 3)] // no fill
    [InlineData(102, 2)]
    [InlineData(103, 2)]
    [InlineData(7, 1)]
    public void A_show_whose_load_fails_reports_the_networks_error_as_its_result_code(int networkError, int code)
    {
        var network = new ScriptedNetwork();
        var manager = Manager(network);
        network.Ads.Single().RaiseFailedToLoad(0); // the preload fails: the show below starts a load of its own
        Step();
        // A failed preload does not start another load by itself in this step, so the second
        // advertisement counted below comes from Show.
        Assert.Empty(network.Ads.Skip(1));

        var results = Show();
        Assert.True(manager.IsRewardAdLoading); // waiting for its load
        var ad = network.Ads.Last();
        Assert.Equal(2, network.Ads.Count);
        ad.RaiseFailedToLoad(networkError);
        Step();

        var result = Assert.Single(results);
        // The result code groups the network's errors, while the text keeps the raw number: 102
        // and 103 both give code 2, but "ADX_LOAD_ERROR_102" and "ADX_LOAD_ERROR_103".
        Assert.Equal((false, code, "ADX_LOAD_ERROR_" + networkError), (result.success, result.code, result.errorMessage));
        Assert.Equal(0, ad.Shows);
        Assert.False(manager.IsRewardAdLoading);
    }

    /// <summary>
    /// Raises an event on a thread of its own and waits for it to end, so the assertions that
    /// follow do not race with it.
    /// </summary>
    private static void OffMainThread(Action raise)
    {
        var worker = new Thread(() => raise());
        worker.Start();
        worker.Join();
    }

    private sealed class RecordingSink : IAnalyticsEventSink
    {
        public List<AnalyticsEvent> Events { get; } = new();

        public bool IsEnabled => true;

        public void LogEvent(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);
    }

    /// <summary>A network whose advertisements answer only when the test raises their events.</summary>
    private sealed class ScriptedNetwork : IRewardedAdNetwork
    {
        public List<ScriptedAd> Ads { get; } = new();

        public string PluginVersion => "scripted";

        public bool IsInternetReachable => true;

        /// <summary>
        /// Answers the consent within the call, so initialisation does not depend on an event from
        /// the test.
        /// </summary>
        public void Initialize(string appId, Action<string> consentCallback) => consentCallback("TEST");

        /// <summary>
        /// Keeps each advertisement in order of creation whatever the unit id, so tests can count
        /// the loads and pick out the preload or the latest one.
        /// </summary>
        public IRewardedAdObject CreateRewardedAd(string adUnitId)
        {
            var ad = new ScriptedAd();
            Ads.Add(ad);
            return ad;
        }
    }

    private sealed class ScriptedAd : IRewardedAdObject
    {
        public event Action<IRewardedAdObject>? Loaded;

        public event Action<IRewardedAdObject, int>? FailedToLoad;

        /// <summary>
        /// The interface asks for this event but no test raises it, so the empty accessors simply
        /// drop the subscribers. Paid below is handled the same way.
        /// </summary>
        public event Action<IRewardedAdObject>? FailedToShow { add { } remove { } }

        public event Action<IRewardedAdObject>? RewardEarned;

        public event Action<IRewardedAdObject>? Closed;

        public event Action<IRewardedAdObject, double>? Paid { add { } remove { } }

        public bool IsLoaded { get; private set; }

        public int Shows { get; private set; }

        /// <summary>
        /// IsLoaded is set first, because a handler that reads it during the event must already see
        /// true.
        /// </summary>
        public void RaiseLoaded()
        {
            IsLoaded = true;
            Loaded?.Invoke(this);
        }

        public void RaiseFailedToLoad(int errorCode) => FailedToLoad?.Invoke(this, errorCode);

        public void RaiseRewardEarned() => RewardEarned?.Invoke(this);

        public void RaiseClosed() => Closed?.Invoke(this);

        public void Load()
        {
            // Answered by the test.
        }

        /// <summary>
        /// Only counts. The advertisement stays open, as far as the manager can tell, until the
        /// test calls RaiseClosed.
        /// </summary>
        public void Show() => Shows++;

        public void Destroy()
        {
            // Nothing held.
        }

        public void SetUserId(string userId)
        {
            // Not verified here.
        }

        public void SetCustomData(string customData)
        {
            // Not verified here.
        }
    }
}
