using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The time left in the ranking season, counting down once a second (its text made anew only when what it reads
/// changes: days and hours change once an hour); when it reaches zero it raises <see cref="OnExpired"/> once per
/// binding. "..." while loading, "!" after a failure. Main thread.
/// </summary>
public class SeasonLimitTimeUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the widget's look
    public Label? limitTimeText;
#pragma warning restore IDE1006, CA1051

    private long _seasonEndUnixMilliseconds;
    private long _lastDisplayedSeconds = long.MinValue;
    private long _shownKey = long.MinValue;
    private string? _shownLocale;
    private bool _isBound;
    private bool _expiredNotified;
    private string _statusText = string.Empty;

    /// <summary>Raised once when the bound season's time runs out.</summary>
    public event Action? OnExpired;

    protected override bool FollowsLanguage => true;

    public void ShowUI(long seasonEndUnixMilliseconds)
    {
        _seasonEndUnixMilliseconds = seasonEndUnixMilliseconds;
        _lastDisplayedSeconds = long.MinValue;
        _shownKey = long.MinValue;
        _expiredNotified = false;
        _isBound = true;
        ShowUI();
    }

    public void ShowUI(RankingEndlessUILoadState state)
    {
        SetStatusText(state == RankingEndlessUILoadState.Loading ? "..." : "!");
        ShowUI();
    }

    public void SetStatusText(string text)
    {
        _isBound = false;
        _expiredNotified = false;
        _lastDisplayedSeconds = long.MinValue;
        _shownKey = long.MinValue;
        _statusText = text ?? string.Empty;
        SetDirty();
    }

    public static TimeSpan CalculateRemainingTimeUnixMilliseconds(long end, long now) => now < end ? TimeSpan.FromMilliseconds(end - now) : TimeSpan.Zero;

    public long GetRemainingSeconds() =>
        Math.Max(0, (long)Math.Ceiling(CalculateRemainingTimeUnixMilliseconds(_seasonEndUnixMilliseconds, Timef.timestamp).TotalSeconds));

    public static string FormatRemainingTime(TimeSpan span) => span.RemainTimeText(RemainTimeTextFormat.Auto);

    /// <summary>What of <paramref name="seconds"/> left the automatic format reads (whole hours from a day on, whole
    /// minutes from an hour on, else the seconds), with the form it reads them in: two times of one key read alike.</summary>
    public static long DisplayKey(long seconds) =>
        seconds >= 86400 ? (3L << 40) + (seconds / 3600) : seconds >= 3600 ? (2L << 40) + (seconds / 60) : seconds;

    protected override void Update()
    {
        if (_isBound && GetRemainingSeconds() != _lastDisplayedSeconds)
        {
            Refresh();
        }
    }

    protected override void _DrawContents()
    {
        if (!_isBound)
        {
            SetText(_statusText);
            return;
        }

        var seconds = GetRemainingSeconds();
        if (seconds != _lastDisplayedSeconds)
        {
            _lastDisplayedSeconds = seconds;
            var key = DisplayKey(seconds);
            var locale = LocalizationManager.CurrentLocaleCode;
            if (key != _shownKey || locale != _shownLocale)
            {
                _shownKey = key;
                _shownLocale = locale;
                SetText(FormatRemainingTime(TimeSpan.FromSeconds(seconds)));
            }
        }

        if (seconds == 0 && !_expiredNotified)
        {
            _expiredNotified = true;
            OnExpired?.Invoke();
        }
    }

    private void SetText(string text)
    {
        if (limitTimeText != null)
        {
            limitTimeText.Text = text;
        }
    }
}
