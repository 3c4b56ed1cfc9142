using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the lobby's top bar: the profile badge, the currency pills with their charge buttons and the
/// corner buttons. Main thread.</summary>
public static class UIHud_TopMenuHud
{
    public static TopMenuHud Build()
    {
        var root = new GameObject("TopMenuHud");
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 250), new Vector2(0.5f, 1));
        var shade = Sprite(root, "Shade", "lobby_sky", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, 150), new Vector2(0.5f, 1));
        var hud = root.AddComponent<TopMenuHud>();

        // Profile: the profile icon with the level in a gold disc on its corner, the public id and the experience gauge;
        // a tap opens the player's profile.
        var profileRt = UiFactory.Rect(root, "Profile", new Vector2(330, 120));
        profileRt.Place(new Vector2(0, 1), new Vector2(40, -16), new Vector2(330, 120), new Vector2(0, 1));
        var profileHit = profileRt.GameObject.AddComponent<Image>();
        profileHit.Color = Color.Clear;
        var profileButton = profileRt.GameObject.AddComponent<Button>();
        profileButton.TargetGraphic = profileHit;
        profileButton.BaseColor = Color.Clear;
        var iconFrame = Sliced(profileRt.GameObject, "IconFrame", UiTheme.PanelSprite, Gold, 0.6f);
        iconFrame.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(112, 112), new Vector2(0, 0.5f));
        iconFrame.RaycastTarget = false;
        var profileIconRt = UiFactory.Rect(iconFrame.GameObject, "Icon", new Vector2(100, 100));
        profileIconRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var profileIconImage = profileIconRt.GameObject.AddComponent<Image>();
        profileIconImage.PreserveAspect = true;
        profileIconImage.RaycastTarget = false;
        var disc = Sprite(profileRt.GameObject, "Level", "circle", Gold);
        disc.RectTransform.Place(new Vector2(0, 0), new Vector2(72, -8), new Vector2(60, 60), new Vector2(0, 0));
        disc.RaycastTarget = false;
        var level = UiFactory.Label(disc.GameObject, "Value", string.Empty, 30, UiTheme.Background, bold: true);
        level.RectTransform.Stretch();
        var nick = UiFactory.Label(profileRt.GameObject, "Name", string.Empty, 30, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        nick.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(136, 18), new Vector2(200, 48), new Vector2(0, 0.5f));
        nick.AutoSize = true;
        nick.MinFontSize = 28;
        nick.MaxFontSize = 30;
        nick.Shadow = UiTheme.TextShadowStrong;
        var gauge = UiFactory.ProgressBar(profileRt.GameObject, "ExpGauge", new Vector2(190, 22), Gold);
        profileRt.GameObject.FindChild("ExpGauge")!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(136, -30), new Vector2(190, 22), new Vector2(0, 0.5f));
        var profile = profileRt.GameObject.AddComponent<ProfileUI>();
        profile.profileImage = profileIconRt.GameObject.AddComponent<AddressableImage>();
        profile.leveltext = level;
        profile.nameText = nick;
        profile.expGauge = gauge;
        profileButton.Clicked += profile.OnClickProfile;
        nick.RaycastTarget = true;
        var copyId = nick.GameObject.AddComponent<Button>();
        copyId.TargetGraphic = nick;
        copyId.BaseColor = UiTheme.Text;
        copyId.Clicked += profile.OnClickName;
        hud.profile = profile;
        var benefits = UiFactory.Rect(root, "Benefits", new Vector2(330, 56));
        benefits.Place(new Vector2(0, 1), new Vector2(156, -138), new Vector2(330, 56), new Vector2(0, 1));
        hud.accountBenefitRoot = benefits.GameObject;
        for (var i = 0; i < 3; i++)
        {
            var iconRt = UiFactory.Rect(benefits.GameObject, "Benefit" + i, new Vector2(52, 52));
            iconRt.Place(new Vector2(0, 0.5f), new Vector2(i * 60, 0), new Vector2(52, 52), new Vector2(0, 0.5f));
            var image = iconRt.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            var icon = iconRt.GameObject.AddComponent<AccountBenefitIconUI>();
            icon.icon = iconRt.GameObject.AddComponent<AddressableImage>();
            var button = iconRt.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Clicked += icon.OnClick;
            hud.accountBenefitUIs.Add(icon);
        }

        // Currencies: play resource, gold, gems. The two right slots (gold and gems on every screen that asks for them)
        // are wider and keep the right end of the pill for the charge plus; the left slot shows the play resource,
        // which has none.
        for (var i = 0; i < 3; i++)
        {
            var charged = i > 0;
            var width = charged ? ChargedPillWidth : PlainPillWidth;
            var right = -40 - ((2 - i) * (ChargedPillWidth + 16));
            var pill = Sliced(root, "Resource" + i, UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.9f));
            pill.RectTransform.Place(new Vector2(1, 1), new Vector2(right, -40), new Vector2(width, 72), new Vector2(1, 1));
            var iconRt = UiFactory.Rect(pill.GameObject, "Icon", new Vector2(60, 60));
            iconRt.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
            var iconImage = iconRt.GameObject.AddComponent<Image>();
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
            var count = UiFactory.Label(pill.GameObject, "Count", string.Empty, 34, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
            count.RectTransform.Stretch(70, charged ? 64 : 22, 4, 8);
            count.AutoSize = true;
            count.MinFontSize = 28;
            count.MaxFontSize = 34;
            var label = pill.GameObject.AddComponent<ResourceLabel>();
            label.iconImg = iconRt.GameObject.AddComponent<AddressableImage>();
            label.countText = count;
            label.plusBtn = ChargeButton(pill.GameObject, label);
            hud.resourceUIs.Add(label);
        }

        var menu = CornerButton(root, "MenuButton", -40, "gear", 60);
        var menuUi = menu.GameObject.AddComponent<UIBase>();
        menu.Clicked += hud.OnClickMenu;
        hud.menuBtn = menuUi;

        // Mail, left of the menu: its badge rises when the server announces a mail the player has not seen.
        var mail = CornerButton(root, "MailButton", -184, "envelope", 64);
        // The badge sits a little lower on the corner than elsewhere, so that it keeps clear of the gem pill above.
        var mailBadge = SharedWidgetLooks.RedDotBadge(mail.GameObject, RedDotKey.Mail);
        mailBadge.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-8, -28), new Vector2(52, 52), new Vector2(0.5f, 0.5f));
        mail.Clicked += hud.OnClickMail;
        root.SetActive(true);
        return hud;
    }

    private const float PlainPillWidth = 176;
    private const float ChargedPillWidth = 230;

    /// <summary>The plus at a currency pill's right end that opens the shop section selling it (shown by the label only
    /// for a currency that names one), a gold disc inside the pill right of the count with a 100 square hit area.</summary>
    private static GameObject ChargeButton(GameObject pill, ResourceLabel label)
    {
        var button = UiFactory.Button(pill, "Charge", string.Empty, ButtonStyle.Secondary, new Vector2(100, 100));
        button.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-34, 0), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        button.BaseColor = new Color(0, 0, 0, 0);
        button.TargetGraphic!.Color = button.BaseColor;
        button.GameObject.FindChild("Label")!.SetActive(false);
        var disc = Sprite(button.GameObject, "Disc", "circle", Gold);
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(44, 44));
        var plus = UiFactory.Label(disc.GameObject, "Plus", "+", 40, UiTheme.Background, bold: true);
        plus.RectTransform.Stretch(0, 0, 0, 6);
        button.Clicked += label.OnClickChargeBtn;
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>A square night-blue button of the top bar's right corner, <paramref name="right"/> from the edge, with a
    /// parchment icon.</summary>
    private static Button CornerButton(GameObject root, string name, float right, string icon, float iconSize)
    {
        var button = UiFactory.Button(root, name, string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        button.RectTransform.Place(new Vector2(1, 1), new Vector2(right, -124), new Vector2(120, 120), new Vector2(1, 1));
        button.BaseColor = UiTheme.Night.WithAlpha(0.9f);
        button.TargetGraphic!.Color = button.BaseColor;
        var image = UiFactory.Icon(button.GameObject, "Icon", icon, iconSize);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        image.Color = Parchment;
        return button;
    }
}
