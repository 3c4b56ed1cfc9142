/*
 * Builds the burst toast, whose panel PopHoldFade animates around a height on the toast column for
 * 1.1 seconds. The full flag changes only the width, the panel's colour and the message's size.
 * The renderer receives the icon image and the message label, because both depend on the burst
 * being shown.
 */
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.BattleScreenLook;

namespace tovask;

/// <summary>The look of the burst toast ("UI_Toast_Burst"; the full burst, "UI_Toast_Burst_Full", is the same toast wider
/// and in orange): the reel's symbol beside the burst's message, on the toast column over the reels. Main thread.</summary>
public static class UI_Toast_Burst
{
    public static GameObject Build() => Build(BattleScreen.BurstToastEffect, full: false);

    internal static GameObject Build(string name, bool full)
    {
        const float length = 1.1f;
        var size = new Vector2(full ? 620 : 520, 132);
        var baseY = ColumnBaseY(size.Y);
        // The callback below captures this variable, so the panel can be made after the root but
        // must exist before the callback runs.
        RectTransform? panel = null;
        var (root, renderer) = ToastRoot(name, size, length, (t, g) => PopHoldFade(panel!, t, length, baseY, g));
        panel = UiFactory.Panel(root, "Panel", size, full ? Color.FromHex("#FF6A3D") : UiTheme.Accent);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var icon = UiFactory.Icon(panel.GameObject, "Icon", SlotReelsView.PlaceholderIcon, 96);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(96, 96), new Vector2(0, 0.5f));
        var image = icon.GameObject.AddComponent<AddressableImage>();
        image.atlasKey = UISpriteAtlas.ItemIconAtlas;
        var message = UiFactory.Label(panel.GameObject, "Message", string.Empty, full ? 60 : 54, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        // The icon ends at 24 + 96 = 120, so the left inset of 132 keeps the message 12 clear of
        // it.
        message.RectTransform.Stretch(132, 24, 0, 4);
        renderer.iconSprite = image;
        renderer.messageText = message;
        root.SetActive(true);
        return root;
    }
}
