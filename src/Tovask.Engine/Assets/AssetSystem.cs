using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;

namespace tovask.Engine.Assets;

/// <summary>
/// The engine's addressable asset system: assets, lists of assets and scenes are loaded by key (or label) through the
/// catalogs of the <see cref="AssetRegistry"/> and the builders registered here (object templates and other code-built
/// assets, which are found before the catalogs). Every operation gives an <see cref="AssetHandle"/> that finishes in a
/// later frame (the load of a code-built asset, within the call); a load's handle keeps its asset until it is given back with <see cref="Release"/>. Failures are carried
/// by the handle, never thrown. This is the platform layer: the game loads through its asset manager, which counts the
/// holders of each key. Main thread.
/// </summary>
public static class AssetSystem
{
    private static readonly Dictionary<string, Built> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> Requests = new(StringComparer.Ordinal);

    /// <summary>Set once <see cref="InitializeAsync"/> has succeeded.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Registers (or replaces) the builder of the object template <paramref name="key"/>; loading the key as
    /// an <see cref="ObjectTemplate"/> gives a template that runs the builder for every instance.</summary>
    public static void RegisterTemplate(string key, Func<GameObject> build, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(key, () => new ObjectTemplate(key, build), labels);
    }

    /// <summary>Registers (or replaces) a code-built asset: each load of <paramref name="key"/> runs the builder.</summary>
    public static void Register<T>(string key, Func<T> build, params string[] labels)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(build);
        Builders[key] = new Built(typeof(T), build, labels ?? []);
        Interlocked.Increment(ref _buildersVersion);
    }

    private static int _buildersVersion;

    /// <summary>Moves on whenever an answer of <see cref="Exists"/> may change (a builder registered, the catalog read
    /// again or added to, a reset): while it stands still, a key found missing is missing still.</summary>
    public static long CatalogVersion => (long)AssetRegistry.CatalogVersion + Volatile.Read(ref _buildersVersion);

    public static bool IsRegistered(string key) => Builders.ContainsKey(key);

    /// <summary>True when <paramref name="key"/> names a registered builder or a catalog entry.</summary>
    public static bool Exists(string key) => !string.IsNullOrEmpty(key) && (Builders.ContainsKey(key) || AssetRegistry.Contains(key));

    /// <summary>True when <paramref name="key"/> can load as a <typeparamref name="T"/>: a builder of that type, or a
    /// catalog entry of a kind that loads as one. Reads no file.</summary>
    public static bool CanLoadAs<T>(string key) =>
        !string.IsNullOrEmpty(key) && (Builders.TryGetValue(key, out var built) ? typeof(T).IsAssignableFrom(built.Type) : CanProduce(key, typeof(T)));

    /// <summary>How many loads (single or list) were asked for <paramref name="key"/> since the last reset.</summary>
    public static int RequestCount(string key) => Requests.TryGetValue(key, out var n) ? n : 0;

    /// <summary>Initialises the system: the built-in catalog is read when it has not been yet.</summary>
    public static AssetHandle InitializeAsync() => Run("Initialize", false, h =>
    {
        _ = AssetRegistry.Keys;
        IsInitialized = true;
        h.Succeed(null);
    });

    /// <summary>Loads a content catalog file (a path or a file address); the result is its <see cref="AssetLocator"/>.</summary>
    public static AssetHandle LoadContentCatalogAsync(string address) => Run(address, false, h =>
    {
        var path = LocalPath(address);
        h.Succeed(new AssetLocator(AssetRegistry.AddCatalog(path)));
    });

    /// <summary>The locator ids of loaded catalogs whose file changed since it was read (a list of strings).</summary>
    public static AssetHandle CheckForCatalogUpdates() => Run("CheckForCatalogUpdates", false, h => h.Succeed(AssetRegistry.ChangedCatalogIds().ToList()));

    /// <summary>Reads the catalogs of <paramref name="locatorIds"/> again; the result is the list of their locators.
    /// An id that was never loaded fails the operation.</summary>
    public static AssetHandle UpdateCatalogs(IEnumerable<string> locatorIds, bool autoReleaseHandle = false)
    {
        var ids = locatorIds?.ToList() ?? [];
        return Run("UpdateCatalogs", autoReleaseHandle, h =>
        {
            var known = AssetRegistry.CatalogIds;
            var locators = new List<AssetLocator>();
            foreach (var id in ids)
            {
                if (!known.Contains(id, StringComparer.Ordinal))
                {
                    throw new InvalidOperationException("No catalog is loaded under the locator id \"" + id + "\".");
                }

                locators.Add(new AssetLocator(AssetRegistry.AddCatalog(id)));
            }

            h.Succeed(locators);
        });
    }

    /// <summary>Loads the asset <paramref name="key"/> as a <typeparamref name="T"/>. A code-built asset needs no reading
    /// and is done within the call; a catalog asset is read in a later frame.</summary>
    public static AssetHandle LoadAssetAsync<T>(string key)
        where T : class
    {
        Count(key);
        return Run(key, false, immediate: !string.IsNullOrEmpty(key) && Builders.ContainsKey(key), h =>
        {
            var asset = Produce(key, typeof(T), out var release);
            h.Succeed(asset, release);
        });
    }

    /// <summary>Loads every asset of the type under a label (or the one asset of a key); the result is a list of
    /// <typeparamref name="T"/>. No asset of the type under it fails the operation.</summary>
    public static AssetHandle LoadAssetsAsync<T>(string labelOrKey)
        where T : class
    {
        Count(labelOrKey);
        return Run(labelOrKey, false, h =>
        {
            var keys = Builders.Where(b => b.Value.Labels.Contains(labelOrKey, StringComparer.Ordinal) && typeof(T).IsAssignableFrom(b.Value.Type))
                .Select(b => b.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();
            if (keys.Count == 0 && Builders.TryGetValue(labelOrKey, out var single) && typeof(T).IsAssignableFrom(single.Type))
            {
                keys.Add(labelOrKey);
            }

            keys.AddRange(AssetRegistry.KeysOf(labelOrKey).Where(k => !keys.Contains(k) && CanProduce(k, typeof(T))));
            if (keys.Count == 0)
            {
                throw new KeyNotFoundException("No " + typeof(T).Name + " asset under the key or label \"" + labelOrKey + "\".");
            }

            var list = new List<T>(keys.Count);
            var releases = new List<Action>();
            foreach (var key in keys)
            {
                list.Add((T)Produce(key, typeof(T), out var release));
                if (release != null)
                {
                    releases.Add(release);
                }
            }

            h.Succeed(list, releases.Count == 0 ? null : () => releases.ForEach(r => r()));
        });
    }

    /// <summary>Gives a handle back: a loaded asset that needs it is unloaded. An invalid handle is left alone.</summary>
    public static void Release(AssetHandle? handle)
    {
        if (handle != null && handle.IsValid)
        {
            handle.ReleaseNow();
        }
    }

    /// <summary>Loads the scene registered as <paramref name="key"/> (<see cref="SceneManager.Register"/>); the result is its
    /// <see cref="SceneInstance"/>. A single load makes it active; an additive one only when <paramref name="activateOnLoad"/>.
    /// Loads of higher <paramref name="priority"/> are not reordered: scenes build one per frame in the order asked.</summary>
    public static AssetHandle LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        Count(key);
        return Run(key, false, h =>
        {
            if (!SceneManager.IsRegistered(key))
            {
                throw new KeyNotFoundException("No scene under the key \"" + key + "\".");
            }

            var scene = SceneManager.LoadScene(key, mode);
            if (activateOnLoad && mode == LoadSceneMode.Additive)
            {
                SceneManager.SetActiveScene(scene);
            }

            h.Succeed(new SceneInstance(scene));
        });
    }

    /// <summary>Unloads a scene loaded here; a scene that is no longer loaded fails the operation.</summary>
    public static AssetHandle UnloadSceneAsync(SceneInstance scene, bool autoReleaseHandle = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Run(scene.Scene.Name, autoReleaseHandle, h =>
        {
            if (!scene.Scene.IsLoaded)
            {
                throw new InvalidOperationException("The scene \"" + scene.Scene.Name + "\" is not loaded.");
            }

            SceneManager.UnloadScene(scene.Scene);
            h.Succeed(scene);
        });
    }

    /// <summary>Forgets every builder, count and the initialisation (tests).</summary>
    public static void Reset()
    {
        Builders.Clear();
        Interlocked.Increment(ref _buildersVersion);
        Requests.Clear();
        IsInitialized = false;
    }

    private static void Count(string key) => Requests[key ?? string.Empty] = RequestCount(key ?? string.Empty) + 1;

    private static AssetHandle Run(string key, bool releasesItself, Action<AssetHandle> work) => Run(key, releasesItself, false, work);

    private static AssetHandle Run(string key, bool releasesItself, bool immediate, Action<AssetHandle> work)
    {
        var handle = new AssetHandle(key ?? string.Empty, releasesItself);
        if (immediate)
        {
            Execute(handle, work);
        }
        else
        {
            Complete(handle, work).Forget();
        }

        return handle;
    }

    private static async Task Complete(AssetHandle handle, Action<AssetHandle> work)
    {
        await GameTask.NextFrame();
        Execute(handle, work);
    }

    private static void Execute(AssetHandle handle, Action<AssetHandle> work)
    {
        try
        {
            work(handle);
        }
        catch (Exception ex)
        {
            handle.Fail(ex);
        }
    }

    private static string LocalPath(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            throw new ArgumentException("A catalog address is empty.");
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : address;
    }

    private static bool CanProduce(string key, Type type)
    {
        var kind = AssetRegistry.GetKind(key);
        return type == typeof(object) || KindFits(kind, type);
    }

    private static bool KindFits(string? kind, Type type) => kind switch
    {
        ContentKinds.Text => type == typeof(string) || type == typeof(byte[]),
        ContentKinds.Texture => type == typeof(Texture) || type == typeof(byte[]),
        ContentKinds.Font => type == typeof(Font) || type == typeof(byte[]),
        ContentKinds.Sound => type == typeof(SoundClip) || type == typeof(byte[]),
        ContentKinds.Atlas => type == typeof(SpriteAtlas) || type == typeof(string) || type == typeof(byte[]),
        ContentKinds.Sprite => type == typeof(SpriteRegion),
        null => false,
        _ => type == typeof(byte[]),
    };

    private static object Produce(string key, Type type, out Action? release)
    {
        release = null;
        if (string.IsNullOrEmpty(key))
        {
            throw new KeyNotFoundException("An asset key is empty.");
        }

        if (Builders.TryGetValue(key, out var built))
        {
            var made = built.Build();
            if (made == null || !type.IsInstanceOfType(made))
            {
                throw new InvalidCastException("The asset \"" + key + "\" is a " + built.Type.Name + ", not a " + type.Name + ".");
            }

            return made;
        }

        var kind = AssetRegistry.GetKind(key) ?? throw new KeyNotFoundException("No asset under the key \"" + key + "\".");
        if (!KindFits(kind, type))
        {
            throw new InvalidCastException("The asset \"" + key + "\" (" + kind + ") cannot load as a " + type.Name + ".");
        }

        object? asset;
        if (type == typeof(string))
        {
            asset = AssetRegistry.LoadText(key);
        }
        else if (type == typeof(byte[]))
        {
            asset = AssetRegistry.LoadBytes(key);
        }
        else if (type == typeof(Texture))
        {
            var texture = AssetRegistry.LoadTexture(key);
            asset = texture;
            release = () => AssetRegistry.ReleaseTexture(texture);
        }
        else if (type == typeof(Font))
        {
            asset = AssetRegistry.LoadFont(key);
        }
        else if (type == typeof(SoundClip))
        {
            var bytes = AssetRegistry.LoadBytes(key);
            asset = bytes == null ? null : AudioDevice.Current.LoadSound(bytes, AssetRegistry.GetExtension(key) ?? string.Empty, key);
        }
        else if (type == typeof(SpriteAtlas))
        {
            var name = key.StartsWith("art/", StringComparison.Ordinal) ? key["art/".Length..] : key;
            asset = ArtLibrary.Atlases.FirstOrDefault(a => a.Name == name);
        }
        else
        {
            asset = ArtLibrary.FindSprite(key);
        }

        return asset ?? throw new InvalidDataException("The asset \"" + key + "\" could not be read.");
    }

    private sealed record Built(Type Type, Func<object> Build, string[] Labels);
}
