/*
 * Raises CharacterEvent triggers and checks how the player and enemy skill banners respond.
 * Manager builds the banners on the HUD canvas, Unit spawns a caster inside the headless host, and
 * Skill wraps that caster with a skill table row as the event payload. Time advances by stepping
 * the host, so durations in seconds are turned into step counts through Frame. Dispose ends the
 * host and then resets the game's statics, because tables, events and time scale are reached
 * through static members.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The skill banners built from their look: which banner a skill use shows, its restart and its timing.</summary>
[Collection("Global")]
public sealed class CutsceneTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the host and its tables exist before the canvas object
    /// is created.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>
    /// Length of one step in seconds; dividing a duration by it gives the number of steps to run.
    /// </summary>
    private double Frame => _host.Options.FixedStep;

    /// <summary>
    /// Runs one frame after building, so a test raises its first event on a manager that has
    /// already been through a step.
    /// </summary>
    private BattleCutsceneManager Manager()
    {
        var manager = CutsceneLooks.Manager(_canvas, 200, 400);
        _host.Step(1);
        return manager;
    }

    /// <summary>
    /// The spawn is asynchronous and is driven by the host's own loop; the lambda fills the
    /// captured local, which is therefore set only once RunUntilComplete returns.
    /// </summary>
    private CharacterObject Unit(CampType camp)
    {
        CharacterObject? unit = null;
        _host.RunUntilComplete(_host.Start(async () => unit = await BattleFixture.SpawnUnit(camp, 100m)));
        return unit!;
    }

    private static BattleAction Skill(CharacterObject caster, int skillId) =>
        new(caster, SkillTypes.ActiveSkill, TableBootstrap.Skill.Get(skillId));

    [Fact]
    public void A_second_player_skill_restarts_the_player_banner_with_its_caster_and_name_and_leaves_the_enemy_banner_alone()
    {
        var manager = Manager();
        var player = Unit(CampType.Player);
        Assert.False(manager.playerCutscene!.IsVisible);
        Assert.False(manager.enemyCutscene!.IsVisible);

        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(player, 202100001));
        // The cast truncates, so this covers at most 0.6 seconds, enough for the first part to
        // finish sliding in to X 0.
        _host.Step((int)(0.6 / Frame));
        var band = manager.playerCutscene.animationTargets[0].target;
        Assert.Equal(0f, band.AnchoredPosition.X, 1f); // slid in
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(player, 202100002));

        // No step runs between the second trigger and these asserts, so the restart has to happen
        // inside the trigger call itself.
        Assert.True(manager.playerCutscene.IsVisible);
        Assert.Equal(manager.playerCutscene.animationTargets[0].startX, band.AnchoredPosition.X); // from the start again
        Assert.Equal(TableBootstrap.Skill.Get(202100002)!.name, manager.playerCutscene.label!.Text);
        Assert.Same(player.stageCharacter, manager.playerCutscene.Unit);
        Assert.True(manager.playerCutscene.characterGraphic!.Enabled);
        Assert.Equal(BattleCutscene.SkillAnimation, manager.playerCutscene.characterGraphic.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.False(manager.enemyCutscene.IsVisible);
    }

    [Fact]
    public void An_enemy_skill_shows_the_enemy_banner_and_other_character_events_show_nothing()
    {
        var manager = Manager();
        var enemy = Unit(CampType.Enemy);
        // Each of these two events is half right: the first has a skill payload under another
        // event type, the second has the UseSkill type but carries the unit instead of a
        // BattleAction.
        CharacterEvent.Trigger(CharacterEventTypes.ShowObject, Skill(enemy, 202200001));
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, enemy);
        Assert.False(manager.enemyCutscene!.IsVisible);

        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(enemy, 202200001));
        Assert.True(manager.enemyCutscene.IsVisible);
        Assert.False(manager.playerCutscene!.IsVisible);
    }

    [Fact]
    public void One_banner_shows_at_a_time_the_other_sides_skill_replaces_the_banner_on_screen()
    {
        var manager = Manager();
        var player = Unit(CampType.Player);
        var enemy = Unit(CampType.Enemy);

        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(player, 202100001));
        _host.Step(10);
        // The enemy skill arrives without waiting for the player banner to end, and both asserts
        // follow at once, so hiding one banner and showing the other belong to the same call.
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(enemy, 202200001));
        Assert.True(manager.enemyCutscene!.IsVisible);
        Assert.False(manager.playerCutscene!.IsVisible);

        _host.Step(10);
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(player, 202100002));
        Assert.True(manager.playerCutscene.IsVisible);
        Assert.False(manager.enemyCutscene.IsVisible);
    }

    /// <summary>
    /// The same step counts must hold at normal speed, double speed and a stopped game clock; a
    /// banner timed by game time would fail the rows for 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void With_three_parts_the_banner_slides_them_in_a_tenth_apart_and_hides_after_2_2_seconds_of_real_time(float timeScale)
    {
        var manager = Manager();
        var banner = manager.playerCutscene!;
        Assert.Equal(3, banner.animationTargets.Count);
        Assert.Equal(2.2f, banner.OnScreenSeconds, 3);
        GameTime.TimeScale = timeScale;
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(Unit(CampType.Player), 202100001));
        var last = banner.animationTargets[2];

        // Parts start 0.1 seconds apart, so the third starts at 0.2 and must still be at its start
        // position at 0.15.
        _host.Step((int)Math.Round(0.15 / Frame));
        Assert.Equal(last.startX, last.target.AnchoredPosition.X); // not yet started
        // The total is now about 2.15 seconds, just short of the 2.2 on screen.
        _host.Step((int)Math.Round(2.0 / Frame));
        Assert.True(banner.IsVisible);
        // This brings the total to about 2.25 seconds plus two spare frames for rounding, past the
        // end of the showing.
        _host.Step((int)Math.Round(0.1 / Frame) + 2);
        Assert.False(banner.IsVisible);
        Assert.All(banner.animationTargets, p => Assert.Equal(p.startX, p.target.AnchoredPosition.X));
    }

    [Fact]
    public void A_banner_shown_again_after_a_whole_showing_plays_its_figure_and_slides_as_the_first_showing_did()
    {
        var manager = Manager();
        var banner = manager.playerCutscene!;
        var player = Unit(CampType.Player);
        var figure = banner.characterGraphic!;

        // Plays one whole showing and returns a text snapshot of figure and banner parts for each
        // seventh frame, so two showings can be compared as lists.
        List<string> Showing()
        {
            var seen = new List<string>();
            CharacterEvent.Trigger(CharacterEventTypes.UseSkill, Skill(player, 202100001));
            // The limit of three times the expected duration keeps a banner that never hides from
            // looping forever; the visibility assert after the loop then fails instead.
            for (var step = 0; step < 3 * banner.OnScreenSeconds / Frame && banner.IsVisible; step += 7)
            {
                var skeleton = figure.Skeleton!;
                var state = figure.AnimationState!;
                seen.Add($"{skeleton.Skin?.Name} {skeleton.Tint} {skeleton.FlipX} {state.TimeScale} "
                    + string.Join(",", state.Tracks.Select(t => t == null ? "-" : $"{t.Animation.Name}@{t.TrackTime:0.000}"))
                    + " | " + string.Join(";", skeleton.Bones.Select(b => $"{b.WorldPosition} {b.WorldRotation:0.00}"))
                    + " | " + string.Join(";", banner.animationTargets.Select(p => p.target.AnchoredPosition.X.ToString("0.0"))));
                _host.Step(7);
            }

            Assert.False(banner.IsVisible);
            return seen;
        }

        var first = Showing();
        figure.Skeleton!.FlipX = true; // what a showing must not carry over
        figure.AnimationState!.TimeScale = 3f;
        // List equality also compares the number of snapshots, so the second showing must last as
        // long as the first as well as look the same.
        Assert.Equal(first, Showing());
    }
}
