using System.Numerics;
using tovask.Engine;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// A request for a world-space floating text on a spawner channel, raised on the global event bus; every spawner of
/// that channel shows it, and nothing happens without one. Main thread.
/// </summary>
public struct ZMFloatingTextSpawnEvent
{
    private static ZMFloatingTextSpawnEvent e;

    public int channel;
    public Vector3 spawnPosition;
    public string value;
    public Vector3 direction;
    public float intensity;
    /// <summary>The text's colour; none for the spawner's default colouring.</summary>
    public Color? colorGradient;
    public bool forceLifetime;
    public float lifetime;
    public bool forceColor;
    public Color? animateColorGradient;
    public bool useUnscaledTime;

    /// <summary>The subscribers, called in subscription order by every <see cref="Trigger"/>.</summary>
    public static event Action<ZMFloatingTextSpawnEvent> OnEvent
    {
        add => Register(value);
        remove => Unregister(value);
    }

    /// <summary>Adds <paramref name="callback"/> to the subscribers, called by every later <see cref="Trigger"/>.</summary>
    public static void Register(Action<ZMFloatingTextSpawnEvent> callback) => EventBus.Listen(callback);

    /// <summary>Removes <paramref name="callback"/> from the subscribers; no effect when it is not one.</summary>
    public static void Unregister(Action<ZMFloatingTextSpawnEvent> callback) => EventBus.Unsubscribe(callback);

    public static void Trigger(int channel, Vector3 spawnPosition, string value, Vector3 direction, float intensity,
        Color? colorGradient = null, bool forceLifetime = false, float lifetime = 1f, bool forceColor = false,
        Color? animateColorGradient = null, bool useUnscaledTime = false)
    {
        e.channel = channel;
        e.spawnPosition = spawnPosition;
        e.value = value;
        e.direction = direction;
        e.intensity = intensity;
        e.colorGradient = colorGradient;
        e.forceLifetime = forceLifetime;
        e.lifetime = lifetime;
        e.forceColor = forceColor;
        e.animateColorGradient = animateColorGradient;
        e.useUnscaledTime = useUnscaledTime;
        EventBus.Raise(e);
    }
}
