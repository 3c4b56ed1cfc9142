using System.Numerics;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// Camera requests on the global event bus: shake, zoom, camera switch and post-processing pulses. Callers raise them
/// through each record's <c>Trigger</c>; the scene's camera manager carries them out. Main thread.
/// </summary>
public static class CameraEvents
{
    public struct Shake
    {
        private static Shake e;

        public float intensity;
        public float duration;
        public Vector3? direction;

        public static void Trigger(float intensity, float duration, Vector3? direction = null)
        {
            e.intensity = intensity;
            e.duration = duration;
            e.direction = direction;
            EventBus.Raise(e);
        }
    }

    public struct Zoom
    {
        private static Zoom e;

        public float targetValue;
        public float duration;

        public static void Trigger(float targetValue, float duration)
        {
            e.targetValue = targetValue;
            e.duration = duration;
            EventBus.Raise(e);
        }
    }

    public struct PostProcessEffect
    {
        private static PostProcessEffect e;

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
            e.type = type;
            e.intensity = intensity;
            e.duration = duration;
            EventBus.Raise(e);
        }
    }
}
