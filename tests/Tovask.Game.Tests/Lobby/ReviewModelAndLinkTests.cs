/*
 * Checks three separate parts of the lobby: the store review prompt, the help page address and the
 * character figure. The constructor replaces the system's URL opener, the link settings and the
 * review storage context, so opened pages land in a list and the stored keys belong to a known
 * user. Review tests first extend the chapter table and clear chapters, then read
 * LobbyPresentationQueue or let the lobby run it.
 */
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Tests.Game.Tables;

namespace tovask.Tests.Game.Lobby;

/// <summary>The store review prompt (slots, keys, the store page opened through the system's opener), the help page's
/// address and the interface figure's latest request.</summary>
public sealed class ReviewModelAndLinkTests : LobbyTest
{
    private readonly List<string> _opened = new();

    public ReviewModelAndLinkTests()
    {
        // Returning true reports the page as opened, so the review flow goes on as after a real
        // success while no browser starts.
        SystemUrlOpener.Opener = url =>
        {
            _opened.Add(url);
            return true;
        };
        LinkSettings.Use(new LinkSettings("https://store.example/app", "https://help.example/page", "https://form.example/"));
        MarketReviewService.StorageContextOverride = () => (true, Environment, "u1");
    }

    /// <summary>Five story chapters, so that the fourth and fifth exist to be cleared.</summary>
    private static void UseFiveChapters()
    {
        // The trailing line break is cut so that the appended rows, which begin with one, follow
        // without an empty line. The tables are then cleared, the sheet replaced and everything
        // loaded again, in that order, because the new sheet takes effect on loading.
        var sheet = TableTestEnvironment.ShippedSheets()["401_chapter"].TrimEnd('\n');
        sheet += "\n401000004\t401000003\t101\t5\tBG_Chapter_3\t1\t0\t0\n401000005\t401000004\t101\t5\tBG_Chapter_3\t1\t0\t0\n401000006\t401000005\t101\t5\tBG_Chapter_3\t1\t0\t0\n";
        TableBootstrap.Clear();
        TableTestEnvironment.UseBuiltIn("401_chapter", sheet);
        TableBootstrap.LoadAll();
    }

    /// <summary>
    /// For 401000005 the remainder is 5, so chapters 1 to 5 are cleared and both slots are queued.
    /// For 401000006 the clear itself schedules nothing, yet the lobby visit finds both earlier
    /// chapters cleared and queues two prompts.
    /// </summary>
    [Theory]
    [InlineData(401000003, new string[0], 0)]
    [InlineData(401000004, new[] { "MarketReview:Slot0" }, 1)]
    [InlineData(401000005, new[] { "MarketReview:Slot0", "MarketReview:Slot1" }, 2)]
    [InlineData(401000006, new string[0], 2)]
    public void OnlyFirstClearsOfChaptersFourAndFiveScheduleTheirPrompt(int chapterId, string[] queued, int afterLobbyVisit)
    {
        UseFiveChapters();
        ClearChapters(Enumerable.Range(1, chapterId % 1000).Select(n => 401000000 + n).ToArray());
        var scheduled = MarketReviewService.ScheduleAfterChapterFirstClear(chapterId);
        Assert.Equal(queued.Length > 0, scheduled);
        Assert.Equal(queued, LobbyPresentationQueue.PendingItems().Select(i => i.DebugName));
        // The next lobby visit queues every slot whose chapter is cleared, never one twice.
        MarketReviewService.EnqueuePendingRequest();
        MarketReviewService.EnqueuePendingRequest();
        Assert.Equal(afterLobbyVisit, LobbyPresentationQueue.GetPendingCount());
    }

    /// <summary>
    /// Begins with the key format: an empty environment and user become "live" and "unknown", and a
    /// slot without a key gives an empty string. It then shows the lobby twice and expects the
    /// store page once, since the stored mark outlives the first showing.
    /// </summary>
    [Fact]
    public void TheShownPromptIsKeptPerSlotEnvironmentAndUserAndOpensTheStorePage()
    {
        Assert.Equal("MarketReviewSlot0Exposed_live_unknown", MarketReviewStateStorage.BuildKey(MarketReviewStateStorage.REVIEW_SLOT0_EXPOSED_KEY, "", ""));
        Assert.Equal("MarketReviewSlot1Exposed_stage_u9", MarketReviewStateStorage.GetKey("stage", "u9", 1));
        Assert.Equal(string.Empty, MarketReviewStateStorage.GetKey("stage", "u9", 2));
        UseFiveChapters();
        ClearChapters(401000001, 401000002, 401000003, 401000004);
        var lobby = Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen))!;
        Settle();
        Assert.True(LobbyPresentationQueue.ContainsDebugName("MarketReview:Slot0"));
        StepSeconds(2);
        Assert.Equal(["https://store.example/app"], _opened);
        Assert.True(MarketReviewStateStorage.HasReviewExposed(Environment, "u1", 0));
        Assert.True(KeyValueStore.HasKey("MarketReviewSlot0Exposed_live_u1"));
        Assert.False(LobbyPresentationQueue.ContainsDebugName("MarketReview:Slot0"));
        Do(() =>
        {
            lobby.HideUI();
            lobby.ShowUI();
            return 0;
        });
        StepSeconds(2);
        Assert.Single(_opened);
    }

    /// <summary>
    /// An unknown code is replaced by "ko" and not escaped into the address, so "en&amp;admin=1"
    /// can't add a second query parameter.
    /// </summary>
    [Theory]
    [InlineData("en", "https://help.example/page?lang=en")]
    [InlineData("ko", "https://help.example/page?lang=ko")]
    [InlineData("en&admin=1", "https://help.example/page?lang=ko")]
    [InlineData("x y", "https://help.example/page?lang=ko")]
    [InlineData(null, "https://help.example/page?lang=ko")]
    public void TheHelpPageCarriesOnlyAKnownLanguageCodeEscaped(string? code, string url) =>
        Assert.Equal(url, SpawnPopupBtn.BuildLocalizedUrl("https://help.example/page", code));

    /// <summary>
    /// Holds the first model's spawn lock so that its load stalls while the second model is
    /// requested and bound. Releasing the lock lets the older load go on, and it must not replace
    /// the newer figure.
    /// </summary>
    [Fact]
    public void TheLatestModelRequestWinsOverOneStillLoading()
    {
        var spawnLock = Do(() => PrefabPoolManager.Instance!.GetSpawnLock(PrefabPoolManager.PoolType.UI, "UI_Model_101000001"));
        var held = Do(() => spawnLock.WaitAsync());
        // Proves that the test got the lock at once; otherwise the first load would not be the one
        // kept waiting.
        Assert.True(held.IsCompletedSuccessfully);
        var holder = new GameObject("Holder");
        holder.AddComponent<tovask.Engine.UI.RectTransform>();
        var model = holder.AddComponent<CharacterModelUI>();
        Do(() =>
        {
            model.ShowUI(new CharacterModelUI.ModelData("Model_101000001", "knight"), "Idle");
            model.ShowUI(new CharacterModelUI.ModelData("Model_101000002", "mage"), "Idle");
            return 0;
        });
        Step(3);
        Assert.Equal("UI_Model_101000002", model.BoundBundle);
        Do(() =>
        {
            spawnLock.Release();
            return 0;
        });
        Step(5);
        Assert.Equal("UI_Model_101000002", model.BoundBundle);
        Assert.Equal("mage", model.BoundSkin);
        // Inactive children are included, so a leftover figure that was merely hidden would also
        // fail the test.
        Assert.Single(holder.GetComponentsInChildren<tovask.Engine.Skeleton.SkeletonAnimation>(true));
    }
}
