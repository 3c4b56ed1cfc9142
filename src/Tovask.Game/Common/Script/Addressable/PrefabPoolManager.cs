using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Pools of scene objects built from object templates registered by key (the code-built counterparts of prefabs).
    /// Spawning reuses a despawned instance of the same template when one waits in the pool. Static; main thread.
    /// </summary>
    public static class PrefabPoolManager
    {
        public enum PoolType
        {
            Stage = 0,
            UI = 1,
        }

        private static readonly Dictionary<string, Func<GameObject>> Templates = new(StringComparer.Ordinal);
        private static readonly Dictionary<(PoolType, string), Stack<GameObject>> Idle = new();
        private static readonly Dictionary<GameObject, (PoolType, string)> Spawned = new();
        private static readonly Dictionary<PoolType, GameObject> Roots = new();

        /// <summary>Registers (or replaces) the builder of a template; the builder returns a new, active instance.</summary>
        public static void RegisterTemplate(string key, Func<GameObject> build)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            Templates[key] = build ?? throw new ArgumentNullException(nameof(build));
        }

        public static bool HasTemplate(string key) => Templates.ContainsKey(key);

        public static Task<GameObject?> SpawnAsync(PoolType poolType, string bundleName, CancellationToken ct) =>
            SpawnAsync(poolType, bundleName, 0, 10f, null, ct);

        public static Task<GameObject?> SpawnAsync(PoolType poolType, string bundleName, int cullAbove, float cullDelay, CancellationTokenSource? cts) =>
            SpawnAsync(poolType, bundleName, cullAbove, cullDelay, cts, cts?.Token ?? default);

        private static Task<GameObject?> SpawnAsync(PoolType poolType, string bundleName, int cullAbove, float cullDelay, CancellationTokenSource? cts, CancellationToken ct)
        {
            if (ct.IsCancellationRequested)
            {
                return Task.FromCanceled<GameObject?>(ct);
            }

            if (string.IsNullOrEmpty(bundleName) || !Templates.TryGetValue(bundleName, out var build))
            {
                Log.Warn("[PrefabPoolManager] No template for key: " + bundleName);
                return Task.FromResult<GameObject?>(null);
            }

            GameObject? instance = null;
            if (Idle.TryGetValue((poolType, bundleName), out var idle))
            {
                while (idle.Count > 0 && instance == null)
                {
                    var candidate = idle.Pop();
                    if (!candidate.IsDestroyed)
                    {
                        instance = candidate;
                    }
                }
            }

            if (instance != null)
            {
                SceneTransform.Of(instance).SetParent(null, false);
                instance.SetActive(true);
            }
            else
            {
                instance = build();
            }

            Spawned[instance] = (poolType, bundleName);
            return Task.FromResult<GameObject?>(instance);
        }

        /// <summary>Returns a spawned instance to its pool, under the pool's root; ignored for instances the pool did not spawn.</summary>
        public static void Despawn(PoolType poolType, GameObject? instance)
        {
            if (instance == null || Application.IsQuitting || !Spawned.Remove(instance, out var origin) || instance.IsDestroyed)
            {
                return;
            }

            instance.SetActive(false);
            SceneTransform.Of(instance).SetParent(Root(origin.Item1), false);
            if (!Idle.TryGetValue(origin, out var idle))
            {
                Idle[origin] = idle = new Stack<GameObject>();
            }

            idle.Push(instance);
        }

        public static bool IsSpawned(GameObject instance) => Spawned.ContainsKey(instance);

        /// <summary>Forgets every template, pool and instance (tests, and a return to the title).</summary>
        public static void Reset()
        {
            Templates.Clear();
            Idle.Clear();
            Spawned.Clear();
            Roots.Clear();
        }

        private static GameObject Root(PoolType poolType)
        {
            if (!Roots.TryGetValue(poolType, out var root) || root.IsDestroyed)
            {
                root = new GameObject("PrefabPool_" + poolType);
                GameObject.DontDestroyOnLoad(root);
                Roots[poolType] = root;
            }

            return root;
        }
    }
}
