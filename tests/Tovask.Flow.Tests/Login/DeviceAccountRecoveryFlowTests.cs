using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Backend.Store;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Title;

namespace tovask.Tests.Flow.Login;

/// <summary>
/// The back end's store lost or damaged: the kept flows (flows/recovery-1-play.script and recovery-2-restart.script, the
/// lost file; recovery-damaged-*.script, the damaged one) play a first start into the first battle with the first two
/// chapters' clears counted, close the store as at a clean quit (its recovery copy is made), lose or damage its file, and
/// start again, where the back end puts the copy in its place with the chapters, quests and purchase, the title says so,
/// and a chapter cleared again pays no first clear twice; without any copy the title makes the account again from the
/// device's copy. A store that kept the account but lost its user (as a recovery from a zeroed file beside its log does)
/// gets the user back with that account. Either way the next sign-in is the device's player, never a new guest.
/// </summary>
[Collection("Global")]
public sealed class DeviceAccountRecoveryFlowTests : tovask.Tests.Flow.Frames.DeveloperFlowTest
{
    public DeviceAccountRecoveryFlowTests()
        : base("flow-recovery")
    {
    }

    private static string LastUserKey => LocalStorageContext.LAST_USER_ID_BASE_KEY + "_live";

    [Theory]
    [InlineData("recovery-1-play.script", "recovery-2-restart.script", false)]
    [InlineData("recovery-damaged-1-play.script", "recovery-damaged-2-restart.script", false)]
    [InlineData("recovery-1-play.script", "recovery-2-restart.script", true)]
    public void A_lost_or_damaged_store_comes_back_from_its_copy_or_else_the_device_s_and_the_same_player_signs_in(string play, string restart, bool copiesLost)
    {
        Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, "1");
        string player;
        JObject before;
        List<ReceiptRecord> receiptsBefore;
        using (var first = new TitleGame(Folder, storeAsGame: true))
        {
            // The kept flow is played whole; before its last two steps (the store closed and lost, the quit) the player
            // also buys a package, so the copy holds a purchase beside the chapters and quests the flow counted.
            var text = KeptFlows.Read(play);
            var loss = text.IndexOf("\nhook ", text.IndexOf("hook play-progress", StringComparison.Ordinal), StringComparison.Ordinal);
            Play(first, StartScript(first, text[..loss]), play);
            player = KeyValueStore.GetString(LastUserKey, string.Empty);
            Assert.NotEmpty(player);
            Buy(first);
            before = LocalFunctionServer.Instance.Store.Load("live", player);
            receiptsBefore = LocalFunctionServer.Instance.Store.Receipts.All().ToList();
            Assert.Equal(QuestDemoScriptHook.DemoChapters, before[ChapterContainer.CONTAINER_KEY]!.Where(c => c.Value<bool>("clear")).Select(c => c.Value<int>("id")));
            Assert.NotNull(before[QuestProgressRecord.DATA_KEY]);
            Assert.Equal(ReceiptState.Granted, Assert.Single(receiptsBefore).State);
            Assert.True(NeonStone(before) > 0);
            Play(first, Continue(first, text[loss..]), play);
        }

        Assert.Equal(play.Contains("damaged", StringComparison.Ordinal), File.Exists(Path.Combine(Folder, LocalFunctionServer.DatabaseFileName)));
        var copies = Path.Combine(Folder, "backend-copies");
        Assert.Single(Directory.GetFiles(copies));
        if (copiesLost)
        {
            Directory.Delete(copies, true);
        }

        using var again = new TitleGame(Folder, storeAsGame: true);
        var lines = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => lines.Add(e.Text));
        var messages = new List<string>();
        // An account made again from the device's copy has no run open on the back end, so nothing asks to continue one.
        var restartText = KeptFlows.Read(restart);
        if (copiesLost)
        {
            restartText = string.Join('\n', restartText.Split('\n').Where(l => !l.Contains("YesButton", StringComparison.Ordinal)));
        }

        var runner = StartScript(again, restartText);
        Assert.True(again.Game.Host.StepUntil(() =>
        {
            if (UIManager.HasInstance && UIManager.Instance!.popupManager.GetTopPopup() is { popupData: YesNoPopupData data } && !messages.Contains(data.description))
            {
                messages.Add(data.description);
            }

            return runner.IsFinished;
        }, 20_000), restart + " did not finish.");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        Assert.Equal(player, KeyValueStore.GetString(LastUserKey, string.Empty));
        Assert.Equal(1, again.Game.Server.Auth.Users.Count(tovask.Backend.Apps.BackendApp.DefaultProjectId));
        Assert.Equal(GameContext.BattleSceneName, again.ActiveScene);
        var store = LocalFunctionServer.Instance.Store;
        var document = store.Load("live", player);
        Assert.NotNull(document[CharacterContainer.CONTAINER_KEY]);
        Assert.NotNull(document[WealthContainer.CONTAINER_KEY]);
        if (copiesLost)
        {
            Assert.Equal([TableData.GetLoc("ui", DeviceAccountRecovery.RebuiltKey, true)], messages);
            Assert.Contains(lines, l => l.StartsWith("[LocalServer] The account store had neither the user " + player, StringComparison.Ordinal));
            return;
        }

        var recovery = Assert.IsType<StoreRecovery>(store.Recovery);
        Assert.Equal(play.Contains("damaged", StringComparison.Ordinal), recovery.Damaged);
        var when = recovery.CopyTakenAtUtc!.Value.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            [LocalizationManager.GetLocFormat("ui", recovery.Damaged ? DeviceAccountRecovery.RestoredDamagedKey : DeviceAccountRecovery.RestoredLostKey, when),
             TableData.GetLoc("ui", "Resume_Desc", true)],
            messages);

        // The chapters with their last stages, the quests' counts and the purchase (its record and what it gave) are back.
        Assert.True(JToken.DeepEquals(before[ChapterContainer.CONTAINER_KEY], document[ChapterContainer.CONTAINER_KEY]));
        Assert.True(JToken.DeepEquals(before[QuestProgressRecord.DATA_KEY], document[QuestProgressRecord.DATA_KEY]));
        Assert.Equal(receiptsBefore, store.Receipts.All());
        Assert.Equal(NeonStone(before), NeonStone(document));

        // Clearing chapter 1 again pays its stage's clear reward and no first clear a second time.
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID)!;
        var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        Assert.NotEmpty(story.SelectMany(s => s.firstClearReward ?? []));
        var key = again.Game.Repository.stageInfo.BattleInfo?.battleKey;
        Assert.False(string.IsNullOrEmpty(key));
        var end = again.Game.Send(ChapterAPIExt.CreateEndAPI(
            new SlotBattleInfo { battleKey = key!, contentType = BattleContentType.Chapter, stageData = story[^1], Clear = true, killCount = story.Count }, null)!);
        Assert.True(end.TransportSuccess, end.ErrorCode);
        var granted = ConsumeDataExt.MergeList(((JArray)end.Result!["rewards"]!).Select(r => new ConsumeData((JObject)r)).ToList());
        var clearOnly = ConsumeDataExt.MergeList(story[^1].clearReward.ToList());
        Assert.Equal(clearOnly.Select(e => (e.consumeType, e.consumeId, e.consumeVal)), granted.Select(e => (e.consumeType, e.consumeId, e.consumeVal)));
        Assert.True(JToken.DeepEquals(before[ChapterContainer.CONTAINER_KEY], store.Load("live", player)[ChapterContainer.CONTAINER_KEY]));
    }

    [Fact]
    public void The_game_s_back_end_is_copied_every_few_minutes_of_play_and_when_it_shuts_down_if_it_changed()
    {
        using var game = new LocalGame(Folder, storeAsGame: true);
        var copies = game.Server.Store.Copies!;

        // The frames of a little more than one interval of play start one copy, on its worker.
        game.Host.Step(1);
        var began = tovask.Engine.GameTime.UnscaledTimeAsDouble;
        game.Host.Step(60);
        game.Server.Store.Save("live", "playing", new JObject { [ChapterContainer.CONTAINER_KEY] = new JArray() });
        Assert.Empty(copies.Whole());
        Assert.True(game.Host.StepUntil(() => copies.IsCopying || copies.Whole().Count > 0, (int)((StoreCopies.IntervalSeconds + 2) * 60)));
        Assert.InRange(tovask.Engine.GameTime.UnscaledTimeAsDouble - began, StoreCopies.IntervalSeconds - 1, StoreCopies.IntervalSeconds + 1);
        copies.Wait();
        Assert.True(Holds(Assert.Single(copies.Whole()), "playing"));

        game.Server.Store.Save("live", "quitting", new JObject { [ChapterContainer.CONTAINER_KEY] = new JArray() });
        LocalFunctionServer.Shutdown();
        Assert.Equal(2, copies.Whole().Count);
        Assert.True(Holds(copies.Whole()[0], "quitting"));

        // A start and an end without a change add no copy.
        using (var reopened = LocalFunctionServer.OpenStore(Folder))
        {
            Assert.Null(reopened.Recovery);
            LocalFunctionServer.Use(new LocalFunctionServer(reopened));
            LocalFunctionServer.Shutdown();
        }

        Assert.Equal(2, copies.Whole().Count);
    }

    // Whether a recovery copy holds the account of the user, read without changing the copy.
    private static bool Holds(string copy, string userId)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(SqliteFile.ReadOnly(copy));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts WHERE user_id = $user";
        command.Parameters.AddWithValue("$user", userId);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    [Fact]
    public void A_store_that_kept_the_account_but_lost_its_user_signs_the_device_s_player_in_with_that_account()
    {
        const string player = "KeptAccountLostUser0000000001";
        using (var before = new TitleGame(Folder))
        {
            KeyValueStore.SetInt(FirstInit.FIRST_PLAY_KEY, 1);
            KeyValueStore.SetString(LastUserKey, player);
            KeyValueStore.Save();
            before.Game.Server.Store.Save("live", player, new JObject
            {
                [WealthContainer.CONTAINER_KEY] = new JArray(new JObject { [Wealth.ID_KEY] = "gold", [Wealth.VALUE_KEY] = 4321 }),
            });
        }

        using var game = new TitleGame(Folder);
        var title = game.OpenTitle();
        Assert.True(game.StepUntil(() => UIManager.Instance!.popupManager.GetTopPopup() != null, 120));
        var popup = UIManager.Instance!.popupManager.GetTopPopup();
        Assert.Equal(TableData.GetLoc("ui", DeviceAccountRecovery.RecoveredKey, true), Assert.IsType<YesNoPopupData>(popup!.popupData).description);

        popup.ClosePopup();
        title.OnClickTitle();
        Assert.True(game.StepUntil(() => game.ActiveScene == GameContext.BattleSceneName || game.ActiveScene == GameContext.LobbySceneName, 3000));
        Assert.Equal(player, KeyValueStore.GetString(LastUserKey, string.Empty));
        Assert.Equal(1, game.Game.Server.Auth.Users.Count(tovask.Backend.Apps.BackendApp.DefaultProjectId));
        Assert.True(game.Game.Repository.wealth.GetQuantity(ResourceType.gold) >= 4321);
    }

    // Loads the boot scene and starts the script's steps.
    private static InputScriptRunner StartScript(TitleGame game, string text)
    {
        InputScriptRunner? runner = null;
        game.Game.Host.RunUntilComplete(game.Game.Host.Start(() =>
        {
            SceneManager.LoadScene(SceneNames.Boot);
            runner = InputScriptRunner.Start(text);
            return Task.CompletedTask;
        }), 10);
        return runner!;
    }

    // Starts the script's steps where the game is.
    private static InputScriptRunner Continue(TitleGame game, string text)
    {
        InputScriptRunner? runner = null;
        game.Game.Host.RunUntilComplete(game.Game.Host.Start(() =>
        {
            runner = InputScriptRunner.Start(text);
            return Task.CompletedTask;
        }), 10);
        return runner!;
    }

    private static void Play(TitleGame game, InputScriptRunner runner, string script)
    {
        Assert.True(game.Game.Host.StepUntil(() => runner.IsFinished, 20_000), script + " did not finish.");
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);
    }

    // Buys the neon stone package on the store's sheet, paid at once and verified by the back end.
    private static void Buy(TitleGame game)
    {
        StoreBillingManager.Sheet = new PayingSheet();
        var init = IAPManager.Init();
        var load = IAPManager.LoadStore();
        Assert.True(game.Game.Host.StepUntil(() => init.Completed && load.Completed, 120) && load.IsSuccess, "billing did not start: " + load.Error);

        // The game's start connected the store with its own sheet already.
        StoreController.Current.Sheet = StoreBillingManager.Sheet;
        bool? answered = null;
        IAPManager.PurchaseProduct(TableBootstrap.Product.Get(PurchaseProductId), (success, _, _) => answered = success);
        Assert.True(game.Game.Host.StepUntil(() => answered != null, 600), "the purchase never called back");
        Assert.True(answered);
    }

    private const int PurchaseProductId = 701000007;

    private static long NeonStone(JObject document) =>
        document.SelectToken(WealthContainer.CONTAINER_KEY + "[?(@." + Wealth.ID_KEY + "=='neonStone')]." + Wealth.VALUE_KEY)?.Value<long>() ?? 0;

    private sealed class PayingSheet : IStorePurchaseSheet
    {
        public void Show(StoreProduct product, Action<StorePurchaseChoice> answer) => answer(StorePurchaseChoice.Pay);
    }
}
