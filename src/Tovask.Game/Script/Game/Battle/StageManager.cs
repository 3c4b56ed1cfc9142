using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The manager of the battle scene, a scene singleton: every battle component reaches the run, the turn engine and the
/// battlefield through its one instance. Main thread only; lives with the battle scene.
/// </summary>
public class StageManager : Singleton<StageManager>
{
    /// <summary>The battlefield.</summary>
    public StageObjectManager? objectManager;

    private TurnEngine? _engine;

    /// <summary>The turn engine of the scene.</summary>
    public TurnEngine? TurnEngine
    {
        get => _engine;
        set => _engine = value;
    }

    /// <summary>The current run state, or none.</summary>
    public SlotBattleInfo? SlotBattle { get; set; }
}
