namespace tovask.Engine.Pools;

/// <summary>
/// A pool of reusable objects of one template: <see cref="Preload"/> makes some ahead, <see cref="Spawn"/> hands one
/// out (making a new one when none is idle), <see cref="Despawn"/> takes it back. With culling on, idle objects above
/// <see cref="CullAbove"/> are destroyed once the pool has stayed above that count for <see cref="CullDelay"/>
/// seconds (<see cref="Tick"/> measures it). Main thread only.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onSpawn;
    private readonly Action<T>? _onDespawn;
    private readonly Action<T>? _onDestroy;
    private readonly Stack<T> _idle = new();
    private readonly HashSet<T> _spawned = new(ReferenceEqualityComparer.Instance);
    private float _aboveFor;

    public ObjectPool(Func<T> create, Action<T>? onSpawn = null, Action<T>? onDespawn = null, Action<T>? onDestroy = null)
    {
        _create = create;
        _onSpawn = onSpawn;
        _onDespawn = onDespawn;
        _onDestroy = onDestroy;
    }

    /// <summary>Idle objects kept when culling; negative turns culling off.</summary>
    public int CullAbove { get; set; } = -1;

    public float CullDelay { get; set; } = 5f;
    public int IdleCount => _idle.Count;
    public int SpawnedCount => _spawned.Count;
    public IReadOnlyCollection<T> Spawned => _spawned;

    /// <summary>Makes objects until the pool holds at least <paramref name="count"/> (idle plus spawned), each handed
    /// to <paramref name="prepare"/> (when given) before it goes idle.</summary>
    public void Preload(int count, Action<T>? prepare = null)
    {
        while (_idle.Count + _spawned.Count < count)
        {
            var item = _create();
            prepare?.Invoke(item);
            _onDespawn?.Invoke(item);
            _idle.Push(item);
        }

        KeepIdleRoom();
    }

    public T Spawn()
    {
        var made = _idle.Count == 0;
        var item = made ? _create() : _idle.Pop();
        _spawned.Add(item);
        if (made)
        {
            KeepIdleRoom();
        }

        _onSpawn?.Invoke(item);
        return item;
    }

    public bool Owns(T item) => _spawned.Contains(item);

    /// <summary>Takes a spawned object back; false (nothing done) for one this pool did not hand out.</summary>
    public bool Despawn(T item)
    {
        if (!_spawned.Remove(item))
        {
            return false;
        }

        _onDespawn?.Invoke(item);
        _idle.Push(item);
        return true;
    }

    // The idle store gets room for every object the pool holds when one is made, so that a despawn (every spawned one
    // may come back at once, as a stage's units do at its end) never grows it.
    private void KeepIdleRoom() => _idle.EnsureCapacity(_idle.Count + _spawned.Count);

    /// <summary>Drops a spawned object from the pool's books without taking it back (it was destroyed elsewhere).</summary>
    public bool Forget(T item) => _spawned.Remove(item);

    public void DespawnAll()
    {
        foreach (var item in _spawned.ToArray())
        {
            Despawn(item);
        }
    }

    /// <summary>Counts the time spent above the cull count and culls when it has lasted <see cref="CullDelay"/>.</summary>
    public void Tick(float deltaTime)
    {
        if (CullAbove < 0 || _idle.Count <= CullAbove)
        {
            _aboveFor = 0;
            return;
        }
        _aboveFor += deltaTime;
        if (_aboveFor < CullDelay)
        {
            return;
        }

        _aboveFor = 0;
        while (_idle.Count > CullAbove)
        {
            _onDestroy?.Invoke(_idle.Pop());
        }
    }

    /// <summary>Destroys every idle object; spawned ones are left to their users.</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            _onDestroy?.Invoke(_idle.Pop());
        }
    }
}
