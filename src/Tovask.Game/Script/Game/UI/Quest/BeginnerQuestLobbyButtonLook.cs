/*
 * Builds the lobby's beginner quest button as a small widget tree and connects it to its
 * behaviour. Build lays the rim, flag, caption, progress label and gauge on the button, then adds
 * a BeginnerQuestLobbyButtonUI, hands it the label and gauge and routes the button's click to it.
 * The progress label starts empty, because its text and the gauge's fill are set by that component
 * when it draws.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>The look of the lobby's beginner quest button ("BeginnerQuestButton"): a round gold-rimmed button with a
/// flag, its caption and the set's progress over a small gauge; it bobs to draw the eye. Main thread.</summary>
public static class BeginnerQuestLobbyButtonLook
{
    public static BeginnerQuestLobbyButtonUI Build(GameObject parent, float x, float top)
    {
        var button = UiFactory.Button(parent, "BeginnerQuestButton", string.Empty, ButtonStyle.Secondary, new Vector2(192, 128));
        Top(button.RectTransform, x, top, 192, 128);
        button.BaseColor = UiTheme.Night.WithAlpha(0.92f);
        button.TargetGraphic!.Color = button.BaseColor;
        var rim = UiFactory.Rect(button.GameObject, "Rim", Vector2.Zero).Stretch();
        var rimImage = rim.GameObject.AddComponent<Image>();
        rimImage.SetSprite("panel_outline");
        rimImage.Type = ImageType.Sliced;
        rimImage.Color = UiTheme.Accent.WithAlpha(0.8f);
        // The rim stretches over the whole button, so it stays out of raycasts and leaves the
        // button itself as the tap target.
        rimImage.RaycastTarget = false;
        var flag = UiFactory.Icon(button.GameObject, "Flag", "flag", 56);
        flag.RectTransform.Place(new Vector2(0, 1), new Vector2(12, -8), new Vector2(56, 56), new Vector2(0, 1));
        flag.Color = UiTheme.Accent;
        var caption = Text(button.GameObject, "Caption", "Beginner_Button", QuestWidgetLooks.MinTextSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(72, -14), new Vector2(120, 44), new Vector2(0, 1));
        // With the smallest and largest size equal, auto sizing has one size to pick, so the
        // caption stays at MinTextSize.
        caption.AutoSize = true;
        caption.MinFontSize = QuestWidgetLooks.MinTextSize;
        caption.MaxFontSize = QuestWidgetLooks.MinTextSize;
        var progress = UiFactory.Label(button.GameObject, "Progress", string.Empty, QuestWidgetLooks.MinTextSize, UiTheme.TextDim, bold: true);
        progress.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(180, 32), new Vector2(0.5f, 0));
        var gauge = UiFactory.ProgressBar(button.GameObject, "Gauge", new Vector2(168, 18), UiTheme.Accent);
        // The gauge field is the fill image, so the bar is placed through its parent rect.
        // Measured from the button's bottom it spans 14 to 32 (14 + 18), which leaves 2 units
        // below the label at 34.
        gauge.RectTransform.ParentRect!.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(168, 18), new Vector2(0.5f, 0));
        SharedWidgetLooks.RedDotBadge(button.GameObject, RedDotKey.Quest_Start);
        var ui = button.GameObject.AddComponent<BeginnerQuestLobbyButtonUI>();
        ui.progressText = progress;
        ui.progressGauge = gauge;
        button.Clicked += ui.OnClickOpen;
        return ui;
    }
}
