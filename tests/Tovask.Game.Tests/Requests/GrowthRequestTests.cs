/*
 * Checks the growth requests: character level, activation and potential, lab levels and stage
 * items. Refusals are mostly read from the local response, which spends nothing; accepted requests
 * go through Send after Grant has supplied the resources, and the balances are then compared with
 * the table prices. The last two tests guard the border between the two copies of the account: the
 * handlers must judge the server's copy and leave the client's untouched.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

public sealed class GrowthRequestTests : RequestTest
{
    /// <summary>
    /// The tests rely on the starting account owning this character at level 1, and on it not
    /// owning the one below.
    /// </summary>
    private const int OwnedId = 101000001;
    private const int UnownedId = 101000004;

    /// <summary>
    /// Each refused row also breaks rules that are checked later, so the expected error proves the
    /// order. The first row, for example, has a wrong base level, a negative count and no resources
    /// as well, yet must answer CharacterNotOwned.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, string, int> LevelUpChecks => new()
    {
        // label, character, base level offset, count (0: one past the cap), resources, error, HTTP code
        { "not owned wins over everything", UnownedId, 1, -1, false, "CharacterNotOwned", 404 },
        { "count before base level", OwnedId, 1, -1, false, "InvalidLevelUpCount", 400 },
        { "base level before cap and cost", OwnedId, -1, 0, false, "BaseLevelMismatch", 409 },
        { "cap before cost", OwnedId, 0, 0, false, "MaxLevelReached", 400 },
        { "cost", OwnedId, 0, 2, false, "NotEnoughResource", 400 },
        { "accepted", OwnedId, 0, 2, true, "", 200 },
    };

    [Theory]
    [MemberData(nameof(LevelUpChecks))]
    public void Character_level_up_checks_run_in_the_servers_order(string label, int characterId, int baseOffset, int count, bool funded, string error, int code)
    {
        SetAccount(Characters(OwnedId, 3));
        var vm = CharacterVMFactory.CreatePlayer(OwnedId)!;
        if (funded)
        {
            Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 1_000_000), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 1000));
        }

        // A count of 0 in the table stands for one level too many: with a cap of 20, 20 - 3 + 1
        // gives 18, and 3 + 18 is 21. It is computed here because the cap comes from the view
        // model.
        var levelUpCount = count == 0 ? vm.MaxLevel - 3 + 1 : count;
        // The account holds level 3, so an offset of 0 matches and -1 or 1 makes the client's base
        // level stale.
        var answer = new CharacterLevelUpAPI(characterId, 3 + baseOffset, levelUpCount, null).GetLocalResponse();

        // A plain equality check couldn't show the label, and the whole answer helps to see which
        // check fired.
        Assert.True(error == (answer.Value<string>("errorCode") ?? string.Empty), label + ": " + answer);
        Assert.Equal(code, answer.Value<int>("code"));
    }

    [Fact]
    public void An_accepted_batch_pays_the_summed_prices_of_every_level_and_sets_the_level()
    {
        var vm = CharacterVMFactory.CreatePlayer(OwnedId)!;
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 50_000), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 100));
        // Balances are read after the grant and before the request, so the difference at the end
        // is the price alone.
        var gold = Repository.wealth.GetQuantity(ResourceType.gold);
        var pieces = Repository.itemContainer.GetQuantity(vm.PieceItemData.id);
        // Range(2, 3) gives 2, 3 and 4, the levels reached by three steps from level 1; a price
        // belongs to the level it leads to.
        var prices = Enumerable.Range(2, 3).SelectMany(vm.GetLevelPrice).ToList();

        var request = Send(new CharacterLevelUpAPI(OwnedId, 1, 3, null));

        Assert.True(request.TransportSuccess, request.ErrorCode);
        Assert.Equal(4, Repository.characterContainer.Get(OwnedId)!.level);
        Assert.Equal(gold - prices.Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal), Repository.wealth.GetQuantity(ResourceType.gold));
        Assert.Equal(pieces - prices.Where(p => p.consumeType == ConsumeType.Item).Sum(p => p.consumeVal), Repository.itemContainer.GetQuantity(vm.PieceItemData.id));
        // The level is looked up in the server's document too, so a change made only in the
        // client's repository would fail.
        Assert.Equal(4, Server.GetAccountDocument().SelectToken("userCharacters[?(@.id==" + OwnedId + ")].level")!.Value<int>());
    }

    [Fact]
    public void Activation_needs_the_pieces_and_turns_them_into_the_character()
    {
        var row = TableBootstrap.Character.Get(UnownedId)!;
        Assert.Equal("NotEnoughPiece", LocalError(new CharacterActivationAPI(UnownedId, null)));
        Assert.Equal("AlreadyOwned", LocalError(new CharacterActivationAPI(OwnedId, null)));
        Assert.Equal("CharacterNotFound", LocalError(new CharacterActivationAPI(1, null)));

        // Two pieces more than needed are granted, so exactly 2 must be left: activation takes the
        // needed number and not the whole stock.
        Grant(new ConsumeData(ConsumeType.Item, row.pieceItem, row.needPiece + 2));
        var activated = Send(new CharacterActivationAPI(UnownedId, null));

        Assert.True(activated.TransportSuccess, activated.ErrorCode);
        Assert.True(Repository.characterContainer.Get(UnownedId)!.active);
        Assert.Equal(2, Repository.itemContainer.GetQuantity(row.pieceItem));
    }

    [Fact]
    public void Potential_unlock_accepts_only_the_next_step()
    {
        // Sorting makes the choice independent of the table's order. Only characters below the
        // first unowned id qualify, because the test expects the step to be refused for its number
        // or cost and not for a missing character.
        var step = TableBootstrap.CharacterPotentialStep.Datas.OrderBy(s => s.characterId).ThenBy(s => s.stepOrder)
            .First(s => s.stepOrder == 1 && s.characterId < CharacterContainer.FirstUnownedCharacterId);
        // Step 2 is refused while step 1 is still open, and this comes before the cost check, as
        // nothing has been granted yet.
        Assert.Equal("InvalidRequestedStep", LocalError(new CharacterPotentialUnlockAPI(step.characterId, 2, null)));
        Assert.Equal("NotEnoughResource", LocalError(new CharacterPotentialUnlockAPI(step.characterId, 1, null)));

        Grant(new ConsumeData(ConsumeType.Item, step.costItemId, step.costValue));
        var unlocked = Send(new CharacterPotentialUnlockAPI(step.characterId, 1, null));

        Assert.True(unlocked.TransportSuccess, unlocked.ErrorCode);
        Assert.Equal(1, Repository.characterContainer.Get(step.characterId)!.potentialStep);
        Assert.Equal(0, Repository.itemContainer.GetQuantity(step.costItemId));
    }

    [Fact]
    public void Lab_level_up_prices_each_step_by_its_row_and_stops_at_the_cap()
    {
        var groupId = TableBootstrap.Labo.GroupDict.Keys.First();
        var item = Repository.laboContainer.GetOrCreate(groupId)!;
        // A lab item starts at level 1, so maxLevel - 1 steps reach the cap and one more goes past
        // it.
        var steps = item.maxLevel - 1;
        Assert.Equal("MaxLevelReached", LocalError(new LaboLevelUpAPI(groupId, 1, steps + 1, null)));
        Assert.Equal("BaseLevelMismatch", LocalError(new LaboLevelUpAPI(groupId, 2, 1, null)));
        // The base level is wrong here as well, so this answer shows that the count is checked
        // first.
        Assert.Equal("InvalidLevelUpCount", LocalError(new LaboLevelUpAPI(groupId, 2, 0, null)));

        var request = new LaboLevelUpAPI(groupId, 1, 2, null);
        // Taken before the request is sent, as the prices depend on the item's current level.
        var costs = request.GetTotalCosts(item)!;
        // Each resource may appear only once: the prices of the two steps are merged by type and
        // id, not listed one after the other.
        Assert.Equal(costs.Count, costs.Select(c => (c.consumeType, c.consumeId)).Distinct().Count());
        Assert.Equal(ConsumeDataExt.MergeList(item.GetLaboData(0)!.Prices.Concat(item.GetLaboData(1)!.Prices).ToList())
            .Select(c => c.consumeVal), costs.Select(c => c.consumeVal));

        // Grants exactly the total, so the check that nothing is left also proves that the full
        // price was taken.
        Grant(costs.ToArray());
        Send(request);
        Assert.True(request.TransportSuccess, request.ErrorCode);
        Assert.Equal(3, Repository.laboContainer.Get(groupId)!.serverLevel);
        Assert.All(costs, c => Assert.Equal(0, ResourceService.GetRaw(c.consumeType, c.consumeId)));
    }

    [Fact]
    public void Stage_item_level_up_refuses_a_locked_item_and_a_stale_base_level()
    {
        // The container can hold null entries, so they are skipped before the active flag is read.
        var locked = Repository.stageItemContainer.hasItems.Values.First(i => i != null && !i.active)!;
        var owned = Repository.stageItemContainer.hasItems.Values.First(i => i != null && i.active)!;

        Assert.Equal("NotActivated", LocalError(new StageItemLevelUpAPI(locked.id, 1, 1, null)));
        Assert.Equal("InvalidLevelUpCount", LocalError(new StageItemLevelUpAPI(owned.id, owned.level, 0, null)));
        Assert.Equal("BaseLevelMismatch", LocalError(new StageItemLevelUpAPI(owned.id, owned.level + 1, 1, null)));
        Assert.Equal("AlreadyActivated", LocalError(new StageItemActivationAPI(owned.id, null)));
    }

    [Fact]
    public void The_simulation_judges_the_account_the_server_keeps_not_the_clients_copy()
    {
        var vm = CharacterVMFactory.CreatePlayer(OwnedId)!;
        var rich = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, rich, new List<ConsumeData>
        {
            new(ConsumeType.Wealth, (int)ResourceType.gold, 1_000_000), new(ConsumeType.Item, vm.PieceItemData!.id, 1000),
        });
        // Now the client could pay while the server's account still can't, so a handler that
        // judged the wrong copy would accept the level-up.
        Repository.UpdateJson(rich, false); // the client's copy only

        var request = Send(new CharacterLevelUpAPI(OwnedId, 1, 1, null));

        Assert.Equal("NotEnoughResource", request.ErrorCode);
        Assert.Equal(1, Repository.characterContainer.Get(OwnedId)!.level);
    }

    [Fact]
    public void The_handlers_leave_the_clients_copy_of_the_account_as_it_was()
    {
        // The client knows no piece item yet: a handler that read or created records on the client's copy shows here.
        Repository.itemContainer.hasItems.Clear();
        var item = Repository.stageItemContainer.hasItems.Values.First(i => i != null && i.active)!;
        var before = ClientAccount();

        foreach (var request in new FirebaseAPI[]
                 {
                     new CharacterLevelUpAPI(OwnedId, 1, 1, null), new CharacterPotentialUnlockAPI(OwnedId, 1, null),
                     new CharacterActivationAPI(UnownedId, null), new StageItemActivationAPI(item.id, null),
                     new StageItemLevelUpAPI(item.id, item.level, 1, null), new ChapterStartAPI(1, null),
                 })
        {
            // The answers don't matter here, whether accepted or refused; only side effects on the
            // client's copy do.
            request.GetLocalResponse();
        }

        Assert.Equal(before, ClientAccount());
    }

    /// <summary>
    /// For items just the ids are listed, which is enough to reveal a record created by a mere
    /// lookup. The other containers are compared by their full exported JSON, so a changed level or
    /// flag shows too.
    /// </summary>
    private string ClientAccount() =>
        string.Join(",", Repository.itemContainer.hasItems.Keys) + "|" + Repository.characterContainer.ExportJson().ToString(Newtonsoft.Json.Formatting.None)
        + "|" + Repository.stageItemContainer.ExportJson().ToString(Newtonsoft.Json.Formatting.None)
        + "|" + Repository.chapterContainer.ExportJson().ToString(Newtonsoft.Json.Formatting.None);
}
