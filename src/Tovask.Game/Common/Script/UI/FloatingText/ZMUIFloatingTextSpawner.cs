using System.Numerics;
using tovask.Engine.Events;

namespace tovask;

/// <summary>Shows the interface floating texts of its channel inside its rectangle (positions in its local space). Main thread.</summary>
public sealed class ZMUIFloatingTextSpawner : ZMFloatingTextSpawnerBase
{
    private IDisposable? _subscription;

    public void OnZMUIFloatingTextSpawnEvent(ZMUIFloatingTextSpawnEvent e)
    {
        if (e.channel != Channel)
        {
            return;
        }

        UseUnscaledTime = e.useUnscaledTime;
        Spawn(e.value, new Vector3(e.localPosition, 0f), new Vector3(e.direction, 0f), e.intensity, e.colorGradient, e.forceLifetime, e.lifetime, e.forceColor, e.animateColorGradient);
    }

    protected override void RegisterEvents() => _subscription = EventBus.Subscribe<ZMUIFloatingTextSpawnEvent>(OnZMUIFloatingTextSpawnEvent);

    protected override void UnregisterEvents()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
