using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

using static tovask.LobbyLooks;

namespace tovask;

/// <summary>
/// The pieces the growth screens and popups are built from (one look per asset key lives in its own file beside this
/// one): the screen backdrop with its title, popup frames, captions, common buttons, the character cell, the gear card,
/// the star row and the figure stage; and the registration of every growth look. Main thread.
/// </summary>
public static class GrowthLooks
{
    public static void Register()
    {
        Screen(UIScreenTypes.QuentersScreen, () => UIScreen_QuentersScreen.Build().GameObject);
        Screen(UIScreenTypes.GearScreen, () => UIScreen_GearScreen.Build().GameObject);
        Screen(UIScreenTypes.LabScreen, () => UIScreen_LabScreen.Build().GameObject);
        Popup(UIPopupTypes.CharacterUpgradePopup, () => UIPopup_CharacterUpgradePopup.Build().GameObject);
        Popup(UIPopupTypes.LevelResetPopup, () => UIPopup_LevelResetPopup.Build().GameObject);
        Popup(UIPopupTypes.GearInfoPopup, () => UIPopup_GearInfoPopup.Build().GameObject);
        Popup(UIPopupTypes.UnLockObjectPopup, () => UIPopup_UnLockObjectPopup.Build().GameObject);
        Popup(UIPopupTypes.ChangeCharacterPopup, () => UIPopup_ChangeCharacterPopup.Build().GameObject);
        Popup(UIPopupTypes.ExclusiveGearPopup, () => UIPopup_ExclusiveGearPopup.Build().GameObject);
        Popup(UIPopupTypes.TuningUpgradePopup, () => UIPopup_TuningUpgradePopup.Build().GameObject);
        Popup(UIPopupTypes.GlobalUpgradeInfoPopup, () => UIPopup_GlobalUpgradeInfoPopup.Build().GameObject);
        Popup(UIPopupTypes.InfoPopup, () => UIPopup_InfoPopup.Build().GameObject);
        Popup(UIPopupTypes.IllustViewPopup, () => UIPopup_IllustViewPopup.Build().GameObject);
    }

    private static void Screen(UIScreenTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Screen(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    private static void Popup(UIPopupTypes type, Func<GameObject> build)
    {
        var key = UIAssetKeys.Popup(type);
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>A screen's root with the lobby's two bars, the night backdrop and its title plate under the top bar.</summary>
    public static (GameObject Root, T Screen) ScreenRoot<T>(string name, string titleKey)
        where T : UIScreen, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        // The whole screen is one kept layer over the opaque base of its backdrop: while it holds still its sky, shade,
        // panels, grids and texts are one copy a frame; what moves on its own (a figure, a bobbing arrow, a pulsing
        // star) is marked as drawn over the copy.
        root.AddComponent<CachedLayer>().LeavesOutHidden = true;
        var scenery = UiFactory.Rect(root, "Scenery", Vector2.Zero).Stretch().GameObject;
        UiFactory.Fill(scenery, "Base", Color.Black).RaycastTarget = false;
        var sky = Sprite(scenery, "Sky", "lobby_sky");
        sky.RectTransform.Stretch();
        var shade = UiFactory.Fill(scenery, "Shade", UiTheme.Background.WithAlpha(0.55f));
        shade.RaycastTarget = false;
        // Under a popup's dim what moves on its own holds still, so the screen around the popup is a kept copy.
        root.AddComponent<StillUnderDim>();
        var screen = root.AddComponent<T>();
        screen.hudSettings.displayMode = UIHudDisplayMode.RequireSpecific;
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.TopMenuHud,
            new UIHudParameter("resource", "101"), new UIHudParameter("resource", "1"), new UIHudParameter("resource", "2"),
            new UIHudParameter("profile", string.Empty), new UIHudParameter("menu", string.Empty)));
        screen.hudSettings.requiredHuds.Add(new UIHudRequest(UIHudTypes.MainMenuHud));
        var plate = Sliced(root, "TitlePlate", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.9f));
        Top(plate.RectTransform, 40, 1668, 560, 84);
        var title = Text(plate.GameObject, "Title", titleKey, 44, Gold, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Stretch(36, 24, 4, 8);
        title.Shadow = UiTheme.TextShadow;
        return (root, screen);
    }

    /// <summary>A button with a caption from the "ui" table that reports its state (normal or locked) on each tap.</summary>
    public static UICommonBtn CommonButton(GameObject parent, string name, string captionKey, ButtonStyle style, Vector2 size, Action<bool> onClick, string? icon = null)
    {
        var button = UiFactory.Button(parent, name, string.Empty, style, size, icon);
        if (button.GameObject.FindChild("Label")?.GetComponent<Label>() is { } label && captionKey.Length > 0)
        {
            label.GameObject.AddComponent<LookupText>().Set("ui", captionKey, string.Empty);
        }

        var common = SharedWidgetLooks.CommonButton(button);
        common.onClick += onClick;
        return common;
    }

    /// <summary>An outline in <paramref name="color"/> over the whole parent that fades out each time it is switched
    /// on: the effect object a row or a popup replays after a level-up or an unlock.</summary>
    public static GameObject Flash(GameObject parent, Color color, float seconds)
    {
        var flash = Sliced(parent, "Flash", "panel_outline", color, 0.7f);
        flash.RectTransform.Stretch();
        var fade = flash.GameObject.AddComponent<TweenAnimation>();
        fade.Kind = TweenAnimationKind.Fade;
        fade.From = new Vector4(1, 0, 0, 0);
        fade.To = new Vector4(0, 0, 0, 0);
        fade.Duration = seconds;
        fade.IsIndependentUpdate = true;
        fade.AutoPlay = true;
        flash.GameObject.SetActive(false);
        return flash.GameObject;
    }

    /// <summary>The OK button at the bottom of a popup's panel, which closes it.</summary>
    public static Button OkButton(RectTransform panel, UIPopup popup)
    {
        var ok = UiFactory.Button(panel.GameObject, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(400, 120), "check");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 120), new Vector2(0.5f, 0));
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "CommonPopup_Ok", string.Empty);
        ok.Clicked += popup.OnClickCloseBtn;
        return ok;
    }

    /// <summary>A gold arrow bobbing up: the mark that something can grow.</summary>
    public static GameObject Arrow(GameObject parent, float size)
    {
        // The bob moves the icon inside its holder, so the holder can be placed anywhere; the holder is drawn over a
        // kept layer's copy.
        var holder = UiFactory.Rect(parent, "UpgradeArrow", new Vector2(size, size));
        holder.GameObject.AddComponent<LayerOverlay>();
        var arrow = UiFactory.Icon(holder.GameObject, "Icon", "arrow_up", size);
        arrow.Color = UiTheme.Success;
        Loop(arrow.GameObject, TweenAnimationKind.Move, new Vector4(0, -3, 0, 0), new Vector4(0, 5, 0, 0), 0.5f);
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>A row of stars (five), the filled ones gold, the next one able to pulse.</summary>
    public static CharacterGradeUI Stars(GameObject parent, float starSize, int count = 5)
    {
        var rt = UiFactory.Rect(parent, "Grade", new Vector2(count * (starSize + 6), starSize));
        var grade = rt.GameObject.AddComponent<CharacterGradeUI>();
        for (var i = 0; i < count; i++)
        {
            var starRt = UiFactory.Rect(rt.GameObject, "Star" + i, new Vector2(starSize, starSize));
            starRt.Place(new Vector2(0, 0.5f), new Vector2(i * (starSize + 6), 0), new Vector2(starSize, starSize), new Vector2(0, 0.5f));
            var empty = UiFactory.Icon(starRt.GameObject, "Empty", "star", starSize);
            empty.RectTransform.Stretch();
            empty.Color = UiTheme.Line;
            var filledRt = UiFactory.Rect(starRt.GameObject, "Filled", Vector2.Zero).Stretch();
            // The next star pulses: drawn over a kept layer's copy.
            filledRt.GameObject.AddComponent<LayerOverlay>();
            var group = filledRt.GameObject.AddComponent<CanvasGroup>();
            var filled = UiFactory.Icon(filledRt.GameObject, "Icon", "star", starSize);
            filled.RectTransform.Stretch();
            filled.Color = Gold;
            var star = starRt.GameObject.AddComponent<CharacterGradeStarUI>();
            star.inactiveIcon = empty;
            star.activeIcon = filled;
            star.activeCanvasGroup = group;
            filled.GameObject.SetActive(false);
            grade.stars.Add(star);
        }

        return grade;
    }

    /// <summary>A piece gauge: a pill track with its fill and "owned/need" over it, and the arrow beside it.</summary>
    public static PieceProgressbar PieceBar(GameObject parent, float width)
    {
        var rt = UiFactory.Rect(parent, "PieceProgress", new Vector2(width, 40));
        var fill = UiFactory.ProgressBar(rt.GameObject, "Gauge", new Vector2(width, 40), UiTheme.PrimaryDark);
        fill.GameObject.Parent!.GetComponent<RectTransform>()!.Stretch();
        var text = UiFactory.Label(rt.GameObject, "Text", string.Empty, 28, UiTheme.Text, TextAnchor.MiddleCenter, true);
        text.RectTransform.Stretch(4, 4, 0, 4);
        text.Shadow = UiTheme.TextShadowDeep;
        var bar = rt.GameObject.AddComponent<PieceProgressbar>();
        bar.gaugeImage = fill;
        bar.gaugeText = text;
        var arrow = Arrow(rt.GameObject, 36);
        arrow.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(22, 0), new Vector2(36, 36));
        bar.arrowVfx = arrow;
        return bar;
    }

    /// <summary>A gear tile's level ("Lv.2") on a dark tag in its upper left corner, clear of the marks in its lower
    /// corners (the grid shape, the count badge) and readable over any icon.</summary>
    public static (GameObject Tag, Label Level) LevelTag(GameObject tile)
    {
        var tag = Sliced(tile, "LevelTag", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.9f));
        tag.RectTransform.Place(new Vector2(0, 1), new Vector2(4, -4), new Vector2(84, 38), new Vector2(0, 1));
        tag.RaycastTarget = false;
        var level = UiFactory.Label(tag.GameObject, "Level", string.Empty, 28, UiTheme.Text, TextAnchor.MiddleCenter, true);
        level.RectTransform.Stretch(4, 4, 0, 2);
        tag.GameObject.SetActive(false);
        return (tag.GameObject, level);
    }

    /// <summary>A price: its currency's icon and the amount (red when the player cannot pay it).</summary>
    public static PriceLabel Price(GameObject parent, string name, float width, float textSize = 32)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(width, 52));
        var iconRt = UiFactory.Rect(rt.GameObject, "Icon", new Vector2(44, 44));
        iconRt.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var text = UiFactory.Label(rt.GameObject, "Amount", string.Empty, textSize, UiTheme.Text, TextAnchor.MiddleLeft, true);
        text.RectTransform.Stretch(52, 0, 0, 4);
        var price = rt.GameObject.AddComponent<PriceLabel>();
        price.priceIcon = iconRt.GameObject.AddComponent<AddressableImage>();
        price.priceText = text;
        price.shortPriceColor = UiTheme.DangerText;
        return price;
    }

    /// <summary>A gear card: tile (tap for its info), name, level, lock and hint, the piece gauge and, when
    /// <paramref name="withButtons"/>, the activate and level-up buttons with the level-up price.</summary>
    public static GearItemUI GearCard(GameObject parent, string name, float width, bool withButtons)
    {
        var height = withButtons ? 372f : 272f;
        var rt = UiFactory.Rect(parent, name, new Vector2(width, height));
        var back = Sliced(rt.GameObject, "Back", UiTheme.PanelSprite, UiTheme.Panel, 0.7f);
        back.RectTransform.Stretch();
        var card = rt.GameObject.AddComponent<GearItemUI>();
        var tileSize = Math.Min(width - 40, 150);
        var (icon, stack) = SharedWidgetLooks.GearTile(rt.GameObject, tileSize);
        stack.GameObject.SetActive(false);
        icon.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(tileSize, tileSize), new Vector2(0.5f, 1));
        var tap = icon.GameObject.AddComponent<Button>();
        tap.TargetGraphic = icon.GameObject.GetComponent<Image>();
        tap.BaseColor = UiTheme.PanelHigh;
        tap.Clicked += card.OnClickInfo;
        icon.GameObject.Name = "Tile";
        card.gearIcon = icon;
        var lockMark = LockMark(icon.GameObject, 44);
        lockMark.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(60, 60), new Vector2(1, 1));
        card.lockIcon = lockMark;
        (card.levelTag, card.levelText) = LevelTag(icon.GameObject);
        var nameLabel = UiFactory.Label(rt.GameObject, "Name", string.Empty, 28, Parchment, TextAnchor.MiddleCenter, true);
        nameLabel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -tileSize - 18), new Vector2(width - 16, 40), new Vector2(0.5f, 1));
        nameLabel.AutoSize = true;
        nameLabel.MinFontSize = 28;
        nameLabel.MaxFontSize = 28;
        card.nameText = nameLabel;
        var hint = Sliced(rt.GameObject, "LockHint", UiTheme.PillSprite, UiTheme.Background.WithAlpha(0.85f));
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -tileSize / 2), new Vector2(width - 16, 44), new Vector2(0.5f, 0.5f));
        var hintText = UiFactory.Label(hint.GameObject, "Text", string.Empty, 28, UiTheme.Text);
        hintText.RectTransform.Stretch(6, 6, 0, 4);
        hint.GameObject.SetActive(false);
        card.lockTextObj = hint.GameObject;
        card.lockMessage = hintText;
        // The next step's cost in the gear's piece item, with that item's own icon (the screen shows what is held).
        var cost = Price(rt.GameObject, "PieceCost", width - 60, 28);
        cost.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(-8, -tileSize - 62), new Vector2(112, 44), new Vector2(0.5f, 1));
        cost.shortPriceColor = UiTheme.DangerText;
        card.pieceCost = cost;
        var arrow = Arrow(rt.GameObject, 36);
        arrow.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(56, -tileSize - 66), new Vector2(36, 36), new Vector2(0.5f, 1));
        arrow.SetActive(false);
        if (!withButtons)
        {
            return card;
        }

        var buttons = UiFactory.Rect(rt.GameObject, "Buttons", new Vector2(width - 20, 112));
        buttons.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(width - 20, 112), new Vector2(0.5f, 0));
        // The bobbing arrow of the gauge above reaches the buttons' top edge: they are drawn over a kept layer's copy
        // with it.
        buttons.GameObject.AddComponent<LayerOverlay>();
        var btnUi = buttons.GameObject.AddComponent<MasterItemBtnUI>();
        var upgrade = CommonButton(buttons.GameObject, "UpgradeButton", string.Empty, ButtonStyle.Accent, new Vector2(width - 20, 112), btnUi.OnClickUpgrade);
        upgrade.GameObject.GetComponent<RectTransform>()!.Stretch();
        upgrade.GameObject.FindChild("Label")?.SetActive(false);
        var price = Price(upgrade.GameObject, "Price", width - 70, 30);
        price.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(8, 4), new Vector2(width - 90, 52));
        price.priceText!.Color = UiTheme.Background;
        btnUi.upgradePrice = price;
        btnUi.upgradeBtn = upgrade;
        var activate = CommonButton(buttons.GameObject, "ActivateButton", "Growth_Activate", ButtonStyle.Primary, new Vector2(width - 20, 112), btnUi.OnClickActive);
        activate.GameObject.GetComponent<RectTransform>()!.Stretch();
        btnUi.activeBtn = activate;
        btnUi.arrowVfx = arrow;
        btnUi.upgradeEffectParent = icon.GameObject;
        card.btnUI = btnUi;
        return card;
    }

    /// <summary>A character's roster cell: portrait figure on its tile, stars, name, level, the marks and the piece gauge.</summary>
    public static CharacterItemUI CharacterCell(GameObject parent, float width, float height)
    {
        var rt = UiFactory.Rect(parent, "CharacterCell", new Vector2(width, height));
        var back = Sliced(rt.GameObject, "Back", UiTheme.PanelSprite, UiTheme.Panel, 0.7f);
        back.RectTransform.Stretch();
        var cell = rt.GameObject.AddComponent<CharacterItemUI>();
        var portraitRt = UiFactory.Rect(rt.GameObject, "Portrait", new Vector2(width - 40, width - 40));
        portraitRt.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(width - 40, width - 40), new Vector2(0.5f, 1));
        var portraitImage = portraitRt.GameObject.AddComponent<Image>();
        portraitImage.PreserveAspect = true;
        portraitImage.RaycastTarget = false;
        cell.charIcon = portraitRt.GameObject.AddComponent<AddressableImage>();
        var select = Sliced(rt.GameObject, "Selected", "panel_outline", Gold, 0.7f);
        select.RectTransform.Stretch(-4, -4, -4, -4);
        select.GameObject.SetActive(false);
        cell.selectObj = select.GameObject;
        var equip = Sliced(rt.GameObject, "InBattle", UiTheme.PillSprite, UiTheme.Success);
        equip.RectTransform.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(64, 44), new Vector2(0, 1));
        var equipIcon = UiFactory.Icon(equip.GameObject, "Icon", "menu_battle", 32);
        equipIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        equip.GameObject.SetActive(false);
        cell.equipObj = equip.GameObject;
        var lockMark = LockMark(portraitRt.GameObject, 48);
        lockMark.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        cell.lockObj = lockMark;
        var stars = Stars(rt.GameObject, 28);
        stars.rectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0, -(width - 40) - 4), new Vector2(5 * 34, 28), new Vector2(0.5f, 1));
        cell.gradeUI = stars;
        var name = UiFactory.Label(rt.GameObject, "Name", string.Empty, 28, Parchment, TextAnchor.MiddleLeft, true);
        name.RectTransform.Place(new Vector2(0, 0), new Vector2(14, 52), new Vector2(width - 110, 40), Vector2.Zero);
        name.AutoSize = true;
        name.MinFontSize = 28;
        name.MaxFontSize = 28;
        cell.nameText = name;
        var level = UiFactory.Label(rt.GameObject, "Level", string.Empty, 28, Gold, TextAnchor.MiddleRight, true);
        level.RectTransform.Place(new Vector2(1, 0), new Vector2(-14, 52), new Vector2(96, 40), new Vector2(1, 0));
        cell.levelText = level;
        var bar = PieceBar(rt.GameObject, width - 60);
        bar.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(-10, 12), new Vector2(width - 64, 34), new Vector2(0.5f, 0));
        cell.progressBar = bar;
        cell.upgradeArrowVfx = bar.arrowVfx;
        var dot = UiFactory.Rect(rt.GameObject, "RedDot", new Vector2(40, 40));
        dot.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(40, 40), new Vector2(1, 1));
        var dotImage = dot.GameObject.AddComponent<Image>();
        dotImage.SetSprite("circle");
        dotImage.Color = UiTheme.RedDot;
        dotImage.RaycastTarget = false;
        var mark = UiFactory.Label(dot.GameObject, "Mark", "!", 28, UiTheme.Text, bold: true);
        mark.RectTransform.Stretch(0, 0, 0, 2);
        dot.GameObject.SetActive(false);
        cell.redDotRoot = dot.GameObject;
        return cell;
    }

    /// <summary>A vertical grid of cells in a scroll view: cells made by <paramref name="createCell"/>, named by their index.</summary>
    public static ZMGridAdapter Grid(GameObject parent, string name, Vector2 size, int perRow, Vector2 cellSize, string cellPrefix, Func<GameObject> createCell)
    {
        var scroll = UiFactory.ScrollView(parent, name, size);
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        grid.CellsPerGroup = perRow;
        grid.CellSize = cellSize;
        grid.SpacingInGroup = 16;
        grid.GroupSpacing = 16;
        grid.PaddingStart = 12;
        // A row fits the viewport (the scroll view's 8-unit inset on each side of the grid's width), centred: the side
        // padding gives way to the cells where they need it, so the last column is never cut at the edge.
        var spare = size.X - (2 * UiFactory.ScrollViewInset) - (perRow * cellSize.X) - ((perRow - 1) * grid.SpacingInGroup);
        grid.CrossPadding = Math.Clamp(spare / 2, 0, 12);
        grid.GroupAlignment = TextAnchor.UpperCenter;
        grid.CreateCell = createCell;
        var adapter = scroll.GameObject.AddComponent<ZMGridAdapter>();
        adapter.CellNamePrefix = cellPrefix;
        return adapter;
    }
}
