using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A pooler of several templates, each with its own waiting pool, size and growth: the objects are handed out from
/// the enabled templates in their listed order, one after the other, passing over a pool that has none to give. Main
/// thread.
/// </summary>
public sealed class FloatingTextMultiplePooler : FloatingTextObjectPooler
{
    private readonly List<FloatingTextWaitingPool?> _waitingPools = new();
    private int _next;

#pragma warning disable CA1051 // set by the spawner that adds the pooler, before it fills it
    public List<FloatingTextMultiplePoolerObject> Pool = new();
#pragma warning restore CA1051

    public override IEnumerable<GameObject> PooledGameObjects => _waitingPools.Where(p => p != null).SelectMany(p => p!.Objects);

    public override void FillObjectPool()
    {
        for (var i = 0; i < Pool.Count; i++)
        {
            if (_waitingPools.Count <= i)
            {
                var entry = Pool[i];
                _waitingPools.Add(entry.Enabled && entry.GameObjectToPool != null
                    ? WaitingPoolFor(entry.GameObjectToPool, GameObject.Name + "_WaitingPool_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    : null);
            }

            if (_waitingPools[i] is { } pool)
            {
                Fill(pool, Pool[i].PoolSize);
            }
        }
    }

    public override GameObject? GetPooledGameObject()
    {
        var count = _waitingPools.Count;
        for (var tried = 0; tried < count; tried++)
        {
            var i = (_next + tried) % count;
            if (_waitingPools[i] is not { } pool)
            {
                continue;
            }

            var entry = Pool[i];
            var taken = TakeFrom(pool, entry.PoolSize, entry.PoolCanExpand);
            if (taken != null)
            {
                _next = (i + 1) % count;
                return taken;
            }
        }

        return null;
    }
}

/// <summary>One template of a multiple pooler: its builder, pool size and growth, and whether it is used.</summary>
public sealed class FloatingTextMultiplePoolerObject
{
    public Func<GameObject, GameObject>? GameObjectToPool { get; set; }

    public int PoolSize { get; set; } = 20;

    public bool PoolCanExpand { get; set; } = true;

    public bool Enabled { get; set; } = true;
}
