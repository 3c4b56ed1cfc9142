using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using tovask.UI;

namespace tovask;

/// <summary>
/// The look of the battle screen's small labels in the theme and the generated art: the stage label with its boss
/// mark and tooltip, the scrap label, the endless floor display and the player's stat window. Each builder returns
/// the behaviour with its object at the parent's centre; place it with its rectangle. Main thread.
/// </summary>
public static class BattleHudLabelLooks
{
    /// <summary>The stats the stat window lists, top to bottom.</summary>
    public static readonly IReadOnlyList<StatusItem> StatusWindowStats = new[] { StatusItem.atk, StatusItem.pierceAtk, StatusItem.def };

    /// <summary>The stage label: "STAGE" over "5/10" on a dark pill, the elite or boss mark to its right (tap it for its tooltip).</summary>
    public static StageLabel StageLabel(GameObject parent)
    {
        var root = new GameObject("StageLabel", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(340, 96);
        var label = root.AddComponent<StageLabel>();
        var pill = UiFactory.Panel(root, "Plate", new Vector2(240, 96), UiTheme.Night);
        pill.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 96), new Vector2(0, 0.5f));
        var caption = UiFactory.Label(pill.GameObject, "Caption", "STAGE", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(220, 34), new Vector2(0.5f, 1));
        caption.GameObject.AddComponent<LookupText>().Set("ui", "BattleHud_Stage", "STAGE");
        var number = UiFactory.Label(pill.GameObject, "StageNumber", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        number.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(220, 56), new Vector2(0.5f, 0));
        label.stagelabel = number;
        label.stageBossMark = BossMark(root);
        label.stageBossMark.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(252, 0), new Vector2(88, 88), new Vector2(0, 0.5f));
        return label;
    }

    private static StageBossMark BossMark(GameObject parent)
    {
        var o = new GameObject("BossMark", parent);
        o.SetActive(false);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(88, 88);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = o.AddComponent<Button>();
        var mark = o.AddComponent<StageBossMark>();
        var icon = UiFactory.Icon(o, "Mark", BattleHudIcons.Resolve(BattleHudIcons.BossMark), 84);
        icon.RectTransform.Stretch();
        var tip = UiFactory.Panel(o, "Tooltip", new Vector2(420, 110), UiTheme.PanelHigh);
        tip.Place(new Vector2(0.5f, 0), new Vector2(-120, -12), new Vector2(420, 110), new Vector2(0.5f, 1));
        var tipText = UiFactory.Label(tip.GameObject, "Text", string.Empty, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleCenter);
        tipText.RectTransform.Stretch(20, 20, 10, 10);
        tipText.WordWrap = true;
        var tipButton = tip.GameObject.AddComponent<Button>();
        tipButton.PressedScale = 1f;
        tipButton.Clicked += mark.OnClickCloseTooltip;
        tip.GameObject.SetActive(false);
        button.Clicked += mark.OnClickOpenTooltip;
        mark.enemyMarkIcon = icon;
        mark.tooltipObj = tip.GameObject;
        mark.tooltipText = tipText;
        return mark;
    }

    /// <summary>The scrap label: the scrap icon and the run's amount on a dark pill; the number counts to each new amount.</summary>
    public static GrivelLabel GrivelLabel(GameObject parent)
    {
        var root = new GameObject("GrivelLabel", parent);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(260, 96);
        var label = root.AddComponent<GrivelLabel>();
        var pill = UiFactory.Panel(root, "Plate", new Vector2(260, 96), UiTheme.Night);
        pill.Stretch();
        var icon = UiFactory.Icon(pill.GameObject, "ScrapIcon", "icon_Grivel", 68);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(68, 68), new Vector2(0, 0.5f));
        var amount = UiFactory.Label(pill.GameObject, "Amount", "0", 44, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(150, 60), new Vector2(1, 0.5f));
        var counter = amount.GameObject.AddComponent<NumberAnimator>();
        counter._label = amount;
        counter.AnimationDuration = 0.45f;
        counter.CurrentPrintType = NumberAnimator.PrintType.Number;
        NumberAnimator.KeepWholeNumberTexts();
        label.currencyLabel = counter;
        label.layoutGroup = rt;
        return label;
    }

    /// <summary>The endless mode's floor display over the stage label's place; shows the stage label outside the endless mode.</summary>
    public static RankingEndlessFloorHUD EndlessFloor(GameObject parent, StageLabel stageLabel)
    {
        var root = new GameObject("EndlessFloor", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(240, 96);
        var hud = root.AddComponent<RankingEndlessFloorHUD>();
        var pill = UiFactory.Panel(root, "Plate", new Vector2(240, 96), UiTheme.Night);
        pill.Stretch();
        var text = UiFactory.Label(pill.GameObject, "Floor", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(12, 12, 8, 8);
        hud.container = pill.GameObject;
        hud.floorText = text;
        hud.chapterStageLabel = stageLabel;
        root.SetActive(true);
        return hud;
    }

    private const float StatusRowWidth = BattleScreenLook.StatsWidth - 28f;

    private const float StatusValueWidth = 84f;

    /// <summary>The player's stat window: one row per stat of <see cref="StatusWindowStats"/> with icon, name and value,
    /// the value pulsing and flashing green or red when it changes.</summary>
    public static BattleStatusWindow StatusWindow(GameObject parent)
    {
        var root = new GameObject("StatusWindow", parent);
        root.SetActive(false);
        var height = 24 + 66 * StatusWindowStats.Count;
        var rt = root.AddComponent<RectTransform>();
        var width = BattleScreenLook.StatsWidth;
        rt.SizeDelta = new Vector2(width, height);
        var window = root.AddComponent<BattleStatusWindow>();
        var panel = UiFactory.Panel(root, "Plate", new Vector2(width, height), UiTheme.Night);
        panel.Stretch();
        var list = UiFactory.Rect(root, "Rows", Vector2.Zero).Stretch(14, 14, 12, 12);
        for (var i = 0; i < StatusWindowStats.Count; i++)
        {
            var row = StatusRow(list.GameObject, StatusWindowStats[i]);
            row.rectTransform!.Place(new Vector2(0, 1), new Vector2(0, -66 * i), new Vector2(StatusRowWidth, 60), new Vector2(0, 1));
            window.statLabels.Add(row);
        }

        window.container = list;
        return window;
    }

    private static BattleStatusLabel StatusRow(GameObject parent, StatusItem stat)
    {
        var o = new GameObject("Stat_" + stat, parent);
        o.SetActive(false);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(StatusRowWidth, 60);
        var row = o.AddComponent<BattleStatusLabel>();
        var iconImage = UiFactory.Icon(o, "Icon", BattleHudIcons.Resolve("Icon_Stat_" + stat), 48);
        iconImage.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(48, 48), new Vector2(0, 0.5f));
        var name = UiFactory.Label(o, "Name", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        // The name has the row but the icon and the value (whole numbers of a few digits), so the longest stat name
        // keeps the house's smallest size.
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(StatusRowWidth - 58 - StatusValueWidth, 48), new Vector2(0, 0.5f));
        name.AutoSize = true;
        name.MinFontSize = UiTheme.SmallSize;
        name.MaxFontSize = UiTheme.CaptionSize;
        var value = UiFactory.Label(o, "Value", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(StatusValueWidth, 48), new Vector2(1, 0.5f));
        row.targetStat = stat;
        row.statusType = StatusLabel.StatusType.Total;
        row.nameLabel = name;
        row.valueLabel = value;
        row.scaleTween = Tween(value.GameObject, BattleStatusLabel.StateScaleTweenId, TweenAnimationKind.Scale, new Vector4(1.3f, 1.3f, 1, 1), Vector4.One, 0.3f);
        row.stateUpTween = Tween(value.GameObject, BattleStatusLabel.StateUpTweenId, TweenAnimationKind.Color, ColorVector(UiTheme.Success), ColorVector(UiTheme.Text), 0.6f);
        row.stateDownTween = Tween(value.GameObject, BattleStatusLabel.StateDownTweenId, TweenAnimationKind.Color, ColorVector(UiTheme.Danger), ColorVector(UiTheme.Text), 0.6f);
        o.SetActive(true);
        return row;
    }

    private static Vector4 ColorVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static TweenAnimation Tween(GameObject o, string id, TweenAnimationKind kind, Vector4 from, Vector4 to, float duration)
    {
        var tween = o.AddComponent<TweenAnimation>();
        tween.Id = id;
        tween.Kind = kind;
        tween.From = from;
        tween.To = to;
        tween.Duration = duration;
        tween.Ease = Ease.OutQuad;
        tween.IsIndependentUpdate = true;
        return tween;
    }
}
