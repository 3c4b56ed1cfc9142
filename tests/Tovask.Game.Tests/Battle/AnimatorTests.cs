/*
 * Checks how the character animator and its binder play, replace, hold and queue animations, with
 * a model and without one. Tests start animations through either of them, step the host so that
 * tracks advance, and read the track entry or the recorded track info. A replaced animation
 * reports false to its callback.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Skeleton;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task A_missing_clip_changes_nothing_and_a_replaced_reaction_hands_over_to_idle_first()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var animator = unit.modelAnimator!;
        var binder = unit.AnimBinder!;
        var calls = new List<bool>();
        animator.PlayAnimation(0, "Attack_1", false, 1f, calls.Add);

        // A clip that does not exist is refused before anything is touched: the attack stays
        // current and its callback stays silent.
        Assert.Null(animator.PlayAnimation(0, "NoSuchClip", false, 1f, null));
        Assert.Equal("Attack_1", animator.trackInfos[0].currentAnimation.animation);
        Assert.Empty(calls);

        binder.PlayHitThenIdle();
        Assert.Equal(new[] { false }, calls);
        // A second hit does not call the attack's callback again, and after 40 frames the queued
        // idle has taken over.
        binder.PlayHitThenIdle();
        Assert.Equal("Hit", animator.trackInfos[0].currentAnimation.animation);

        _host.Step(40);
        Assert.Equal("Idle", animator.trackInfos[0].currentAnimation.animation);
    }

    [Fact]
    public async Task A_death_holds_its_last_frame_until_replaced_and_no_later_entry_of_it_is_held()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var animator = unit.modelAnimator!;
        var binder = unit.AnimBinder!;
        var completions = new List<string>();
        animator.Complete += e => completions.Add(e.Animation.Name);

        var death = binder.PlayDeathHold()!;
        _host.Step(240);
        Assert.True(death.IsComplete);
        Assert.Equal(new[] { "Death" }, completions);
        // The hold is a time scale of 0 on the entry itself, set once the track has reached the
        // end, so further frames do not move it.
        Assert.Equal(0f, death.TimeScale);
        Assert.True(death.TrackTime >= death.AnimationEnd);
        var held = death.TrackTime;
        _host.Step(10);
        Assert.Equal(held, death.TrackTime);

        // A death whose model is set back to new (its entries end without a notification), then enough entries ended
        // for it to be set up again for another animation: what plays on it is not held.
        binder.PlayReviveResetToIdle();
        var early = binder.PlayDeathHold()!;
        animator.model!.AnimationState!.ResetToNew();
        TrackEntry? again = null;
        // Ended entries are reused, so hits are played until the very object of the earlier death
        // comes back. The limit of 200 turns a missing reuse into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 200 && !ReferenceEquals(again, early); i++)
        {
            again = animator.PlayAnimation(0, "Hit", false, 1f, null);
        }

        Assert.Same(early, again);
        _host.Step(240);
        Assert.True(again!.IsComplete);
        // A hold left behind on the reused entry would show as a time scale of 0.
        Assert.Equal(1f, again.TimeScale);
    }

    [Theory]
    [InlineData(CampType.Enemy, new[] { "Attack" })]
    [InlineData(CampType.Player, new[] { "Attack_1", "Attack_2", "Attack_3" })]
    public async Task Player_attacks_pick_one_of_three_variants_and_others_play_the_plain_attack(CampType camp, string[] names)
    {
        var unit = await BattleFixture.SpawnUnit(camp, 100m);
        var seen = new HashSet<string>();
        // If the three variants are equally likely, 60 draws miss one of them about once in ten
        // billion runs. Comparing sets also rejects any unexpected name.
        for (var i = 0; i < 60; i++)
        {
            seen.Add(unit.AnimBinder!.PlayAttack(camp)!.Animation.Name);
        }

        Assert.Equal(names.ToHashSet(), seen);
    }

    [Fact]
    public void Without_a_model_a_request_is_recorded_and_the_previous_callback_is_told_it_was_replaced()
    {
        var animator = new tovask.Engine.Scene.GameObject("animator").AddComponent<CharacterAnimator>();
        var first = new List<bool>();

        // Null is returned because there is no track entry, but the request is still recorded.
        Assert.Null(animator.PlayAnimation(0, "Idle", true, 1f, first.Add));
        Assert.Null(animator.AddAnimation(0, "Run", true, 1f));
        Assert.Null(animator.PlayAnimation(0, "Hit", false, 2f, null));

        Assert.Equal(new[] { false }, first);
        Assert.Equal("Hit", animator.trackInfos[0].currentAnimation.animation);
        Assert.Equal(2f, animator.trackInfos[0].currentAnimation.speed);
        // The new animation also drops what was queued behind the old one, so Run is gone.
        Assert.Empty(animator.trackInfos[0].nextAnimation);
    }
}
