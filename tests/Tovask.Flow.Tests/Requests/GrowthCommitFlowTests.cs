/*
 * Tests the batching of level-up taps, where a tap first only reserves a level and its price on
 * the client and a later commit sends the whole batch. Two views of the state are compared
 * throughout: Vm and Gold include the reservations, while ServerLevel and GetRaw show what has
 * been committed. The constructor funds the player and records each level-up call the server
 * receives, so tests can count requests and read their parameters. The tests cover a batch that
 * succeeds, one the server's level contradicts and one cancelled on its way.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;

namespace tovask.Tests.Flow.Requests;

/// <summary>Level-up taps reserved on the client and committed in batches to the local back end.</summary>
[Collection("Global")]
public sealed class GrowthCommitFlowTests : IDisposable
{
    private const int CharacterId = 101000001;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-growth-" + Guid.NewGuid().ToString("N"));
    private readonly LocalGame _game;
    private readonly List<LocalCall> _levelUpCalls = new();

    public GrowthCommitFlowTests()
    {
        _game = new LocalGame(_folder);
        _game.SignIn("player-1");
        var vm = CharacterVMFactory.CreatePlayer(CharacterId)!;
        _game.Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 100_000), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 500));
        // Subscribed after sign-in and filtered by name, so the list holds level-up requests
        // alone.
        _game.Server.CallReceived += call =>
        {
            if (call.Callable == CharacterLevelUpAPI.CallableName)
            {
                _levelUpCalls.Add(call);
            }
        };
        _ = UIManager.Instance;
    }

    public void Dispose()
    {
        _game.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private CharacterVM Vm => CharacterVMFactory.CreatePlayer(CharacterId)!;

    /// <summary>
    /// Read from the client's repository, which keeps the committed level until a commit is
    /// answered or other data is merged in.
    /// </summary>
    private int ServerLevel => _game.Repository.characterContainer.Get(CharacterId)!.level;

    private long Gold => ResourceService.Get((int)ResourceType.gold);

    private List<GrowthSnapshotReserveResult> Tap(int times) => _game.Run(async () =>
    {
        var results = new List<GrowthSnapshotReserveResult>();
        for (var i = 0; i < times; i++)
        {
            var vm = Vm;
            // ServerLevel stays the same while taps are only reserved; the service adds the
            // earlier reservations itself. Five taps from level 1 therefore return 2, 3, 4, 5 and
            // 6.
            results.Add(await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Character, CharacterId, ServerLevel, vm.MaxLevel, vm.GetLevelPrice));
        }

        return results;
    });

    /// <summary>
    /// A level's price is the price of reaching it, so (1, 5) adds up levels 2 to 6. Only Wealth
    /// entries count, which leaves the character pieces out.
    /// </summary>
    private long PriceOfLevels(int from, int count) =>
        Enumerable.Range(from + 1, count).SelectMany(l => Vm.GetLevelPrice(l)).Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal);

    [Fact]
    public void Five_taps_go_out_as_one_request_one_second_after_the_last_tap()
    {
        var goldBefore = Gold;
        var results = Tap(5);

        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, results.Select(r => r.currentLevel));
        Assert.All(results, r => Assert.True(r.success, r.errorCode));
        Assert.Equal(6, Vm.Level);
        Assert.Equal(1, ServerLevel);
        Assert.Equal(goldBefore - PriceOfLevels(1, 5), Gold);
        // The raw balance is untouched until the commit; only the reserved view has gone down.
        Assert.Equal(goldBefore, ResourceService.GetRaw((int)ResourceType.gold));

        var tappedAt = GameTime.UnscaledTime;
        // Stops short of the one-second wait, to show that nothing is sent early.
        _game.Host.StepUntil(() => GameTime.UnscaledTime - tappedAt >= 0.9);
        Assert.Empty(_levelUpCalls);

        Assert.True(_game.Host.StepUntil(() => !GrowthSnapshotService.IsDirty, 120));
        var call = Assert.Single(_levelUpCalls);
        Assert.Equal(1, call.Parameters["baseLevel"]);
        Assert.Equal(5, call.Parameters["levelUpCount"]);
        Assert.Equal(6, ServerLevel);
        Assert.Equal(6, Vm.Level);
        // Same value as before the commit: the real cost replaces the reservation and is not taken
        // on top of it.
        Assert.Equal(goldBefore - PriceOfLevels(1, 5), Gold);
        Assert.Equal(6, _game.Document.SelectToken("userCharacters[?(@.id==" + CharacterId + ")].level")!.Value<int>());

        // The next batch starts from the level the server now holds.
        Assert.True(Tap(1).Single().success);
        Assert.True(_game.Host.StepUntil(() => !GrowthSnapshotService.IsDirty, 120));
        Assert.Equal((6, 1), ((int)_levelUpCalls[^1].Parameters["baseLevel"]!, (int)_levelUpCalls[^1].Parameters["levelUpCount"]!));
        Assert.Equal(7, ServerLevel);
    }

    [Fact]
    public void A_base_level_mismatch_rolls_every_reservation_back_reloads_and_shows_one_popup()
    {
        var goldBefore = Gold;
        Tap(3);
        Assert.Equal(4, Vm.Level);

        // Another device levelled the character meanwhile: the server now holds level 2.
        var bump = new JObject { ["userCharacters"] = new JArray(new JObject { ["id"] = CharacterId, ["level"] = 2 }) };
        _game.Server.Store.Apply(LocalGame.Environment, _game.Server.UserId, bump, false, _game.Server.Schema);
        // The repository gets level 2 as well, so only the reserved batch still counts from level
        // 1.
        _game.Repository.UpdateJson(bump, false);
        var snapshotCalls = 0;
        // Counting begins here, which leaves out the snapshot fetched at sign-in.
        _game.Server.CallReceived += c => snapshotCalls += c.Callable == GetUserSnapshot.CallableName ? 1 : 0;

        var commit = _game.Run(GrowthSnapshotService.CommitCurrentAsync);

        Assert.False(commit.success);
        Assert.Equal("BaseLevelMismatch", commit.errorCode);
        Assert.False(GrowthSnapshotService.IsDirty);
        Assert.Equal(2, ServerLevel);
        // Neither the reserved level 4 nor 2 + 3 = 5: all three taps are dropped.
        Assert.Equal(2, Vm.Level);
        Assert.Equal(goldBefore, Gold);
        Assert.Equal(1, snapshotCalls);
        var popup = Assert.Single(UIManager.Instance!.PopupRequests);
        Assert.Equal(UIPopupTypes.OkPopup, popup.popupType);
        Assert.Equal(FirebaseAPIExtensions.GetErrorMessage("BaseLevelMismatch"), ((YesNoPopupData)popup.data!).description);
    }

    [Fact]
    public void A_cancelled_commit_ends_its_batch_so_the_next_blocking_commit_does_not_wait()
    {
        var goldBefore = Gold;
        Tap(2);
        // Waits until the batch is on its way, so that the cancel hits a running commit and not a
        // mere reservation.
        Assert.True(_game.Host.StepUntil(() => GrowthSnapshotService.IsCommitting, 120));

        FirebasePostManager.Instance.CancelPendingRequests();
        // The limit of 60 frames keeps this commit from quietly waiting on the cancelled one.
        var commit = _game.Run(GrowthSnapshotService.CommitCurrentAsync, 60);

        Assert.True(commit.success);
        Assert.False(GrowthSnapshotService.IsDirty);
        // Success here does not mean levels were bought: the cancelled taps are gone and their
        // gold is free again.
        Assert.Equal(1, Vm.Level);
        Assert.Equal(goldBefore, Gold);
        Assert.Empty(UIManager.Instance!.PopupRequests);
        Assert.True(Tap(1).Single().success);
    }
}
