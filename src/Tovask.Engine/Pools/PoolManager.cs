using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Engine.Pools;

/// <summary>
/// Pools of scene objects per template key: <see cref="CreatePool"/> registers how to build one (and a preload
/// count), <see cref="Spawn"/> hands out an active instance under a parent, <see cref="Despawn"/> deactivates it and
/// parks it under the pool's hidden root. Idle instances above a pool's cull count are destroyed after its cull delay
/// (checked every frame). Main thread; <see cref="Reset"/> for tests.
/// </summary>
public static class PoolManager
{
    private static readonly Dictionary<string, ObjectPool<GameObject>> Pools = new(StringComparer.Ordinal);
    private static readonly Dictionary<GameObject, string> Owners = new(ReferenceEqualityComparer.Instance);
    private static GameObject? _root;
    private static IDisposable? _tick;

    public static bool HasPool(string key) => Pools.ContainsKey(key);

    /// <summary>Registers (or replaces) the pool of <paramref name="key"/> and preloads it.</summary>
    public static ObjectPool<GameObject> CreatePool(string key, Func<GameObject> build, int preload = 0, int cullAbove = -1, float cullDelay = 5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        EnsureTick();
        var pool = new ObjectPool<GameObject>(
            () =>
            {
                var o = build();
                o.Name = key;
                o.SetParent(Root());
                return o;
            },
            onSpawn: o => o.SetActive(true),
            onDespawn: o =>
            {
                if (o.IsDestroyed)
                {
                    return;
                }

                o.SetActive(false);
                o.SetParent(Root());
            },
            onDestroy: o =>
            {
                Owners.Remove(o);
                GameObject.Destroy(o);
            })
        {
            CullAbove = cullAbove,
            CullDelay = cullDelay,
        };
        Pools[key] = pool;
        pool.Preload(preload);
        return pool;
    }

    /// <summary>An instance of <paramref name="key"/> under <paramref name="parent"/>; null (and an error) for an unknown key.</summary>
    public static GameObject? Spawn(string key, GameObject? parent = null)
    {
        if (!Pools.TryGetValue(key, out var pool))
        {
            Log.Error("[PoolManager] No pool for \"" + key + "\"");
            return null;
        }
        var o = pool.Spawn();
        Owners[o] = key;
        o.SetParent(parent);
        return o;
    }

    /// <summary>Returns an instance to its pool; an object no pool handed out is destroyed instead.</summary>
    public static void Despawn(GameObject? o)
    {
        if (o == null || o.IsDestroyed)
        {
            return;
        }

        if (Owners.TryGetValue(o, out var key) && Pools.TryGetValue(key, out var pool) && pool.Despawn(o))
        {
            return;
        }

        GameObject.Destroy(o);
    }

    public static int IdleCount(string key) => Pools.TryGetValue(key, out var p) ? p.IdleCount : 0;

    public static int SpawnedCount(string key) => Pools.TryGetValue(key, out var p) ? p.SpawnedCount : 0;

    public static void Reset()
    {
        _tick?.Dispose();
        _tick = null;
        Pools.Clear();
        Owners.Clear();
        _root = null;
    }

    private static GameObject Root()
    {
        if (_root == null || _root.IsDestroyed)
        {
            _root = new GameObject("[Pools]");
            _root.SetActive(false);
            GameObject.DontDestroyOnLoad(_root);
        }
        return _root;
    }

    private static void EnsureTick()
    {
        _tick ??= FrameLoop.AddHandler(FramePhase.LateUpdate, () =>
        {
            foreach (var pool in Pools.Values.ToArray())
            {
                foreach (var dead in pool.Spawned.Where(s => s.IsDestroyed).ToArray())
                {
                    pool.Forget(dead);
                }

                pool.Tick(GameTime.UnscaledDeltaTime);
            }
        });
    }
}
