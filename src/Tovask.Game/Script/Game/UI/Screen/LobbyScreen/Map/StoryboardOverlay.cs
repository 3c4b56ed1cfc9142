using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>An image over a camera's view whose alpha a transition sets (0 clear, 1 covered). Main thread.</summary>
public sealed class StoryboardOverlay : Behaviour
{
    public Image? Image { get; set; }

    public float Alpha
    {
        get => Image?.Color.A ?? 0f;
        set
        {
            if (Image != null)
            {
                Image.Color = Image.Color.WithAlpha(Math.Clamp(value, 0f, 1f));
                Image.Enabled = value > 0f;
            }
        }
    }
}
