/*
 * Checks how reward and cost entries become a JSON delta that states new totals, not differences.
 * The constructor loads the tables, then gives the shared repository known balances, and the
 * expected numbers follow from those. Delta runs entries through ApplyToRepository and returns the
 * filled object; the character test calls ApplyRewardsToRepository instead, because that call also
 * rewrites the reward list.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.PlayerData;

public sealed class RewardDeltaTests : PlayerDataTest
{
    private const int OwnedCharacter = 101000001;
    private const int NewCharacter = 101000004;

    private readonly UserDataRepository _repository;

    public RewardDeltaTests()
    {
        LoadTables();
        _repository = GameContext.Instance.gameDataRepository;
        _repository.LoadPreviewUserData("live");
        // Gold at 100 can be driven below zero, and neonStone starts at the largest long, so
        // adding 1 would overflow. The 10 items are the base for the item totals below.
        _repository.UpdateJson(JObject.Parse("""
            {"wealthInfos":[{"wealthType":"gold","quantity":100},{"wealthType":"neonStone","quantity":9223372036854775807}],
             "userItems":[{"id":103000001,"quantity":10}]}
            """), false);
    }

    /// <summary>
    /// Without entries the result stays an empty object, so nothing is reported as changed.
    /// </summary>
    private JObject Delta(params ConsumeData[] entries)
    {
        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(_repository, result, entries.ToList());
        return result;
    }

    private static ConsumeData Entry(ConsumeType type, int id, long amount) => new(type, id, amount, false);

    [Fact]
    public void Totals_saturate_at_zero_and_at_the_maximum()
    {
        // 100 - 150 stops at 0, and the maximum plus 1 stays at the maximum instead of wrapping to
        // a negative number.
        var delta = Delta(Entry(ConsumeType.Wealth, 1, -150), Entry(ConsumeType.Wealth, 2, 1));
        Assert.True(JToken.DeepEquals(
            JArray.Parse("""[{"wealthType":"gold","quantity":0},{"wealthType":"neonStone","quantity":9223372036854775807}]"""),
            delta["wealthInfos"]));
        Assert.Empty(Delta().Properties());
    }

    [Fact]
    public void Entries_of_one_item_are_summed_onto_what_is_held()
    {
        // Held 10 plus 3 plus 4 gives 17, reported as one row and not as one row per entry.
        var delta = Delta(Entry(ConsumeType.Item, 103000001, 3), Entry(ConsumeType.Item, 103000001, 4));
        Assert.True(JToken.DeepEquals(JArray.Parse("""[{"id":103000001,"quantity":17}]"""), delta["userItems"]));
    }

    [Fact]
    public void An_owned_character_becomes_its_pieces_and_a_new_one_is_unlocked()
    {
        // The owned character relies on the preview data already holding it; the other must not be
        // held yet.
        var rewards = new List<ConsumeData> { Entry(ConsumeType.Character, OwnedCharacter, 1), Entry(ConsumeType.Character, NewCharacter, 1), Entry(ConsumeType.Wealth, 1, 0) };
        var result = new JObject();
        UserDataRepositoryExt.ApplyRewardsToRepository(_repository, result, rewards);

        var piece = TableBootstrap.Character.Get(OwnedCharacter)!;
        Assert.True(JToken.DeepEquals(JArray.Parse("[{\"id\":" + NewCharacter + ",\"level\":1,\"active\":true}]"), result["userCharacters"]));
        // The delta holds a total, so the 10 items from the constructor count as well when the
        // piece item happens to be that same item.
        Assert.Equal(piece.needPiece + (piece.pieceItem == 103000001 ? 10 : 0), result.SelectToken("userItems[0].quantity")!.Value<long>());
        Assert.Equal(2, rewards.Count); // the zero reward grants nothing
        Assert.Equal(ConsumeType.Item, rewards[0].consumeType);
        Assert.Equal(piece.pieceItem, rewards[0].consumeId);
        // The list is rewritten in place: the entry now names the piece item, and sourceData keeps
        // the character it was converted from.
        Assert.Equal(OwnedCharacter, rewards[0].sourceData!.consumeId);
        Assert.Equal(ConsumeType.Character, rewards[1].consumeType);
    }

    [Fact]
    public void A_pass_reward_activates_the_premium_track_of_its_group_once_merged()
    {
        // Group 0 and the entry with amount 0 are both skipped, which leaves a single state for
        // 7001.
        var delta = Delta(Entry(ConsumeType.Pass, 7001, 1), Entry(ConsumeType.Pass, 0, 1), Entry(ConsumeType.Pass, 7002, 0));

        var states = Assert.IsType<JArray>(delta["passStates"]);
        var state = Assert.IsType<JObject>(Assert.Single(states));
        Assert.Equal(7001, state["questGroup"]!.Value<int>());
        Assert.True(state["premiumActive"]!.Value<bool>());
        Assert.Empty((JArray)state["premiumAcceptedQuestIds"]!);

        _repository.UpdateJson(delta, false);
        Assert.True(_repository.passContainer.IsPremiumActive(7001));
        Assert.False(_repository.passContainer.IsPremiumActive(7002));
    }

    /// <summary>
    /// In the first case "4" is read as a number, the second 3 is dropped as a duplicate, and 0, -2
    /// and "x" are ignored, giving 3,4. The other cases use alternative names for the group and the
    /// list, a missing flag that reads as false, and a value that is no list and gives no missions.
    /// </summary>
    [Theory]
    [InlineData("""{"questGroup":5,"premiumActive":true,"premiumAcceptedQuestIds":[3,"4",3,0,-2,"x"]}""", 5, true, "3,4")]
    [InlineData("""{"groupId":"6","acceptPremiumIds":[9]}""", 6, false, "9")]
    [InlineData("""{"id":8,"premiumAcceptedQuestIds":"not a list"}""", 8, false, "")]
    public void A_pass_state_reads_its_group_flag_and_accepted_missions(string json, int group, bool premium, string accepted)
    {
        var state = new PassState(JObject.Parse(json));
        Assert.Equal(group, state.questGroup);
        Assert.Equal(premium, state.premiumActive);
        Assert.Equal(accepted, string.Join(",", state.PremiumAcceptedQuestIds));
        // A group of 0 is no valid state, so the import reports false.
        Assert.False(new PassState().ImportJson(JObject.Parse("""{"questGroup":0}""")));
    }

    [Fact]
    public void Experience_that_reaches_the_next_requirement_raises_the_level()
    {
        // Grants exactly the requirement of row 2, so reaching it is enough. The experience is
        // kept as a total and is not reduced by the level gained.
        var needed = TableBootstrap.PlayerExp.Get(2)!.needExp;
        var delta = Delta(Entry(ConsumeType.Exp, 200, needed));
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"exp\":" + needed + ",\"level\":2}"), delta["user"]));
    }

    [Fact]
    public void A_timed_benefit_granted_twice_runs_from_its_end()
    {
        // A row without a duration would add no time, so the expiry could not show any extension.
        var row = TableBootstrap.AccountBenefit.Datas.First(r => r.durationDays > 0);
        var now = Timef.timestamp;
        var delta = Delta(Entry(ConsumeType.AccountBenefit, row.id, 2));
        // An amount of 2 adds the duration twice: a 30-day row would end 60 days from now. The 2L
        // keeps the multiplication in long.
        var expiry = now + (2L * row.durationDays * AccountBenefitContainer.MillisecondsPerDay);
        Assert.Equal(expiry, delta.SelectToken("accountBenefits[0].expireTime")!.Value<long>());
        // The second grant counts from the stored expiry and not from now, so the same 30-day row
        // would reach 90 days. It is read from the container without a merge, so applying the
        // entries has already updated it.
        Delta(Entry(ConsumeType.AccountBenefit, row.id, 1));
        Assert.Equal(expiry + (row.durationDays * AccountBenefitContainer.MillisecondsPerDay), _repository.accountBenefitContainer.GetExpireTime(row.benefitType));
    }
}
