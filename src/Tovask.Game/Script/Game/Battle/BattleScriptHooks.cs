using tovask.Engine.UI.Scripting;

namespace tovask;

/// <summary>
/// The developer hooks of the battle for input scripts, for what a pointer cannot bring about in a short script:
/// "battle-fall" fells the player's unit with one hit through its shield, as an enemy's blow would, so the defeat
/// sequence and the revive offer follow as in play; "battle-toast [STAT]" shows the support-gear toast of the stat
/// (the regeneration's by default) for the first item of the run's tuning deck, as the stat's rule does when it fires;
/// "shop-offers ID,ID,..." makes the open stage shop offer those items (item ids of the symbol and support sheets);
/// "battle-debuff ID" has the first enemy lay the buff row ID on the player's unit, as its skill would (an enemy's Burn
/// on the hero, whose notice and stat item follow as in play).
/// Static; main thread.
/// </summary>
public static class BattleScriptHooks
{
    public static void Register()
    {
        ScriptHooks.Register("battle-fall", _ =>
        {
            var run = SceneBattleContext.Default.Run;
            var player = run?.Player;
            if (run == null || player?.Primary == null || run.stageState != SlotBattleInfo.StageStateTypes.Battle)
            {
                throw new InvalidOperationException("no battle is in play");
            }

            player.Primary.Damage(player.hp + player.shield + 1m, penetration: true, critical: false, hitMotion: true);
        });
        ScriptHooks.Register("battle-debuff", argument =>
        {
            var run = SceneBattleContext.Default.Run;
            var player = run?.Player;
            var enemy = run?.Enemy is { hp: > 0m } standing ? standing.Primary : null;
            if (run == null || player?.BuffManager == null || enemy == null || run.stageState != SlotBattleInfo.StageStateTypes.Battle)
            {
                throw new InvalidOperationException("no battle with an enemy standing is in play");
            }

            if (!player.BuffManager.TryApplyBuffById(enemy, int.Parse(argument, System.Globalization.CultureInfo.InvariantCulture), 1))
            {
                throw new InvalidOperationException("the buff " + argument + " was not laid on the player");
            }
        });
        ScriptHooks.Register("battle-toast", argument =>
        {
            var run = SceneBattleContext.Default.Run;
            var item = run?.PlayerInventory.Deck.Items.FirstOrDefault();
            if (item == null)
            {
                throw new InvalidOperationException("no battle with an item in its deck is in play");
            }

            var stat = argument.Length > 0 ? Enum.Parse<StatusItem>(argument) : StatusItem.turn_recovery;
            SceneBattleContext.Default.Presenter.ShowGearToast(item, stat);
        });
        ScriptHooks.Register("shop-offers", argument =>
        {
            var run = StageShopRun.Current;
            if (run?.Shop == null)
            {
                throw new InvalidOperationException("no stage shop is open");
            }

            run.Shop.OfferOnly(argument.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(id => int.Parse(id, System.Globalization.CultureInfo.InvariantCulture)));
            foreach (var shop in Engine.Scene.GameObject.FindObjectsOfType<StageShopUI>())
            {
                shop.ShowUI();
            }
        });
    }
}
