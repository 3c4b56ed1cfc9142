using tovask.Engine.Particles;

namespace tovask.Effect;

/// <summary>
/// What the renderers that play particle systems beside their own animation do with their listed systems: pause,
/// clock, preparing and starting a play, stopping, and whether any still lives. Missing entries are skipped. Main
/// thread.
/// </summary>
internal static class EffectParticles
{
    /// <summary>Pauses each system with its children, or plays it again.</summary>
    public static void SetPaused(List<ParticleSystem> systems, bool paused)
    {
        foreach (var p in systems)
        {
            if (p == null)
            {
                continue;
            }

            if (paused)
            {
                p.Pause();
            }
            else
            {
                p.Play();
            }
        }
    }

    public static void SetUnscaledTime(List<ParticleSystem> systems, bool unscaled)
    {
        foreach (var p in systems)
        {
            if (p != null)
            {
                p.UseUnscaledTime = unscaled;
            }
        }
    }

    /// <summary>Before a play: each system loops as the play does, runs on its clock and is cleared when asked.</summary>
    public static void Prepare(List<ParticleSystem> systems, bool loop, bool unscaled, bool clear)
    {
        foreach (var p in systems)
        {
            if (p == null)
            {
                continue;
            }

            p.Loop = loop;
            p.UseUnscaledTime = unscaled;
            if (clear)
            {
                p.Clear();
            }
        }
    }

    /// <summary>Activates each system's object and plays it with its children.</summary>
    public static void Play(List<ParticleSystem> systems)
    {
        foreach (var p in systems)
        {
            if (p != null)
            {
                p.GameObject.SetActive(true);
                p.Play();
            }
        }
    }

    /// <summary>Stops each system with its children, clearing them when asked (else they only stop emitting).</summary>
    public static void Stop(List<ParticleSystem> systems, bool clear)
    {
        foreach (var p in systems)
        {
            p?.Stop(true, clear);
        }
    }

    public static bool AnyAlive(List<ParticleSystem> systems)
    {
        foreach (var p in systems)
        {
            if (p != null && !p.IsDestroyed && p.IsAlive())
            {
                return true;
            }
        }

        return false;
    }
}
