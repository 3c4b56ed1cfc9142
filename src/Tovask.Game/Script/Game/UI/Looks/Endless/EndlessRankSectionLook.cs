/*
 * Builds a leaderboard section and the parts it is made of, leaving names, floors and figures
 * empty for the UI components to fill. Build places podium, list and own row under one content
 * root and the four messages beside it, so the section can show either the board or a message.
 * Podium cards and rows share Progress, and rows use RankBadge; those two and ScrollColumn are
 * public, so they can also be used without the section. The section's root stays inactive until
 * its references are assigned. Positions are worked out from the given size, with fixed heights
 * for the podium and the rows.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of a leaderboard (<see cref="EndlessRankSectionUI"/>) that the rank and last-season popups share: the top
/// three on a podium (the character's picture and figure, the medal, name and floor), a scrolling list of rows for the
/// other ranks, the player's own row pinned below, and one centred message for loading, failure, a season being
/// counted and an empty board. Main thread.
/// </summary>
public static class EndlessRankSectionLook
{
    /// <summary>
    /// Shared by the list rows, the player's own row and the list's height in Build, so changing it
    /// moves all three; the badge of 112 and the icon of 104 inside a row must still fit.
    /// </summary>
    public const float RowHeight = 136;
    private static readonly Color Gold = new(1f, 0.83f, 0.35f);

    public static EndlessRankSectionUI Build(GameObject parent, string name, Vector2 size)
    {
        var root = UiFactory.Rect(parent, name, size);
        root.GameObject.SetActive(false);
        var section = root.GameObject.AddComponent<EndlessRankSectionUI>();
        var width = size.X;

        var content = UiFactory.Rect(root.GameObject, "Content", Vector2.Zero).Stretch();
        section.rankingContentRoot = content.GameObject;

        // The podium: second, first (raised) and third.
        const float slotWidth = 280;
        const float podium = 470;
        // Cards are 280 wide with gaps of 24, so the side ones sit 304 from the centre and the
        // podium spans 888. The array is in rank order, which makes hallOfFameSlots[0] the first
        // place even though it stands in the middle.
        var places = new[] { (Rank: 1, X: 0f, Y: 0f), (Rank: 2, X: -(slotWidth + 24), Y: -40f), (Rank: 3, X: slotWidth + 24, Y: -40f) };
        foreach (var (rank, x, y) in places)
        {
            // Cards are 430 tall; the side ones hang 40 lower and so end exactly at the podium's
            // 470.
            section.hallOfFameSlots.Add(HallOfFameSlot(content.GameObject, rank, new Vector2(slotWidth, podium - 40), new Vector2(x, y)));
        }

        // The other ranks, then the player's own row.
        var listHeight = size.Y - podium - RowHeight - 48;
        // The list gets what is left after 470 for the podium, 136 for the own row and 48 for
        // gaps, 16 above the list and 32 below it. A section 1400 tall gives a list of 746, and
        // size.Y must be more than 654 for any list to remain.
        var (scroll, list) = ScrollColumn(content.GameObject, "RankList", new Vector2(width, listHeight), 8);
        scroll.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -(podium + 16)), new Vector2(width, listHeight), new Vector2(0.5f, 1));
        section.rankListRoot = list.GameObject;
        // A factory rather than a finished row: the section supplies the parent and gets a new row
        // per call. Rows are 40 narrower than the section, which keeps them inside the column that
        // ScrollColumn makes 16 narrower.
        section.rankListTemplate = p => Row(p, "RankRow", width - 40, false);

        var mine = Row(content.GameObject, "MyRankRow", width, true);
        mine.rectTransform!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, RowHeight), new Vector2(0.5f, 0));
        section.myRankRow = mine;

        // The messages are children of the root, not of the content, so they can be shown while
        // the content is hidden. Each starts inactive, and the section holds the references to
        // switch them.
        section.loadingRoot = Message(root.GameObject, "Loading", "EndlessRank_Loading", UiTheme.TextDim);
        section.apiFailureRoot = Message(root.GameObject, "ApiFailure", "EndlessRank_ApiFailure", UiTheme.Danger);
        section.calculatingRoot = Message(root.GameObject, "Calculating", "EndlessRank_Calculating", Gold);
        section.noDataRoot = Message(root.GameObject, "NoData", "EndlessRank_NoData", UiTheme.TextDim);

        root.GameObject.SetActive(true);
        return section;
    }

    /// <summary>A scroll view whose content is a column of rows, as tall as the rows it holds.</summary>
    public static (ScrollRect Scroll, RectTransform Column) ScrollColumn(GameObject parent, string name, Vector2 size, float spacing)
    {
        var scroll = UiFactory.ScrollView(parent, name, size);
        var list = scroll.Content!;
        // The height starts at 0 because the size fitter below sets it from the rows. Anchor and
        // pivot are at the top, so the column grows downwards and its first row stays at the top
        // of the view.
        list.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X - 16, 0), new Vector2(0.5f, 1));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        // Rows keep the size they were built with; the column only positions them.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The same distance is used above the first row and below the last, but padding takes
        // whole numbers, so a fractional spacing is cut: 8.5 gives 8.
        column.Padding = new RectOffset(0, 0, (int)spacing, (int)spacing);
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (scroll, list);
    }

    /// <summary>A rank badge: the rank in a ring, or a medal for the top three.</summary>
    public static EndlessRankBadgeUI RankBadge(GameObject parent, string name, float size, float fontSize)
    {
        var badgeRt = UiFactory.Rect(parent, name, new Vector2(size, size));
        var badge = badgeRt.GameObject.AddComponent<EndlessRankBadgeUI>();
        // Ring and medal are both built, one over the other at the same size, and the badge
        // component gets references to both so that it can choose between them.
        var ring = UiFactory.Icon(badgeRt.GameObject, "DefaultIcon", "circle", size * 0.9f);
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.9f, size * 0.9f));
        ring.Color = UiTheme.PanelHigh;
        var medal = UiFactory.Icon(badgeRt.GameObject, "Medal", "Icon_Rank_1st", size * 0.9f);
        medal.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.9f, size * 0.9f));
        var rank = UiFactory.Label(badgeRt.GameObject, "Rank", string.Empty, fontSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        rank.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.9f, size * 0.45f));
        // The text shrinks to fit long ranks, between CaptionSize and the given fontSize, so
        // fontSize should not be below CaptionSize. In a badge of 112 the rank has about 101 by 50
        // to fit into.
        rank.AutoSize = true;
        rank.MinFontSize = UiTheme.CaptionSize;
        rank.MaxFontSize = fontSize;
        badge.topRankIcon = medal;
        badge.defaultRankIcon = ring.GameObject;
        badge.rankText = rank;
        return badge;
    }

    /// <summary>The floor reached (gold) over a thin progress bar with the percentage beside it.</summary>
    public static EndlessProgressUI Progress(GameObject parent, string name, float width, float floorSize)
    {
        var rt = UiFactory.Rect(parent, name, new Vector2(width, 96));
        var progress = rt.GameObject.AddComponent<EndlessProgressUI>();
        var floor = UiFactory.Label(rt.GameObject, "Floor", string.Empty, floorSize, Gold, TextAnchor.MiddleLeft, bold: true);
        // Floor and percentage share the top line: the percentage takes a fixed 110 on the right
        // and the floor the rest, so a width of 280 leaves 170. The width must be more than 110.
        floor.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width - 110, 52), new Vector2(0, 1));
        var rate = UiFactory.Label(rt.GameObject, "Rate", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        rate.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(110, 52), new Vector2(1, 1));
        var bar = UiFactory.ProgressBar(rt.GameObject, "Bar", new Vector2(width, 20), Gold);
        // The progress bar call returns the fill, whose parent is the track. The track is what has
        // to be coloured and placed; the fill itself is used only if there is no parent with a
        // RectTransform.
        var barRoot = bar.GameObject.Parent?.GetComponent<RectTransform>() ?? bar.RectTransform;
        if (barRoot.GameObject.GetComponent<Image>() is { } track)
        {
            track.Color = UiTheme.Background;
        }

        // The bar covers 64 to 84 from the top, so it still fits when a podium card cuts the
        // holder from 96 to 88.
        barRoot.Place(new Vector2(0, 1), new Vector2(0, -64), new Vector2(width, 20), new Vector2(0, 1));
        progress.floorText = floor;
        progress.rateText = rate;
        progress.progressFill = bar;
        return progress;
    }

    /// <summary>
    /// Makes one podium card for a rank from 1 to 3. Its lower part is stacked from the bottom
    /// without gaps: progress from 8 to 96, name from 96 to 140, then the figure's stage from 168
    /// to 398. Changing one height means moving whatever stands above it.
    /// </summary>
    private static EndlessHallOfFameItemUI HallOfFameSlot(GameObject parent, int rank, Vector2 size, Vector2 offset)
    {
        var card = UiFactory.Panel(parent, "HallOfFame" + rank, size, rank == 1 ? UiTheme.PanelHigh : UiTheme.Night, shadow: false);
        card.Place(new Vector2(0.5f, 1), offset, size, new Vector2(0.5f, 1));
        var slot = card.GameObject.AddComponent<EndlessHallOfFameItemUI>();

        var picture = UiFactory.Rect(card.GameObject, "Illustration", Vector2.Zero).Stretch(8, 8, 8, 8);
        var image = picture.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // At 16 percent opacity the picture is only a backdrop, so the figure and texts in front
        // stay readable.
        image.Color = Color.White.WithAlpha(0.16f);
        var texture = picture.GameObject.AddComponent<AddressableTexture>();
        texture.m_ShowLoading = false;
        slot.fullIllustration = texture;

        var model = LobbyLooks.FigureStage(card.GameObject, "Figure", size.X - 40, 230, 1.25f, glow: false);
        // The pedestal's rim dips under the stage's foot: the stage stands high enough that it keeps clear of the name.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(size.X - 40, 230), new Vector2(0.5f, 0));
        slot.characterModel = model;

        // The last case takes every rank other than 1 and 2, which is enough as Build passes only
        // 1, 2 and 3.
        var medal = UiFactory.Icon(card.GameObject, "Medal", rank switch { 1 => "Icon_Rank_1st", 2 => "Icon_Rank_2nd", _ => "Icon_Rank_3rd" }, 96);
        medal.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -8), new Vector2(96, 96), new Vector2(0, 1));

        var nickname = UiFactory.Label(card.GameObject, "Nickname", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        nickname.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(size.X - 24, 44), new Vector2(0.5f, 0));
        nickname.Ellipsis = true;
        nickname.WordWrap = false;
        nickname.Shadow = UiTheme.TextShadowStrong;
        slot.nicknameText = nickname;

        var progress = Progress(card.GameObject, "Progress", size.X - 40, UiTheme.CaptionSize);
        progress.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(size.X - 40, 88), new Vector2(0.5f, 0));
        slot.progress = progress;

        // The figure moves, and the medal, the name and the progress are drawn over it: all drawn over the popup
        // panel's kept copy.
        model.GameObject.Parent!.AddComponent<LayerOverlay>();
        // Anything else placed over the moving figure needs the same component, or it would be
        // left behind in the panel's kept copy.
        medal.GameObject.AddComponent<LayerOverlay>();
        nickname.GameObject.AddComponent<LayerOverlay>();
        progress.GameObject.AddComponent<LayerOverlay>();
        return slot;
    }

    /// <summary>One rank row: badge, character icon, name, and the floor with its progress; the player's own row is
    /// marked in gold.</summary>
    private static EndlessRankListItemUI Row(GameObject parent, string name, float width, bool mine)
    {
        var rt = UiFactory.Panel(parent, name, new Vector2(width, RowHeight), mine ? UiTheme.PanelHigh : UiTheme.Panel, shadow: false);
        var row = rt.GameObject.AddComponent<EndlessRankListItemUI>();
        if (mine)
        {
            var edge = UiFactory.Fill(rt.GameObject, "Edge", Gold);
            // The gold edge is 8 wide and the badge starts at 16, so marking the row moves nothing
            // else in it.
            edge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(8, RowHeight - 24), new Vector2(0, 0.5f));
            edge.RaycastTarget = false;
        }

        var badge = RankBadge(rt.GameObject, "RankBadge", 112, 40);
        badge.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(112, 112), new Vector2(0, 0.5f));
        row.rankBadge = badge;

        var iconRt = UiFactory.Rect(rt.GameObject, "CharacterIcon", new Vector2(104, 104));
        iconRt.Place(new Vector2(0, 0.5f), new Vector2(144, 0), new Vector2(104, 104), new Vector2(0, 0.5f));
        var iconImage = iconRt.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        row.characterIcon = iconRt.GameObject.AddComponent<AddressableImage>();

        // 272 covers the badge, the icon and their gaps; 300 is the progress block of 280 with its
        // right margin of 20. In a row 900 wide the name gets 328, from 268 to 596, and the
        // progress starts at 600. A row must be wider than 572 to leave room for a name.
        var nameWidth = width - 272 - 300;
        var nickname = UiFactory.Label(rt.GameObject, "Nickname", string.Empty, UiTheme.BodySize, mine ? Gold : UiTheme.Text, TextAnchor.MiddleLeft, bold: mine);
        nickname.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(268, 0), new Vector2(nameWidth, 56), new Vector2(0, 0.5f));
        // Names are kept on one line and cut with an ellipsis, so a long one cannot run into the
        // progress or add height to the row.
        nickname.Ellipsis = true;
        nickname.WordWrap = false;
        row.nicknameText = nickname;

        var progress = Progress(rt.GameObject, "Progress", 280, UiTheme.BodySize);
        progress.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(-20, -6), new Vector2(280, 96), new Vector2(1, 0.5f));
        row.progress = progress;
        return row;
    }

    /// <summary>
    /// Makes one centred message whose text comes from the lookup key, and returns its object
    /// rather than the label because callers only switch it on and off.
    /// </summary>
    private static GameObject Message(GameObject parent, string name, string key, Color color)
    {
        var label = UiFactory.Label(parent, name, string.Empty, UiTheme.BodySize, color, TextAnchor.MiddleCenter, bold: true);
        // The size is fixed and does not follow the section, so a section narrower than 760 would
        // have its messages reach past its sides.
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 200));
        label.WordWrap = true;
        label.GameObject.AddComponent<LookupText>().Set("ui", key, string.Empty);
        label.GameObject.SetActive(false);
        return label.GameObject;
    }
}
