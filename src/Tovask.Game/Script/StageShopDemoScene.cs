using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The developers' stage shop ("StageShopDemo"): the battle scene with the interface root, where the demo account's
/// new chapter run goes straight to its first stage shop, opened by the stage manager as after a cleared stage. The
/// offers, the deck and the backpack are the run's own, drawn from the tables; the run holds the scrap of a stage
/// cleared in its first turn. Built on the main thread when the
/// scene loads.
/// </summary>
public static class StageShopDemoScene
{
    public const string Name = "StageShopDemo";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static StageManager Build()
    {
        StageShopLooks.RegisterAll();
        _ = AddressablesManager.Instance;
        if (!UIManager.HasInstance && AssetSystem.IsRegistered(UIAssetKeys.UIManager))
        {
            UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null).Forget();
        }

        var stage = BattleSceneBuilder.Build();
        stage.GameObject.AddComponent<StageShopDemoBootstrap>();
        BattleScreenLook.PlaceSharedToasts(SharedWidgetLooks.ToastPresenter());
        return stage;
    }
}

/// <summary>The demo battle's start that opens the stage shop of the run instead of its first battle. Scene component.</summary>
public class StageShopDemoBootstrap : DemoBattleBootstrap
{
    public override async Task BattleStartAsync(SlotBattleInfo? battleInfo, CancellationToken cancellation)
    {
        var stage = StageManager.Instance;
        if (stage == null)
        {
            return;
        }

        await stage.InitStage(battleInfo, cancellation);
        if (stage.SlotBattle is { stageData: { } cleared } run)
        {
            // The scrap of the stage as if it had been cleared in its first turn: its clear reward and best turn bonus.
            run.PlayerInventory.AddCurrency(cleared.clearRewardCurrency + cleared.turnBonusCurrency.FirstOrDefault(), false);
        }

        stage.OpenShop(false);
    }
}
