using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// What a battle unit shows when its numbers change, for the scene presenter: the floating numbers and messages over it,
/// and the particles of a drained heal flying from the source to it. Main thread only.
/// </summary>
internal static class UnitFeedback
{
    /// <summary>How many drain particles a drained heal shows: one per 10, between 1 and 5; none for nothing healed.</summary>
    public static int DrainParticleCount(decimal recovery) =>
        recovery <= 0m ? 0 : (int)Math.Clamp(Math.Ceiling(recovery / 10m), 1m, 5m);

    public const string DrainParticleEffect = "Prefab_VFX_DrainParticle";
    public const string DrainGlowEffect = "Prefab_VFX_DrainGlow";

    /// <summary>Drained life flies from the source to this unit as particles; each glows here when it arrives.</summary>
    public static void PlayDrainSequence(StageObject unit, decimal recovery, StageObject drainSource)
    {
        var destination = unit.centerTransform != null && !unit.centerTransform.IsDestroyed ? unit.centerTransform : unit.cachedTransform;
        for (var i = DrainParticleCount(recovery); i > 0; i--)
        {
            var start = drainSource.GetPosition(TargetingInfo.TargetHeightPos.Middle)
                + new Vector3(EffectRandom.Range(-0.05f, 0.05f), EffectRandom.Range(-0.03f, 0.03f), 0f);
            var particle = EffectManager.Instance?.Play(new EffectRequest(DrainParticleEffect, 0, 0, true, string.Empty, 0, false, null, start));
            if (particle == null || particle.IsIdle)
            {
                continue;
            }

            SceneTransform.Of(particle.GameObject).Position = start;
            var motion = particle.AddBehaviour<MoveCurveBehaviour>();
            motion.OnReached = () =>
            {
                EffectManager.Instance?.Despawn(particle);
                EffectManager.Instance?.Play(new EffectRequest(DrainGlowEffect, 0, 0, false, string.Empty, 0, false, null, unit.GetPosition(TargetingInfo.TargetHeightPos.Middle)));
            };
            motion.SetWorldDrainCurve(
                destination,
                EffectRandom.Range(0.55f, 0.85f),
                EffectRandom.Range(2.4f, 3f),
                EffectRandom.Range(1.1f, 1.6f),
                EffectRandom.Range(0.25f, 0.55f));
        }
    }

    /// <summary>Whether a floating-text spawner listens (none headless): without one a floating text shows nowhere.</summary>
    public static bool AnyFloatingTextShown => EventBus.ListenerCount<ZMFloatingTextSpawnEvent>() > 0;

    /// <summary>Shows a text over the unit on the world floating-text channel 0, rising, in the colour of its kind.</summary>
    public static void ShowFloatingText(StageObject unit, string text, FloatingTextKind kind)
    {
        if (!AnyFloatingTextShown)
        {
            return;
        }

        var stage = StageManager.HasInstance ? StageManager.Instance : null;
        Color? color = kind switch
        {
            FloatingTextKind.Recovery => stage?.recoveryColor,
            FloatingTextKind.Shield => stage?.shieldColor,
            FloatingTextKind.Message => stage?.messageColor,
            _ => null,
        };
        ZMFloatingTextSpawnEvent.Trigger(0, unit.cachedTransform.Position, text, Vector3.UnitY, 1f, color);
    }
}
