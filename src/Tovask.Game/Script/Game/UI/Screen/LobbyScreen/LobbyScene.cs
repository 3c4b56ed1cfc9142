using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The "Lobby" scene: its interface start-up (the lobby screen with the main menu and top bars), the tutorial overlay,
/// the toast presenter and the lobby's initializer. Entered through the scene manager once a player is signed in; a
/// lobby started by itself (<c>--scene Lobby</c>, for developers and tests) first loads the tables and signs a local
/// account in, then builds its interface. Built on the main thread when the scene loads.
/// </summary>
public static class LobbyScene
{
    public const string Name = SceneNames.Lobby;

    public static void Register()
    {
        LobbyLooks.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static GameObject Build() => Build(null);

    /// <summary>The lobby; started by itself, it signs <paramref name="account"/> in (the lobby's own demo account
    /// when none).</summary>
    public static GameObject Build(LobbyDemoAccount? account)
    {
        var root = new GameObject("Lobby");
        TutorialScreenLook.Create();
        root.AddComponent<LobbyInitializer>();
        // The lobby's toasts sit mid-screen (over the chapter title, or a popup's middle), clear of the actions at the
        // bottom of its screens and popups and of the bottom menu the player has just pressed.
        var toasts = SharedWidgetLooks.ToastPresenter().GameObject.GetComponent<RectTransform>()!;
        toasts.Place(new Vector2(0.5f, 1), new Vector2(0, -876), new Vector2(960, 200), new Vector2(0.5f, 1));
        if (LobbyBootstrap.IsGameReady)
        {
            UI_Model.RegisterAll();
            AddInterface(root);
        }
        else
        {
            root.AddComponent<LobbyBootstrap>().Account = account ?? LobbyDemoAccount.Default;
        }

        return root;
    }

    /// <summary>The scene's interface start-up: the lobby screen first, with both lobby bars.</summary>
    public static UIManagerCreater AddInterface(GameObject root)
    {
        var node = new GameObject("UIManagerCreater", root);
        node.SetActive(false);
        var creater = node.AddComponent<UIManagerCreater>();
        creater.cashScreenTypes.Add(UIScreenTypes.LobbyScreen);
        creater.cashHudTypes.Add(UIHudTypes.MainMenuHud);
        creater.cashHudTypes.Add(UIHudTypes.TopMenuHud);
        creater.InitScreenType = UIScreenTypes.LobbyScreen;
        node.SetActive(true);
        return creater;
    }
}

/// <summary>
/// Brings a lobby started by itself up: prepares the content, loads the tables, connects the store, starts the game
/// context with the local lobby account's saved data, signs that account in on the local back end, loads its server data
/// and starts the runtime services, then builds the interface. The scene's initializer runs after that: the scene
/// switch that loaded the scene runs it and it waits for <see cref="WhenDone"/>; a scene loaded without a switch has it
/// run here. Scene component; main thread, cancelled with its scene.
/// </summary>
public class LobbyBootstrap : Behaviour
{
    public const string Environment = "live";

    /// <summary>The local account a lobby started by itself plays with.</summary>
    public const string LobbyUserId = "demo-lobby";

    /// <summary>The account this bring-up signs in; set before the component wakes.</summary>
    public LobbyDemoAccount Account { get; set; } = LobbyDemoAccount.Default;

    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _loadedBySwitch;

    /// <summary>True when tables, game context and a signed-in player exist (the normal way into the lobby).</summary>
    public static bool IsGameReady => TableBootstrap.IsCreated && GameContext.HasInstance && LocalStorageContext.IsAuthenticated;

    public bool IsReady { get; private set; }

    /// <summary>Completes when the bring-up has ended, ready or not (a failed sign-in ends it too).</summary>
    public Task WhenDone => _done.Task;

    protected override void Awake()
    {
        base.Awake();
        _loadedBySwitch = CustomSceneManager.HasInstance && CustomSceneManager.Instance is { IsLoading: true };
        RunGuardedAsync(DestroyCancellationToken).Forget();
    }

    private async Task RunGuardedAsync(CancellationToken ct)
    {
        try
        {
            await RunAsync(ct);
        }
        finally
        {
            _done.TrySetResult();
        }
    }

    private async Task RunAsync(CancellationToken ct)
    {
        Application.TargetFrameRate = 60;
        if (tovask.Engine.Assets.AssetRegistry.Root == null)
        {
            tovask.Engine.Assets.AssetRegistry.Initialize();
        }

        TableBootstrap.LoadAll(false);
        BattleUnitTemplates.RegisterForTables();
        UI_Model.RegisterAll();
        var context = GameContext.Instance;
        context.Init();
        if (GameAnalytics.Instance is { inited: false } analytics)
        {
            analytics.Initialize();
        }

        ADController.Init();
        var store = IAPManager.Init();
        await GameTask.WaitUntil(() => store.Completed, ct);
        var storeProducts = IAPManager.LoadStore();
        await GameTask.WaitUntil(() => storeProducts.Completed, ct);
        context.DataLoad(Environment, Account.UserId);
        if (!await DeveloperAccountSignIn.SignInAsync(context, Account.UserId, ct))
        {
            return;
        }

        if (Account.Seed != null && await Account.Seed(ct) is false)
        {
            return;
        }

        // As the title does: the account's own server data (products among them) before the lobby shows.
        var serverData = context.gameDataRepository.LoadServerData(null);
        await GameTask.WaitUntil(() => serverData.isDone, ct);

        // The title makes the symbols' icons ready and refreshes the ranking season at sign-in; the lobby started by
        // itself does the same, so a run started from it draws as one started from the title.
        await SymbolIconRegistry.InitializeAsync();
        var seasonDone = false;
        if (CurrentSeasonService.Refresh((_, _, _) => seasonDone = true) != null)
        {
            await GameTask.WaitUntil(() => seasonDone, ct);
        }

        context.StartGameRuntimeServices();
        var creater = LobbyScene.AddInterface(GameObject);
        await creater.StartInitAsync();
        IsReady = true;
        if (!_loadedBySwitch && GameObject.GetComponent<LobbyInitializer>() is { } init)
        {
            await init.OnInitializeAsync();
        }
    }
}

/// <summary>A local account a lobby started by itself signs in: its id and an optional step run once it is signed in
/// (false stops the bring-up).</summary>
public sealed record LobbyDemoAccount(string UserId, Func<CancellationToken, Task<bool>>? Seed)
{
    public static LobbyDemoAccount Default { get; } = new(LobbyBootstrap.LobbyUserId, null);
}
