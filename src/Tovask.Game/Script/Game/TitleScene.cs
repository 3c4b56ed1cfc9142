using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The title scene ("Title"): the title manager that runs the loading steps and the scene's interface start-up, which
/// opens the title screen as its first screen; with the looks of the title screen and its popups. Main thread, built
/// when the scene loads.
/// </summary>
public static class TitleScene
{
    public const string Name = SceneNames.Title;

    public static void Register()
    {
        TitleLooks.Register();
        TitleSettingLooks.Register();
        SymbolIconRegistry.RegisterDatabase();
        SceneManager.Register(Name, _ => Build());
    }

    public static GameObject Build()
    {
        var root = new GameObject("Title");
        root.AddComponent<TitleManager>();
        UIManagerCreater.AddToScene(UIScreenTypes.TitleScreen);
        return root;
    }
}
