using System.Numerics;
using tovask.Engine;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// A request for a floating text inside an interface rectangle on a spawner channel (a position in the spawner's
/// local space), raised on the global event bus; every interface spawner of that channel shows it. Main thread.
/// </summary>
public struct ZMUIFloatingTextSpawnEvent
{
    public int channel;
    public Vector2 localPosition;
    public string value;
    public Vector2 direction;
    public float intensity;
    public Color? colorGradient;
    public bool forceLifetime;
    public float lifetime;
    public bool forceColor;
    public Engine.Motion.Gradient? animateColorGradient;
    public bool useUnscaledTime;

    /// <summary>The subscribers, called in subscription order by every <see cref="Trigger"/>.</summary>
    public static event Action<ZMUIFloatingTextSpawnEvent> OnEvent
    {
        add => Register(value);
        remove => Unregister(value);
    }

    /// <summary>Adds <paramref name="callback"/> to the subscribers, called by every later <see cref="Trigger"/>.</summary>
    public static void Register(Action<ZMUIFloatingTextSpawnEvent> callback) => EventBus.Listen(callback);

    /// <summary>Removes <paramref name="callback"/> from the subscribers; no effect when it is not one.</summary>
    public static void Unregister(Action<ZMUIFloatingTextSpawnEvent> callback) => EventBus.Unsubscribe(callback);

    public static void Trigger(int channel, Vector2 localPosition, string value, Vector2 direction, float intensity,
        Color? colorGradient = null, bool forceLifetime = false, float lifetime = 1f, bool forceColor = false,
        Engine.Motion.Gradient? animateColorGradient = null, bool useUnscaledTime = false)
    {
        var e = default(ZMUIFloatingTextSpawnEvent);
        e.channel = channel;
        e.localPosition = localPosition;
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
