using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of a pooled floating text: a bold label with a dark outline and shadow so a number reads over any figure, on a moving
/// part that the text drifts and scales. The spawners make their pools from it. Main thread.
/// </summary>
public static class FloatingTextLook
{
    /// <summary>The width of a floating text's rectangle, in canvas units.</summary>
    public const float Width = 760f;

    /// <summary>A battlefield text (<see cref="ZMFloatingText"/>) of the given size under <paramref name="parent"/>.</summary>
    public static GameObject Battlefield(GameObject parent, float fontSize) => Build<ZMFloatingText>(parent, fontSize);

    /// <summary>An interface text (<see cref="ZMUIFloatingText"/>) of the given size under <paramref name="parent"/>.</summary>
    public static GameObject Interface(GameObject parent, float fontSize) => Build<ZMUIFloatingText>(parent, fontSize);

    private static GameObject Build<T>(GameObject parent, float fontSize)
        where T : ZMFloatingTextBase, new()
    {
        // Wide enough for a message on one line ("Burn: HP Bonus down"), centred on its point like a number.
        var root = UiFactory.Rect(parent, "FloatingText", new Vector2(Width, fontSize * 1.6f));
        root.GameObject.SetActive(false);
        var moving = UiFactory.Rect(root.GameObject, "MovingPart", new Vector2(Width, fontSize * 1.6f));
        var label = UiFactory.Label(moving.GameObject, "Value", string.Empty, fontSize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.WordWrap = false;
        label.Shadow = UiTheme.TextShadowHeavy;
        label.Outline = new Color(0.04f, 0.04f, 0.07f, 0.95f);
        label.RaycastTarget = false;
        var text = root.GameObject.AddComponent<T>();
        text.MovingPart = moving;
        text.Billboard = label.RectTransform;
        text.mainText = label;
        return root.GameObject;
    }
}
