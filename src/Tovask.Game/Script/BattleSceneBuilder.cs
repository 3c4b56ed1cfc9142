using tovask.Engine.Animation;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Builds the objects of the battle scene: the stage manager with its content flows, the turn engine, the battlefield,
/// the five-reel slot machine with its fire button, the bootstrap and the interface start-up that opens the battle
/// screen once the scene has loaded. Main thread; the objects live with the scene.
/// </summary>
public static class BattleSceneBuilder
{
    public const int ReelCount = 5;

    public static StageManager Build(GameObject? parent = null)
    {
        BattleUnitTemplates.RegisterForTables();
        LayerManager.DefineSortingLayers();
        var root = new GameObject("Battle", parent);
        var stage = root.AddComponent<StageManager>();
        var engine = root.AddComponent<TurnEngine>();
        stage.TurnEngine = engine;
        stage.contentFlows.Add(root.AddComponent<ChapterStageContentFlow>());
        stage.contentFlows.Add(root.AddComponent<RankingEndlessStageContentFlow>());
        stage.objectManager = BattleUnitTemplates.BuildBattlefield(root);

        var machineObject = new GameObject("SlotMachine", root);
        var machine = machineObject.AddComponent<SlotMachineController>();
        for (var i = 0; i < ReelCount; i++)
        {
            machine.reels.Add(new SlotReel { parentController = machine });
        }

        var fire = new GameObject("FireButtonState", machineObject);
        var animator = fire.AddComponent<Animator>();
        animator.Controller = AnimatorController.SingleState("StartButton", 1f, true, out _);
        machine.fireBtnAnimator = animator;
        machine.btnFocus = new GameObject("FireButtonFocus", fire);
        machine.engines.Add(new SlotMachineEngine());

        root.AddComponent<BattleBootstrap>();
        TutorialScreenLook.Create();

        // The interface of the scene: the battle screen, opened when the scene has loaded.
        var ui = root.AddComponent<UIManagerCreater>();
        ui.cashScreenTypes.Add(UIScreenTypes.BattleScreen);
        ui.InitScreenType = UIScreenTypes.BattleScreen;
        return stage;
    }
}
