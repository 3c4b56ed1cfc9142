using System.Numerics;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Shows the battlefield's floating texts of its channel (damage, "BLOCK", "MISS", healing, shield loss). The spawner
/// stands where the battlefield draws the event's world point (<see cref="MapPosition"/> places it in this spawner's
/// rectangle) and puts each text there, its offset added; the drift goes along the event's direction plus up. Its
/// texts keep their places when it moves on. Main thread.
/// </summary>
public sealed class ZMFloatingTextSpawner : ZMFloatingTextSpawnerBase
{
    private readonly Action<ZMFloatingTextSpawnEvent> _onEvent;
    private Vector3 _standsAt;

    public ZMFloatingTextSpawner() => _onEvent = OnZMFloatingTextSpawnEvent;

    /// <summary>Where a world point lies in this spawner's rectangle; none takes its x and y as they are.</summary>
    public Func<Vector3, Vector2>? MapPosition { get; set; }

    /// <summary>The world point the spawner stands at: the last spawn's.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The spawner's up axis: its rectangle is never turned.</summary>
    public static Vector3 Up => Vector3.UnitY;

    protected override Vector3 TestSpawnPosition => Position;

    protected override Vector3 TestSpawnDirection => Vector3.Zero;

    public void OnZMFloatingTextSpawnEvent(ZMFloatingTextSpawnEvent e)
    {
        if (e.channel != Channel)
        {
            return;
        }

        UseUnscaledTime = e.useUnscaledTime;
        var gradient = e.animateColorGradient is { } colour ? new Gradient((0f, colour), (1f, colour)) : null;
        Spawn(e.value, e.spawnPosition, e.direction, e.intensity, e.colorGradient, e.forceLifetime, e.lifetime, e.forceColor, gradient);
    }

    /// <summary>Up when <paramref name="direction"/> is zero, otherwise the direction plus up, as it is (not normalised).</summary>
    public override Vector3 BuildDirection(Vector3 direction) => direction.LengthSquared() < 1e-10f ? Up : direction + Up;

    protected override void RegisterEvents() => ZMFloatingTextSpawnEvent.Register(_onEvent);

    protected override void UnregisterEvents() => ZMFloatingTextSpawnEvent.Unregister(_onEvent);

    public override void PrepareSpawnerPosition(Vector3 position)
    {
        Position = position;
        _standsAt = new Vector3(MapPosition?.Invoke(position) ?? new Vector2(position.X, position.Y), 0f);
    }

    /// <summary>The spawner's place in its rectangle plus the offset.</summary>
    public override Vector3 GetSpawnPosition(Vector3 position, Vector3 offset) => _standsAt + offset;

    /// <summary>Puts the text at that place of this spawner's rectangle, wherever its waiting pool lies.</summary>
    public override void ApplySpawnTransform(GameObject next, Vector3 position)
    {
        var rect = next.GetComponent<RectTransform>();
        var own = GameObject.GetComponent<RectTransform>();
        if (rect == null || own == null)
        {
            return;
        }

        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.LocalScale = Vector2.One;
        rect.Position = own.LocalToWorld(new Vector2(position.X, position.Y) + ((new Vector2(0.5f, 0.5f) - own.Pivot) * own.Size));
    }
}
