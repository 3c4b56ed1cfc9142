/*
 * Builds a popup that shows one large picture and reuses the frame's title label for the name. The
 * picture's texture and the name are left empty, and the popup fills them through fullIllustration
 * and nameText. A scale tween on the picture plays by itself, so the popup does not have to start
 * it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.GrowthLooks;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the illustration popup: the character's name as the header's title, the picture large in a gold
/// frame under it. Main thread.</summary>
public static class UIPopup_IllustViewPopup
{
    public static IllustViewPopup Build()
    {
        var (root, panel, title) = PopupFrame("IllustViewPopup", new Vector2(940, 1010), string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<IllustViewPopup>();
        popup.PopupType = UIPopupTypes.IllustViewPopup;
        CloseButton(panel, popup);
        var frame = Sliced(p, "Frame", UiTheme.PanelSprite, Gold.WithAlpha(0.9f), 0.6f);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(820, 820), new Vector2(0.5f, 1));
        // The inset of 6 on each side leaves a gold border of that width and a picture area of 808
        // by 808. A picture that is not square keeps its proportions and shows more of the gold
        // plate.
        var picture = UiFactory.Rect(frame.GameObject, "Illustration", Vector2.Zero).Stretch(6, 6, 6, 6);
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var texture = picture.GameObject.AddComponent<AddressableTexture>();
        texture.m_ShowLoading = false;
        popup.fullIllustration = texture;
        var pop = picture.GameObject.AddComponent<TweenAnimation>();
        pop.Kind = TweenAnimationKind.Scale;
        pop.From = new Vector4(0.94f, 0.94f, 0, 0);
        pop.To = new Vector4(1, 1, 0, 0);
        pop.Duration = 0.35f;
        // OutBack runs a little past the end value before it settles, so the picture grows from 94
        // percent to slightly over full size and then comes to rest at 1.
        pop.Ease = Ease.OutBack;
        pop.IsIndependentUpdate = true;
        pop.AutoPlay = true;
        popup.nameText = title;
        root.SetActive(true);
        return popup;
    }
}
