using tovask.Engine.UI.Scripting;

namespace tovask;

/// <summary>
/// The developer hooks of the battle for input scripts, for what a pointer cannot bring about in a short script:
/// "battle-fall" fells the player's unit with one hit through its shield, as an enemy's blow would, so the defeat
/// sequence and the revive offer follow as in play. Static; main thread.
/// </summary>
public static class BattleScriptHooks
{
    public static void Register()
    {
        ScriptHooks.Register("battle-fall", _ =>
        {
            var run = StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;
            var player = run?.Player;
            if (run == null || player?.Primary == null || run.stageState != SlotBattleInfo.StageStateTypes.Battle)
            {
                throw new InvalidOperationException("no battle is in play");
            }

            player.Primary.Damage(player.hp + player.shield + 1m, penetration: true, critical: false, hitMotion: true);
        });
    }
}
