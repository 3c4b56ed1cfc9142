using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The battlefield: the units of both camps. This smallest form holds the two unit lists and finds a unit by its
/// uuid. Main thread only; lives with the battle scene.
/// </summary>
public class StageObjectManager : Behaviour
{
    public readonly List<StageObject> playerUnits = new();
    public readonly List<StageObject> enemyUnits = new();

    /// <summary>The first player unit with that uuid, else the first such enemy unit; none for an empty uuid.</summary>
    public StageObject? FindUnitByUUID(string? uuid)
    {
        if (string.IsNullOrEmpty(uuid))
            return null;
        return playerUnits.FirstOrDefault(u => u.uuid == uuid) ?? enemyUnits.FirstOrDefault(u => u.uuid == uuid);
    }
}
