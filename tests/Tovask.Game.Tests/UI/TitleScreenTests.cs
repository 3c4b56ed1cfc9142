/*
 * Checks the title screen's progress rules in two ways. The arithmetic and text tests call static
 * helpers with hand-built progress values and need no scene. The bar tests build a small active
 * TitleScreen through BareScreen, feed it reports and step frames, so that both the logical
 * Progress and the drawn Fill can be compared. The social SDK test swaps the static
 * SocialSdk.Current for one that stays silent and lets game time run until the wait gives up.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;
using Status = tovask.TitleScreen.Status;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The title screen's arithmetic and its bar: each step's share and start, the status line's key, percentage and file
/// number, the table-download fraction, the version line, the bar that never moves back, and the bounded wait for the
/// social SDK.
/// </summary>
public sealed class TitleScreenTests : MainLoopTest
{
    public TitleScreenTests()
        : base(0.05)
    {
    }

    /// <summary>
    /// Each start is the sum of the weights before it, so 0.10 + 0.15 puts ClientTableUpdate at
    /// 0.25, and the weights add up to 1. Changing one weight moves each later start. Values
    /// outside the enum get no share and lead to Complete.
    /// </summary>
    [Theory]
    [InlineData(Status.Init, 0.00f, 0.10f, Status.ServerStatus)]
    [InlineData(Status.ServerStatus, 0.10f, 0.15f, Status.ClientTableUpdate)]
    [InlineData(Status.ClientTableUpdate, 0.25f, 0.20f, Status.ClientAssetUpdate)]
    [InlineData(Status.ClientAssetUpdate, 0.45f, 0.30f, Status.StaticTableLoad)]
    [InlineData(Status.StaticTableLoad, 0.75f, 0.10f, Status.Preload)]
    [InlineData(Status.Preload, 0.85f, 0.15f, Status.Complete)]
    [InlineData(Status.Complete, 1.00f, 0f, Status.Complete)]
    [InlineData((Status)9, 0f, 0f, Status.Complete)]
    [InlineData((Status)(-1), 0f, 0f, Status.Complete)]
    public void Each_step_has_its_share_of_the_bar_from_where_the_steps_before_it_end(Status status, float start, float weight, Status next)
    {
        Assert.Equal(start, TitleScreen.GetStatusStartProgress(status), 5);
        Assert.Equal(weight, TitleScreen.GetStatusWeight(status), 5);
        Assert.Equal(next, TitleScreen.GetNextStatus(status));
    }

    /// <summary>
    /// A byte total wins over file counts, and file counts win over the step's progress, but only
    /// while a file is named. The pair 12.5 to 12 and 13.5 to 14 tells half-to-even apart from
    /// rounding halves up, which would give 13 and 14. Nine of eight bytes is held at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 0, 0, 0f, "x", 12)] // 12.5 % of the bytes, halves to even
    [InlineData(27, 200, 0, 0, 0f, "x", 14)] // 13.5 %
    [InlineData(1, 200, 0, 0, 0f, "x", 0)] // 0.5 %
    [InlineData(3, 200, 0, 0, 0f, "x", 2)] // 1.5 %
    [InlineData(0, 0, 1, 4, 0.9f, "a.txt", 25)] // files while one is named
    [InlineData(0, 0, 1, 4, 0.9f, "", 90)] // the step's progress without a file name
    [InlineData(9, 8, 0, 0, 0f, "x", 100)]
    public void The_status_percentage_comes_from_bytes_files_or_progress_rounded_half_to_even(long done, long total, int completed, int count, float progress, string file, int percent)
    {
        // The constructor takes progress, then files, then bytes, while the rows list bytes first.
        var info = new TitleLoadingProgressInfo(progress, completed, count, done, total, file);
        Assert.Equal(percent, TitleScreen.GetStatusDisplayPercent(info));
    }

    /// <summary>
    /// The number is the completed count plus one while a file is named and progress is below 1, so
    /// 2 done shows as 3. At progress 1 nothing is added, 7 of 5 is cut to 5, and a total of 0
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0.4f, "b.txt", 3)]
    [InlineData(2, 5, 1f, "b.txt", 2)]
    [InlineData(7, 5, 0.4f, "b.txt", 5)]
    [InlineData(2, 5, 0.4f, "", 2)]
    [InlineData(2, 0, 0.4f, "b.txt", 0)]
    public void The_file_number_counts_the_file_in_work_within_the_total(int completed, int total, float progress, string file, int number) =>
        Assert.Equal(number, TitleScreen.GetCurrentFileNumber(new TitleLoadingProgressInfo(progress, completed, total, 0, 0, file)));

    /// <summary>
    /// In the table step a named file means downloading even at 0.95; without one, progress decides
    /// between checking and applying. In the asset step a file total above zero selects the
    /// download text. Complete has no text, so its key is empty.
    /// </summary>
    [Theory]
    [InlineData(Status.ClientTableUpdate, 0.95f, 0, "", "titleLoading_clientTableApply")]
    [InlineData(Status.ClientTableUpdate, 0.1f, 0, "", "titleLoading_clientTableCheck")]
    [InlineData(Status.ClientTableUpdate, 0.95f, 0, "t.txt", "titleLoading_clientTableDownload")]
    [InlineData(Status.ClientAssetUpdate, 0.2f, 3, "", "titleLoading_clientAssetDownload")]
    [InlineData(Status.ClientAssetUpdate, 0.9f, 0, "", "titleLoading_clientAssetApply")]
    [InlineData(Status.Init, 0f, 0, "", "titleLoading_initialSetup")]
    [InlineData(Status.ServerStatus, 0f, 0, "", "titleLoading_firebaseInitialize")]
    [InlineData(Status.StaticTableLoad, 0f, 0, "", "titleLoading_staticTableLoad")]
    [InlineData(Status.Preload, 0f, 0, "", "titleLoading_gameDataLoad")]
    [InlineData(Status.Complete, 0f, 0, "", "")]
    public void The_status_line_names_what_the_step_is_doing(Status status, float progress, int total, string file, string key) =>
        Assert.Equal(key, TitleScreen.GetLocalizationKey(status, new TitleLoadingProgressInfo(progress, 0, total, 0, 0, file)));

    [Theory]
    [InlineData(Status.StaticTableLoad, 0f)]
    [InlineData(Status.StaticTableLoad, 0.5f)]
    [InlineData(Status.Init, 0.3f)]
    public void A_steps_percentage_is_the_bars_own(Status status, float progress)
    {
        var info = new TitleLoadingProgressInfo(progress, 0, 0, 0, 0, string.Empty);
        // The expected figure comes from GetTargetProgress, so this pins the agreement of text and
        // bar. StaticTableLoad at 0.5 gives 0.75 + 0.10 x 0.5 = 0.80, shown as 80%, not the step's
        // own 50%.
        var bar = (int)Math.Round(TitleScreen.GetTargetProgress(status, info) * 100d, MidpointRounding.ToEven);
        Assert.Equal(bar + "%", TitleScreen.FormatStatusText("k", "{0}%", TitleScreen.ShownProgress(status, info)));
    }

    [Fact]
    public void A_downloads_percentage_stays_its_own_beside_its_file_count()
    {
        // The bar would stand at 0.45 + 0.30 x 0.5 = 60% here, but 40 of 100 bytes must show as
        // 40%.
        var info = new TitleLoadingProgressInfo(0.5f, 2, 5, 40, 100, "c.txt");
        Assert.Equal("3/5 40%", TitleScreen.FormatStatusText("k", "{1}/{2} {0}%", TitleScreen.ShownProgress(Status.ClientAssetUpdate, info)));
    }

    [Fact]
    public void A_status_template_that_does_not_fit_is_shown_as_it_is_with_a_warning()
    {
        var info = new TitleLoadingProgressInfo(0.5f, 2, 5, 0, 0, "c.txt");
        Assert.Equal("c.txt 3/5 40%", TitleScreen.FormatStatusText("k", "{3} {1}/{2} {0}%", info));
        // Placeholder 9 has no argument, which makes formatting fail; the raw template comes back
        // instead of an exception reaching the caller.
        Assert.Equal("{0} {9}", TitleScreen.FormatStatusText("k", "{0} {9}", info));
        Assert.Contains(Lines, l => l.Text == "[TitleScreen] Loading text format invalid. Key:k, Value:{0} {9}");
    }

    /// <summary>
    /// With no bytes and no files the fraction is 1, hence 0.1 + 0.8 = 0.9. In the last row 50 of
    /// 100 bytes gives 0.5, where the finished 4 of 4 files would have given 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0.9f)] // nothing to count is complete
    [InlineData(0, 0, 1, 4, 0.3f)] // 0.1 + 0.8 x 1/4
    [InlineData(50, 100, 4, 4, 0.5f)] // bytes first
    public void A_table_download_report_is_forwarded_within_the_step(long done, long total, int completed, int count, float forwarded)
    {
        var fraction = TitleManager.GetClientTableDownloadProgress(new FirebaseClientTableUpdater.ProgressInfo(completed, count, done, total, "f"));
        // The method returns the bare fraction; the 0.1 offset and 0.8 scale are applied here.
        Assert.Equal(forwarded, 0.1f + (0.8f * fraction), 5);
    }

    [Theory]
    [InlineData(true, "Ver.1.2.3")]
    [InlineData(false, "Ver.1.2.3_Stage")]
    public void The_version_line_marks_a_back_end_other_than_live(bool live, string text) =>
        Assert.Equal(text, TitleScreen.BuildVersionText("1.2.3", live));

    [Fact]
    public void The_bar_moves_only_forward_even_when_a_step_is_reported_again_or_retried()
    {
        var screen = BareScreen(out var slider);
        var seen = new List<float>();
        void Report(Status status, float progress)
        {
            screen.HandleLoadingProgress(status, new TitleLoadingProgressInfo(progress, 0, 0, 0, 0, null));
            // The fill is sampled only after a few frames, since it follows Progress over time.
            Step(4);
            seen.Add(slider.Fill);
        }

        Report(Status.Init, 0.5f);
        Assert.Equal(0.05f, screen.Progress, 5);
        screen.CompleteStatusProgress(Status.Init);
        Report(Status.ClientTableUpdate, 0.5f);
        // 0.25 + 0.20 x 0.5 = 0.35, the high mark that the next three reports must not lower; on
        // their own they would give 0.29, 0.25 and 0.10.
        Assert.Equal(0.35f, screen.Progress, 5);
        Report(Status.ClientTableUpdate, 0.2f); // a retry of the step starts at its beginning again
        Report(Status.ClientTableUpdate, 0f);
        Report(Status.Init, 1f);
        Assert.Equal(0.35f, screen.Progress, 5);
        // A step progress of 2 counts as 1, so the bar ends at 0.85 + 0.15 and not beyond.
        Report(Status.Preload, 2f);
        Assert.Equal(1f, screen.Progress, 5);

        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1] - 1e-4f, "The bar went back.");
        }

        Assert.Equal(1f, seen[^1], 3);
    }

    [Fact]
    public void Opening_at_a_later_step_puts_the_bar_at_its_start_at_once()
    {
        var screen = BareScreen(out var slider);
        screen.SetInitialProgress(Status.StaticTableLoad);
        Assert.Equal(0.75f, screen.Progress, 5);
        // No frame has been stepped, so the fill must have been set directly rather than animated
        // from zero.
        Assert.Equal(0.75f, slider.Fill, 5);
    }

    [Fact]
    public void The_wait_for_the_social_sdk_ends_after_its_time_limit()
    {
        var sdk = new SilentSdk();
        SocialSdk.Current = sdk;
        var started = Await(() => TitleManager.StartSocialSdkAsync(CancellationToken.None));

        Assert.False(started);
        Assert.Equal(1, sdk.Inits);
        // The clock reading itself is compared with the limit, so this relies on game time
        // starting near zero for the test. The extra second leaves room for frame steps.
        Assert.InRange(Engine.GameTime.UnscaledTimeAsDouble, TitleManager.SocialSdkTimeoutSeconds, TitleManager.SocialSdkTimeoutSeconds + 1);
        Assert.Contains(Lines, l => l.Text.StartsWith("[TitleManager] The social SDK did not start", StringComparison.Ordinal));

        SocialSdk.Current = new LocalSocialSdk();
        Assert.True(Await(() => TitleManager.StartSocialSdkAsync(CancellationToken.None)));
    }

    private static TitleScreen BareScreen(out DisplaySlider slider)
    {
        var root = new GameObject("Title");
        var bar = new GameObject("Bar", root);
        var fill = bar.AddComponent<Image>();
        slider = bar.AddComponent<DisplaySlider>();
        slider.fill = fill;
        // The root is inactive while TitleScreen is added, so displaySlider is already assigned
        // when the screen becomes active.
        root.SetActive(false);
        var screen = root.AddComponent<TitleScreen>();
        screen.displaySlider = slider;
        root.SetActive(true);
        return screen;
    }

    /// <summary>A social SDK that never reports itself ready.</summary>
    private sealed class SilentSdk : ISocialSdk
    {
        public int Inits { get; private set; }

        public bool IsInitialized => false;

        /// <summary>
        /// The callback is dropped and IsInitialized stays false, so only the time limit can end
        /// the wait. The count shows that Init was asked for once.
        /// </summary>
        public void Init(Action? onInitComplete) => Inits++;

        public void ActivateApp()
        {
            // Never called: the SDK never becomes ready.
        }
    }
}
