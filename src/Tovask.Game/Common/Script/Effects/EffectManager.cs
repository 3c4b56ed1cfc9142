using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// The application-wide player of visual effects. Keeps one pool of handles per effect type, loads each type's object
/// template once through the asset manager (the effect type is the template's key), binds a renderer to every new
/// handle and plays it, returns non-looping plays to their pool when they complete, and culls handles that stay idle
/// too long. Every asynchronous step is guarded by the handle's request version. A handle goes back to its pool at most
/// once per play, and a handle destroyed with a scene object it was placed under is dropped from its pool. Main thread
/// only; lives for the whole application.
/// Kept as one class in three files (the pool and what is made ahead apart): playing, pooling, template loading and culling all work on the same pools and the handles' request
/// versions that guard every asynchronous step.
/// </summary>
public partial class EffectManager : PersistentSingleton<EffectManager>
{
    private readonly Dictionary<string, PoolProfile> _profiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectTypePool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templateCache = new(StringComparer.Ordinal);

    // Moves on whenever a template is kept or let go (see HasTemplate).
    private int _templateVersion;
    private readonly HashSet<string> _loadedKeys = new(StringComparer.Ordinal);
    private readonly List<PendingCull> _culls = new();

    // The releases are kept in order; the first ones have their deadlines fixed, the rest came since the last update.
    // The earliest fixed deadline lets an update before it skip them.
    private int _fixedCulls;
    private float _nextCullDeadline = float.PositiveInfinity;
    private readonly HashSet<string> _missingKeys = new(StringComparer.Ordinal);
    private readonly Action<EffectHandle> _autoDespawn;
    private GameObject? _poolRoot;
    private PoolProfile _defaultProfile = new();
    private PoolProfileEntry[] _profilesPreset = Array.Empty<PoolProfileEntry>();

    public EffectManager()
    {
        _autoDespawn = AutoDespawnOnComplete;
    }

    /// <summary>Profiles set on the manager object itself, installed unclamped when it starts.</summary>
    public PoolProfileEntry[] ProfilesPreset
    {
        get => _profilesPreset;
        set => _profilesPreset = value ?? Array.Empty<PoolProfileEntry>();
    }

    /// <summary>The parent of all idle handles.</summary>
    public GameObject? PoolRoot => _poolRoot;

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        if (_poolRoot == null || _poolRoot.IsDestroyed)
        {
            _poolRoot = new GameObject("EffectManager", GameObject);
        }

        EffectTemplates.Register();
        foreach (var entry in _profilesPreset)
        {
            if (!string.IsNullOrEmpty(entry.effectType) && entry.profile != null)
            {
                _profiles[entry.effectType] = entry.profile;
            }
        }
    }

    /// <summary>Plays the request: at once when the type's handle is bound, else once its template is loaded. Answers
    /// the handle (active and placed, perhaps not yet bound), or none for an invalid request.</summary>
    public EffectHandle? Play(EffectRequest request)
    {
        if (!request.IsValid)
        {
            return null;
        }

        var pool = GetOrCreatePool(request.effectType)!;
        var handle = pool.Get();
        if (handle.IsDestroyed)
        {
            return null;
        }

        if (handle.Renderer == null && handle.IsBare && !HasTemplate(pool, request.effectType))
        {
            // No template to load and bind: the play would end at once, its handle back in the pool.
            EndWithoutTemplate(pool, handle, request);
            return handle;
        }

        var version = Start(handle, request);
        if (handle.Renderer != null)
        {
            TakeBoundAhead(handle);
            if (handle.IsValidRequest(version, request.effectType))
            {
                handle.PlayNow();
            }
        }
        else
        {
            LoadBindAndPlay(handle, request, version);
        }

        return handle;
    }

    /// <summary>Plays a one-shot effect with the template's own sorting at <paramref name="position"/>.</summary>
    public EffectHandle? Play(string effectName, System.Numerics.Vector3 position, GameObject? parent = null) =>
        Play(new EffectRequest(effectName, 0, 0, false, string.Empty, 0, false, parent, position));

    /// <summary>The slot machine's variant: drawn on the sorting layer "RouletteEffect" at order 0.</summary>
    public EffectHandle? PlayRouletteEffect(string effectName, int skinIndex, int animationIndex, System.Numerics.Vector3 position, GameObject? parent = null) =>
        Play(new EffectRequest(effectName, skinIndex, animationIndex, false, "RouletteEffect", 0, false, parent, position));

    /// <summary>Like <see cref="Play(EffectRequest)"/>, but completes only when the handle is bound and playing; none
    /// when the request is empty, the template cannot be loaded, or the handle went to another request meanwhile. A
    /// bound handle plays at once, and the answer then comes without a task.</summary>
    public async ValueTask<EffectHandle?> PlayAsync(EffectRequest request)
    {
        if (string.IsNullOrEmpty(request.effectType))
        {
            return null;
        }

        var handle = GetOrCreatePool(request.effectType)!.Get();
        if (handle.IsDestroyed)
        {
            return null;
        }

        var version = Start(handle, request);
        if (handle.Renderer == null)
        {
            await LoadAndBind(handle, request.effectType, version);
        }
        else
        {
            TakeBoundAhead(handle);
        }

        if (handle.IsDestroyed || !handle.IsValidRequest(version, request.effectType))
        {
            return null;
        }

        if (handle.Renderer != null)
        {
            handle.PlayNow();
            return handle;
        }

        Despawn(handle);
        return null;
    }

    /// <summary>Stops the handle and returns it to its pool. A handle that is already back (idle) or destroyed is left
    /// alone, so a second despawn of one play changes nothing.</summary>
    public void Despawn(EffectHandle? handle)
    {
        if (handle == null || handle.IsDestroyed || handle.GameObject.IsDestroyed || handle.IsIdle)
        {
            return;
        }

        handle.OnComplete -= _autoDespawn;
        handle.Stop();
        if (_pools.TryGetValue(handle.EffectType, out var pool))
        {
            pool.Release(handle);
        }
        else
        {
            handle.GameObject.SetActive(false);
        }
    }

    /// <summary>Installs a clamped profile for a type (minimum retained at least 0, pool size at least 1, idle time at
    /// least 0.1 s); a pool of the type takes it at once.</summary>
    public void SetPoolProfile(string effectType, int minRetain, int maxPool, float idleSeconds)
    {
        if (string.IsNullOrEmpty(effectType))
        {
            return;
        }

        var profile = new PoolProfile
        {
            minRetain = Math.Max(0, minRetain),
            maxPool = Math.Max(1, maxPool),
            idleSeconds = Math.Max(0.1f, idleSeconds),
        };
        _profiles[effectType] = profile;
        if (_pools.TryGetValue(effectType, out var pool))
        {
            pool.SetProfile(profile);
        }
    }

    /// <summary>Changes the profile of every type without its own, clamped like <see cref="SetPoolProfile"/>.</summary>
    public void SetDefaultProfile(int minRetain, int maxPool, float idleSeconds)
    {
        _defaultProfile.minRetain = Math.Max(0, minRetain);
        _defaultProfile.maxPool = Math.Max(1, maxPool);
        _defaultProfile.idleSeconds = Math.Max(0.1f, idleSeconds);
    }

    /// <summary>The type's profile, else the default one.</summary>
    public PoolProfile GetProfile(string effectType) =>
        !string.IsNullOrEmpty(effectType) && _profiles.TryGetValue(effectType, out var p) ? p : _defaultProfile;

    /// <summary>The pool of a type, created on first use; none for an empty type.</summary>
    public EffectTypePool? GetOrCreatePool(string effectType)
    {
        if (string.IsNullOrEmpty(effectType))
        {
            return null;
        }

        if (!_pools.TryGetValue(effectType, out var pool))
        {
            pool = new EffectTypePool(this, effectType, PoolRootOrCreate(), GetProfile(effectType));
            _pools[effectType] = pool;
        }

        return pool;
    }

    /// <summary>The pool of a type when one was ever created.</summary>
    public EffectTypePool? FindPool(string effectType) =>
        !string.IsNullOrEmpty(effectType) && _pools.TryGetValue(effectType, out var pool) ? pool : null;

    /// <summary>True while the manager holds a loaded template of that key.</summary>
    public bool IsTemplateCached(string key) => !string.IsNullOrEmpty(key) && _templateCache.ContainsKey(key);

    /// <summary>Picks the renderer of a template instance by what its root object carries: its own renderer, else one
    /// added for an animation state machine, a tween animation, a skeleton, a particle system, or a plain sprite.</summary>
    public static IEffectRenderer TryCreateRenderer(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is IEffectRenderer own)
            {
                return own;
            }
        }

        if (go.GetComponent<Animator>() != null)
        {
            return go.AddComponent<AnimatorEffectRenderer>();
        }

        if (go.GetComponent<TweenAnimation>() != null)
        {
            return go.AddComponent<TweenEffectRenderer>();
        }

        if (go.GetComponent<SkeletonAnimation>() != null)
        {
            return go.AddComponent<SkeletonEffectRenderer>();
        }

        if (go.GetComponent<ParticleSystem>() != null)
        {
            return go.AddComponent<ParticleEffectRenderer>();
        }

        return go.AddComponent<SpriteEffectRenderer>();
    }

    /// <summary>The completion listener of every play: a non-looping play goes back to its pool.</summary>
    public void AutoDespawnOnComplete(EffectHandle h)
    {
        if (h.IsDestroyed || h.IsLoop)
        {
            return;
        }

        Despawn(h);
    }

    protected override void Update()
    {
        var now = GameTime.Time;
        if (now < _nextCullDeadline)
        {
            // Before the earliest deadline only the releases since the last update have anything to do: they are the
            // last entries, and they fix their deadlines.
            for (var i = _fixedCulls; i < _culls.Count; i++)
            {
                var cull = _culls[i];
                cull.Deadline = FirstDeadline(cull, now);
                _culls[i] = cull;
                _nextCullDeadline = Math.Min(_nextCullDeadline, cull.Deadline);
            }

            _fixedCulls = _culls.Count;
            return;
        }

        var next = float.PositiveInfinity;
        for (var i = 0; i < _culls.Count; i++)
        {
            var cull = _culls[i];
            if (float.IsNaN(cull.Deadline))
            {
                cull.Deadline = FirstDeadline(cull, now);
                _culls[i] = cull;
                next = Math.Min(next, cull.Deadline);
                continue;
            }

            if (now < cull.Deadline)
            {
                next = Math.Min(next, cull.Deadline);
                continue;
            }

            _culls.RemoveAt(i--);
            cull.Pool.CullIfStillIdle(cull.Handle);
        }

        _nextCullDeadline = next;
        _fixedCulls = _culls.Count;
    }

    /// <summary>First step, in the frame of the release: the deadline from the pool's profile.</summary>
    private static float FirstDeadline(PendingCull cull, float now) =>
        now + Math.Max(cull.Pool.Profile.idleSeconds, 0.1f) + 0.5f * EffectRandom.Value;

    internal void StartCull(EffectTypePool pool, EffectHandle handle) => _culls.Add(new PendingCull(pool, handle, float.NaN));

    /// <summary>A handle destroyed outside culling (with a scene object it was placed under, or by a caller): its pool
    /// stops counting it, its play's callback runs, and the template goes when the type has no handle left.</summary>
    internal void OnHandleDestroyed(EffectHandle handle)
    {
        if (GameObject.IsDestroyed || !_pools.TryGetValue(handle.EffectType, out var pool))
        {
            return;
        }

        pool.Forget(handle);
        if (pool.TotalCount == 0)
        {
            ReleaseTemplateIfUnused(handle.EffectType);
        }
    }

    internal void ReleaseTemplateIfUnused(string key)
    {
        if (string.IsNullOrEmpty(key) || (_pools.TryGetValue(key, out var pool) && pool.TotalCount > 0) || !_loadedKeys.Contains(key))
        {
            return;
        }

        AddressablesManager.ReleaseAsset(key, 0);
        _loadedKeys.Remove(key);
        _templateCache.Remove(key);
        _templateVersion++;
    }

    private int Start(EffectHandle handle, EffectRequest request)
    {
        var version = handle.Configure(request);
        handle.GameObject.SetActive(true);
        handle.OnComplete -= _autoDespawn;
        handle.OnComplete += _autoDespawn;
        return version;
    }

    /// <summary>
    /// A play of a type without a template as the whole play leaves it, without its steps in between: the handle takes
    /// the request (a new version, its place relative to the parent), gives the request's callback and goes back to its
    /// pool (despawned, last under the pool root, its idle clock started). Placing an idle, bare handle under the
    /// request's parent, activating it and waiting for a load that finds nothing changes nothing beyond that.
    /// </summary>
    private static void EndWithoutTemplate(EffectTypePool pool, EffectHandle handle, in EffectRequest request)
    {
        handle.ConfigureUnplaced(request);
        handle.Stop();
        pool.Release(handle);
    }

    /// <summary>Whether a template of the pool's key is loaded or can be: the answer of <see cref="HasTemplate(string)"/>,
    /// a key found missing taken as missing while neither the asset catalog nor the loaded templates changed (most
    /// effect keys a battle plays have no template, and each play asked the catalog again).</summary>
    private bool HasTemplate(EffectTypePool pool, string key)
    {
        var catalog = AssetSystem.CatalogVersion;
        if (pool.MissingAtCatalog == catalog && pool.MissingAtTemplates == _templateVersion)
        {
            return false;
        }

        if (HasTemplate(key))
        {
            return true;
        }

        pool.MissingAtCatalog = catalog;
        pool.MissingAtTemplates = _templateVersion;
        return false;
    }

    /// <summary>Whether a template of the key is loaded or can be (a missing key is said once, as a load says it).</summary>
    private bool HasTemplate(string key)
    {
        if (_templateCache.ContainsKey(key) || AssetSystem.Exists(key))
        {
            return true;
        }

        if (_missingKeys.Add(key))
        {
            Log.Warn("[EffectManager] No effect template under the key " + key);
        }

        return false;
    }

    private async void LoadBindAndPlay(EffectHandle handle, EffectRequest req, int requestVersion)
    {
        try
        {
            await LoadAndBind(handle, req.effectType, requestVersion);
            if (handle.IsDestroyed || !handle.IsValidRequest(requestVersion, req.effectType))
            {
                return;
            }

            if (handle.Renderer != null)
            {
                handle.PlayNow();
            }
            else
            {
                Despawn(handle);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[EffectManager] Playing " + req.effectType + " failed");
        }
    }

    private async Task LoadAndBind(EffectHandle handle, string effectType, int requestVersion)
    {
        var template = await LoadTemplate(effectType);
        if (handle.IsDestroyed || template == null || !handle.IsValidRequest(requestVersion, effectType) || handle.Renderer != null)
        {
            return;
        }

        BindTemplate(handle, template, requestVersion, effectType);
    }

    /// <summary>Gives the handle an instance of the template, its renderer and built-in behaviours, set up as its
    /// current request asks.</summary>
    private static void BindTemplate(EffectHandle handle, ObjectTemplate template, int requestVersion, string effectType)
    {
        var instance = template.Instantiate(handle.GameObject);
        if (!handle.IsValidRequest(requestVersion, effectType))
        {
            GameObject.Destroy(instance);
            return;
        }

        instance.Name = template.Name;
        handle.Bind(TryCreateRenderer(instance));
        foreach (var b in instance.GetComponentsInChildren<IEffectBehaviour>(false))
        {
            handle.RegisterBuiltIn(b);
        }

        var req = handle.Request;
        handle.SetSorting(req.sortingLayer, req.sortingOrder);
        handle.SetUnscaledTime(req.unscaledTime);
        handle.SetSkin(req.skinIndex);
    }

    /// <summary>The template of an effect type; a cached one is handed back at once, without a task.</summary>
    private async ValueTask<ObjectTemplate?> LoadTemplate(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (_templateCache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        // A key without any asset behind it is a failed load that no retry will mend: said once, not at every play.
        if (!HasTemplate(key))
        {
            return null;
        }

        // The asset manager loads only while it exists; the first effect brings it up like any other caller would.
        _ = AddressablesManager.Instance;
        var template = await AddressablesManager.LoadAssetAsync<ObjectTemplate>(key, (CancellationTokenSource?)null);
        if (template != null)
        {
            if (_templateCache.ContainsKey(key))
            {
                // Two loads of one uncached type ran side by side: keep one template, give the extra reference back.
                AddressablesManager.ReleaseAsset(key, 0);
                return _templateCache[key];
            }

            _templateCache[key] = template;
            _templateVersion++;
            _loadedKeys.Add(key);
        }

        return template;
    }

    private GameObject PoolRootOrCreate()
    {
        if (_poolRoot == null || _poolRoot.IsDestroyed)
        {
            _poolRoot = new GameObject("EffectManager", GameObject);
        }

        return _poolRoot;
    }

    private record struct PendingCull(EffectTypePool Pool, EffectHandle Handle, float Deadline);
}
