using tovask.Engine.Scene;
using tovask.Engine.Theme;

namespace tovask;

/// <summary>
/// Registers the scenes of the start-up and of scene switching with their looks: the boot scene, the intro, the intermediate
/// "Loading" scene and the loading view shown over it. Main thread, before the first scene loads.
/// </summary>
public static class StartupScenes
{
    public static void Register()
    {
        StartupLooks.Register();
        IntroLooks.Register();
        SceneManager.Register(SceneNames.Loading, _ => BuildLoadingScene());
        SceneManager.Register(SceneNames.Boot, _ => BuildBootScene());
        SceneManager.Register(SceneNames.Intro, _ => BuildIntroScene());
    }

    /// <summary>The intro scene: its controller and the interface start-up that opens the intro screen.</summary>
    public static IntroSceneController BuildIntroScene()
    {
        var controller = new GameObject(nameof(IntroSceneController)).AddComponent<IntroSceneController>();
        UIManagerCreater.AddToScene(UIScreenTypes.IntroScreen);
        return controller;
    }

    /// <summary>The first scene: the boot screen and the start-up that makes the packaged content ready.</summary>
    public static FirstInit BuildBootScene()
    {
        var canvas = UiFactory.Canvas("BootCanvas");
        var view = StartupLooks.BuildBootScreen(canvas.GameObject);
        var init = new GameObject("FirstInit").AddComponent<FirstInit>();
        init.view = view;
        return init;
    }

    /// <summary>The intermediate scene of a switch: only the backdrop, under the loading view or the cover.</summary>
    public static GameObject BuildLoadingScene()
    {
        var canvas = UiFactory.Canvas("LoadingScene");
        StartupLooks.Backdrop(canvas.GameObject);
        return canvas.GameObject;
    }
}
