using System.Globalization;
using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The accumulation gauge and time of the auto reward popup and the maximum in whole hours; re-evaluated
/// every <see cref="refreshInterval"/> seconds. Main thread.</summary>
public sealed class AutoRewardProgressView : AutoRewardView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? gauge;
    public Label? timeLabel;
    public Label? limitTimeLabel;
    public string limitTimeLocalizationKey = "AutoReward_LimitTime";
    public string limitTimeFallbackFormat = "누적 생산시간 (최대 <color=#FF6E6E>{0}시간</color>)";
    public float refreshInterval = 1f;
#pragma warning restore IDE1006

    private float _nextRefreshTime;
    private int _shownTotal = -1;
    private long _shownHours = -1;
    private string? _shownFormat;

    /// <summary>The maximum accumulation in whole hours, rounded up; 0 without a maximum.</summary>
    public static long LimitHours(int maxSec) => maxSec < 1 ? 0 : (long)Math.Ceiling(maxSec / 3600.0);

    public override void Refresh()
    {
        _nextRefreshTime = GameTime.UnscaledTime + Math.Max(0.1f, refreshInterval);
        var state = AutoRewardPopupController.State;
        var total = state?.CurrentAccumulatedSec ?? 0;
        var max = state?.maxAccumulationSec ?? 0;
        if (gauge != null)
        {
            gauge.FillAmount = max < 1 ? 0f : Math.Clamp((float)total / max, 0f, 1f);
        }

        // The texts change only when their figures do; the time is printed into the label's own characters, so a
        // standing popup makes no garbage.
        if (timeLabel != null && total != _shownTotal)
        {
            AutoRewardLobbyEntry.ShowTime(timeLabel, total);
            _shownTotal = total;
        }

        var hours = LimitHours(max);
        var format = LimitFormat();
        if (limitTimeLabel != null && (hours != _shownHours || format != _shownFormat))
        {
            limitTimeLabel.Text = FormatLimit(format, hours);
            _shownHours = hours;
            _shownFormat = format;
        }
    }

    protected override void Update()
    {
        if (GameTime.UnscaledTime >= _nextRefreshTime)
        {
            Refresh();
        }
    }

    /// <summary>The maximum's format in the current language, or the fallback.</summary>
    private string LimitFormat()
    {
        var format = TableData.GetLoc("ui", limitTimeLocalizationKey);
        return string.IsNullOrEmpty(format) || format == limitTimeLocalizationKey ? limitTimeFallbackFormat : format;
    }

    private static string FormatLimit(string format, long hours)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, hours);
        }
        catch (FormatException)
        {
            return hours.ToString(CultureInfo.InvariantCulture);
        }
    }
}
