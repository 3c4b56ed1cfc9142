using tovask.Backend.Functions;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Battle;

/// <summary>The revive popup of a chapter run on the local back end: the advertisement, the revive request and the heal.</summary>
[Collection("Global")]
public sealed class RevivePopupFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-revive-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>A chapter run in battle whose player has just fallen, with the revive popup open from its template.</summary>
    private static (ChapterAutoPlayer Player, RevivePopup Popup) Fallen(LocalGame game)
    {
        game.SignIn("revive-player");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        BattlePopupLooks.RegisterAll();
        var player = new ChapterAutoPlayer(game);
        player.Boot();
        player.OnMain(ADController.Init); // as the title's data loading does
        Assert.True(player.PlayUntil(() => player.Stage.IsBattleStarted));
        player.OnMain(() =>
        {
            player.Run.Player!.ChangeHP(0m);
            player.Stage.OnAllPlayerDead();
        });
        Assert.True(game.Host.StepUntil(() => player.Popups.OfType<RevivePopup>().Any(p => p.IsOpen && !p.IsTransitioning), 2000));
        return (player, player.Popups.OfType<RevivePopup>().Single());
    }

    private static void Press(UIPopup popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name).Press();

    [Fact]
    public void A_revive_sends_the_runs_battle_key_once_however_often_it_is_tapped_and_heals_half_the_max_hp()
    {
        using var game = new LocalGame(_folder);
        var (player, popup) = Fallen(game);
        var calls = new List<LocalCall>();
        game.Server.CallReceived += calls.Add;
        var unit = player.Run.Player!;
        Assert.Equal(0m, unit.hp);

        player.OnMain(() =>
        {
            Press(popup, BattlePopupLooks.ReviveButtonName);
            Press(popup, BattlePopupLooks.ReviveButtonName);
            Press(popup, BattlePopupLooks.GiveUpButtonName);
        });
        Assert.True(game.Host.StepUntil(() => !popup.IsOpen, 600));

        var revive = Assert.Single(calls, c => c.Callable == StageReviveAPI.CallableName);
        Assert.Equal(player.Run.battleKey, revive.Parameters["battleKey"]);
        Assert.Equal(Math.Floor(unit.maxHP * 0.5m), unit.hp);
        Assert.True(player.Run.isRevivedByAd);
        Assert.Equal(SlotBattleInfo.StageStateTypes.Battle, player.Run.stageState);
        Assert.False(player.Stage.Paused);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void After_a_revive_by_the_advertisement_the_hero_stands_with_its_bars_and_the_battle_plays_on_to_the_next_turns_action(int seed)
    {
        // Seeded: the turn after the revive is then the same on every run, whichever tests ran before (with some
        // the revived hero wins the stage in that same turn, and the perk cards come next).
        using var game = new LocalGame(_folder, seed: seed);
        game.SignIn("revive-player");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        BattlePopupLooks.RegisterAll();
        var player = new ChapterAutoPlayer(game) { GivesUpRevive = false };
        player.Boot();
        player.OnMain(ADController.Init);
        Assert.True(player.PlayUntil(() => player.Stage.IsBattleStarted && player.Stage.TurnEngine!.IsWaitingForInput));

        // The hero falls to a real hit, as the enemy's attack would fell it.
        var hero = (CharacterObject)player.Run.Player!.Primary!;
        player.OnMain(() => hero.Damage(player.Run.Player!.hp + player.Run.Player!.shield + 1m, penetration: true, critical: false, hitMotion: true));
        Assert.False(hero.IsLive);
        Assert.True(game.Host.StepUntil(() => player.Popups.OfType<RevivePopup>().Any(p => p.IsOpen && !p.IsTransitioning), 2000));
        var popup = player.Popups.OfType<RevivePopup>().Single();
        player.OnMain(() => Press(popup, BattlePopupLooks.ReviveButtonName));
        Assert.True(game.Host.StepUntil(() => !popup.IsOpen, 900));

        Assert.True(hero.IsLive);
        Assert.Equal(Math.Floor(player.Run.Player!.maxHP * 0.5m), player.Run.Player!.hp);
        Assert.False(player.Stage.Paused);

        // The battle goes on: a later turn starts (of this stage, or of the next once this one is won) and the hero acts in it.
        var turn = player.Run.CurrentTurn;
        var stage = player.Run.stageData!.id;
        var heroActed = false;
        hero.BattleActionController!.waitlist!.OnUseBegin += _ =>
            heroActed |= player.Run.CurrentTurn > turn || player.Run.stageData!.id != stage;
        Assert.True(player.PlayUntil(() => heroActed, 60 * 180));
        Assert.Null(player.Result);
        Assert.True(hero.IsLive);
    }

    [Fact]
    public void A_failed_revive_request_leaves_the_popup_open_for_another_try()
    {
        using var game = new LocalGame(_folder);
        var (player, popup) = Fallen(game);
        game.Server.Failures.FailFunction(StageReviveAPI.CallableName, "INTERNAL", times: 1);
        var calls = new List<LocalCall>();
        game.Server.CallReceived += calls.Add;

        player.OnMain(() => Press(popup, BattlePopupLooks.ReviveButtonName));
        Assert.True(game.Host.StepUntil(() => !popup.IsProcessing, 600));
        Assert.True(popup.IsOpen);
        Assert.Equal(0m, player.Run.Player!.hp);
        Assert.False(player.Run.isRevivedByAd);

        player.OnMain(() => Press(popup, BattlePopupLooks.ReviveButtonName));
        Assert.True(game.Host.StepUntil(() => !popup.IsOpen, 600));
        Assert.Equal(2, calls.Count(c => c.Callable == StageReviveAPI.CallableName));
        Assert.True(player.Run.isRevivedByAd);
    }
}
