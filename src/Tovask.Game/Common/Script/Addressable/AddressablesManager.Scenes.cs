using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The scene side of the asset manager: scenes load by key (the scene's name) through the asset system, the scenes
/// loaded here are tracked in completion order, only tracked scenes are unloaded, and the active scene can be
/// reloaded. A single-mode load untracks everything at the moment it is asked. Main loop.
/// </summary>
public sealed partial class AddressablesManager
{
    /// <summary>Starts the UI of a reloaded scene (set by the UI framework); nothing is started while it is none.</summary>
    public static Action<SceneInstance>? StartSceneUi { get; set; }

    /// <summary>The scenes loaded here and not yet unloaded, in the order their loads completed, each once.</summary>
    public List<SceneInstance> loadedScenes { get; set; } = new();

    /// <summary>Loads the scene <paramref name="sceneName"/>; the handle comes back at once and its result is the
    /// scene instance.</summary>
    public AssetHandle LoadSceneAsync(string sceneName, LoadSceneMode loadSceneMode, bool activateOnLoad, int priority)
    {
        if (loadSceneMode == LoadSceneMode.Single)
        {
            loadedScenes.Clear();
        }

        var handle = AssetSystem.LoadSceneAsync(sceneName, loadSceneMode, activateOnLoad, priority);
        handle.OnCompleted(h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is not SceneInstance scene)
            {
                Log.Error("Failed to load scene: " + sceneName);
                return;
            }

            if (!loadedScenes.Contains(scene))
            {
                loadedScenes.Add(scene);
            }

            Log.Info("Scene " + sceneName + " loaded successfully.");
        });
        return handle;
    }

    /// <summary>Unloads a tracked scene; an untracked one gives an empty (invalid) handle and a warning.</summary>
    public AssetHandle UnloadSceneAsync(SceneInstance sceneInstance)
    {
        ArgumentNullException.ThrowIfNull(sceneInstance);
        var name = sceneInstance.Scene.Name;
        if (!loadedScenes.Contains(sceneInstance))
        {
            Log.Warn("Scene " + name + " is not in the loaded list.");
            return AssetHandle.Empty;
        }

        var handle = AssetSystem.UnloadSceneAsync(sceneInstance, autoReleaseHandle: true);
        handle.OnCompleted(h =>
        {
            if (h.Status == AssetStatus.Succeeded)
            {
                loadedScenes.Remove(sceneInstance);
                Log.Info("Scene " + name + " unloaded successfully.");
            }
            else
            {
                Log.Error("Failed to unload scene: " + name);
            }
        });
        return handle;
    }

    /// <summary>Loads the tracked active scene again in single mode and makes it active.</summary>
    public async Task ReloadActiveSceneAsync()
    {
        var active = SceneManager.ActiveScene;
        var entry = loadedScenes.FirstOrDefault(s => ReferenceEquals(s.Scene, active));
        if (entry == null)
        {
            Log.Error("[AddressablesManager] ReloadActiveSceneAsync failed. active scene is not tracked.");
            return;
        }

        var name = entry.Scene.Name;
        loadedScenes.Remove(entry);
        var handle = LoadSceneAsync(name, LoadSceneMode.Single, true, 100);
        await handle.Task;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not SceneInstance scene)
        {
            Log.Error("Failed to reload scene: " + name);
            return;
        }

        scene.Activate();
        StartSceneUi?.Invoke(scene);
        await GameTask.NextFrame();
        Log.Info("Scene " + name + " reloaded successfully.");
    }
}
