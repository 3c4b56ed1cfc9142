using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Loads screens by type ("UIScreen_{0}"), keeps one pooled screen per type for reuse, knows the current screen and
/// records the history of visited types with the data each was shown with, so that the interface can go back.
/// Main thread; owned by the UI manager for the application's life.
/// </summary>
public class UIScreenManager : IUIReleaseHandle
{
    private readonly GameObject? _screenParent;

    public UIScreenManager(GameObject? screenParent)
    {
        _screenParent = screenParent;
        if (screenParent != null)
        {
            foreach (var screen in screenParent.GetComponentsInChildren<UIScreen>(includeInactive: true))
            {
                screenPool[screen.ScreenType] = screen;
            }
        }
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly Dictionary<UIScreenTypes, UIScreen> screenPool = new();
    public readonly List<UIScreenTypes> screenHistory = new();
    public readonly Dictionary<UIScreenTypes, IScreenData?> screenParams = new();
#pragma warning restore IDE1006

    /// <summary>The screen on display, or none.</summary>
    public UIScreen? CurrentScreen { get; private set; }

    /// <summary>Clears the history and makes <paramref name="screenType"/> the one screen in it.</summary>
    public async Task<UIScreen?> ChangeUIScreenAsync(UIScreenTypes screenType, IScreenData? screenData = null, bool isPooling = true)
    {
        ClearScreenHistory();
        var screen = await GetOrLoadUIScreenAsync(screenType, isPooling);
        if (screen == null)
        {
            return null;
        }

        SetCurrentScreen(screen, screenData, forceTrack: true);
        screen.ShowUI(screenData);
        return screen;
    }

    /// <summary>Moves to <paramref name="screenType"/> and keeps the history.</summary>
    public async Task<UIScreen?> SpawnUIScreenAsync(UIScreenTypes screenType, IScreenData? screenData = null, bool isPooling = true)
    {
        if (CurrentScreen is { } current && !current.IsDestroyed && current.ScreenType == screenType)
        {
            if (current.EnableHistoryLog)
            {
                TrackScreen(screenType, screenData);
            }

            current.ShowUI(screenData);
            return current;
        }

        var screen = await GetOrLoadUIScreenAsync(screenType, isPooling);
        if (screen == null)
        {
            return null;
        }

        SetCurrentScreen(screen, screenData, forceTrack: false);
        screen.ShowUI(screenData);
        return screen;
    }

    /// <summary>Goes back to the previous screen of the history with the data stored for it.</summary>
    public Task<UIScreen?> PrevUIScreen(bool IsPooling = true)
    {
        if (CurrentScreen != null)
        {
            UntrackScreen(CurrentScreen.ScreenType);
        }

        if (screenHistory.Count == 0)
        {
            return Task.FromResult<UIScreen?>(null);
        }

        var previous = screenHistory[^1];
        screenParams.TryGetValue(previous, out var data);
        return SpawnUIScreenAsync(previous, data, IsPooling);
    }

    public bool TryGetPreviousScreen(out UIScreenTypes screenType, out IScreenData? screenData)
    {
        screenType = UIScreenTypes.None;
        screenData = null;
        if (CurrentScreen == null || screenHistory.Count == 0)
        {
            return false;
        }

        var index = screenHistory[^1] == CurrentScreen.ScreenType ? screenHistory.Count - 2 : screenHistory.Count - 1;
        if (index < 0)
        {
            return false;
        }

        screenType = screenHistory[index];
        screenParams.TryGetValue(screenType, out screenData);
        return true;
    }

    /// <summary>True when the back key can go back: two or more history entries and a current screen.</summary>
    public bool IsCanPrev() => screenHistory.Count >= 2 && CurrentScreen != null;

    /// <summary>Loads every listed type at once into the pool, then hides them all.</summary>
    public async Task CachingScreenAsync(IReadOnlyList<UIScreenTypes> screenTypes)
    {
        var screens = await Task.WhenAll(screenTypes.Select(t => GetOrLoadUIScreenAsync(t, true)));
        foreach (var screen in screens)
        {
            if (screen != null && !screen.IsDestroyed)
            {
                screen.HideUI();
            }
        }
    }

    /// <summary>Drops a screen type: out of the history, no longer current, and its pooled screen destroyed.</summary>
    public void DestroyScreen(UIScreenTypes screenType)
    {
        UntrackScreen(screenType);
        if (CurrentScreen != null && CurrentScreen.ScreenType == screenType)
        {
            CurrentScreen = null;
        }

        if (screenPool.TryGetValue(screenType, out var pooled))
        {
            screenPool.Remove(screenType);
            if (!pooled.IsDestroyed)
            {
                pooled.HideUI();
                pooled.DestroyScreen();
            }
        }
    }

    /// <summary>Makes <paramref name="nextScreen"/> current: the old one is hidden when pooled, destroyed otherwise;
    /// the new one is recorded in the history when it keeps one.</summary>
    public void SetCurrentScreen(UIScreen? nextScreen, IScreenData? data, bool forceTrack = false)
    {
        if (nextScreen == null)
        {
            return;
        }

        if (!ReferenceEquals(nextScreen, CurrentScreen))
        {
            var old = CurrentScreen;
            if (old != null && !old.IsDestroyed)
            {
                if (IsScreenPooled(old))
                {
                    old.HideUI();
                }
                else
                {
                    old.DestroyScreen();
                }
            }

            CurrentScreen = nextScreen;
            if (old != null)
            {
                // The screen before is gone: the sheets only it drew go back once the new one has drawn its own.
                UndrawnArt.ReleaseWhenSettledAsync().Forget();
            }
        }
        else if (!forceTrack)
        {
            return;
        }

        UntrackScreen(nextScreen.ScreenType);
        if (nextScreen.EnableHistoryLog)
        {
            screenHistory.Add(nextScreen.ScreenType);
            screenParams[nextScreen.ScreenType] = data;
        }
    }

    public void TrackScreen(UIScreenTypes screenType, IScreenData? data)
    {
        UntrackScreen(screenType);
        screenHistory.Add(screenType);
        screenParams[screenType] = data;
    }

    public void UntrackScreen(UIScreenTypes screenType)
    {
        screenHistory.Remove(screenType);
        screenParams.Remove(screenType);
    }

    public void ClearScreenHistory()
    {
        screenHistory.Clear();
        screenParams.Clear();
    }

    public bool IsScreenPooled(UIScreen screen) => screenPool.TryGetValue(screen.ScreenType, out var pooled) && ReferenceEquals(pooled, screen);

    public virtual void Refresh() => CurrentScreen?.Refresh();

    /// <summary>Destroys a screen's object and gives its template reference back.</summary>
    public virtual void Release(UIBase ui) => UIAssetInstances.Release(ui.GameObject);

    private async Task<UIScreen?> GetOrLoadUIScreenAsync(UIScreenTypes screenType, bool isPooling)
    {
        if (screenPool.TryGetValue(screenType, out var pooled))
        {
            if (!pooled.IsDestroyed && !pooled.GameObject.IsDestroyed)
            {
                return pooled;
            }

            return null;
        }

        var screen = await InstantiateUIScreenAsync(screenType);
        if (isPooling && screen != null)
        {
            if (screenPool.TryGetValue(screenType, out var raced) && !raced.IsDestroyed)
            {
                // Two loads of one type ran side by side; the first one in the pool stays, the second is dropped.
                UIAssetInstances.Release(screen.GameObject);
                return raced;
            }

            screenPool[screenType] = screen;
        }

        return screen;
    }

    private async Task<UIScreen?> InstantiateUIScreenAsync(UIScreenTypes screenType)
    {
        var obj = await UIAssetInstances.InstantiateAsync(UIAssetKeys.Screen(screenType), _screenParent);
        obj.Name = screenType.ToString();
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            rt.LocalScale = System.Numerics.Vector2.One;
            rt.SizeDelta = System.Numerics.Vector2.Zero;
        }

        var screen = obj.GetComponent<UIScreen>() ?? obj.AddComponent<UIScreen>();
        screen.Initialize(this);
        screen.ScreenType = screenType;
        return screen;
    }
}
