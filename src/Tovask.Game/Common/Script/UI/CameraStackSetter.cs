using tovask.Engine;
using tovask.Engine.Rendering;

namespace tovask;

/// <summary>
/// In a scene with its own game camera (the battle): while the scene lives the game camera is the base and the UI
/// camera draws over it; when the scene goes, the UI camera is the only camera again, clearing to black. Main thread.
/// </summary>
public class CameraStackSetter : Engine.Scene.Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Camera? gameCamera;
#pragma warning restore IDE1006

    protected override void Awake() => SetupBattleCamera();

    protected override void OnDestroy() => SetupLobbyCamera();

    private void SetupBattleCamera()
    {
        if (!UIManager.HasInstance || UIManager.Instance?.UICamera is not { } uiCamera)
        {
            return;
        }

        uiCamera.RenderType = CameraRenderType.Overlay;
        if (gameCamera != null)
        {
            gameCamera.RenderType = CameraRenderType.Base;
            gameCamera.Stack.Clear();
            gameCamera.Stack.Add(uiCamera);
            gameCamera.GameObject.SetActive(true);
        }
    }

    private void SetupLobbyCamera()
    {
        if (UIManager.HasInstance && UIManager.Instance?.UICamera is { } uiCamera)
        {
            uiCamera.RenderType = CameraRenderType.Base;
            uiCamera.ClearFlags = CameraClearFlags.SolidColor;
            uiCamera.BackgroundColor = new Color(0, 0, 0, 1);
        }

        if (gameCamera != null && !gameCamera.GameObject.IsDestroyed)
        {
            gameCamera.GameObject.SetActive(false);
        }
    }
}
