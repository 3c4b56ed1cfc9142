using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Pools;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A named pool of scene objects (a scene object of its own), holding one <see cref="PrefabPool"/> per object
/// template. Spawning recycles an idle instance of the template or makes a new one; despawning deactivates an instance
/// and keeps it under the pool. Each frame the template pools cull idle instances that lay idle past their delay, and
/// a template pool that culling leaves without any instance removes itself and calls its destroy callbacks. Pools are
/// found by name while they live. Main loop.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private static readonly Dictionary<string, SpawnPool> Registry = new(StringComparer.Ordinal);

    private readonly Dictionary<ObjectTemplate, PrefabPool> _byTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PrefabPool> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, PrefabPool> _spawned = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _scratchObjects = new();
    // The template pools in the order of the dictionary, made again only after a pool was added or removed.
    private readonly List<PrefabPool> _poolsInOrder = new();
    private bool _poolsChanged;

    public string PoolName { get; private set; } = string.Empty;

    /// <summary>The template pools by template name.</summary>
    public IReadOnlyDictionary<string, PrefabPool> Prefabs => _prefabs;

    public static bool Contains(string name) => Registry.TryGetValue(name, out var pool) && !pool.IsDestroyed;

    public static SpawnPool? Find(string name) => Registry.TryGetValue(name, out var pool) && !pool.IsDestroyed ? pool : null;

    /// <summary>A new pool object named <paramref name="name"/>, registered under that name.</summary>
    public static SpawnPool Create(string name)
    {
        var pool = new GameObject(name).AddComponent<SpawnPool>();
        pool.PoolName = name;
        Registry[name] = pool;
        return pool;
    }

    /// <summary>Destroys the pool of that name with all its instances.</summary>
    public static void DestroyPool(string name)
    {
        if (Find(name) is { } pool)
        {
            GameObject.Destroy(pool.GameObject);
        }
    }

    public PrefabPool? GetPrefabPool(ObjectTemplate template) => _byTemplate.TryGetValue(template, out var pool) ? pool : null;

    /// <summary>Adds a configured template pool and preloads it.</summary>
    public void CreatePrefabPool(PrefabPool prefabPool)
    {
        ArgumentNullException.ThrowIfNull(prefabPool);
        prefabPool.Attach(this);
        _byTemplate[prefabPool.Template] = prefabPool;
        _poolsChanged = true;
        _prefabs[prefabPool.Template.Name] = prefabPool;
        prefabPool.Preload();
    }

    /// <summary>An active instance of the template at <paramref name="position"/> under the pool (a recycled one when
    /// one is idle); none when the template has no pool here.</summary>
    public GameObject? Spawn(ObjectTemplate template, Vector3 position)
    {
        if (!_byTemplate.TryGetValue(template, out var prefabPool))
        {
            return null;
        }

        var instance = prefabPool.Take();
        SceneTransform.Of(instance).LocalPosition = position;
        _spawned[instance] = prefabPool;
        return instance;
    }

    public bool IsSpawned(GameObject instance) => _spawned.ContainsKey(instance);

    /// <summary>Takes a spawned instance back; false for an object this pool did not spawn.</summary>
    public bool Despawn(GameObject instance)
    {
        if (!_spawned.Remove(instance, out var prefabPool))
        {
            return false;
        }

        prefabPool.Give(instance);
        return true;
    }

    private int _scannedDestroys = -1;

    // Runs every frame without allocating: the buffers are reused.
    protected override void Update()
    {
        // The spawned objects are looked over only after some object was destroyed.
        if (_scannedDestroys != GameObject.DestroyVersion)
        {
            _scannedDestroys = GameObject.DestroyVersion;
            ForgetDestroyed();
        }

        // The pools as they were when this frame's culling began: one added or removed meanwhile counts from the next.
        var pools = _poolsInOrder;
        if (_poolsChanged)
        {
            _poolsChanged = false;
            pools.Clear();
            foreach (var (_, prefabPool) in _byTemplate)
            {
                pools.Add(prefabPool);
            }
        }

        var count = pools.Count;
        for (var i = 0; i < count; i++)
        {
            var prefabPool = pools[i];
            if (prefabPool.Cull(GameTime.UnscaledDeltaTime))
            {
                _byTemplate.Remove(prefabPool.Template);
                _prefabs.Remove(prefabPool.Template.Name);
                _poolsChanged = true;
                prefabPool.NotifyDestroyed();
            }
        }
    }

    private void ForgetDestroyed()
    {
        _scratchObjects.Clear();
        foreach (var (instance, _) in _spawned)
        {
            if (instance.IsDestroyed)
            {
                _scratchObjects.Add(instance);
            }
        }

        foreach (var dead in _scratchObjects)
        {
            _spawned[dead].Forget(dead);
            _spawned.Remove(dead);
        }

        _scratchObjects.Clear();
    }

    protected override void OnDestroy()
    {
        if (Registry.TryGetValue(PoolName, out var registered) && ReferenceEquals(registered, this))
        {
            Registry.Remove(PoolName);
        }
    }
}

/// <summary>
/// The pool of one object template inside a <see cref="SpawnPool"/>, over the engine's <see cref="ObjectPool{T}"/>:
/// preload, culling of idle instances above <see cref="cullAbove"/> (or above the count it keeps, when that is more)
/// after <see cref="cullDelay"/> seconds, and self-destruction once culling left no instance. Main loop.
/// </summary>
public sealed class PrefabPool
{
    // Copies of a pool's destroy callbacks while they are called, kept for the next pool that removes itself.
    private static readonly Stack<List<Action<PrefabPool>>> FreeCallbackLists = new([new List<Action<PrefabPool>>(4)]);

    private readonly List<Action<PrefabPool>> _destroyCallbacks = new();
    private ObjectPool<GameObject>? _pool;
    private SpawnPool? _owner;
    private int _kept;

    public PrefabPool(ObjectTemplate template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public ObjectTemplate Template { get; }

#pragma warning disable IDE1006 // The pool settings' documented names.
    public int preloadAmount { get; set; }

    public bool cullDespawned { get; set; }

    public int cullAbove { get; set; }

    public float cullDelay { get; set; } = 10f;

    public bool selfDestructWhenEmpty { get; set; }

    /// <summary>The address the template was loaded under.</summary>
    public string bundleName { get; set; } = string.Empty;
#pragma warning restore IDE1006

    public int IdleCount => _pool?.IdleCount ?? 0;

    public int SpawnedCount => _pool?.SpawnedCount ?? 0;

    public void AddDestroyCallback(Action<PrefabPool> callback) => _destroyCallbacks.Add(callback);

    public void RemoveDestroyCallback(Action<PrefabPool> callback) => _destroyCallbacks.Remove(callback);

    internal void Attach(SpawnPool owner)
    {
        _owner = owner;
        _pool = new ObjectPool<GameObject>(
            () =>
            {
                var instance = Template.Instantiate(owner.GameObject);
                return instance;
            },
            onSpawn: o => o.SetActive(true),
            onDespawn: o =>
            {
                if (!o.IsDestroyed)
                {
                    o.SetActive(false);
                }
            },
            onDestroy: o =>
            {
                if (!o.IsDestroyed)
                {
                    GameObject.Destroy(o);
                }
            })
        {
            CullAbove = KeptIdle,
            CullDelay = cullDelay,
        };
    }

    // The idle instances culling leaves: as set up, or the kept count when that is more.
    private int KeptIdle => cullDespawned ? Math.Max(Math.Max(0, cullAbove), _kept) : -1;

    internal void Preload() => _pool?.Preload(preloadAmount);

    /// <summary>Makes idle instances until the pool holds <paramref name="count"/> (idle and spawned), each handed to
    /// <paramref name="prepare"/> (when given) before it goes idle, and culls none of its idle ones up to that many; 0
    /// gives the keep back, the pool culling as it was set up.</summary>
    internal void Keep(int count, Action<GameObject>? prepare = null)
    {
        _kept = Math.Max(0, count);
        if (_pool != null)
        {
            _pool.CullAbove = KeptIdle;
            _pool.Preload(_kept, prepare);
        }
    }

    internal GameObject Take()
    {
        GameObject instance;
        do
        {
            instance = _pool!.Spawn();
            if (instance.IsDestroyed)
            {
                _pool.Forget(instance);
            }
        }
        while (instance.IsDestroyed);

        instance.SetParent(_owner!.GameObject);
        return instance;
    }

    internal void Give(GameObject instance) => _pool?.Despawn(instance);

    internal void Forget(GameObject instance) => _pool?.Forget(instance);

    /// <summary>Culls; true when the pool should now remove itself (it culled and holds no instance).</summary>
    internal bool Cull(float deltaTime)
    {
        if (_pool == null)
        {
            return false;
        }

        var before = _pool.IdleCount;
        _pool.Tick(deltaTime);
        var culled = _pool.IdleCount < before;
        return culled && selfDestructWhenEmpty && _pool.IdleCount == 0 && _pool.SpawnedCount == 0;
    }

    internal void NotifyDestroyed()
    {
        // A callback may take itself off (the manager's does): the callbacks as they were are called, from a kept copy.
        var callbacks = FreeCallbackLists.Count > 0 ? FreeCallbackLists.Pop() : new List<Action<PrefabPool>>();
        callbacks.AddRange(_destroyCallbacks);
        try
        {
            foreach (var callback in callbacks)
            {
                callback(this);
            }
        }
        finally
        {
            callbacks.Clear();
            FreeCallbackLists.Push(callbacks);
        }
    }
}
