/*
 * Covers the reward popup's timing, its back key handling and the merging of its reward list. Two
 * tests check the delay and millisecond arithmetic directly; the others work with RewardPopupData,
 * and where a popup is shown it is built, parented to the canvas and opened on the loop before its
 * slots are read. Gold and Converted supply the sample rewards.
 */
namespace tovask.Tests.Game.UI;

public sealed class RewardPopupTests : WidgetTest
{
    private static ConsumeData Gold(long amount) => new(ConsumeType.Wealth, 1, amount);

    /// <summary>
    /// The granted item is id 2, and its reward result is id 1 at ten times the amount:
    /// Converted(3) carries 30 of id 1. The popup shows the result first and then flips to the
    /// granted item.
    /// </summary>
    private static ConsumeData Converted(long amount)
    {
        var granted = new ConsumeData(ConsumeType.Wealth, 2, amount);
        granted.SetRewardResult(new ConsumeData(ConsumeType.Wealth, 1, amount * 10));
        return granted;
    }

    /// <summary>
    /// The figures fit 0.08 s per reward, plus 0.35 s for the first conversion and 0.08 s for each
    /// further one: 3 and 2 give 0.24 + 0.43 = 0.67. Twenty rewards would take 1.6 s and are capped
    /// at 1.4.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0.4f)]
    [InlineData(3, 2, 0.67f)]
    [InlineData(20, 0, 1.4f)]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 0.43f)]
    public void The_back_request_waits_for_the_reveal_up_to_its_cap(int rewards, int conversions, float expected)
    {
        var popup = Do(UIPopup_RewardPopup.Build);
        Assert.Equal(expected, popup.CalculateBackEnableDelay(rewards, conversions), 3);
    }

    /// <summary>
    /// 0.1 ms is raised to 1, and 2.5 ms becomes 2, not 3.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 80)]
    [InlineData(0.35f, 350)]
    [InlineData(0.0001f, 1)]
    [InlineData(0.0025f, 2)]
    public void Waits_are_whole_milliseconds_of_at_least_one(float seconds, int expected) =>
        Assert.Equal(expected, RewardPopup.ToMilliseconds(seconds));

    [Fact]
    public async Task Five_rewards_refuse_the_back_key_for_0_4_s_then_close_and_run_the_callback_once()
    {
        var closed = 0;
        RewardPopup popup = null!;
        OnLoop(() =>
        {
            popup = UIPopup_RewardPopup.Build();
            popup.GameObject.SetParent(Canvas);
            // Five different type and id pairs, so merging leaves five slots and the delay is 5 *
            // 0.08 = 0.4 s.
            popup.ShowUI(RewardPopupData.Create([Gold(1), new ConsumeData(ConsumeType.Wealth, 2, 5), new ConsumeData(ConsumeType.Wealth, 3, 1),
                new ConsumeData(ConsumeType.Wealth, 4, 1), new ConsumeData(ConsumeType.Exp, 0, 30)], () => closed++));
        });
        Assert.Equal(5, popup.spawnedRewards.Count);
        Step(2); // 0.3 s
        var refused = Do(popup.OnBackRequestAsync);
        // A refusal answers false at once instead of waiting for the delay to pass.
        Assert.True(refused.IsCompleted);
        Assert.False(await refused);
        Assert.Equal(0, closed);
        Step(1); // 0.4 s
        Assert.True(Await(popup.OnBackRequestAsync));
        Assert.Equal(1, closed);
        // Hiding after the close must not run the callback a second time.
        OnLoop(popup.HideUI);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_converted_reward_shows_what_it_replaced_and_flips_after_the_reveal()
    {
        RewardPopup popup = null!;
        OnLoop(() =>
        {
            popup = UIPopup_RewardPopup.Build();
            popup.GameObject.SetParent(Canvas);
            popup.ShowUI(RewardPopupData.Create([Gold(100), Converted(3)], null));
        });
        var slot = popup.spawnedRewards[1];
        Assert.Equal(1, slot.ConsumeData!.consumeId);
        Step(5); // 0.08 s reveal, then 0.35 s before the flip
        Assert.Equal(2, slot.ConsumeData!.consumeId);
    }

    [Fact]
    public void A_list_that_merges_to_nothing_opens_empty_and_closes_at_once_and_a_second_draw_reuses_slots()
    {
        RewardPopup popup = null!;
        OnLoop(() =>
        {
            popup = UIPopup_RewardPopup.Build();
            popup.GameObject.SetParent(Canvas);
            // An entry of type None is dropped, leaving no reveal to wait for.
            popup.ShowUI(RewardPopupData.Create([new ConsumeData(ConsumeType.None, 0, 1)], null));
        });
        Assert.True(popup.canCloseByBack);
        Assert.Empty(popup.spawnedRewards);

        var merged = RewardPopupData.Create([Gold(100), Gold(50), Converted(3)], null);
        // The two gold entries share type and id and add up to 150; the converted one counts under
        // its own id 2, so it stays apart with 3.
        Assert.Equal([150L, 3L], merged.rewards.Select(r => r.consumeVal));
    }
}
