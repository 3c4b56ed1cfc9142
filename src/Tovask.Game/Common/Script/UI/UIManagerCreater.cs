using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A scene's interface start-up: makes sure the interface root exists (from the "UIManager" template the first
/// time), closes the previous scene's popups, drops the pooled screens and HUD bars this scene does not list,
/// pre-loads the listed ones, opens the scene's first screen and puts the UI camera into the scene's camera
/// arrangement. Every caller awaits the same single run. Main thread; one per scene, gone with its scene.
/// </summary>
public class UIManagerCreater : Singleton<UIManagerCreater>
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Camera? mainCamera;
    public List<UIScreenTypes> cashScreenTypes = new();
    public List<UIHudTypes> cashHudTypes = new();
    public UIScreenTypes InitScreenType = UIScreenTypes.None;
    private bool _init;
    private TaskCompletionSource? _initTcs;
#pragma warning restore IDE1006

    public bool IsInitialized => _init;

    /// <summary>
    /// Adds the interface start-up to the scene being built: the interface root is made (or kept) when the scene has
    /// loaded, the listed screens and HUD bars are kept loaded, and <paramref name="initScreen"/> opens first (none:
    /// no screen is opened). Call from a scene's builder.
    /// </summary>
    public static UIManagerCreater AddToScene(UIScreenTypes initScreen, IEnumerable<UIScreenTypes>? screens = null, IEnumerable<UIHudTypes>? huds = null,
        Camera? mainCamera = null)
    {
        var o = new GameObject(nameof(UIManagerCreater));
        o.SetActive(false);
        var creater = o.AddComponent<UIManagerCreater>();
        creater.InitScreenType = initScreen;
        creater.cashScreenTypes = screens?.ToList() ?? new List<UIScreenTypes>();
        if (initScreen != UIScreenTypes.None && !creater.cashScreenTypes.Contains(initScreen))
        {
            creater.cashScreenTypes.Add(initScreen);
        }

        creater.cashHudTypes = huds?.ToList() ?? new List<UIHudTypes>();
        creater.mainCamera = mainCamera;
        o.SetActive(true);
        return creater;
    }

    /// <summary>Starts the start-up once and gives the shared awaitable.</summary>
    public Task StartInitAsync()
    {
        if (_init)
        {
            return Task.CompletedTask;
        }

        if (_initTcs == null)
        {
            _initTcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            InitAsync(_initTcs).Forget();
        }

        return _initTcs.Task;
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += _OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= _OnSceneLoaded;

    private void _OnSceneLoaded(GameScene scene, LoadSceneMode mode)
    {
        if (_init || _initTcs is { Task.IsCompletedSuccessfully: true })
        {
            return;
        }

        StartInitAsync().Forget();
    }

    private async Task InitAsync(TaskCompletionSource tcs)
    {
        try
        {
            var drop = new List<UIScreenTypes>();
            var preload = cashScreenTypes.ToList();
            UIManager? root;
            if (UIManager.HasInstance)
            {
                root = UIManager.Instance!;
                root.popupManager.CloseAllPopups();
                foreach (var type in root.screenManager.screenPool.Keys.ToList())
                {
                    if (cashScreenTypes.Contains(type))
                    {
                        preload.Remove(type);
                    }
                    else
                    {
                        drop.Add(type);
                    }
                }
            }
            else
            {
                root = await _CreateUIManagerAsync() ?? throw new InvalidOperationException("The interface root could not be created.");
            }

            root.hudManager.ReleaseUnusedHuds(cashHudTypes);
            foreach (var type in drop)
            {
                root.screenManager.DestroyScreen(type);
            }

            await GameTask.NextFrame();
            await root.screenManager.CachingScreenAsync(preload);
            await root.hudManager.CachingHudAsync(cashHudTypes);
            if (InitScreenType != UIScreenTypes.None)
            {
                var gate = await root.preTransitionService.RequestScreenAsync(InitScreenType, null, false);
                if (gate is { success: false })
                {
                    Log.Warn("[UIManagerCreater] InitScreen PreTransition Failed. Screen:" + InitScreenType + ", Error:" + gate.errorCode);
                }

                await root.screenManager.ChangeUIScreenAsync(InitScreenType, null, true);
            }

            _CameraSetting(root);
            _init = true;
            tcs.TrySetResult();
        }
        catch (Exception ex)
        {
            Log.Warn("UIManagerCreater.InitAsync Error: " + ex.Message);
            tcs.TrySetException(ex);
        }
    }

    private static async Task<UIManager?> _CreateUIManagerAsync()
    {
        try
        {
            var instance = await UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null);
            instance.Name = UIAssetKeys.UIManager;
            return instance.GetComponent<UIManager>();
        }
        catch (Exception ex)
        {
            Log.Warn("CreateUIManager : " + ex.Message);
            return null;
        }
    }

    private void _CameraSetting(UIManager root)
    {
        var uiCamera = root.UICamera;
        if (uiCamera == null)
        {
            return;
        }

        if (mainCamera == null)
        {
            uiCamera.RenderType = CameraRenderType.Base;
            return;
        }

        uiCamera.RenderType = CameraRenderType.Overlay;
        uiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        if (!mainCamera.Stack.Contains(uiCamera))
        {
            mainCamera.Stack.Add(uiCamera);
        }
    }
}
