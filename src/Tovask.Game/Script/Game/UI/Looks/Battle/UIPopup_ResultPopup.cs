/*
 * Builds the battle result popup and wires it to its ResultPopup component, which gets references
 * to the widgets plus two delegates to run later. Build lays out the emblem, title, details,
 * rewards and lobby button from the top of the panel down, and picks the details view by popup
 * type. fitRewards resizes the reward box, its section and the panel for a reward count;
 * tweenFactory sets the hidden start state and returns the entrance tweens. Both delegates capture
 * the widgets made here, so they work only on this instance. RewardCell is the factory the grid
 * uses for its cells.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

using static tovask.BattlePopupLooks;
namespace tovask;

/// <summary>The look of the battle result popup ("UIPopup_ResultPopup"; the endless run's result is the same look under its own
/// type). Main thread.</summary>
public static class UIPopup_ResultPopup
{
    public const string LobbyButtonName = "LobbyButton";

    /// <summary>
    /// These heights depend on offsets in Build. The rewards section starts 616 below the panel's
    /// top and is 640 tall, so it ends at 1256 and leaves 224 of the 1480 for the lobby button.
    /// Inside the section the box starts at 84 and ends at 632. Changing one of them means checking
    /// the others.
    /// </summary>
    private const float ResultWidth = 920;
    private const float ResultHeight = 1480;
    private const float RewardsHeight = 640;
    private const float RewardBoxHeight = 548;

    /// <summary>The result: the victory or defeat emblem over a glow, the title, the run's place (chapter and stage,
    /// or the endless stage), the rewards in a grid of the shared reward slots revealed one by one, and the lobby
    /// button. The emblem pops in, the title and the details fade up after it.</summary>
    public static ResultPopup Build(UIPopupTypes type = UIPopupTypes.ResultPopup)
    {
        var (root, panel) = Frame(type.ToString(), new Vector2(ResultWidth, ResultHeight), new Vector2(0, 20));
        var p = panel.GameObject;
        var popup = root.AddComponent<ResultPopup>();
        popup.PopupType = type;

        var glow = Glow(p, "Glow", UiTheme.Accent.WithAlpha(0.35f), 460, new Vector2(0, 80));
        var emblem = UiFactory.Icon(p, "ResultImage", tovask.ResultPopup.VictorySprite, 280);
        emblem.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(280, 280), new Vector2(0.5f, 1));
        popup.resultIMG = emblem;
        Pulse(glow.RectTransform, 0.06f, 2f);

        var title = UiFactory.Label(p, "Title", string.Empty, 84, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(824, 110), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadowSoft;
        popup.titleText = title;

        var details = UiFactory.Rect(p, "Details", new Vector2(824, 200));
        details.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(824, 200), new Vector2(0.5f, 1));
        // The group lets the entrance fade the whole block through one alpha, whichever content
        // view is put inside it; the rewards and the lobby button get a group for the same reason.
        var detailsGroup = details.GameObject.AddComponent<CanvasGroup>();
        // Only the endless type gets the endless view; any other type passed in falls back to the
        // chapter view.
        popup.contentView = type == UIPopupTypes.ResultPopup_Endless ? EndlessResultView(details.GameObject) : ChapterResultView(details.GameObject);

        var rewards = UiFactory.Rect(p, "Rewards", new Vector2(824, RewardsHeight));
        rewards.Place(new Vector2(0.5f, 1), new Vector2(0, -616), new Vector2(824, RewardsHeight), new Vector2(0.5f, 1));
        var rewardsGroup = rewards.GameObject.AddComponent<CanvasGroup>();
        var line = UiFactory.Fill(rewards.GameObject, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(824, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
        var heading = UiFactory.Label(rewards.GameObject, "Heading", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(824, 48), new Vector2(0.5f, 1));
        Lookup(heading, "Result_Rewards");

        var gridRoot = UiFactory.Rect(rewards.GameObject, "RewardRoot", new Vector2(824, RewardBoxHeight));
        gridRoot.Place(new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(824, RewardBoxHeight), new Vector2(0.5f, 1));
        var scroll = UiFactory.ScrollView(gridRoot.GameObject, "RewardGrid", new Vector2(824, RewardBoxHeight));
        scroll.GetComponent<RectTransform>()!.Stretch();
        // The virtual grid and the adapter sit on the scroll view's own object. The popup is given
        // the adapter, the scroll and the box, while the grid itself stays reachable here for
        // fitRewards to read its cell size and spacing.
        var grid = scroll.GameObject.AddComponent<VirtualGrid>();
        grid.ScrollRect = scroll;
        grid.CellsPerGroup = 4;
        grid.CellSize = new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight + 40);
        grid.SpacingInGroup = 24;
        grid.GroupSpacing = 16;
        grid.PaddingStart = 8;
        grid.GroupAlignment = TextAnchor.UpperCenter;
        grid.CreateCell = RewardCell;
        popup.dropRewardGrid = scroll.GameObject.AddComponent<ZMGridAdapter>();
        popup.dropRewardGrid.ZMParams.OverrideLayoutGroupAlignment = true;
        popup.dropRewardGrid.ZMParams.CenterAlignmentOfCellsInGroup = TextAnchor.UpperCenter;
        popup.rewardScroll = scroll;
        popup.rewardRoot = gridRoot.GameObject;

        var empty = UiFactory.Label(rewards.GameObject, "NoRewards", string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        empty.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(760, 200), new Vector2(0.5f, 1));
        empty.WordWrap = true;
        popup.emptyRewardRoot = empty.GameObject;
        popup.emptyRewardText = empty;

        // The box is as tall as its rows up to two (more scroll); the panel shrinks with it, so the button follows.
        popup.fitRewards = count =>
        {
            // Integer division rounded up: with 4 cells per group, 4 rewards give 7 / 4 = 1 row
            // and 5 give 8 / 4 = 2. A count of 0 would give 0 rows, so the maximum keeps the
            // height of one row, where the label for no rewards also has its place.
            var rows = Math.Max(1, (count + grid.CellsPerGroup - 1) / grid.CellsPerGroup);
            var needed = grid.PaddingStart + (rows * grid.CellSize.Y) + ((rows - 1) * grid.GroupSpacing);
            // The minimum keeps the shrink at zero or more, so many rows never grow the box past
            // its full height. The three sizes below are set from the constants, not from their
            // current values, so repeated calls do not add up: a shrink of 100 gives a box of 448,
            // a section of 540 and a panel of 1380 each time.
            var shrink = RewardBoxHeight - Math.Min(RewardBoxHeight, needed);
            gridRoot.SizeDelta = new Vector2(gridRoot.SizeDelta.X, RewardBoxHeight - shrink);
            rewards.SizeDelta = new Vector2(rewards.SizeDelta.X, RewardsHeight - shrink);
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, ResultHeight - shrink);
        };

        var lobby = BottomButton(p, LobbyButtonName, ButtonStyle.Primary, 0, 560, "arrow_left");
        Lookup(CaptionOf(lobby), "Result_Lobby");
        lobby.Clicked += popup.OnClickLobbyBtn;
        popup.confirmBtn = lobby;
        var lobbyGroup = lobby.GameObject.AddComponent<CanvasGroup>();

        // Each call first puts the widgets back to their hidden start state and then makes new
        // tweens, so the entrance can be played again from the beginning. Until the first call the
        // widgets keep the visible state they were built with.
        popup.tweenFactory = () =>
        {
            emblem.RectTransform.LocalScale = new Vector2(0.2f, 0.2f);
            title.RectTransform.LocalScale = new Vector2(1.5f, 1.5f);
            detailsGroup.Alpha = 0f;
            rewardsGroup.Alpha = 0f;
            lobbyGroup.Alpha = 0f;
            title.Color = title.Color.WithAlpha(0f);
            // The target is the title's colour at the moment of the call with full alpha, so only
            // the alpha changes. Set the victory or defeat colour before calling the factory; one
            // set later is overwritten while the tween runs.
            var target = title.Color.WithAlpha(1f);
            // The delays overlap the steps: the emblem starts at once, the title at 0.2, the
            // details at 0.4, the rewards at 0.5 and the button at 0.6, which ends the entrance at
            // 0.85 seconds. Unscaled time keeps it independent of the battle's time scale.
            return new List<Tween>
            {
                Tweens.To(() => emblem.RectTransform.LocalScale, v => emblem.RectTransform.LocalScale = v, Vector2.One, 0.45f).SetEase(Ease.OutBack).SetUnscaled(),
                Tweens.To(() => title.RectTransform.LocalScale, v => title.RectTransform.LocalScale = v, Vector2.One, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack).SetUnscaled(),
                Tweens.To(() => title.Color, c => title.Color = c, target, 0.2f).SetDelay(0.2f).SetUnscaled(),
                Tweens.To(() => detailsGroup.Alpha, a => detailsGroup.Alpha = a, 1f, 0.25f).SetDelay(0.4f).SetUnscaled(),
                Tweens.To(() => rewardsGroup.Alpha, a => rewardsGroup.Alpha = a, 1f, 0.25f).SetDelay(0.5f).SetUnscaled(),
                Tweens.To(() => lobbyGroup.Alpha, a => lobbyGroup.Alpha = a, 1f, 0.25f).SetDelay(0.6f).SetUnscaled(),
            };
        };
        popup.victoryGlow = glow;
        Finish(popup);
        return popup;
    }

    private static ChapterResultContentView ChapterResultView(GameObject parent)
    {
        var view = parent.AddComponent<ChapterResultContentView>();
        var chapter = UiFactory.Label(parent, "Chapter", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        chapter.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(824, 64), new Vector2(0.5f, 1));
        view.chapterLabel = chapter;

        // The two pills are 300 wide and centred at -166 and 166, which leaves a gap of 32 between
        // them.
        var stagePill = UiFactory.Panel(parent, "StagePill", new Vector2(300, 72), UiTheme.PanelHigh, shadow: false);
        stagePill.Place(new Vector2(0.5f, 1), new Vector2(-166, -88), new Vector2(300, 72), new Vector2(0.5f, 1));
        var stageCaption = UiFactory.Label(stagePill.GameObject, "Caption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // The caption's area runs from 28 to 180 across the pill and the progress label's from 120
        // to 272. They share the middle, and only their opposite alignments keep the texts apart,
        // so a long caption can run into the number.
        stageCaption.RectTransform.Stretch(28, 120, 4, 4);
        Lookup(stageCaption, "Result_Stage");
        var progress = UiFactory.Label(stagePill.GameObject, "Progress", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        progress.RectTransform.Stretch(120, 28, 4, 4);
        view.stageProgressLabel = progress;

        var turnPill = UiFactory.Panel(parent, "TurnPill", new Vector2(300, 72), UiTheme.PanelHigh, shadow: false);
        turnPill.Place(new Vector2(0.5f, 1), new Vector2(166, -88), new Vector2(300, 72), new Vector2(0.5f, 1));
        var turn = UiFactory.Label(turnPill.GameObject, "Turn", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        turn.RectTransform.Stretch(20, 20, 4, 4);
        view.turnLabel = turn;

        var risk = UiFactory.Rect(parent, "RiskBadge", new Vector2(200, 52));
        risk.Place(new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(200, 52), new Vector2(0.5f, 1));
        var riskImage = risk.GameObject.AddComponent<Image>();
        riskImage.SetSprite(UiTheme.PillSprite);
        riskImage.Type = ImageType.Sliced;
        riskImage.Color = UiTheme.Danger;
        var riskText = UiFactory.Label(risk.GameObject, "Label", string.Empty, UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        riskText.RectTransform.Stretch(8, 8, 2, 2);
        Lookup(riskText, "Result_Risk");
        // The badge starts hidden and the view holds its object, so it appears only when something
        // activates it.
        risk.GameObject.SetActive(false);
        view.riskBadge = risk.GameObject;
        return view;
    }

    /// <summary>
    /// Has a single progress line in place of the chapter, the pills and the badge; it sits 40
    /// lower in the details block than the chapter's name does.
    /// </summary>
    private static RankingEndlessResultContentView EndlessResultView(GameObject parent)
    {
        var view = parent.AddComponent<RankingEndlessResultContentView>();
        var progress = UiFactory.Label(parent, "Progress", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        progress.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(824, 64), new Vector2(0.5f, 1));
        view.progressLabel = progress;
        return view;
    }

    /// <summary>One reward cell: the shared reward slot, fading and popping in when its entry arrives.</summary>
    private static GameObject RewardCell()
    {
        var cell = new GameObject("RewardCell");
        cell.AddComponent<RectTransform>();
        var group = cell.AddComponent<CanvasGroup>();
        var slot = SharedWidgetLooks.RewardSlot(cell);
        slot.rectTransform!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight), new Vector2(0.5f, 0.5f));
        // The slot's pivot is its centre so that it scales from the middle; moving it down by half
        // its height brings its top edge back to the top of the cell. The grid's cells are 40
        // taller than the slot, which leaves that room below it.
        slot.rectTransform.AnchoredPosition = new Vector2(0, -SharedWidgetLooks.SlotHeight / 2);
        var holder = cell.AddComponent<AnimateConsumeHolderObj>();
        holder.rewardUI = slot;
        holder.alphaAnimateTarget = group;
        holder.scaleAnimateTarget = slot.rectTransform;
        // The scale starts at 0.3 and ends at 1, since the easing goes from 0 to 1; in between,
        // OutBack rises above 1, so the slot briefly grows past its full size before it settles.
        holder.scaleCurve = t => 0.3f + (0.7f * Easing.Evaluate(Ease.OutBack, t));
        return cell;
    }
}
