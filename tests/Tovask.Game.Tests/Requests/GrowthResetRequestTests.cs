/*
 * Sends CharacterGrowthResetAPI through the inherited request helpers and reads the outcome back
 * from the repository, the server's account document and the answer. The account is seeded with
 * SetAccount before gems are granted, because refusals and refund alike depend on that state.
 * Expected amounts come from the view model's price rows, so a change to the tables moves both
 * sides together. The last theory needs no request and hands raw JSON to the popup's reader.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Requests;

/// <summary>The level reset at the local server: its refusals in order, and a refund that is exactly what the reset popup
/// previews.</summary>
public sealed class GrowthResetRequestTests : RequestTest
{
    private const int OwnedId = 101000001;
    private const int UnownedId = 101000004;

    private static ConsumeData Gems(long amount) => new(ConsumeType.Wealth, (int)ResourceType.neonStone, amount);

    /// <summary>
    /// Each row fails a single condition: the unowned row has gems and a level to spare, the level
    /// 1 row has gems, and the last row lacks just the fee.
    /// </summary>
    public static TheoryData<string, int, int, long, string> Refusals => new()
    {
        // label, character, its level, neon stone held, error
        { "not owned", UnownedId, 5, 1000, "CharacterNotOwned" },
        { "level 1 has nothing to reset", OwnedId, 1, 1000, "InvalidLevel" },
        { "the fee cannot be paid", OwnedId, 5, 0, "NotEnoughResource" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_reset_is_refused_in_the_servers_order(string label, int characterId, int level, long gems, string error)
    {
        // The account holds OwnedId in each row, so the first row asks for a character that is
        // missing from it.
        SetAccount(Characters(OwnedId, level));
        if (gems > 0)
        {
            Grant(Gems(gems));
        }

        Assert.True(error == LocalError(new CharacterGrowthResetAPI(characterId, null)), label);
    }

    [Fact]
    public void The_refund_granted_equals_the_popups_preview_and_the_fee_is_paid()
    {
        SetAccount(Characters(OwnedId, 6));
        Grant(Gems(500));
        var vm = CharacterVMFactory.CreatePlayer(OwnedId)!;
        var (goldPreview, _) = LevelResetPopup.SplitRefund(vm);
        // Taken before the request, because the reset brings the level down to 1 and with it what
        // there is to refund.
        var preview = vm.GetLevelGrowthRefundPreview();
        var goldBefore = Repository.wealth.GetQuantity(ResourceType.gold);
        var gemsBefore = Repository.wealth.GetQuantity(ResourceType.neonStone);
        // Level 6 was reached by paying for target levels 2, 3, 4, 5 and 6, which is what Range(2,
        // 5) yields. Single throws if a level has no price row or two.
        var expected = Enumerable.Range(2, 5).SelectMany(l => vm.LevelupPriceDatas!.Single(r => r.targetLevel == l).prices)
            .Where(p => p.consumeType == ConsumeType.Wealth).Sum(p => p.consumeVal);

        JObject? answer = null;
        var request = Send(new CharacterGrowthResetAPI(OwnedId, (_, _, data) => answer = data));

        Assert.True(request.TransportSuccess, request.ErrorCode);
        Assert.Equal(expected, goldPreview.consumeVal);
        Assert.Equal(goldBefore + goldPreview.consumeVal, Repository.wealth.GetQuantity(ResourceType.gold));
        Assert.Equal(gemsBefore - vm.LevelGrowthResetCost, Repository.wealth.GetQuantity(ResourceType.neonStone));
        Assert.Equal(1, Repository.characterContainer.Get(OwnedId)!.level);
        // The repository is the client's copy; this reads the level from the server's own
        // document.
        Assert.Equal(1, Server.GetAccountDocument().SelectToken("userCharacters[?(@.id==" + OwnedId + ")].level")!.Value<int>());
        var rewards = LevelResetPopup.ReadRewards(answer);
        Assert.Equal(preview.Select(p => (p.consumeType, p.consumeId, p.consumeVal)), rewards.Select(p => (p.consumeType, p.consumeId, p.consumeVal)));
    }

    /// <summary>
    /// In the first row the number and the string are skipped, which leaves 1 reward. An object in
    /// place of the array, or no such key, gives an empty list and no exception.
    /// </summary>
    [Theory]
    [InlineData("{\"rewards\":[{\"consumeType\":1,\"consumeId\":1,\"consumeVal\":200},3,\"x\"]}", 1)]
    [InlineData("{\"rewards\":{}}", 0)]
    [InlineData("{}", 0)]
    public void The_reward_list_takes_only_the_objects_of_the_rewards_array(string json, int count) =>
        Assert.Equal(count, LevelResetPopup.ReadRewards(JObject.Parse(json)).Count);
}
