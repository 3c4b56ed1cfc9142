using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.Rendering;

/// <summary>
/// A camera of the frame's camera stack. Everything is drawn on one canvas, so cameras decide how the frame begins: the
/// active base camera with the lowest <see cref="Depth"/> clears the canvas as its <see cref="ClearFlags"/> say
/// (without any camera the frame loop's clear colour is used); its <see cref="Stack"/> lists the overlay cameras drawn
/// on top of it, in order. Main thread.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Active = new();

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Order among base cameras; the lowest renders the frame.</summary>
    public float Depth { get; set; }

    /// <summary>Moves everything drawn through this camera (the canvases that name it as their world camera), in canvas
    /// units, y up: camera shakes.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A colour laid over the view of the canvases drawn through this camera; transparent for none.</summary>
    public Color Tint { get; set; } = Color.Clear;

    /// <summary>The overlay cameras of a base camera, drawn in this order.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>Active and enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Active;

    /// <summary>The base camera that renders the frame, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Active)
            {
                if (c.RenderType == CameraRenderType.Base && (best == null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    internal static void Reset() => Active.Clear();

    /// <summary>Begins the frame's drawing as the main camera says.</summary>
    internal static void ClearFrame(IGraphics graphics, Color fallback)
    {
        var main = Main;
        if (main == null)
        {
            graphics.Clear(fallback);
        }
        else if (main.ClearFlags == CameraClearFlags.SolidColor)
        {
            graphics.Clear(main.BackgroundColor);
        }
    }
}
