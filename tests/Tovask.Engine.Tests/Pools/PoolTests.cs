/*
 * Exercises the keyed pools of PoolManager, with real game objects, and the generic ObjectPool on
 * its own. PoolManager is static, so each test starts and ends with an engine reset, and the host
 * is disposed before the last one. The host's steps supply the time that delayed culling waits
 * for.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Pools;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine.Pools;

[Collection("Global")]
public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host;

    public PoolTests()
    {
        EngineTestReset.ResetAll();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    [Fact]
    public void PreloadSpawnDespawnReusesAndCullsAfterTheDelay()
    {
        int built = 0;
        PoolManager.CreatePool("Toast", () => { built++; return new GameObject("t"); }, preload: 2, cullAbove: 1, cullDelay: 0.5f);
        Assert.Equal((2, 2), (built, PoolManager.IdleCount("Toast")));

        var parent = new GameObject("Parent");
        var a = PoolManager.Spawn("Toast", parent)!;
        var b = PoolManager.Spawn("Toast", parent)!;
        var c = PoolManager.Spawn("Toast", parent)!;
        // Two came from the preload; the third was built because nothing was idle.
        Assert.Equal(3, built);
        Assert.Same(parent, a.Parent);
        Assert.True(a.ActiveInHierarchy);

        PoolManager.Despawn(a);
        PoolManager.Despawn(b);
        PoolManager.Despawn(c);
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(3, PoolManager.IdleCount("Toast"));
        // The object put back last comes out first.
        Assert.Same(c, PoolManager.Spawn("Toast"));
        PoolManager.Despawn(c);

        // Ten steps fall short of the 0.5 s delay, so all three stay idle. Forty more pass it, and
        // the pool shrinks to cullAbove, destroying two.
        _host.Step(10);
        Assert.Equal(3, PoolManager.IdleCount("Toast"));
        _host.Step(40);
        Assert.Equal(1, PoolManager.IdleCount("Toast"));
        Assert.Equal(2, new[] { a, b, c }.Count(o => o.IsDestroyed));
    }

    [Fact]
    public void EveryObjectComingBackAtOnceGrowsNothing()
    {
        var pool = new ObjectPool<object>(() => new object());
        pool.Preload(3);
        var spawned = new List<object>(12);
        for (var i = 0; i < 10; i++)
        {
            spawned.Add(pool.Spawn());
        }

        // Only the returns are measured. Ten objects come back to a pool preloaded with three, so
        // its room for idle ones must have grown before this point.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var item in spawned)
        {
            pool.Despawn(item);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, pool.IdleCount);
    }

    [Fact]
    public void UnknownKeysAndForeignObjectsAreHandled()
    {
        var errors = new List<string>();
        using (Log.Capture(e => { if (e.Level == LogLevel.Error) { errors.Add(e.Text); } }))
        {
            Assert.Null(PoolManager.Spawn("Missing"));
        }
        Assert.Single(errors);
        var stray = new GameObject("Stray");
        // An object that came from no pool has nowhere to go back to, so despawning destroys it.
        PoolManager.Despawn(stray);
        Assert.True(stray.IsDestroyed);
    }
}
