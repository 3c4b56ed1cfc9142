using System.Numerics;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// Camera requests on the global event bus: shake, zoom, camera switch and post-processing pulses. Callers raise them
/// through each record's <c>Trigger</c>; the scene's camera manager carries them out. Each record is made where it is
/// raised, so none keeps a boxed copy of its own that its first raise would make. Main thread.
/// </summary>
public static class CameraEvents
{
    public struct Shake
    {
        public float intensity;
        public float duration;
        public Vector3? direction;

        public static void Trigger(float intensity, float duration, Vector3? direction = null)
        {
            EventBus.Raise(new Shake { intensity = intensity, duration = duration, direction = direction });
        }
    }

    public struct Zoom
    {
        public float targetValue;
        public float duration;

        public static void Trigger(float targetValue, float duration)
        {
            EventBus.Raise(new Zoom { targetValue = targetValue, duration = duration });
        }
    }

    public struct PostProcessEffect
    {
        public enum EffectType
        {
            Flash = 0,
            ChromaticPulse = 1,
            VignettePulse = 2,
        }

        public EffectType type;
        public float intensity;
        public float duration;

        public static void Trigger(EffectType type, float intensity, float duration)
        {
            EventBus.Raise(new PostProcessEffect { type = type, intensity = intensity, duration = duration });
        }
    }
}
