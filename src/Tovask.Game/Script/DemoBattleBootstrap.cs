using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Starts a battle in a scene of its own, for developers: when created it prepares the content, loads the tables,
/// brings up the game context with the demo account's saved data, signs that account in on the local back end, starts
/// the game's runtime services, starts a run of the selected chapter and, when the start succeeded, initialises and starts the stage. A failed start
/// leaves the scene without a battle. Scene component; runs as a main-thread task cancelled when it is destroyed.
/// </summary>
public class DemoBattleBootstrap : Behaviour
{
    /// <summary>Back-end environment of the demo account.</summary>
    public const string DemoEnvironment = "live";

    /// <summary>The local account the demo plays with, apart from the player's own.</summary>
    public const string DemoUserId = "demo-battle";

    protected override void Awake()
    {
        base.Awake();
        RunAsync(DestroyCancellationToken).Forget();
    }

    public virtual async Task BattleStartAsync(SlotBattleInfo? battleInfo, CancellationToken cancellation)
    {
        var stage = StageManager.Instance;
        if (stage == null)
        {
            return;
        }

        await stage.InitStage(battleInfo, cancellation);
        stage.StageStart();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        Application.TargetFrameRate = 60;
        PrepareContent();
        TableBootstrap.LoadAll(false);
        BattleUnitTemplates.RegisterForTables();
        SymbolIconRegistry.RegisterDatabase();
        await SODatabaseRegistry.InitializeAsync();
        var context = GameContext.Instance;
        context.Init();
        if (GameAnalytics.Instance is { inited: false } analytics)
        {
            analytics.Initialize();
        }

        ADController.Init();
        context.DataLoad(DemoEnvironment, DemoUserId);
        if (!await DeveloperAccountSignIn.SignInAsync(context, DemoUserId, ct))
        {
            return;
        }

        // As the title does when it enters a game scene: the runtime services run from the start of the run, so the
        // contents still locked now are known and the chapter result can announce the ones it opens.
        context.StartGameRuntimeServices();
        context.BattleStart((success, run) =>
        {
            if (success)
            {
                BattleStartAsync(run, ct).Forget();
            }
        });
    }

    /// <summary>Makes sure the asset manifest is open. Content ships with the game, so there are no catalogs to update;
    /// a failure is logged and the start goes on with the addresses already known.</summary>
    private static void PrepareContent()
    {
        try
        {
            if (AssetRegistry.Root == null)
            {
                AssetRegistry.Initialize();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warn("[Bootstrap] Preparing the address key index and content failed: " + ex.Message +
                     ". Existing addresses still work without the index, but loading by file name directly is discouraged.");
        }
    }
}
