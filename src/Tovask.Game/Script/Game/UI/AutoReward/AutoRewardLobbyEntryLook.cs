/*
 * Builds the entry's widgets in code and hands the gauge, time label and red dot to an
 * AutoRewardLobbyEntry on the same object as the button. From then on that component updates them
 * itself; the values set here are only what shows before its first refresh.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>The look of the lobby's auto reward entry ("AutoRewardEntry"): a chest on a dark pill with the accumulated
/// time over its gauge and a red dot while something waits; the whole pill is the button. Main thread.</summary>
public static class AutoRewardLobbyEntryLook
{
    public static AutoRewardLobbyEntry Build(GameObject parent, float x, float top)
    {
        // The button's own text stays empty because the caption and time are separate labels,
        // placed beside the chest.
        var button = UiFactory.Button(parent, "AutoRewardEntry", string.Empty, ButtonStyle.Secondary, new Vector2(320, 128));
        Top(button.RectTransform, x, top, 320, 128);
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        button.TargetGraphic!.Color = button.BaseColor;
        var chest = UiFactory.Icon(button.GameObject, "Chest", "Icon_Box_Gear", 96);
        // The chest covers 16 to 112 across, so the texts start at 120 and, being 184 wide, end at
        // 304 of the pill's 320. Keep these numbers in step when resizing.
        chest.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 2), new Vector2(96, 96), new Vector2(0, 0.5f));
        var caption = Text(button.GameObject, "Caption", "AutoReward_Entry", QuestWidgetLooks.MinTextSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(120, -10), new Vector2(184, 36), new Vector2(0, 1));
        caption.AutoSize = true;
        caption.MinFontSize = QuestWidgetLooks.MinTextSize;
        caption.MaxFontSize = QuestWidgetLooks.MinTextSize;
        var time = UiFactory.Label(button.GameObject, "Time", "00:00:00", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        time.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(184, 48), new Vector2(0, 0.5f));
        var gauge = UiFactory.ProgressBar(button.GameObject, "Gauge", new Vector2(180, 20), UiTheme.Accent);
        // The returned image is the one whose FillAmount the entry changes, so the position goes
        // to its parent, which carries the whole bar.
        gauge.RectTransform.ParentRect!.Place(new Vector2(0, 0), new Vector2(120, 18), new Vector2(180, 20), Vector2.Zero);
        var dot = RedDot(button.GameObject);
        // The fields are assigned after the component is added. A refresh before that does no
        // harm: RefreshDisplay skips null widgets and records the shown total only once a label
        // has printed it.
        var entry = button.GameObject.AddComponent<AutoRewardLobbyEntry>();
        entry.gauge = gauge;
        entry.timeLabel = time;
        entry.redDot = dot;
        button.Clicked += entry.OnClickOpenPopup;
        return entry;
    }
}
