/*
 * Steps particle emitters by hand with Simulate and checks how many particles live and when the
 * emitter counts as alive. Burst builds every emitter with the same settings, so its fixed times
 * decide the step counts used in the tests.
 */
using tovask.Engine.Particles;

namespace tovask.Tests.Engine.Particles;

public sealed class ParticleTests
{
    /// <summary>
    /// Equal lifetime limits take chance out of it: all ten particles of a burst die 0.4 s after
    /// it.
    /// </summary>
    private static ParticleEmitter Burst(bool loop) => new()
    {
        Loop = loop,
        Duration = 0.5f,
        LifetimeMin = 0.4f,
        LifetimeMax = 0.4f,
        Bursts = { new ParticleBurst(0, 10) },
    };

    [Fact]
    public void OneShotBurstDiesOutAfterItsDurationAndLifetimes()
    {
        var e = Burst(loop: false);
        e.Play();
        e.Simulate(0.1f);
        Assert.Equal(10, e.ParticleCount);
        for (int i = 0; i < 5; i++)
        {
            e.Simulate(0.1f);
        }

        Assert.False(e.IsEmitting);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        Assert.True(e.ApproximateDuration >= 0.5f);
    }

    [Fact]
    public void LoopingBurstRepeatsUntilStoppedAndStopCanClear()
    {
        var e = Burst(loop: true);
        e.Play();
        int bursts = 0;
        int last = 0;
        // 27 steps make 1.35 s, with bursts at about 0, 0.5 and 1 s. Each burst has died before
        // the next, so every rise in the count is a new burst.
        for (int i = 0; i < 27; i++)
        {
            e.Simulate(0.05f);
            if (e.ParticleCount > last)
            {
                bursts++;
            }

            last = e.ParticleCount;
        }
        Assert.True(bursts >= 3);
        e.Stop();
        // A plain stop leaves the last burst, which lives until about 1.4 s; only clearing removes
        // it now.
        Assert.True(e.IsAlive);
        e.Stop(clear: true);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        var a = Burst(false);
        var b = Burst(false);
        a.Play();
        b.Play();
        a.Simulate(0.2f);
        b.Simulate(0.2f);
        Assert.Equal(a.Live.Select(p => p.Position), b.Live.Select(p => p.Position));
    }
}
