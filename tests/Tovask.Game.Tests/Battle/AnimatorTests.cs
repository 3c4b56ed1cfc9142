using tovask.Engine.Hosting;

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

        Assert.Null(animator.PlayAnimation(0, "NoSuchClip", false, 1f, null));
        Assert.Equal("Attack_1", animator.trackInfos[0].currentAnimation.animation);
        Assert.Empty(calls);

        binder.PlayHitThenIdle();
        Assert.Equal(new[] { false }, calls);
        binder.PlayHitThenIdle();
        Assert.Equal("Hit", animator.trackInfos[0].currentAnimation.animation);

        _host.Step(40);
        Assert.Equal("Idle", animator.trackInfos[0].currentAnimation.animation);
    }

    [Theory]
    [InlineData(CampType.Enemy, new[] { "Attack" })]
    [InlineData(CampType.Player, new[] { "Attack_1", "Attack_2", "Attack_3" })]
    public async Task Player_attacks_pick_one_of_three_variants_and_others_play_the_plain_attack(CampType camp, string[] names)
    {
        var unit = await BattleFixture.SpawnUnit(camp, 100m);
        var seen = new HashSet<string>();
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

        Assert.Null(animator.PlayAnimation(0, "Idle", true, 1f, first.Add));
        Assert.Null(animator.AddAnimation(0, "Run", true, 1f));
        Assert.Null(animator.PlayAnimation(0, "Hit", false, 2f, null));

        Assert.Equal(new[] { false }, first);
        Assert.Equal("Hit", animator.trackInfos[0].currentAnimation.animation);
        Assert.Equal(2f, animator.trackInfos[0].currentAnimation.speed);
        Assert.Empty(animator.trackInfos[0].nextAnimation);
    }
}
