using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Where a battle unit is: the anchor of a height, a position at a height (a hit scatters over the body), directions
/// between points, and the spawn of a unit object from its type's template. Main thread only.
/// </summary>
internal static class UnitGeometry
{
    /// <summary>The unit vector from one point to another; zero for points closer than 0.00001.</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        return delta.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
    }

    /// <summary>Top, Middle/Hit and Skill have their own anchor; every other height, or a missing anchor, is the object itself.</summary>
    public static SceneTransform HeightAnchor(StageObject unit, TargetingInfo.TargetHeightPos height)
    {
        var anchor = height switch
        {
            TargetingInfo.TargetHeightPos.Middle or TargetingInfo.TargetHeightPos.Hit => unit.centerTransform,
            TargetingInfo.TargetHeightPos.Top => unit.topTransform,
            TargetingInfo.TargetHeightPos.Skill => unit.skillTransform,
            _ => null,
        };
        return anchor != null && !anchor.IsDestroyed ? anchor : unit.cachedTransform;
    }

    /// <summary>The world position at a height (of the unit's own anchor); Hit scatters over the body within the configured bounds.</summary>
    public static Vector3 PositionAt(StageObject unit, TargetingInfo.TargetHeightPos height)
    {
        var position = unit.GetHeightTransform(height).Position;
        if (height != TargetingInfo.TargetHeightPos.Hit)
        {
            return position;
        }

        var size = unit.GetBoundsSize();
        if (size.X > 0f)
        {
            position.X += Util.RandFloat(-0.2f * size.X, 0.2f * size.X);
        }

        if (size.Y > 0f)
        {
            position.Y += 0.6f * size.Y + Util.RandFloat(-0.1f * size.Y, 0.1f * size.Y);
        }

        return position;
    }

    /// <summary>Spawns a unit object of the template for the unit type under <paramref name="parent"/>; null when that fails.</summary>
    public static async Task<StageObject?> SpawnAsync(UnitTypes unitType, GameObject? parent)
    {
        var key = unitType == UnitTypes.Boss ? "BossObject" : "CharacterObject";
        var instance = await PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.Stage, key, 0, 10f, null);
        if (instance == null)
        {
            return null;
        }

        var transform = SceneTransform.Of(instance);
        transform.SetParent(parent, true);
        transform.LocalScale = Vector3.One;
        var stageObject = instance.GetComponent<StageObject>();
        if (stageObject == null)
        {
            Log.Error(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "[StageObject] Spawned prefab has no StageObject component. UnitType:{0}, Prefab:{1}",
                unitType,
                instance.Name));
            PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, instance);
            return null;
        }

        // One character template serves characters and enemies: the object keeps the type it was made for, so it
        // goes back to that type's pool and is reused for the next unit of the type.
        stageObject.unitType = unitType;
        return stageObject;
    }
}
