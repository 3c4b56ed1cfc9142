using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The manager of the battle scene, a scene singleton. This smallest form holds the current run state and the
/// battlefield. Main thread only; lives with the battle scene.
/// </summary>
public class StageManager : Singleton<StageManager>
{
    /// <summary>The battlefield.</summary>
    public StageObjectManager? objectManager;

    /// <summary>The current run state, or none.</summary>
    public SlotBattleInfo? SlotBattle { get; set; }
}
