namespace tovask.Engine.Assets;

/// <summary>The outcome of an asset operation.</summary>
public enum AssetStatus
{
    /// <summary>Not finished.</summary>
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// One operation of the <see cref="AssetSystem"/> (an initialisation, a catalog load or update, an asset or scene
/// load): done once it finished, with a status, a result and, on failure, the exception it carries. A handle is valid
/// until it is given back with <see cref="AssetSystem.Release"/> (or, for operations that release themselves, when it
/// finished). The default handle is never valid. Main thread.
/// </summary>
public sealed class AssetHandle
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private List<Action<AssetHandle>>? _completed;
    private Action? _onRelease;
    private bool _released;

    internal AssetHandle(string key, bool releasesItself = false)
    {
        Key = key;
        ReleasesItself = releasesItself;
    }

    private AssetHandle()
    {
        Key = string.Empty;
        _released = true;
        _done.SetResult();
    }

    /// <summary>An empty handle: never valid, already done, failed.</summary>
    public static AssetHandle Empty => new() { Status = AssetStatus.Failed };

    /// <summary>The key, label, address or catalog the operation was made for.</summary>
    public string Key { get; }

    public bool IsValid => !_released;

    public bool IsDone => _done.Task.IsCompleted;

    public AssetStatus Status { get; private set; }

    /// <summary>What the operation produced (the asset, the list of assets, the locator, the scene); null on failure.</summary>
    public object? Result { get; private set; }

    /// <summary>The failure the operation carries, or null.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>Ends when the operation has finished (never faults).</summary>
    public Task Task => _done.Task;

    internal bool ReleasesItself { get; }

    /// <summary>Runs <paramref name="action"/> when the operation finishes (at once, later in the frame, when it already has).</summary>
    public void OnCompleted(Action<AssetHandle> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsDone)
        {
            action(this);
            return;
        }

        (_completed ??= new List<Action<AssetHandle>>()).Add(action);
    }

    public T? ResultAs<T>() where T : class => Result as T;

    public override string ToString() => Key + " (" + Status + ")";

    internal void Succeed(object? result, Action? onRelease = null)
    {
        Result = result;
        _onRelease = onRelease;
        Finish(AssetStatus.Succeeded);
    }

    internal void Fail(Exception failure)
    {
        OperationException = failure;
        Finish(AssetStatus.Failed);
    }

    internal void ReleaseNow()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        var release = _onRelease;
        _onRelease = null;
        release?.Invoke();
    }

    private void Finish(AssetStatus status)
    {
        Status = status;
        _done.TrySetResult();
        var actions = _completed;
        _completed = null;
        if (actions != null)
        {
            foreach (var action in actions)
            {
                try
                {
                    action(this);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[AssetSystem] A completion action of \"" + Key + "\" failed");
                }
            }
        }

        if (ReleasesItself)
        {
            ReleaseNow();
        }
    }
}

/// <summary>A content catalog known to the <see cref="AssetSystem"/>, under its locator id.</summary>
public sealed record AssetLocator(string LocatorId);

/// <summary>A scene loaded through the <see cref="AssetSystem"/>: the engine scene and its activation.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(Scene.GameScene scene)
    {
        Scene = scene;
    }

    public Scene.GameScene Scene { get; }

    /// <summary>Makes the scene the active one (a scene loaded without activation).</summary>
    public void Activate()
    {
        if (Scene.IsLoaded)
        {
            tovask.Engine.Scene.SceneManager.SetActiveScene(Scene);
        }
    }

    public override bool Equals(object? obj) => obj is SceneInstance other && ReferenceEquals(other.Scene, Scene);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Scene);

    public override string ToString() => Scene.Name;
}
