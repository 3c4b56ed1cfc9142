/*
 * Builds a standing block as scene objects, so that popups get the same badge, floor, bar and
 * countdown from a single call. Build makes the object tree under the given parent, lays the parts
 * out from the width passed in, and stores them in the fields of the component it returns. It
 * keeps no state between calls and writes no rank, floor or time itself: those labels start empty.
 * The caller places the returned block and adds its own handlers, as the lobby does for the
 * season's end.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of an endless standing (<see cref="RankingEndlessSummaryUI"/>) that the endless popups share: the rank badge
/// (a medal for the top three, else the rank in a ring), the floor with its progress bar, and the season's countdown.
/// Main thread.
/// </summary>
public static class EndlessStandingLook
{
    private static readonly Color Gold = new(1f, 0.83f, 0.35f);

    /// <summary>
    /// The height is fixed at 260 and only the width varies. The right column gets width - 266, so
    /// 840 gives 574. The tightest part is the time label at width - 550 (290 for 840), so a caller
    /// must stay well above 550.
    /// </summary>
    public static RankingEndlessSummaryUI Build(GameObject parent, string name, float width)
    {
        var root = UiFactory.Rect(parent, name, new Vector2(width, 260));
        // Inactive while it is being built, so that no component below goes active with its fields
        // still unset. The matching SetActive(true) has to stay after the last assignment.
        root.GameObject.SetActive(false);
        var summary = root.GameObject.AddComponent<RankingEndlessSummaryUI>();

        // The rank: a ring with the number, or a medal.
        var badge = EndlessRankSectionLook.RankBadge(root.GameObject, "RankBadge", 200, 40);
        var badgeRt = badge.rectTransform!;
        badgeRt.Place(new Vector2(0, 0.5f), new Vector2(16, 10), new Vector2(200, 200), new Vector2(0, 0.5f));
        var rankCaption = UiFactory.Label(badgeRt.GameObject, "RankCaption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        rankCaption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(220, 44), new Vector2(0.5f, 0));
        rankCaption.GameObject.AddComponent<LookupText>().Set("ui", "Endless_RankCaption", string.Empty);
        summary.rankBadge = badge;

        // The floor reached and the progress inside the next stage.
        var right = 250f;
        // The badge ends at 16 + 200 = 216, so a column that starts at 250 keeps a gap of 34.
        var progressRt = UiFactory.Rect(root.GameObject, "Progress", new Vector2(width - right - 16, 150));
        progressRt.Place(new Vector2(0, 1), new Vector2(right, -8), new Vector2(width - right - 16, 150), new Vector2(0, 1));
        var progress = progressRt.GameObject.AddComponent<EndlessProgressUI>();
        var floor = UiFactory.Label(progressRt.GameObject, "Floor", string.Empty, UiTheme.HeadingSize, Gold, TextAnchor.MiddleLeft, bold: true);
        floor.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width - right - 180, 64), new Vector2(0, 1));
        var rate = UiFactory.Label(progressRt.GameObject, "Rate", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        rate.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(160, 64), new Vector2(1, 1));
        var bar = UiFactory.ProgressBar(progressRt.GameObject, "Bar", new Vector2(width - right - 16, 32), Gold);
        // The bar handed back is the fill, and its parent is the track around it. Placement has to
        // move the track, or the fill would shift out of it; a bar without such a parent is placed
        // itself.
        var barRoot = bar.GameObject.Parent?.GetComponent<RectTransform>() ?? bar.RectTransform;
        if (barRoot.GameObject.GetComponent<Image>() is { } track)
        {
            track.Color = UiTheme.PanelHigh;
        }

        // The floor and rate labels are 64 tall, so -84 leaves 20 under them, and the bar ends at
        // 116 of the 150.
        barRoot.Place(new Vector2(0, 1), new Vector2(0, -84), new Vector2(width - right - 16, 32), new Vector2(0, 1));
        progress.floorText = floor;
        progress.rateText = rate;
        progress.progressFill = bar;
        summary.progressUI = progress;

        // The season's countdown.
        var seasonRt = UiFactory.Rect(root.GameObject, "SeasonTime", new Vector2(width - right - 16, 64));
        seasonRt.Place(new Vector2(0, 0), new Vector2(right, 16), new Vector2(width - right - 16, 64), Vector2.Zero);
        var seasonCaption = UiFactory.Label(seasonRt.GameObject, "Caption", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        seasonCaption.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 48), new Vector2(0, 0.5f));
        seasonCaption.GameObject.AddComponent<LookupText>().Set("ui", "Endless_SeasonEnds", string.Empty);
        var time = UiFactory.Label(seasonRt.GameObject, "Time", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        time.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(width - right - 300, 56), new Vector2(1, 0.5f));
        var season = seasonRt.GameObject.AddComponent<SeasonLimitTimeUI>();
        season.limitTimeText = time;
        summary.seasonLimitTime = season;

        root.GameObject.SetActive(true);
        return summary;
    }
}
