using tovask.Engine.Async;

namespace tovask.Engine.Scene;

/// <summary>
/// Named scenes as registered builders. A load creates the scene and runs its builder, which creates the scene's
/// objects (new root objects go into the scene being built); a single load first unloads every loaded scene except the
/// objects kept by <see cref="GameObject.DontDestroyOnLoad"/>. Main thread.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<GameScene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<GameScene> Loaded = new();
    private static readonly Stack<GameScene> Building = new();
    private static GameScene? _dontDestroy;
    private static GameScene? _active;

    /// <summary>Raised after a scene's builder ran.</summary>
    public static event Action<GameScene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<GameScene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new; either may be null).</summary>
    public static event Action<GameScene?, GameScene?>? ActiveSceneChanged;

    /// <summary>The scene new root objects go to when no scene is being built.</summary>
    public static GameScene? ActiveScene => _active;

    /// <summary>Loaded scenes in load order (the scene of kept objects is not among them).</summary>
    public static IReadOnlyList<GameScene> LoadedScenes => Loaded;

    /// <summary>The names of the registered scenes, sorted.</summary>
    public static IReadOnlyList<string> RegisteredNames => Builders.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();

    internal static GameScene DontDestroyOnLoadScene => _dontDestroy ??= new GameScene(DontDestroyOnLoadName) { IsLoaded = true };

    internal static GameScene SceneForNewObjects
    {
        get
        {
            if (Building.Count > 0)
            {
                return Building.Peek();
            }

            if (_active == null)
            {
                var untitled = new GameScene("Untitled") { IsLoaded = true };
                Loaded.Add(untitled);
                SetActive(untitled);
            }

            return _active!;
        }
    }

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<GameScene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name == DontDestroyOnLoadName)
        {
            throw new ArgumentException("\"" + name + "\" is reserved.", nameof(name));
        }

        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the scene now; throws <see cref="InvalidOperationException"/> when it is not registered.
    /// An exception of the builder propagates after being logged; the objects built so far stay in the scene.</summary>
    public static GameScene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = BuilderOf(name);
        if (mode == LoadSceneMode.Single)
        {
            UnloadAll();
        }

        return Build(name, build, mode);
    }

    /// <summary>Loads the scene over a few frames, reporting progress from 0 to 1: unloading (single mode) in one frame,
    /// building in the next.</summary>
    public static async Task<GameScene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single,
        IProgress<float>? progress = null)
    {
        var build = BuilderOf(name);
        progress?.Report(0f);
        await GameTask.NextFrame();
        if (mode == LoadSceneMode.Single)
        {
            UnloadAll();
        }

        progress?.Report(0.5f);
        await GameTask.NextFrame();
        var scene = Build(name, build, mode);
        progress?.Report(1f);
        return scene;
    }

    /// <summary>Destroys the objects of <paramref name="scene"/> and removes it; another loaded scene becomes active if
    /// it was the active one.</summary>
    public static void UnloadScene(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!Loaded.Contains(scene))
        {
            return;
        }

        foreach (var root in scene.Roots.ToArray())
        {
            GameObject.Destroy(root);
        }

        scene.Roots.Clear();
        Loaded.Remove(scene);
        scene.IsLoaded = false;
        if (_active == scene)
        {
            SetActive(Loaded.Count > 0 ? Loaded[^1] : null);
        }

        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    /// <summary>Unloads <paramref name="scene"/> in the next frame.</summary>
    public static async Task UnloadSceneAsync(GameScene scene)
    {
        await GameTask.NextFrame();
        UnloadScene(scene);
    }

    public static GameScene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Makes a loaded scene the active one.</summary>
    public static void SetActiveScene(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!Loaded.Contains(scene))
        {
            throw new InvalidOperationException("Scene \"" + scene.Name + "\" is not loaded.");
        }

        SetActive(scene);
    }

    /// <summary>The loaded scenes followed by the scene of kept objects.</summary>
    internal static IEnumerable<GameScene> AllScenes()
    {
        foreach (var s in Loaded.ToArray())
        {
            yield return s;
        }

        if (_dontDestroy != null)
        {
            yield return _dontDestroy;
        }
    }

    /// <summary>Destroys every object of every scene, kept ones too, and forgets registrations (tests, shutdown).</summary>
    internal static void Reset(bool keepRegistrations = false)
    {
        foreach (var s in AllScenes().ToList())
        {
            foreach (var root in s.Roots.ToArray())
            {
                GameObject.Destroy(root);
            }
        }

        Loaded.Clear();
        Building.Clear();
        _dontDestroy = null;
        _active = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        if (!keepRegistrations)
        {
            Builders.Clear();
        }
    }

    private static Action<GameScene> BuilderOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Builders.TryGetValue(name, out var build))
        {
            var known = Builders.Count == 0 ? "none" : string.Join(", ", RegisteredNames);
            throw new InvalidOperationException("[SceneManager] No scene named \"" + name + "\" is registered (registered: " + known + ").");
        }

        return build;
    }

    private static GameScene Build(string name, Action<GameScene> build, LoadSceneMode mode)
    {
        var scene = new GameScene(name);
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active == null)
        {
            SetActive(scene);
        }

        Building.Push(scene);
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[SceneManager] Building scene \"" + name + "\" failed");
            throw;
        }
        finally
        {
            Building.Pop();
            scene.IsLoaded = true;
        }

        Log.Info("[SceneManager] Loaded scene \"" + name + "\" (" + mode + ")");
        Raise(() => SceneLoaded?.Invoke(scene, mode));
        return scene;
    }

    private static void UnloadAll()
    {
        foreach (var s in Loaded.ToArray())
        {
            UnloadScene(s);
        }
    }

    private static void SetActive(GameScene? scene)
    {
        if (_active == scene)
        {
            return;
        }

        var old = _active;
        _active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
    }

    private static void Raise(Action notify)
    {
        try
        {
            notify();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[SceneManager] A scene listener failed");
        }
    }
}
