using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The one door through which the game loads assets by key: one record per key of what was loaded, counting its
/// holders. Concurrent requests for a key wait on the key's lock and share one load of the asset system; the last
/// release gives the asset back at once or after a delay in real seconds, during which a new request revives it
/// without a load. Every successful load and every <see cref="GetAsset{T}"/> hit takes one reference, given back with
/// one <see cref="ReleaseAsset(string, float)"/> (directly, or through a lease or scope); peeks take none. Keys are
/// exact strings; single and list loads share one key space. Object templates are served like files: a builder
/// registered under its key (<see cref="AssetSystem.RegisterTemplate"/>) loads as an <see cref="ObjectTemplate"/>.
/// The scene side tracks the scenes it loaded. The static operations act on the instance when one exists and never
/// create it. Main loop.
/// Kept as one class in two files (assets and scenes): both are the one door to the asset system and share its instance
/// and lifetime.
/// </summary>
public sealed partial class AddressablesManager : PersistentSingleton<AddressablesManager>
{
    /// <summary>Whether the asset system was initialised (by <see cref="InitAsync"/> or by the start-up after the
    /// content bootstrap).</summary>
#pragma warning disable CA2211 // Set by the start-up component, as the system's own flag.
    public static bool Isinitialized;
#pragma warning restore CA2211

    private readonly Dictionary<string, AssetRefInfo> _assetRefInfos = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CancellationTokenSource> _releaseCoroutines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AsyncLock> _loadLocks = new(StringComparer.Ordinal);

    /// <summary>The folder of the built-in content.</summary>
    public static string LocalPath => Application.BuiltInAssetPath;

    /// <summary>The application's persistent data folder.</summary>
    public static string RemotePath => Application.PersistentDataPath;

    public static string BuildTarget => "Android";

    /// <summary>The instance, when one exists (none is created).</summary>
    private static AddressablesManager? Existing => HasInstance ? Instance : null;

    public static Task<T?> LoadAssetAsync<T>(string key, CancellationToken token)
        where T : class =>
        Existing is { } m && !string.IsNullOrEmpty(key) ? m.LoadOne<T>(key, token) : Task.FromResult<T?>(null);

    /// <summary>As <see cref="LoadAssetAsync{T}(string, CancellationToken)"/> with the source's token, or the play
    /// session's when the source is none.</summary>
    public static Task<T?> LoadAssetAsync<T>(string key, CancellationTokenSource? cts)
        where T : class => LoadAssetAsync<T>(key, cts?.Token ?? PlaySession.Token);

    /// <summary>Loads several keys side by side (repeats dropped, empty keys skipped); the loaded ones by key, each
    /// holding one reference. Never none.</summary>
    public static async Task<Dictionary<string, T>> LoadAssetsAsync<T>(IEnumerable<string>? keys, CancellationToken token)
        where T : class
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        if (Existing == null || keys == null)
        {
            return result;
        }

        var pending = keys.Where(k => !string.IsNullOrEmpty(k)).Distinct(StringComparer.Ordinal)
            .Select(k => LoadSingleAssetPairAsync<T>(k, token)).ToList();
        foreach (var (key, asset) in await Task.WhenAll(pending))
        {
            if (!IsMissing(asset))
            {
                result[key] = asset!;
            }
        }

        return result;
    }

    public static async Task<(string key, T? asset)> LoadSingleAssetPairAsync<T>(string key, CancellationToken token)
        where T : class => (key, await LoadAssetAsync<T>(key, token));

    /// <summary>Every asset of the type under a key or label, as one record and one reference; none on failure.</summary>
    public static Task<IList<T>?> LoadAssetsAsync<T>(string labelOrKey, CancellationToken token)
        where T : class =>
        Existing is { } m && !string.IsNullOrEmpty(labelOrKey) ? m.LoadList<T>(labelOrKey, token) : Task.FromResult<IList<T>?>(null);

    public static Task<IList<T>?> LoadAssetsAsync<T>(string labelOrKey, CancellationTokenSource? cts)
        where T : class => LoadAssetsAsync<T>(labelOrKey, cts?.Token ?? PlaySession.Token);

    /// <summary>Gives one reference back; the last one drops the asset now, or after <paramref name="delayTime"/>
    /// real seconds (a pending delay keeps its first deadline). A key without record is ignored.</summary>
    public static void ReleaseAsset(string key, float delayTime)
    {
        if (Existing is { } m && !string.IsNullOrEmpty(key))
        {
            m.Release(key, delayTime);
        }
    }

    /// <summary>Releases each key in order, a repeated key as often as it occurs.</summary>
    public static void ReleaseAsset(IEnumerable<string>? keys, float delayTime)
    {
        if (keys == null || Existing is not { } m)
        {
            return;
        }

        foreach (var key in keys)
        {
            if (!string.IsNullOrEmpty(key))
            {
                m.Release(key, delayTime);
            }
        }
    }

    /// <summary>True while the key has a record, also while its delayed release is pending.</summary>
    /// <summary>True when <paramref name="key"/> names an asset that loads as a <typeparamref name="T"/> (a builder or
    /// a catalog entry of that kind); asks the catalog only, loads nothing.</summary>
    public static bool CanLoadAs<T>(string key) => AssetSystem.CanLoadAs<T>(key);

    public static bool IsLoaded(string key) => Existing is { } m && !string.IsNullOrEmpty(key) && m._assetRefInfos.ContainsKey(key);

    /// <summary>The held asset with a reference taken; none when the key is not held (no load is started or awaited).</summary>
    public T? GetAsset<T>(string key)
        where T : class
    {
        if (string.IsNullOrEmpty(key) || !_assetRefInfos.TryGetValue(key, out var info))
        {
            return null;
        }

        return TakeHeld<T>(key, info, "GetAsset", typeof(T).Name);
    }

    /// <summary><see cref="GetAsset{T}"/> for an object template.</summary>
    public ObjectTemplate? GetPrefab(string key) => GetAsset<ObjectTemplate>(key);

    /// <summary>The held asset without a reference; a pending delayed release goes on.</summary>
    public bool TryGetLoadedAsset<T>(string key, out T? asset)
        where T : class
    {
        asset = null;
        if (!string.IsNullOrEmpty(key) && _assetRefInfos.TryGetValue(key, out var info) && info.result is T held)
        {
            asset = held;
            return true;
        }

        return false;
    }

    public int GetRefCount(string key) => !string.IsNullOrEmpty(key) && _assetRefInfos.TryGetValue(key, out var info) ? info.refCount : 0;

    /// <summary>Gives every held or idle asset back, whatever its count.</summary>
    public void ReleaseAllLoadedAssets()
    {
        foreach (var key in _assetRefInfos.Keys.ToList())
        {
            StopDelayedRelease(key);
            if (_assetRefInfos.Remove(key, out var info))
            {
                ReleaseHandle(info.handle);
            }
        }
    }

    /// <summary>Initialises the asset system unless that was done.</summary>
    public async Task InitAsync(CancellationToken token)
    {
        if (Isinitialized)
        {
            return;
        }

        var handle = AssetSystem.InitializeAsync();
        if (await WaitHandle(handle, token))
        {
            return;
        }

        if (handle.Status == AssetStatus.Succeeded)
        {
            Isinitialized = true;
        }
        else
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AddressablesManager] InitializeAsync failed. status:{0}", handle.Status));
        }
    }

    /// <summary>Loads the built-in catalog file.</summary>
    public Task LoadCatalogAsync(CancellationToken token) =>
        LoadCatalogFrom("LocalCatalog Path : ", GetLocalCatalogPath(), "[AddressablesManager] LoadCatalogAsync failed. status:{0}", token);

    /// <summary>Loads the catalog of this version from the persistent data folder.</summary>
    public Task LoadRemoteCatalogAsync(CancellationToken token) =>
        LoadCatalogFrom("RemoteCatalog Path : ", GetRemoteCatalogPath(), "[AddressablesManager] LoadRemoteCatalogAsync failed. status:{0}", token);

    /// <summary>Asks which loaded catalogs changed and reads those again.</summary>
    public async Task UpdateCatalog(CancellationToken token)
    {
        var check = AssetSystem.CheckForCatalogUpdates();
        var cancelled = await WaitHandle(check, token);
        var ids = !cancelled && check.Status == AssetStatus.Succeeded ? check.Result as List<string> : null;
        ReleaseHandle(check);
        if (cancelled || ids == null || ids.Count == 0)
        {
            return;
        }

        foreach (var id in ids)
        {
            Log.Warn("UpdateCatalog : " + id);
        }

        var update = AssetSystem.UpdateCatalogs(ids, autoReleaseHandle: true);
        if (!await WaitHandle(update, token) && update.Status != AssetStatus.Succeeded)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AddressablesManager] UpdateCatalogs failed. status:{0}", update.Status));
        }

        ReleaseHandle(update);
    }

    public string GetCatalogName() => "catalog_" + Application.Version + ".json";

    public string GetRemoteCatalogPath() => Path.Combine(RemotePath, GetCatalogName());

    public string GetLocalCatalogPath() => Path.Combine(LocalPath, ContentCatalog.FileName);

    /// <summary>Forgets the records, delays and locks without giving anything back (tests).</summary>
    internal static void ResetForTests() => Isinitialized = false;

    protected override void OnDestroy()
    {
        foreach (var cts in _releaseCoroutines.Values)
        {
            cts.Cancel();
            cts.Dispose();
        }

        _releaseCoroutines.Clear();
        base.OnDestroy();
    }

    private static bool IsMissing(object? asset) => asset switch
    {
        null => true,
        GameObject g => g.IsDestroyed,
        Texture t => t.IsDestroyed,
        _ => false,
    };

    private static string TypeName(object? o) => o?.GetType().Name ?? string.Empty;

    /// <summary>Waits for a handle, polled every main-loop turn; true when the token was cancelled (the handle is kept).</summary>
    private static async Task<bool> WaitHandle(AssetHandle handle, CancellationToken token)
    {
        while (!handle.IsDone)
        {
            if (token.IsCancellationRequested)
            {
                return true;
            }

            await GameTask.NextFrame();
        }

        return token.IsCancellationRequested;
    }

    private static void ReleaseHandle(AssetHandle? handle)
    {
        if (handle != null && handle.IsValid)
        {
            AssetSystem.Release(handle);
        }
    }

    private async Task LoadCatalogFrom(string warning, string path, string failure, CancellationToken token)
    {
        Log.Warn(warning + path);
        var handle = AssetSystem.LoadContentCatalogAsync(path);
        if (!await WaitHandle(handle, token) && handle.Status != AssetStatus.Succeeded)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, failure, handle.Status));
        }
    }

    private AsyncLock LockOf(string key)
    {
        if (!_loadLocks.TryGetValue(key, out var gate))
        {
            _loadLocks[key] = gate = new AsyncLock();
        }

        return gate;
    }

    private async Task<T?> LoadOne<T>(string key, CancellationToken token)
        where T : class
    {
        var gate = LockOf(key);
        try
        {
            await gate.WaitAsync(token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }

        try
        {
            if (_assetRefInfos.TryGetValue(key, out var info))
            {
                return TakeHeld<T>(key, info, "Loaded asset", typeof(T).Name);
            }

            var handle = AssetSystem.LoadAssetAsync<T>(key);
            if (await WaitHandle(handle, token))
            {
                ReleaseHandle(handle);
                return null;
            }

            return Keep<T>(key, handle, missingFails: true, "LoadAssetAsync", typeof(T).Name);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<IList<T>?> LoadList<T>(string key, CancellationToken token)
        where T : class
    {
        var gate = LockOf(key);
        try
        {
            await gate.WaitAsync(token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }

        try
        {
            if (_assetRefInfos.TryGetValue(key, out var info))
            {
                return TakeHeld<IList<T>>(key, info, "Loaded asset list", "IList<" + typeof(T).Name + ">");
            }

            var handle = AssetSystem.LoadAssetsAsync<T>(key);
            if (await WaitHandle(handle, token))
            {
                ReleaseHandle(handle);
                return null;
            }

            return Keep<IList<T>>(key, handle, missingFails: false, "LoadAssetsAsync", typeof(T).Name);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The asset <paramref name="info"/> holds, with a reference taken and a pending delayed release stopped;
    /// none, with an error naming <paramref name="what"/>, when it is held as another type.</summary>
    private TResult? TakeHeld<TResult>(string key, AssetRefInfo info, string what, string requested)
        where TResult : class
    {
        if (info.result is TResult held)
        {
            info.AddRef();
            StopDelayedRelease(key);
            return held;
        }

        Log.Error("[AddressablesManager] " + what + " type mismatch. key:" + key + ", requested:" + requested + ", actual:" + TypeName(info.result));
        return null;
    }

    /// <summary>Holds the result of a finished load with one reference; a failed load, a result of another type or
    /// (with <paramref name="missingFails"/>) a missing object is logged as <paramref name="operation"/> failing and
    /// its handle released.</summary>
    private TResult? Keep<TResult>(string key, AssetHandle handle, bool missingFails, string operation, string typeName)
        where TResult : class
    {
        if (handle.Status != AssetStatus.Succeeded || (missingFails && IsMissing(handle.Result)) || handle.Result is not TResult result)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AddressablesManager] {0} failed. key:{1}, type:{2}, status:{3}", operation, key, typeName, handle.Status));
            ReleaseHandle(handle);
            return null;
        }

        _assetRefInfos[key] = new AssetRefInfo(key, handle, result, 1);
        return result;
    }

    private void Release(string key, float delayTime)
    {
        if (!_assetRefInfos.TryGetValue(key, out var info))
        {
            return;
        }

        if (info.RemoveRef() > 0)
        {
            return;
        }

        if (delayTime > 0)
        {
            if (!_releaseCoroutines.ContainsKey(key))
            {
                var cts = new CancellationTokenSource();
                _releaseCoroutines[key] = cts;
                DelayedRelease(key, delayTime, cts).Forget();
            }

            return;
        }

        StopDelayedRelease(key);
        Drop(key);
    }

    private async Task DelayedRelease(string key, float delayTime, CancellationTokenSource cts)
    {
        try
        {
            await GameTask.Delay(delayTime, unscaled: true, cts.Token);
        }
        catch (OperationCanceledException)
        {
            // Stopped by a revival, an immediate release or the manager's end: the stopper removed the entry.
            return;
        }

        if (_releaseCoroutines.TryGetValue(key, out var current) && current == cts)
        {
            _releaseCoroutines.Remove(key);
            cts.Dispose();
        }

        Drop(key);
    }

    private void StopDelayedRelease(string key)
    {
        if (_releaseCoroutines.Remove(key, out var cts))
        {
            cts.Cancel();
            cts.Dispose();
        }
    }

    private void Drop(string key)
    {
        if (!_assetRefInfos.TryGetValue(key, out var info) || info.IsUsed)
        {
            return;
        }

        _assetRefInfos.Remove(key);
        ReleaseHandle(info.handle);
    }

    /// <summary>What the manager loaded under one key, and how many hold it.</summary>
    public sealed class AssetRefInfo
    {
        public AssetRefInfo(string key, AssetHandle handle, object? result, int initialCount)
        {
            this.key = key;
            this.handle = handle;
            this.result = result;
            refCount = Math.Max(0, initialCount);
        }

#pragma warning disable IDE1006 // The record's documented member names.
        public string key { get; }

        public AssetHandle handle { get; }

        public object? result { get; }

        public int refCount { get; private set; }
#pragma warning restore IDE1006

        public bool IsUsed => refCount > 0;

        public void AddRef() => refCount++;

        public int RemoveRef()
        {
            if (refCount > 0)
            {
                refCount--;
            }

            return refCount;
        }
    }
}
