using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The developers' cheat popups are theirs alone: they exist and open only with the developer switch
/// (TOVASK_DEVELOPER=1). Stateless.
/// </summary>
public static class CheatAccess
{
    public static bool IsAllowed => LoginManager.IsDeveloperMode;

    /// <summary>The run in play, or none.</summary>
    public static SlotBattleInfo? CurrentRun =>
        StageManager.HasInstance && StageManager.Instance?.SlotBattle is { } run ? run : GameContext.Repository?.stageInfo?.BattleInfo;
}
