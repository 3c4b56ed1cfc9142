using System.Numerics;
using tovask.Engine.Events;
using tovask.Engine.Motion;

namespace tovask;

/// <summary>
/// Shows the battlefield's floating texts of its channel (damage, "BLOCK", "MISS", healing, shield loss): a world
/// position is placed where the battlefield draws it (<see cref="MapPosition"/>, into this spawner's rectangle) and
/// the drift goes along the event's direction plus up. Main thread.
/// </summary>
public sealed class ZMFloatingTextSpawner : ZMFloatingTextSpawnerBase
{
    private IDisposable? _subscription;

    /// <summary>Where a world point lies in this spawner's rectangle; none takes its x and y as they are.</summary>
    public Func<Vector3, Vector2>? MapPosition { get; set; }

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

    protected override void RegisterEvents() => _subscription = EventBus.Subscribe<ZMFloatingTextSpawnEvent>(OnZMFloatingTextSpawnEvent);

    protected override void UnregisterEvents()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    protected override Vector3 BuildDirection(Vector3 direction) =>
        direction.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(direction + Vector3.UnitY);

    protected override Vector3 GetSpawnPosition(Vector3 position, Vector3 offset)
    {
        var mapped = MapPosition?.Invoke(position) ?? new Vector2(position.X, position.Y);
        return new Vector3(mapped, 0f) + offset;
    }
}
