/*
 * Gives UI tests a headless host, a canvas and helpers that place boxes and play pointer input.
 * Engine state is static, so it is reset before the host is created and again after the host is
 * disposed. The pointer helpers change Host.Input and then step the host, so the engine has
 * handled the input when they return.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>A headless host with one canvas, and helpers to build rectangles and drive the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        EngineTestReset.ResetAll();
        Host = new HeadlessHost();
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>An object with a rectangle of <paramref name="size"/> centred at <paramref name="center"/> (canvas units, y up, from the bottom left).</summary>
    public static GameObject Box(string name, GameObject parent, Vector2 center, Vector2 size, bool image = true)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));
        if (image)
        {
            o.AddComponent<Image>();
        }

        return o;
    }

    public static Vector2 ScreenOf(GameObject o) => CanvasSpace.ToScreen(o.GetComponent<RectTransform>()!.WorldRect.Center);

    public void Press(Vector2 screen)
    {
        Host.Input.MovePointer(screen);
        Host.Input.PressPointer();
        Host.Step();
    }

    public void MoveTo(Vector2 screen, int steps = 1)
    {
        // The start is read once, so the steps are equal; the last fraction is 1 and lands exactly
        // on the target. With zero steps nothing moves and no frame runs.
        var from = Host.Input.PointerPosition;
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(from, screen, i / (float)steps));
            Host.Step();
        }
    }

    public void Release()
    {
        Host.Input.ReleasePointer();
        Host.Step();
    }

    public void Click(Vector2 screen)
    {
        // Press and release each run their own frame, so the button is seen down before it is seen
        // up.
        Press(screen);
        Release();
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineTestReset.ResetAll();
    }
}
