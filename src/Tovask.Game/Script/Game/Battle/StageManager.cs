using tovask.Engine;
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

    /// <summary>Colours of the floating texts of healing, shield and messages (damage uses the spawner's own).</summary>
    public Color recoveryColor = new(0.45f, 0.9f, 0.45f);
    public Color shieldColor = new(0.45f, 0.7f, 1f);
    public Color messageColor = Color.White;

    /// <summary>The turn engine of the scene.</summary>
    public TurnEngine? TurnEngine
    {
        get => _engine;
        set => _engine = value;
    }

    /// <summary>The current run state, or none.</summary>
    public SlotBattleInfo? SlotBattle { get; set; }
}
