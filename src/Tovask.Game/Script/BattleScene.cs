using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The battle scene ("Battle"): the battle scene's objects with its initializer, which starts the stage of the
/// account's current battle run once the scene manager has loaded it, and the stand-in answers of the popups that have
/// no look yet. Built on the main thread when the scene loads.
/// </summary>
public static class BattleScene
{
    public const string Name = SceneNames.Battle;

    public static void Register()
    {
        BattleScreenLook.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static StageManager Build()
    {
        var stage = BattleSceneBuilder.Build();
        stage.GameObject.AddComponent<BattlePopupStandIn>();
        stage.GameObject.AddComponent<BattleInitializer>();

        // The battle's toasts (a refused press says why) need their presenter, as the lobby's do.
        BattleScreenLook.PlaceSharedToasts(SharedWidgetLooks.ToastPresenter());
        return stage;
    }
}
