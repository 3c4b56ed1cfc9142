using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace tovask;

/// <summary>
/// The one root of the interface, alive for the whole application. It owns the screen, popup and HUD managers, the
/// pre-transition gate and the input blocker's keyed counter; it changes screens and opens popups through the gate
/// and the fader (whose lock makes transitions exclusive: a request while it is held is refused, not queued), keeps
/// the HUD bars in step with the top window, and answers the back key: the top popup first, then the current
/// screen, then going back in the history or the exit question. Its look (roots, backboard, fader, loading view)
/// comes from the "UIManager" template; made without one, it works without a visible root. Main thread.
/// Kept whole: screen changes, popups, the HUD refresh and the back key all go through the one gate, fader lock and
/// input blocker it owns.
/// </summary>
public class UIManager : PersistentSingleton<UIManager>
{
    /// <summary>How long a back press keeps later presses away, in real seconds.</summary>
    public const float BackDebounceSeconds = 0.3f;

    /// <summary>Order of the HUD layer above screens and above popups.</summary>
    public const int ScreenHudOrder = 90;
    public const int PopupHudOrder = 140;

    // The latest popups asked for, at most this many: a battle asks for three at every stage.
    private const int KeptPopupRequests = 64;

    private readonly List<UIPopupRequest> _popupRequests = new(KeptPopupRequests);

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Camera? uiCamera;
    public GameObject? popupRoot;
    public GameObject? screenRoot;
    public GameObject? hudRoot;
    public GameObject? blockObject;

    /// <summary>Fallback parent of effects played over the interface.</summary>
    public GameObject? effectRoot;
    public GameObject? loadingRoot;
    public UIFader? uiFader;
    private GameObject? _currentLoadingUI;
    private double _inputDelayUntil = double.NegativeInfinity;
    private bool _isHudRefreshPending;
#pragma warning restore IDE1006

    /// <summary>The blocker keys held, each with a count; the interface is idle while it holds none and the fader's
    /// lock is free.</summary>
    public KeyReferenceCounter blockerCounter { get; } = new();

    public UIScreenManager screenManager { get; private set; } = new(null);

    public UIPopupManager popupManager { get; private set; } = null!;

    public UIHudManager hudManager { get; private set; } = new(null, ScreenHudOrder, PopupHudOrder);

    public UIPreTransitionService preTransitionService { get; private set; } = new();

    public UIFader? Fader => uiFader;

    public Camera? UICamera => uiCamera;

    public GameObject? EffectRoot => effectRoot;

    /// <summary>True while the fader's transition lock is held.</summary>
    public bool IsFading => uiFader != null && !uiFader.IsDestroyed && uiFader.IsFading;

    /// <summary>The latest popups opened through <see cref="SpawnUIPopup"/> (up to 64), oldest first.</summary>
    public IReadOnlyList<UIPopupRequest> PopupRequests => _popupRequests;

    /// <summary>Forgets the popups recorded in <see cref="PopupRequests"/>, whose data may name a battle that has gone.</summary>
    public void ForgetPopupRequests() => _popupRequests.Clear();


    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        if (_enabled)
        {
            Init();
        }
    }

    /// <summary>Creates the managers over the roots of the template.</summary>
    public virtual void Init()
    {
        screenManager = new UIScreenManager(screenRoot);
        popupManager?.Dispose();
        popupManager = new UIPopupManager(popupRoot, EnbaleBlocker, DisableBlocker);
        hudManager = new UIHudManager(hudRoot, ScreenHudOrder, PopupHudOrder);
        preTransitionService = new UIPreTransitionService();
        GamePreTransitionHandlers.RegisterAll(preTransitionService);
        preTransitionService.Register(new ShopPreTransitionHandler());
        preTransitionService.Register(new EntryModePreTransitionHandler());
        UpdateBlockObject();
    }

    protected override void OnDestroy()
    {
        popupManager?.Dispose();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (GameTime.RealtimeSinceStartup < _inputDelayUntil || !GameInput.BackPressed)
        {
            return;
        }

        _inputDelayUntil = GameTime.RealtimeSinceStartup + BackDebounceSeconds;
        HandleBackButtonAsync().Forget();
    }

    public void EnbaleBlocker(string blockKey)
    {
        blockerCounter.Enable(blockKey);
        UpdateBlockObject();
    }

    public void DisableBlocker(string blockKey)
    {
        blockerCounter.Disable(blockKey);
        UpdateBlockObject();
    }

    /// <summary>Every listed popup, then the current screen, redraw now when visible.</summary>
    public virtual void Refresh()
    {
        popupManager.Refresh();
        screenManager.Refresh();
    }

    /// <summary>Applies the HUD rules of a screen or popup that has just opened.</summary>
    public void UpdateGlobalHudState(UIBase? openedUI)
    {
        var settings = openedUI switch
        {
            UIScreen screen => screen.hudSettings,
            UIPopup popup => popup.hudSettings,
            _ => null,
        };
        if (settings == null)
        {
            return;
        }

        switch (settings.displayMode)
        {
            case UIHudDisplayMode.ForceHide:
                hudManager.HideAll();
                break;
            case UIHudDisplayMode.RequireSpecific:
                hudManager.ShowHuds(settings.requiredHuds, openedUI);
                break;
        }
    }

    /// <summary>Queues one HUD refresh at the end of the frame: the top popup decides when it asks for anything,
    /// else the current screen, else every bar is hidden.</summary>
    public void RefreshGlobalHudState()
    {
        if (_isHudRefreshPending)
        {
            return;
        }

        _isHudRefreshPending = true;
        RefreshHudAtEndOfFrame().Forget();
    }

    private async Task RefreshHudAtEndOfFrame()
    {
        await GameTask.EndOfFrame();
        _isHudRefreshPending = false;
        if (IsDestroyed || ((Component)this).IsDestroyed)
        {
            return;
        }

        if (popupManager.GetTopPopup() is { } top && top.hudSettings.displayMode != UIHudDisplayMode.KeepPrevious)
        {
            UpdateGlobalHudState(top);
        }
        else if (screenManager.CurrentScreen is { } screen)
        {
            UpdateGlobalHudState(screen);
        }
        else
        {
            hudManager.HideAll();
        }
    }

    public async Task<bool> RequestScreenPreTransitionAsync(UIScreenTypes screenType, IScreenData? screenData) =>
        IsPreTransitionSuccess(await preTransitionService.RequestScreenAsync(screenType, screenData, false));

    public async Task<bool> RequestPopupPreTransitionAsync(UIPopupTypes popupType, IPopupData? popupData) =>
        IsPreTransitionSuccess(await preTransitionService.RequestPopupAsync(popupType, popupData, false));

    public static bool IsPreTransitionSuccess(UIPreTransitionResult? result)
    {
        if (result == null || result.success)
        {
            return true;
        }

        Log.Warn("[UIManager] UI PreTransition Failed. errorCode:" + result.errorCode);
        return false;
    }

    /// <summary>Runs <paramref name="midTask"/> under the fader; false (nothing runs) while another transition holds
    /// the lock.</summary>
    public bool RunUITransition(Func<Task>? midTask, Action? endAction = null, UIFaderTransitionOption? faderOption = null)
    {
        if (uiFader == null || uiFader.IsDestroyed)
        {
            RunWithoutFader(midTask, endAction).Forget();
            return true;
        }

        if (IsFading)
        {
            return false;
        }

        midTask ??= () => GameTask.NextFrame();
        Observe(uiFader.PlayTransitionAsync(midTask, endAction, faderOption)).Forget();
        return true;
    }

    public bool FadeInOutScreen(Func<Task>? midTask, Action? endAction = null, Color? color = null, float duration = 0.3f) =>
        RunUITransition(midTask, endAction, UIFaderTransitionOption.ColorFade(color ?? new Color(0, 0, 0, 1), duration));

    /// <summary>Changes to a screen and clears the history.</summary>
    public bool ChangeUIScreen(UIScreenTypes screenType, IScreenData? screenData = null, UITransitionOption? option = null) =>
        RunScreenTransition(screenType, screenData, option, (o) => screenManager.ChangeUIScreenAsync(screenType, screenData, o.IsPooling));

    /// <summary>Moves to a screen and keeps the history.</summary>
    public bool SpawnUIScreen(UIScreenTypes screenType, IScreenData? screenData = null, UITransitionOption? option = null) =>
        RunScreenTransition(screenType, screenData, option, (o) => screenManager.SpawnUIScreenAsync(screenType, screenData, o.IsPooling));

    /// <summary>Goes back to the previous screen of the history; false when there is none.</summary>
    public bool PrevUIScreen(UITransitionOption? option = null)
    {
        if (!screenManager.TryGetPreviousScreen(out var type, out var data))
        {
            return false;
        }

        return RunScreenTransition(type, data, option, (o) => screenManager.PrevUIScreen(o.IsPooling));
    }

    /// <summary>Opens a popup after its pre-transition gate; does not wait.</summary>
    public void SpawnUIPopup(UIPopupTypes popupType, IPopupData? popupData = null, bool checkSamePopup = true, bool doAddToList = true)
    {
        if (_popupRequests.Count == KeptPopupRequests)
        {
            _popupRequests.RemoveAt(0);
        }

        _popupRequests.Add(new UIPopupRequest(popupType, popupData, checkSamePopup, doAddToList));
        if (!preTransitionService.ClaimsPopup(popupType, popupData))
        {
            // Nothing to wait for before it: queued at once, as the gate would let it through.
            popupManager.OpenPopup(popupType, popupData, checkSamePopup, doAddToList);
            return;
        }

        SpawnUIPopupAsync(popupType, popupData, checkSamePopup, doAddToList).Forget();
    }

    /// <summary>Opens a popup after its pre-transition gate and gives it once shown; none when the gate failed.</summary>
    public async Task<UIPopup?> SpawnUIPopupAsync(UIPopupTypes popupType, IPopupData? popupData = null, bool checkSamePopup = true, bool doAddToList = true)
    {
        if (!await RequestPopupPreTransitionAsync(popupType, popupData))
        {
            return null;
        }

        return await popupManager.RequestPopup(popupType, popupData, checkSamePopup, doAddToList);
    }

    public bool SpawnUIPopup_FadeInOut(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true, UIFaderTransitionOption? faderOption = null) =>
        RunUITransition(async () =>
        {
            if (await RequestPopupPreTransitionAsync(popupType, popupData))
            {
                await popupManager.RequestPopup(popupType, popupData, checkSamePopup, doAddToList);
            }
        }, null, faderOption);

    public bool CloseUIPopup_FadeInOut(UIPopup popup, UIFaderTransitionOption? faderOption = null) =>
        RunUITransition(async () =>
        {
            popup.ClosePopup(true);
            await GameTask.NextFrame();
        }, null, faderOption);

    /// <summary>True while the scene's tutorial holds the back key back (a step waits with input held, its guide is up,
    /// or its completion is on its way).</summary>
    public static bool IsTutorialBackInputBlocked() =>
        tovask.Tutorial.TutorialScreen.HasInstance && tovask.Tutorial.TutorialScreen.Instance is { ShouldBlockBackInput: true };

    /// <summary>The back action: the top popup first, then the current screen, then back in the history or the
    /// exit question. Nothing while a transition runs or a blocker key is held.</summary>
    private static readonly List<UIBase> BackDismissibles = new();

    /// <summary>A tooltip (or another small overlay that is no popup) while it shows: the back key closes the latest
    /// one before it acts on any popup or screen.</summary>
    public static void SetBackDismissible(UIBase view, bool showing)
    {
        BackDismissibles.Remove(view);
        if (showing)
        {
            BackDismissibles.Add(view);
        }
    }

    /// <summary>Closes the latest tooltip that shows; false when none does.</summary>
    public static bool DismissTopOverlay()
    {
        for (var i = BackDismissibles.Count - 1; i >= 0; i--)
        {
            var view = BackDismissibles[i];
            BackDismissibles.RemoveAt(i);
            if (!view.IsDestroyed && view.IsVisible && view.GameObject.ActiveInHierarchy)
            {
                view.HideUI();
                return true;
            }
        }

        return false;
    }

    public async Task HandleBackButtonAsync()
    {
        if (IsFading || blockerCounter.IsEnable() || IsTutorialBackInputBlocked())
        {
            return;
        }

        if (DismissTopOverlay())
        {
            return;
        }

        if (popupManager.GetTopPopup() is { } top)
        {
            if (top.IsTransitioning)
            {
                return;
            }

            if (await top.OnBackRequestAsync())
            {
                top.ClosePopup(true);
            }

            return;
        }

        var screen = screenManager.CurrentScreen;
        if (screen == null)
        {
            SpawnExitConfirmPopup();
            return;
        }

        if (!await screen.OnBackRequestAsync())
        {
            return;
        }

        if (screenManager.IsCanPrev())
        {
            PrevUIScreen();
        }
        else
        {
            SpawnExitConfirmPopup();
        }
    }

    /// <summary>Asks whether to leave the game.</summary>
    public void SpawnExitConfirmPopup()
    {
        var data = YesNoPopupData.Default();
        data.description = LocalizationManager.GetLoc("ui", "gameExit");
        data.okAction = Application.Quit;
        SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    /// <summary>Plays an effect over the interface at <paramref name="localOffset"/> of <paramref name="target"/>: over
    /// the current screen while no popup is listed, else on the interface's own effect layer. None without a
    /// manager, a target or a playable effect.</summary>
    public static EffectHandle? PlayUIEffect(string effectName, GameObject? target, Vector2 localOffset = default) =>
        PlayEffect(effectName, target, localOffset, preferScreen: false);

    /// <summary>As <see cref="PlayUIEffect"/>, but over the current screen even while popups are open.</summary>
    public static EffectHandle? PlayScreenEffect(string effectName, GameObject? target, Vector2 localOffset = default) =>
        PlayEffect(effectName, target, localOffset, preferScreen: true);

    /// <summary>Where an interface effect is placed: the current screen's effect root when it has one and no popup is
    /// listed (or <paramref name="preferScreen"/>), else the manager's effect root.</summary>
    public GameObject? GetEffectParent(bool preferScreen)
    {
        var screenRoot = screenManager.CurrentScreen?.EffectRoot;
        if (screenRoot != null && !screenRoot.IsDestroyed && (preferScreen || popupManager.ActivePopups.Count == 0))
        {
            return screenRoot;
        }

        return effectRoot;
    }

    private static EffectHandle? PlayEffect(string effectName, GameObject? target, Vector2 localOffset, bool preferScreen)
    {
        if (!HasInstance || Instance is not { } ui || target == null)
        {
            return null;
        }

        var parent = ui.GetEffectParent(preferScreen);
        var world = target.GetComponent<RectTransform>()?.LocalToWorld(localOffset) ?? localOffset;
        var local = parent?.GetComponent<RectTransform>()?.WorldToLocal(world) ?? world;
        var request = EffectRequest.Default;
        request.effectType = effectName;
        request.parent = parent;
        request.localPosition = new System.Numerics.Vector3(local, 0);
        return EffectManager.Instance?.Play(request);
    }

    /// <summary>Shows one loading UI instance from <paramref name="addressableKey"/>; a second call gives the first.</summary>
    public async Task<GameObject?> ShowLoadingUIAsync(string addressableKey)
    {
        if (_currentLoadingUI != null && !_currentLoadingUI.IsDestroyed)
        {
            return _currentLoadingUI;
        }

        var instance = await UIAssetInstances.InstantiateAsync(addressableKey, loadingRoot);
        if (_currentLoadingUI != null && !_currentLoadingUI.IsDestroyed)
        {
            UIAssetInstances.Release(instance);
            return _currentLoadingUI;
        }

        _currentLoadingUI = instance;
        return instance;
    }

    public void HideLoadingUI()
    {
        if (_currentLoadingUI != null)
        {
            UIAssetInstances.Release(_currentLoadingUI);
            _currentLoadingUI = null;
        }
    }

    private bool RunScreenTransition(UIScreenTypes screenType, IScreenData? screenData, UITransitionOption? option, Func<UITransitionOption, Task<UIScreen?>> change)
    {
        option ??= new UITransitionOption();
        return RunUITransition(async () =>
        {
            if (!await RequestScreenPreTransitionAsync(screenType, screenData))
            {
                return;
            }

            if (option.CloseAllPopup)
            {
                popupManager.ForceCloseAllPopups(true);
            }

            await change(option);
            option.OnComplete?.Invoke();
        }, null, option.FaderOption);
    }

    private static async Task RunWithoutFader(Func<Task>? midTask, Action? endAction)
    {
        if (midTask != null)
        {
            await midTask();
        }

        endAction?.Invoke();
    }

    /// <summary>Awaits a fader transition started without a caller; the fader has logged any failure.</summary>
    private static async Task Observe(Task transition)
    {
        try
        {
            await transition;
        }
        catch (Exception)
        {
            // Logged by the fader, which also released its lock.
        }
    }

    private void UpdateBlockObject()
    {
        if (blockObject != null && !blockObject.IsDestroyed)
        {
            blockObject.SetActive(blockerCounter.IsEnable());
        }
    }
}
