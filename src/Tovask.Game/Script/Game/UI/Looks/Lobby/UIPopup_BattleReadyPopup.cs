/*
 * Builds the object tree of the battle preparation popup in code and returns its FormationPopup
 * with the parts wired but no player data filled in. Build works section by section: it creates
 * widgets, stores them in the fields of small components such as EquippedGearsUI, GearDetailUI and
 * BattleStartBtn, then stores those on the popup. SelectableMarks supplies the overlay marks for
 * both the equipped slots and the grid cells, while BuildGearCell is handed to the grid as a
 * callback. Order matters: later siblings draw over earlier ones, and the overlay and keep calls
 * follow once the tree exists, just before the root is activated.
 */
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

/// <summary>The look of the battle-ready popup (<see cref="FormationPopup"/>): the character on its stage, the gear
/// slots with their selectable marks and the start button. Main thread.</summary>
public static class UIPopup_BattleReadyPopup
{
    /// <summary>
    /// Each call builds a new popup. Labels whose text depends on the player or stage start empty
    /// and are stored in fields to be filled later, while fixed captions get a LookupText with a
    /// key under "ui". The popup component is added before the buttons because their handlers are
    /// subscribed to its methods as they are made.
    /// </summary>
    public static FormationPopup Build()
    {
        var (root, panel, title) = PopupFrame("BattleReadyPopup", new Vector2(1000, 1720), "BattleReady_Title");
        var p = panel.GameObject;
        var popup = root.AddComponent<FormationPopup>();
        popup.PopupType = UIPopupTypes.BattleReadyPopup;
        CloseButton(panel, popup);
        var chapter = UiFactory.Label(p, "Chapter", string.Empty, 30, Parchment, bold: true);
        Top(chapter.RectTransform, 60, 1592, 880, 44);
        popup.chapterTitle = chapter;

        // The character: figure on its platform, name and level, the change button.
        var card = Sliced(p, "CharacterCard", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.75f), 0.8f);
        // The second number passed to Top is the upper edge, counted up from the panel's bottom.
        // The card therefore spans 1536 down to 1056, and the heading below it starts at 1036.
        // Changing one height means shifting the sections beneath it.
        Top(card.RectTransform, 40, 1536, 920, 480);
        var model = FigureStage(card.GameObject, "Figure", 340, 420, 1.9f, glow: true);
        // The model's parent is placed, not the model itself, so the whole stage moves together.
        // With the pivot at its bottom centre, x 230 and width 340 cover 60 to 400, which leaves
        // the column from 470 free for the name, level and change button.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(230, 50), new Vector2(340, 420), new Vector2(0.5f, 0));
        var info = card.GameObject.AddComponent<CharacterInfoUI>();
        info.modelUI = model;
        var charName = UiFactory.Label(card.GameObject, "Name", string.Empty, 48, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(charName.RectTransform, 470, 420, 420, 70);
        charName.Shadow = UiTheme.TextShadow;
        var charLevel = UiFactory.Label(card.GameObject, "Level", string.Empty, 36, Gold, TextAnchor.MiddleLeft, bold: true);
        Top(charLevel.RectTransform, 470, 344, 300, 52);
        info.nameLabel = charName;
        info.levelLabel = charLevel;
        var change = UiFactory.Button(card.GameObject, "ChangeCharacter", string.Empty, ButtonStyle.Secondary, new Vector2(260, 120), "menu_hero");
        Top(change.RectTransform, 470, 160, 260, 120);
        // The button is made with an empty caption, yet its "Label" child is still there to carry
        // the LookupText. The lookup goes by that child's name and is asserted non-null, so
        // renaming the child in the button factory would make this line throw.
        change.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Change", string.Empty);
        change.Clicked += popup.OnClickCharacterChange;
        popup.charInfoUI = info;

        // Equipped gears: three slots, the exclusive gear first.
        var equippedHeading = Text(p, "EquippedHeading", "BattleReady_Equipped", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(equippedHeading.RectTransform, 56, 1036, 500, 44);
        var equippedRt = UiFactory.Rect(p, "EquippedGears", new Vector2(920, 170));
        Top(equippedRt, 40, 988, 920, 170);
        var equipped = equippedRt.GameObject.AddComponent<EquippedGearsUI>();
        // Four slots are built, Slot0 to Slot3. Within a slot the order is empty mark, gear tile,
        // then marks, so the tile covers the empty outline and the selection marks lie over both.
        for (var i = 0; i < 4; i++)
        {
            var slotRt = UiFactory.Rect(equippedRt.GameObject, "Slot" + i, new Vector2(160, 160));
            // A step of 184 leaves 24 between slots 160 wide: they start at x 20, 204, 388 and
            // 572, and the last ends at 732, inside the row's 920.
            slotRt.Place(Vector2.Zero, new Vector2(20 + (i * 184), 0), new Vector2(160, 160), Vector2.Zero);
            var empty = Sliced(slotRt.GameObject, "Empty", "panel_outline", UiTheme.Line, 0.6f);
            empty.RectTransform.Stretch();
            var plus = UiFactory.Label(empty.GameObject, "Plus", "+", 64, UiTheme.Line, bold: true);
            plus.RectTransform.Stretch();
            var (icon, stack) = SharedWidgetLooks.GearTile(slotRt.GameObject, 160);
            // The tile's stack part is switched off here, in the detail and in the grid cells, so
            // gear in this popup starts without it.
            stack.GameObject.SetActive(false);
            icon.rectTransform!.Stretch();
            var slot = slotRt.GameObject.AddComponent<GearSlotUI>();
            slot.gearIcon = icon;
            slot.emptyMark = empty.GameObject;
            var selectable = SelectableMarks(slotRt.GameObject);
            // The two lists are filled in step, so index i in gearSlot and index i in
            // selectableComps belong to the same slot. Adding to one list alone would break that
            // pairing.
            equipped.gearSlot.Add(slot);
            equipped.selectableComps.Add(selectable);
        }

        var hint = Text(p, "Hint", "BattleReady_Hint", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        Top(hint.RectTransform, 400, 1036, 540, 44);
        popup.equippedGearsUI = equipped;

        // Owned gears in a scrolling grid.
        var ownedHeading = Text(p, "OwnedHeading", "BattleReady_Owned", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(ownedHeading.RectTransform, 56, 800, 500, 44);
        var gridBack = Sliced(p, "GridBack", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.6f), 0.8f);
        Top(gridBack.RectTransform, 40, 752, 920, 520);
        var scroll = UiFactory.ScrollView(gridBack.GameObject, "GearGrid", new Vector2(900, 500));
        // Insets of 10 on each side turn the 920 by 520 backing into a 900 by 500 viewport, the
        // same size the scroll view was created with.
        scroll.GameObject.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        // Five cells must fit across the viewport: 5 * 164 plus 4 gaps of 12 is 868, and with 8 of
        // padding on both sides 884, which is under 900. A wider cell or a sixth column would
        // overflow it.
        grid.CellsPerGroup = 5;
        grid.CellSize = new Vector2(164, 190);
        grid.SpacingInGroup = 12;
        grid.GroupSpacing = 12;
        grid.PaddingStart = 8;
        grid.CrossPadding = 8;
        // The method is passed, not called: the grid makes its cells through this delegate, so no
        // cell exists yet at this point. CellSize above must match the 164 by 190 that
        // BuildGearCell gives its root.
        grid.CreateCell = BuildGearCell;
        var adapter = scroll.GameObject.AddComponent<ZMGridAdapter>();
        adapter.CellNamePrefix = "GearCell_";
        var gridUi = gridBack.GameObject.AddComponent<GearGridUI>();
        gridUi.adapter = adapter;
        gridUi.itemType = StageItemType.Symbol;
        popup.gearGridUI = gridUi;

        // The picked gear's detail over the bottom of the grid.
        var detail = UiFactory.Panel(p, "GearDetail", new Vector2(920, 300), UiTheme.PanelHigh);
        // The detail spans 540 down to 240, inside the grid backing's 752 to 232. Being created
        // after the grid, it is drawn over the lower rows instead of pushing them away.
        Top(detail, 40, 540, 920, 300);
        var detailUi = detail.GameObject.AddComponent<GearDetailUI>();
        var (detailIcon, detailStack) = SharedWidgetLooks.GearTile(detail.GameObject, 150);
        detailStack.GameObject.SetActive(false);
        detailIcon.rectTransform!.Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(150, 150), new Vector2(0, 1));
        var detailName = UiFactory.Label(detail.GameObject, "Name", string.Empty, 38, Gold, TextAnchor.MiddleLeft, bold: true);
        detailName.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -28), new Vector2(420, 56), new Vector2(0, 1));
        var detailLevel = UiFactory.Label(detail.GameObject, "Level", string.Empty, 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        // The top row of the detail is packed tightly: the name runs from 200 to 620, the level
        // from 630 to 790, and the close button takes the last 120 from 800. Widening one of them
        // needs room from its neighbour.
        detailLevel.RectTransform.Place(new Vector2(0, 1), new Vector2(630, -28), new Vector2(160, 56), new Vector2(0, 1));
        var detailDesc = UiFactory.Label(detail.GameObject, "Description", string.Empty, 28, UiTheme.Text, TextAnchor.UpperLeft);
        detailDesc.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -92), new Vector2(480, 180), new Vector2(0, 1));
        detailDesc.WordWrap = true;
        var buttons = UiFactory.Rect(detail.GameObject, "Buttons", new Vector2(220, 120));
        buttons.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 120), new Vector2(1, 0));
        var equip = UiFactory.Button(buttons.GameObject, "EquipButton", string.Empty, ButtonStyle.Primary, new Vector2(220, 120));
        equip.RectTransform.Stretch();
        equip.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Equip", string.Empty);
        equip.Clicked += detailUi.OnClickEquip;
        // Equip and unequip both stretch over the same 220 by 120 rectangle. If both were active,
        // this later one would cover the first, so whoever shows them has to pick one; btnParent
        // lets the pair be hidden together.
        var unequip = UiFactory.Button(buttons.GameObject, "UnequipButton", string.Empty, ButtonStyle.Danger, new Vector2(220, 120));
        unequip.RectTransform.Stretch();
        unequip.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "BattleReady_Unequip", string.Empty);
        unequip.Clicked += detailUi.OnClickUnequip;
        var closeDetail = UiFactory.Button(detail.GameObject, "CloseDetail", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        closeDetail.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(120, 120), new Vector2(1, 1));
        // The stored base colour and the graphic's present colour are set to the same value, so
        // that the button blends with the panel now and when the base colour is applied again.
        closeDetail.BaseColor = UiTheme.PanelHigh;
        closeDetail.TargetGraphic!.Color = UiTheme.PanelHigh;
        var closeIcon = UiFactory.Icon(closeDetail.GameObject, "Icon", "close", 44);
        closeIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        // Closing the detail goes through the popup's deselect handler, not through GearDetailUI,
        // unlike the equip and unequip buttons.
        closeDetail.Clicked += popup.OnClickDeselect;
        detailUi.gearIcon = detailIcon;
        detailUi.nameLabel = detailName;
        detailUi.levelLabel = detailLevel;
        detailUi.descriptionLabel = detailDesc;
        detailUi.btnParent = buttons.GameObject;
        detailUi.selectBtn = equip;
        detailUi.deselectBtn = unequip;
        PopIn(detail.GameObject, 0);
        // The detail starts hidden because no gear is picked when the popup has just been built.
        detail.GameObject.SetActive(false);
        popup.gearDetailUI = detailUi;

        // Start: the story or ranking start with its cost; the conquest start with the level and the jump toggle.
        var start = UiFactory.Button(p, "StartBattle", string.Empty, ButtonStyle.Accent, new Vector2(600, 140));
        start.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(600, 140), new Vector2(0.5f, 0));
        var startLabel = start.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        startLabel.FontSize = 46;
        // The right inset of 220 keeps the caption clear of the cost pill, which takes 180 plus a
        // margin of 22, or 202, from the right edge. A wider pill needs a larger inset.
        startLabel.RectTransform.Stretch(40, 220, 4, 10);
        startLabel.GameObject.AddComponent<LookupText>().Set("ui", "BattleReady_Start", string.Empty);
        var cost = Sliced(start.GameObject, "Cost", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.85f));
        cost.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-22, 2), new Vector2(180, 80), new Vector2(1, 0.5f));
        var costIconRt = UiFactory.Rect(cost.GameObject, "Icon", new Vector2(56, 56));
        costIconRt.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var costIconImage = costIconRt.GameObject.AddComponent<Image>();
        costIconImage.PreserveAspect = true;
        costIconImage.RaycastTarget = false;
        var costText = UiFactory.Label(cost.GameObject, "Amount", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The left inset of 78 starts the amount 8 past the icon, which ends at 14 + 56 = 70.
        costText.RectTransform.Stretch(78, 8, 4, 8);
        var startBtn = start.GameObject.AddComponent<BattleStartBtn>();
        // The cast yields null instead of throwing if the button's graphic is not an Image, in
        // which case frameImage is left null.
        startBtn.frameImage = start.TargetGraphic as Image;
        startBtn.activeColor = UiTheme.Accent;
        startBtn.inactiveColor = new Color(0.42f, 0.42f, 0.48f, 1f);
        start.BaseColor = UiTheme.Accent;
        startBtn.resourceIcon = costIconRt.GameObject.AddComponent<AddressableImage>();
        startBtn.costText = costText;
        // The whole pill is handed over besides its icon and text, so the cost can be hidden
        // without leaving an empty background.
        startBtn.costRoot = cost.GameObject;
        // The scale swings between 1 and 1.035, so the button never shrinks below its laid-out
        // size and grows to about 621 from 600 wide.
        Loop(start.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.035f, 1.035f, 0, 0), 0.9f);
        popup.battleStartBtn = startBtn;

        var risk = UiFactory.Button(p, "RiskStart", string.Empty, ButtonStyle.Danger, new Vector2(560, 140));
        // The conquest start shares the bottom strip with the normal one. It covers x 60 to 620
        // while the normal start covers 200 to 800, so the two overlap and must not be shown
        // together; this one and the toggle begin inactive.
        risk.RectTransform.Place(new Vector2(0, 0), new Vector2(60, 44), new Vector2(560, 140), Vector2.Zero);
        var riskLabel = risk.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        riskLabel.FontSize = 40;
        // The bottom inset of 56 lifts the caption above the level text, which sits 14 from the
        // bottom and is 44 high.
        riskLabel.RectTransform.Stretch(24, 24, 4, 56);
        riskLabel.GameObject.AddComponent<LookupText>().Set("ui", "BattleReady_RiskStart", string.Empty);
        var riskLevelText = UiFactory.Label(risk.GameObject, "Level", string.Empty, 30, UiTheme.Text, bold: true);
        riskLevelText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(480, 44), new Vector2(0.5f, 0));
        var jumpIcon = UiFactory.Icon(risk.GameObject, "JumpIcon", "arrow_right", 44);
        jumpIcon.RectTransform.Place(new Vector2(1, 0), new Vector2(-24, 16), new Vector2(44, 44), new Vector2(1, 0));
        jumpIcon.Color = Gold;
        jumpIcon.GameObject.SetActive(false);
        risk.Clicked += popup.OnClickRiskStart;
        risk.GameObject.SetActive(false);
        popup.riskStartButton = risk;
        popup.riskLevelText = riskLevelText;
        popup.jumpLevelIcon = jumpIcon.GameObject;
        var toggle = SharedWidgetLooks.AnimatedToggle(p, "JumpToggle", "BattleReady_Jump", "Jump");
        // Anchored to the right edge, the toggle covers x 660 to 940, leaving 40 between it and
        // the conquest start's end at 620.
        toggle.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-60, 54), new Vector2(280, 120), new Vector2(1, 0));
        // The event passes an argument that the handler does not take, so the lambda drops it and
        // the popup is told only that the toggle was clicked.
        toggle.onClick += _ => popup.OnClickJumpToggle();
        toggle.GameObject.SetActive(false);
        popup.jumpToggle = toggle;

        // The figure moves and its glow breathes, and the start button breathes: drawn over the panel's kept copy (the
        // name, the level and the change button beside the figure do not reach it, nor the grid the start button).
        model.GameObject.Parent!.AddComponent<LayerOverlay>();
        start.GameObject.AddComponent<LayerOverlay>();

        // The chapter's name under the header is drawn over the copy too, and last: its glyphs keep off the header and the
        // card, but the box they may reach takes in the edges of both, so nothing kept may be drawn after it.
        chapter.GameObject.AddComponent<LayerOverlay>();
        // This has to stay after the last child is added to the panel, since a child created later
        // would be placed behind it in the sibling order and drawn over the chapter's name.
        chapter.GameObject.SetAsLastSibling();

        // The character's card, the gears and the start are kept in one copy over the panel's middle, under the header
        // with the title and the close button.
        KeptPanel.Keep(panel, card.GameObject);
        // Activation comes last, when the fields are assigned and the optional parts already
        // hidden, so the popup does not go live half wired.
        root.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Builds the overlay for one gear tile and returns its component with the three marks
    /// assigned. It fills the given parent, and the marks begin hidden, so a fresh tile looks
    /// unselected, unequipped and allowed. Creation order sets what covers what: the ban shade
    /// comes last and lies over the selection outline and the equipped badge.
    /// </summary>
    private static GearSelectableComponent SelectableMarks(GameObject parent)
    {
        var marks = UiFactory.Rect(parent, "Marks", Vector2.Zero).Stretch();
        var hit = marks.GameObject.AddComponent<Image>();
        // With alpha 0 this image draws nothing visible, but it still spans the whole tile as a
        // target for taps. The marks cannot serve for that, as they are inactive at first.
        hit.Color = new Color(0, 0, 0, 0);
        var selection = Sliced(marks.GameObject, "Selection", "panel_outline", Gold, 0.6f);
        // Negative insets push the outline 6 beyond each side, so it is 176 wide around a 164
        // tile. With 12 between grid cells, the outlines of two neighbours would just meet.
        selection.RectTransform.Stretch(-6, -6, -6, -6);
        selection.GameObject.SetActive(false);
        var equippedMark = Sprite(marks.GameObject, "Equipped", "circle", UiTheme.Success);
        equippedMark.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(44, 44), new Vector2(1, 1));
        var check = UiFactory.Icon(equippedMark.GameObject, "Check", "check", 28);
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        equippedMark.GameObject.SetActive(false);
        var ban = Sliced(marks.GameObject, "Ban", UiTheme.PanelSprite, UiTheme.Dim, 0.6f);
        ban.RectTransform.Stretch();
        var banIcon = UiFactory.Icon(ban.GameObject, "Icon", "lock", 56);
        banIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        banIcon.Color = UiTheme.Danger;
        ban.GameObject.SetActive(false);
        var selectable = marks.GameObject.AddComponent<GearSelectableComponent>();
        selectable.selectionMark = selection.GameObject;
        selectable.equipedMark = equippedMark.GameObject;
        selectable.banState = ban.GameObject;
        return selectable;
    }

    /// <summary>
    /// Creates one grid cell without a parent or gear data; the grid calls it through CreateCell.
    /// The GearListHolder on the cell's root carries the references needed to fill it.
    /// </summary>
    private static GameObject BuildGearCell()
    {
        var cell = new GameObject("GearCell");
        cell.AddComponent<RectTransform>().SizeDelta = new Vector2(164, 190);
        var (icon, stack) = SharedWidgetLooks.GearTile(cell, 164);
        stack.GameObject.SetActive(false);
        icon.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(164, 164), new Vector2(0.5f, 1));
        var level = UiFactory.Label(cell, "Level", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, bold: true);
        // The offset of -6 lets the level hang 6 below the cell, within the 12 of spacing between
        // rows. It covers -6 to 28, while the tile above starts at 190 - 164 = 26.
        level.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(164, 34), new Vector2(0.5f, 0));
        // The marks hang under the icon, not the cell, so the selection and the ban shade frame
        // the square tile and leave the level text uncovered.
        var marks = SelectableMarks(icon.GameObject);
        var holder = cell.AddComponent<GearListHolder>();
        holder.itemUI = icon;
        holder.selectable = marks;
        holder.levelLabel = level;
        return cell;
    }
}
