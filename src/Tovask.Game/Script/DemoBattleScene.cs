using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The developers' battle scene ("DemoBattle"): the battle scene's objects with a starter that brings the game up by
/// itself and plays a run of the selected chapter on the demo account on the battle screen, the stand-in answers of the
/// popups that have no look yet, and the potential debug hooks (inert). Built on
/// the main thread when the scene loads.
/// </summary>
public static class DemoBattleScene
{
    public const string Name = "DemoBattle";

    public static void Register()
    {
        BattleScreenLook.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static StageManager Build()
    {
        var stage = BattleSceneBuilder.Build();
        var debug = new GameObject("Debug", stage.GameObject);
        debug.AddComponent<CharacterPotentialLobbyDebug>();
        debug.AddComponent<CharacterPotentialStageDebug>();
        stage.GameObject.AddComponent<BattlePopupStandIn>();
        stage.GameObject.AddComponent<DemoBattleBootstrap>();
        BattleScreenLook.PlaceSharedToasts(SharedWidgetLooks.ToastPresenter());
        return stage;
    }
}
