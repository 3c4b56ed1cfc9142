/*
 * Builds the three-card perk choice popup in code: one call to Build creates the object tree,
 * wires it and hands back the popup component. Build makes the root, heading and transition and
 * calls CardItem once per slot; CardItem lays out one card, connects its button to the item's
 * click handler and gets the card's state machine from CardController. From then on the Status
 * animator parameter picks a state, and that state's pose callback moves the card through
 * CardItemMotion. The root stays inactive until the references are set, and cardItems holds the
 * cards from left to right.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

using static tovask.BattlePopupLooks;
namespace tovask;

/// <summary>The look of the perk card choice popup. Main thread.</summary>
public static class UIPopup_BattleCardPopup
{
    /// <summary>
    /// Sets the number of cards built and also the length of the deal state in CardController.
    /// Three cards of 312 and two gaps of 24 fill the 984 wide content exactly (936 + 48), so a
    /// fourth card would need a new width or spacing.
    /// </summary>
    public const int CardCount = 3;
    public const float CardWidth = 312;
    public const float CardHeight = 700;

    /// <summary>The name of the card view at <paramref name="index"/> (input scripts press it).</summary>
    public static string CardName(int index) => "Card" + index;

    /// <summary>The grades' colours: common steel, rare violet, epic gold.</summary>
    private static readonly Dictionary<int, Color> GradeColors = new()
    {
        [1] = Color.FromHex("#C9D2E8"),
        [2] = Color.FromHex("#C9B2FF"),
        [3] = Color.FromHex("#FFD36B"),
    };

    /// <summary>The perk card choice: a heading and three cards side by side, each with its art, icon, name,
    /// description and recommendation badge; they deal in one after another.</summary>
    public static BattleCardChoicePopup Build()
    {
        var root = new GameObject("BattleCardPopup");
        // Inactive while components are added and their fields filled in, then switched on as the
        // last step before the return, so that nothing here becomes active with a reference still
        // missing.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var content = UiFactory.Rect(root, "Content", new Vector2(984, 1000));
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(984, 1000));
        var c = content.GameObject;

        // The heading sits over the battlefield's unit panels: a plate keeps it off their bars and figures.
        var plate = UiFactory.Panel(c, "HeadingPlate", new Vector2(800, 184), UiTheme.Night.WithAlpha(0.92f));
        // Covers 4 to 188 below the content's top, which leaves 52 clear before the cards start at
        // 240. It is created before the glow and the texts so that it lies behind them.
        plate.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(800, 184), new Vector2(0.5f, 1));
        var glow = UiFactory.Icon(c, "HeadingGlow", "soft_dot", 400);
        glow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(720, 220));
        // Lets the dot stretch into a flat 720 by 220 ellipse behind the title instead of keeping
        // its own proportions.
        glow.PreserveAspect = false;
        glow.Color = UiTheme.Accent.WithAlpha(0.25f);
        var title = UiFactory.Label(c, "Title", string.Empty, UiTheme.TitleSize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(984, 96), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        Lookup(title, "BattleCard_Title");
        var subtitle = UiFactory.Label(c, "Subtitle", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(984, 56), new Vector2(0.5f, 1));
        Lookup(subtitle, "BattleCard_Subtitle");

        var popup = root.AddComponent<BattleCardChoicePopup>();
        popup.PopupType = UIPopupTypes.BattleCardPopup;
        for (var i = 0; i < CardCount; i++)
        {
            var item = CardItem(c, i);
            // Places the card by its centre, measured from the content's top left corner. The step
            // is 312 + 24 = 336, so the centres fall at x 156, 492 and 828, and the last right
            // edge is 828 + 156 = 984, flush with the content. The vertical centre is at -590, so
            // a card runs from 240 to 940 below the top, inside the 1000 high content.
            item.rectTransform!.Place(new Vector2(0, 1), new Vector2((i * (CardWidth + 24)) + (CardWidth / 2), -240 - (CardHeight / 2)), new Vector2(CardWidth, CardHeight), new Vector2(0.5f, 0.5f));
            popup.cardItems.Add(item);
        }

        var transition = root.AddComponent<UITransition>();
        // The fade acts on the root's group, so heading and cards go together; the transform
        // handed over is the content, which leaves the stretched root alone.
        transition.canvasGroup = group;
        transition.contentTransform = content;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }

    private static BattleChoiceCardItem CardItem(GameObject parent, int index)
    {
        // The slot's index goes into the object's name, so whatever finds a card by name relies on
        // CardName being used here too.
        var rt = UiFactory.Rect(parent, CardName(index), new Vector2(CardWidth, CardHeight));
        var o = rt.GameObject;
        // A canvas group per card lets the motion fade one card without touching its neighbours or
        // the popup's own group.
        var cardGroup = o.AddComponent<CanvasGroup>();
        var item = o.AddComponent<BattleChoiceCardItem>();
        var motion = o.AddComponent<CardItemMotion>();
        motion.card = rt;
        motion.group = cardGroup;

        // Stores one glow object and one name colour under each grade number. A grade added to
        // GradeColors gets both entries from this loop, but its glow strength has to be chosen in
        // the alpha expression.
        foreach (var (grade, color) in GradeColors)
        {
            var vfx = UiFactory.Icon(o, "GradeGlow" + grade, "soft_dot", 480);
            vfx.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth + 120, CardHeight + 120));
            vfx.PreserveAspect = false;
            // Grade 3 glows strongest and grade 2 a little over half as much; any other grade
            // falls to the last branch and gets 0, so grade 1 has an object in _gradeVFXs that
            // shows nothing.
            vfx.Color = color.WithAlpha(grade == 3 ? 0.28f : grade == 2 ? 0.16f : 0f);
            item._gradeVFXs[grade] = vfx.GameObject;
            item._nameColors[grade] = color;
        }

        // Negative insets push the outline 14 beyond the card on each side, to 340 by 728. Because
        // it overhangs the card, its raycasts are turned off so that the rim takes no presses.
        var selection = UiFactory.Rect(o, "Selection", Vector2.Zero).Stretch(-14, -14, -14, -14);
        var selectionImage = selection.GameObject.AddComponent<Image>();
        selectionImage.SetSprite("panel_outline");
        selectionImage.Type = ImageType.Sliced;
        selectionImage.Color = UiTheme.Accent.WithAlpha(0f);
        selectionImage.RaycastTarget = false;
        motion.selection = selectionImage;

        var cardArt = UiFactory.Rect(o, "CardArt", Vector2.Zero).Stretch();
        var card = cardArt.GameObject.AddComponent<Image>();
        card.SetSprite("Card_1");
        card.Type = ImageType.Sliced;
        item.card = card;
        // The button sits on the card's root while its target graphic is the art in a child, so
        // button tints colour the art and not the icon or texts. The handler belongs to this
        // card's own item, so a press needs no index.
        var button = o.AddComponent<Button>();
        button.TargetGraphic = card;
        button.BaseColor = Color.White;
        button.Clicked += item.OnClickCard;
        item.selectButton = button;
        if (index == 0)
        {
            // Only the leftmost card is a tutorial target. It passes the same handler as the
            // button, so a choice made through the tutorial takes the same path as a press.
            TutorialTargets.Attach(o, TutorialFocusKeys.BattleCard, item.OnClickCard);
        }

        var frame = UiFactory.Icon(o, "Frame", "Card_IconFrame_1", 208);
        // Frame and icon are pinned by their top edges but share a centre: 64 + 208 / 2 = 168 and
        // 93 + 150 / 2 = 168 below the card's top. Resizing either means shifting its offset by
        // half the change.
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(208, 208), new Vector2(0.5f, 1));
        item.frame = frame;
        var iconVfx = UiFactory.Icon(o, "IconSparkle", "spark", 80);
        iconVfx.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(78, -60), new Vector2(80, 80), new Vector2(0.5f, 1));
        iconVfx.Color = GradeColors[3];
        iconVfx.GameObject.AddComponent<UIPulse>().amount = 0.25f;
        // Only key 3 is filled, so code reading _iconVFXs has to expect no entry for grades 1 and
        // 2.
        item._iconVFXs[3] = iconVfx.GameObject;
        var icon = UiFactory.Icon(o, "Icon", "Card_Icon_110000001", 150);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -93), new Vector2(150, 150), new Vector2(0.5f, 1));
        item.icon = icon;

        var name = UiFactory.Label(o, "Name", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        // The text column is stacked by hand: name from 292 to 404, divider at 414, description
        // from 436 to 666, which leaves 34 above the card's lower edge at 700. A taller name box
        // has to push the other two down.
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -292), new Vector2(CardWidth - 40, 112), new Vector2(0.5f, 1));
        name.WordWrap = true;
        name.Shadow = UiTheme.TextShadowSoft;
        item.nameLabel = name;
        var divider = UiFactory.Fill(o, "Divider", Color.White.WithAlpha(0.2f));
        divider.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -414), new Vector2(CardWidth - 80, 3), new Vector2(0.5f, 1));
        divider.RaycastTarget = false;
        var desc = UiFactory.Label(o, "Description", string.Empty, 30, UiTheme.Text, TextAnchor.UpperCenter);
        desc.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -436), new Vector2(CardWidth - 56, 230), new Vector2(0.5f, 1));
        desc.WordWrap = true;
        desc.LineSpacing = 1.2f;
        item.descLabel = desc;

        var badge = UiFactory.Rect(o, "Recommend", new Vector2(232, 60));
        // Straddles the card's top edge, from 26 above it to 34 below, and is created after the
        // art so that it draws over it.
        badge.Place(new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(232, 60), new Vector2(0.5f, 1));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.SetSprite(UiTheme.PillSprite);
        badgeImage.Type = ImageType.Sliced;
        badgeImage.Color = UiTheme.Accent;
        badgeImage.RaycastTarget = false;
        var badgeText = UiFactory.Label(badge.GameObject, "Label", string.Empty, 28, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        badgeText.RectTransform.Stretch(8, 8, 2, 2);
        Lookup(badgeText, "BattleCard_Recommend");
        badge.GameObject.SetActive(false);
        item.recommendBadge = badge.GameObject;

        var animator = o.AddComponent<Animator>();
        // Runs on real time, so the cards still move while game time is slowed or stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = CardController(motion);
        item.cardAnimator = animator;
        // The controller's callbacks go through the motion, so this link is made before Build
        // activates the root.
        motion.item = item;
        return item;
    }

    /// <summary>The card's states by "Status": dealt in (none), fallen back (unselected), lifted (selected).</summary>
    private static AnimatorController CardController(CardItemMotion motion)
    {
        var controller = new AnimatorController("BattleCard");
        controller.AddParameter(BattleChoiceCardItem.StatusParameter, AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        // One deal plus one stagger per card, three in all. The length is the same for each card,
        // so the delay of a later card fits inside it.
        var none = layer.AddState(nameof(BattleChoiceCardItem.SelectStatus.None), CardItemMotion.DealSeconds + (CardItemMotion.DealStagger * CardCount), false);
        none.Pose = (seconds, _, _) => motion.PoseDeal(seconds);
        var unselected = layer.AddState(nameof(BattleChoiceCardItem.SelectStatus.Unselected), CardItemMotion.ChoiceSeconds, false);
        unselected.Pose = (seconds, _, _) => motion.PoseChoice(false, seconds);
        var selected = layer.AddState(nameof(BattleChoiceCardItem.SelectStatus.Selected), CardItemMotion.ChoiceSeconds, false);
        selected.Pose = (seconds, _, _) => motion.PoseChoice(true, seconds);
        layer.DefaultState = none.Name;
        // Both transitions can leave from whichever state is current, and the numbers are the
        // values Status must hold. No transition tests for 0, so the deal state is entered as the
        // default and setting Status back to 0 does not lead back to it.
        layer.AddAnyStateTransition(unselected.Name).When(BattleChoiceCardItem.StatusParameter, AnimatorConditionMode.Equals, 1);
        layer.AddAnyStateTransition(selected.Name).When(BattleChoiceCardItem.StatusParameter, AnimatorConditionMode.Equals, 2);
        return controller;
    }
}
