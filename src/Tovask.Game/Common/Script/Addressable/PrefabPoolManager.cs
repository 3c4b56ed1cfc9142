using System.Numerics;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Hands out pooled instances of object templates loaded by address through the <see cref="AddressablesManager"/>.
    /// Each address gets one template pool per pool type (a named <see cref="SpawnPool"/> under the manager), created on
    /// the first request under a per-type-and-address lock, so concurrent requests load the template once. Despawned
    /// instances wait for reuse and are culled after lying idle (except those a keep holds, made ahead by
    /// <see cref="KeepAsync"/>); a template pool left without instances removes itself,
    /// its address's reference is given back and an unload of unused assets is scheduled (checked every 60 s). Templates
    /// are C# builders registered by key (<see cref="RegisterTemplate"/>). A one-scene manager: the static operations
    /// use its instance (created on first use; despawning never creates one). Main loop.
    /// </summary>
    public sealed class PrefabPoolManager : Singleton<PrefabPoolManager>
    {
        public enum PoolType
        {
            Stage = 0,
            UI = 1,
        }

        /// <summary>A spawn lock's key: a pool type and an address.</summary>
        public readonly record struct SpawnLockKey(PoolType PoolType, string BundleName)
        {
            public override string ToString() => GetPoolName(PoolType) + ":" + BundleName;
        }

#pragma warning disable IDE1006 // The manager's documented field names.
        private bool mUnloadAsset;
        private readonly Dictionary<string, PrefabPool> prefabPoolAddressablePairs = new(StringComparer.Ordinal);
#pragma warning restore IDE1006
        private readonly Dictionary<SpawnLockKey, AsyncLock> _spawnLocks = new();

        // The callback every template pool of the manager calls when it removes itself (one delegate for all of them),
        // and the addresses it gives back, kept for the next.
        private Action<PrefabPool>? _poolDestroyed;
        private readonly List<string> _releasedAddresses = new();

        // When the unload of unused assets is looked at next, in real time.
        private double _nextUnloadCheck;

        /// <summary>Registers (or replaces) the builder of the object template <paramref name="key"/> with the asset system.</summary>
        public static void RegisterTemplate(string key, Func<GameObject> build) => AssetSystem.RegisterTemplate(key, build);

        public static bool HasTemplate(string key) => AssetSystem.IsRegistered(key);

        /// <summary>An instance from the template pool of <paramref name="bundleName"/> (culling: 0 idle kept, after 10 s).
        /// One the pool holds idle comes at once, without a task made for it; the result is awaited once.</summary>
        public static ValueTask<GameObject?> SpawnAsync(PoolType poolType, string bundleName, CancellationToken ct) =>
            SpawnCore(poolType, bundleName, 0, 10f, ct);

        public static Task<GameObject?> SpawnAsync(PoolType poolType, string bundleName, int cullAbove, float cullDelay, CancellationTokenSource? cts) =>
            SpawnCore(poolType, bundleName, cullAbove, cullDelay, cts?.Token ?? CancellationToken.None).AsTask();

        /// <summary>An instance at once from a template the asset manager already holds; none when it holds none.</summary>
        public static GameObject? Spawn(PoolType poolType, string bundleName, int cullAbove, float cullDelay) =>
            Instance?.SpawnHeld(poolType, bundleName, cullAbove, cullDelay);

        /// <summary>An instance from the template pool of the given template, under the template's own name.</summary>
        public static GameObject? Spawn(PoolType poolType, ObjectTemplate? template, int cullAbove, float cullDelay)
        {
            var manager = Instance;
            if (manager == null || template == null)
            {
                return null;
            }

            var spawnPool = manager.GetSpawnPool(poolType);
            return manager.SpawnFromPrefabPool(spawnPool, manager.GetOrCreatePrefabPool(spawnPool, template, string.Empty, cullAbove, cullDelay));
        }

        /// <summary>Gives an instance back to its pool; objects the pool did not spawn, and calls while quitting, are ignored.</summary>
        public static void Despawn(PoolType poolType, GameObject? obj)
        {
            if (obj == null || obj.IsDestroyed || Application.IsQuitting || applicationIsQuitting || !HasInstance)
            {
                return;
            }

            if (SpawnPool.Find(GetPoolName(poolType)) is { } spawnPool && spawnPool.IsSpawned(obj))
            {
                SceneTransform.Of(obj).SetParent(spawnPool.GameObject, true);
                spawnPool.Despawn(obj);
            }
        }

        /// <summary>
        /// Keeps the template pool of <paramref name="bundleName"/> holding at least <paramref name="count"/> instances
        /// (idle and spawned): the missing ones are made now, each handed to <paramref name="prepare"/> (when given)
        /// before it goes idle, and culling leaves that many idle ones until <see cref="ReleaseKeep"/>. A missing pool is
        /// made as a first spawn makes it, that instance given back at once. False when the address spawns nothing.
        /// </summary>
        public static async ValueTask<bool> KeepAsync(PoolType poolType, string bundleName, int count, CancellationToken ct,
            Action<GameObject>? prepare = null)
        {
            if (count <= 0 || string.IsNullOrEmpty(bundleName) || Instance is not { } manager)
            {
                return false;
            }

            var spawnPool = manager.GetSpawnPool(poolType);
            if (!TryGetRegisteredPrefabPool(spawnPool, bundleName, out var pool))
            {
                var first = await SpawnAsync(poolType, bundleName, ct);
                if (first == null)
                {
                    return false;
                }

                prepare?.Invoke(first);
                Despawn(poolType, first);
                if (!TryGetRegisteredPrefabPool(spawnPool, bundleName, out pool))
                {
                    return false;
                }
            }

            pool!.Keep(count, prepare);
            return true;
        }

        /// <summary>Gives back the keep of <see cref="KeepAsync"/>: the pool culls its idle instances as it was set up.</summary>
        public static void ReleaseKeep(PoolType poolType, string bundleName)
        {
            if (SpawnPool.Find(GetPoolName(poolType)) is { } spawnPool && TryGetRegisteredPrefabPool(spawnPool, bundleName, out var pool))
            {
                pool!.Keep(0);
            }
        }

        public static bool IsSpawned(GameObject instance) =>
            Enum.GetValues<PoolType>().Any(t => SpawnPool.Find(GetPoolName(t)) is { } p && p.IsSpawned(instance));

        public static string GetPoolName(PoolType poolType) => poolType switch
        {
            PoolType.Stage => "Stage",
            PoolType.UI => "UI",
            _ => poolType.ToString(),
        };

        /// <summary>Destroys the manager with its pools (tests, a return to the title).</summary>
        public static void Reset()
        {
            if (HasInstance)
            {
                GameObject.Destroy(Instance!.GameObject);
            }
        }

        private static ValueTask<GameObject?> SpawnCore(PoolType poolType, string bundleName, int cullAbove, float cullDelay, CancellationToken ct) =>
            string.IsNullOrEmpty(bundleName) || Instance is not { } manager
                ? new ValueTask<GameObject?>((GameObject?)null)
                : manager.SpawnLocked(poolType, bundleName, cullAbove, cullDelay, ct);

        /// <summary>The spawn pool of the type, created under the manager when missing.</summary>
        public SpawnPool GetSpawnPool(PoolType poolType)
        {
            var name = GetPoolName(poolType);
            if (SpawnPool.Find(name) is { } existing)
            {
                return existing;
            }

            var pool = SpawnPool.Create(name);
            SceneTransform.Of(pool.GameObject).SetParent(GameObject, false);
            SceneTransform.Of(pool.GameObject).LocalPosition = Vector3.Zero;
            return pool;
        }

        /// <summary>Destroys the spawn pool of the type with its instances.</summary>
        public void DestorySpawnPool(PoolType poolType)
        {
            if (SpawnPool.Contains(GetPoolName(poolType)))
            {
                SpawnPool.DestroyPool(GetPoolName(poolType));
                UnloadUnusedAssets();
            }
        }

        /// <summary>The key of a spawn lock: one per pool type and address, written as the pool type's name, ":" and the
        /// address ("Stage:CharacterObject"). It compares as the pair it is made of, so taking a lock writes no text.</summary>
        public static SpawnLockKey GetSpawnLockKey(PoolType poolType, string bundleName) => new(poolType, bundleName);

        public AsyncLock GetSpawnLock(PoolType poolType, string bundleName)
        {
            var key = GetSpawnLockKey(poolType, bundleName);
            if (!_spawnLocks.TryGetValue(key, out var gate))
            {
                _spawnLocks[key] = gate = new AsyncLock();
            }

            return gate;
        }

        public void ClearSpawnLocks() => _spawnLocks.Clear();

        public bool TryGetAddressablePair(string bundleName, out PrefabPool? prefabPool)
        {
            prefabPool = null;
            if (!string.IsNullOrEmpty(bundleName) && prefabPoolAddressablePairs.TryGetValue(bundleName, out var pool))
            {
                prefabPool = pool;
                return true;
            }

            return false;
        }

        public void SetAddressablePair(string bundleName, PrefabPool prefabPool)
        {
            if (!string.IsNullOrEmpty(bundleName) && prefabPool != null)
            {
                prefabPoolAddressablePairs[bundleName] = prefabPool;
            }
        }

        public static bool TryGetRegisteredPrefabPool(SpawnPool? spawnPool, string name, out PrefabPool? prefabPool)
        {
            prefabPool = null;
            return spawnPool != null && !string.IsNullOrEmpty(name) && spawnPool.Prefabs.TryGetValue(name, out prefabPool);
        }

        /// <summary>The template pool of <paramref name="template"/> in the spawn pool, created with the manager's settings
        /// when missing; the template takes the address as its name.</summary>
        public PrefabPool? GetOrCreatePrefabPool(SpawnPool? spawnPool, ObjectTemplate? template, string bundleName, int cullAbove, float cullDelay)
        {
            if (spawnPool == null || template == null)
            {
                return null;
            }

            var name = string.IsNullOrEmpty(bundleName) ? template.Name : bundleName;
            if (template.Name != name)
            {
                template.Name = name;
            }

            if (spawnPool.GetPrefabPool(template) is { } existing)
            {
                return existing;
            }

            if (TryGetRegisteredPrefabPool(spawnPool, name, out var registered))
            {
                return registered;
            }

            var prefabPool = new PrefabPool(template)
            {
                preloadAmount = 0,
                cullDespawned = true,
                cullAbove = cullAbove,
                cullDelay = cullDelay,
                selfDestructWhenEmpty = true,
                bundleName = bundleName,
            };
            prefabPool.AddDestroyCallback(PoolDestroyed);
            spawnPool.CreatePrefabPool(prefabPool);
            return prefabPool;
        }

        /// <summary>A new or recycled instance far outside any view (callers place it); none when either pool is missing.</summary>
        public GameObject? SpawnFromPrefabPool(SpawnPool? spawnPool, PrefabPool? prefabPool) =>
            spawnPool == null || prefabPool == null ? null : spawnPool.Spawn(prefabPool.Template, new Vector3(0, 9999, 0));

        /// <summary>Called when a template pool removed itself: its addresses' references are given back.</summary>
#pragma warning disable IDE1006 // The callback's documented name.
        public void _destroyDelegates(PrefabPool prefabPool)
#pragma warning restore IDE1006
        {
            prefabPool.RemoveDestroyCallback(PoolDestroyed);
            var addresses = _releasedAddresses;
            addresses.Clear();
            foreach (var (address, pool) in prefabPoolAddressablePairs)
            {
                if (ReferenceEquals(pool, prefabPool))
                {
                    addresses.Add(address);
                }
            }

            if (addresses.Count == 0 && !string.IsNullOrEmpty(prefabPool.bundleName))
            {
                addresses.Add(prefabPool.bundleName);
            }

            foreach (var address in addresses)
            {
                prefabPoolAddressablePairs.Remove(address);
                AddressablesManager.ReleaseAsset(address, 0);
            }

            addresses.Clear();
            mUnloadAsset = true;
        }

        private Action<PrefabPool> PoolDestroyed => _poolDestroyed ??= _destroyDelegates;

        /// <summary>Whether an unload of unused assets is due.</summary>
        public bool IsUnloadDue => mUnloadAsset;

        protected override void Start() => CheckUnload();

        protected override void Update()
        {
            if (GameTime.RealtimeSinceStartup >= _nextUnloadCheck)
            {
                CheckUnload();
            }
        }

        protected override void OnDestroy()
        {
            // The spawn pools go with the manager's object; the references their templates held go back with them.
            foreach (var address in prefabPoolAddressablePairs.Keys.ToList())
            {
                AddressablesManager.ReleaseAsset(address, 0);
            }

            prefabPoolAddressablePairs.Clear();
            ClearSpawnLocks();
            base.OnDestroy();
        }

        private static void UnloadUnusedAssets()
        {
            // Assets of this engine are given back by their reference counts; what is left to reclaim is managed memory.
            // The runtime collects it when it judges that worthwhile, in the background: a forced full blocking
            // collection would stop the game for the whole heap every time a pool emptied.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
        }

        /// <summary>Unloads unused assets when a pool gave its template back since the last look. Housekeeping rather
        /// than a rule of the game: looked at once a minute of real time, so a fast-forwarded simulation does not
        /// collect sixty times as often as the paced game.</summary>
        private void CheckUnload()
        {
            if (mUnloadAsset)
            {
                UnloadUnusedAssets();
                mUnloadAsset = false;
            }

            _nextUnloadCheck = GameTime.RealtimeSinceStartup + 60;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        private async ValueTask<GameObject?> SpawnLocked(PoolType poolType, string bundleName, int cullAbove, float cullDelay, CancellationToken ct)
        {
            var spawnPool = GetSpawnPool(poolType);
            var gate = GetSpawnLock(poolType, bundleName);
            await gate.WaitAsync(ct);
            try
            {
                if (TrySpawnKnown(spawnPool, bundleName, cullAbove, cullDelay, out var known))
                {
                    return known;
                }

                // Loads go through the asset manager, which the pools need: make sure it exists.
                _ = AddressablesManager.Instance;
                var template = await AddressablesManager.LoadAssetAsync<ObjectTemplate>(bundleName, ct);
                if (template == null)
                {
                    return null;
                }

                return SpawnFromNewPool(spawnPool, template, bundleName, cullAbove, cullDelay);
            }
            finally
            {
                gate.Release();
            }
        }

        /// <summary>Spawns from the pool already known for <paramref name="bundleName"/>: the one registered in
        /// <paramref name="spawnPool"/>, or one made (again) from the template paired with the name before.</summary>
        private bool TrySpawnKnown(SpawnPool spawnPool, string bundleName, int cullAbove, float cullDelay, out GameObject? spawned)
        {
            if (TryGetRegisteredPrefabPool(spawnPool, bundleName, out var registered))
            {
                SetAddressablePair(bundleName, registered!);
                spawned = SpawnFromPrefabPool(spawnPool, registered);
                return true;
            }

            if (TryGetAddressablePair(bundleName, out var paired))
            {
                var pool = GetOrCreatePrefabPool(spawnPool, paired!.Template, bundleName, cullAbove, cullDelay);
                SetAddressablePair(bundleName, pool!);
                spawned = SpawnFromPrefabPool(spawnPool, pool);
                return true;
            }

            spawned = null;
            return false;
        }

        /// <summary>Makes a pool of a template just taken from the asset manager, pairs it with the name and spawns from
        /// it; when no pool can be made the template is given back at once.</summary>
        private GameObject? SpawnFromNewPool(SpawnPool spawnPool, ObjectTemplate template, string bundleName, int cullAbove, float cullDelay)
        {
            var created = GetOrCreatePrefabPool(spawnPool, template, bundleName, cullAbove, cullDelay);
            if (created == null)
            {
                AddressablesManager.ReleaseAsset(bundleName, 0);
                return null;
            }

            SetAddressablePair(bundleName, created);
            return SpawnFromPrefabPool(spawnPool, created);
        }

        private GameObject? SpawnHeld(PoolType poolType, string bundleName, int cullAbove, float cullDelay)
        {
            if (string.IsNullOrEmpty(bundleName))
            {
                return null;
            }

            try
            {
                var spawnPool = GetSpawnPool(poolType);
                if (TrySpawnKnown(spawnPool, bundleName, cullAbove, cullDelay, out var known))
                {
                    return known;
                }

                var template = AddressablesManager.Instance?.GetPrefab(bundleName);
                if (template == null)
                {
                    return null;
                }

                return SpawnFromNewPool(spawnPool, template, bundleName, cullAbove, cullDelay);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                Log.Error("Error BundleName : " + bundleName + " Message : " + ex.Message);
                return null;
            }
        }
    }
}
