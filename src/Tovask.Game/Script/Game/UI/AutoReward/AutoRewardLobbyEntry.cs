using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The lobby's auto reward entry: the accumulation gauge and time, a red dot while something can be claimed, and a tap
/// that opens the auto reward popup. Asks for one sync per enable while the state was never synced. Main thread.
/// </summary>
public sealed class AutoRewardLobbyEntry : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? gauge;
    public Label? timeLabel;
    public GameObject? redDot;
    public float refreshInterval = 1f;
#pragma warning restore IDE1006

    private AutoRewardStateFollower? _stateFollower;
    private float _nextRefreshTime;
    private int _shownTotal = -1;
    private bool _initialSyncRequested;

    /// <summary>Accumulated seconds as hours:minutes:seconds, hours not capped; a negative total reads 00:00:00.</summary>
    public static string FormatTime(int totalSec)
    {
        Span<char> chars = stackalloc char[TimeLength];
        return new string(chars[..FormatTime(totalSec, chars)]);
    }

    /// <summary>The characters of <see cref="FormatTime(int)"/> printed into <paramref name="chars"/> (room for
    /// <see cref="TimeLength"/>); their count. A label shows them with <see cref="Label.SetText(ReadOnlySpan{char})"/>,
    /// so a second's turn makes no string.</summary>
    public static int FormatTime(int totalSec, Span<char> chars)
    {
        var total = Math.Max(0, totalSec);
        var hours = total / 3600;
        var hourDigits = 2;
        for (var h = hours / 100; h > 0; h /= 10)
        {
            hourDigits++;
        }

        var at = hourDigits;
        for (int i = at - 1, h = hours; i >= 0; i--, h /= 10)
        {
            chars[i] = (char)('0' + (h % 10));
        }

        Two(chars, at, total % 3600 / 60);
        Two(chars, at + 3, total % 60);
        return hourDigits + 6;
    }

    /// <summary>The most characters <see cref="FormatTime(int, Span{char})"/> prints (the hours of the largest total).</summary>
    public const int TimeLength = 16;

    /// <summary>Shows <paramref name="totalSec"/> on <paramref name="label"/> as <see cref="FormatTime(int)"/> prints it,
    /// without making a string.</summary>
    public static void ShowTime(Label label, int totalSec)
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> chars = stackalloc char[TimeLength];
        label.SetText(chars[..FormatTime(totalSec, chars)]);
    }

    private static void Two(Span<char> chars, int at, int value)
    {
        chars[at] = ':';
        chars[at + 1] = (char)('0' + (value / 10));
        chars[at + 2] = (char)('0' + (value % 10));
    }

    public void RefreshDisplay()
    {
        _nextRefreshTime = GameTime.UnscaledTime + Math.Max(0.1f, refreshInterval);
        SubscribeState();
        var state = AutoRewardService.State;
        var total = state?.CurrentAccumulatedSec ?? 0;
        var max = state?.maxAccumulationSec ?? 0;
        if (gauge != null)
        {
            gauge.FillAmount = max < 1 ? 0f : Math.Clamp((float)total / max, 0f, 1f);
        }

        // Printed again only when the second turns, into the label's own characters: a running clock makes no garbage.
        if (timeLabel != null && total != _shownTotal)
        {
            ShowTime(timeLabel, total);
            _shownTotal = total;
        }

        var canClaim = state?.CanClaim ?? false;
        if (redDot != null && redDot.ActiveSelf != canClaim)
        {
            redDot.SetActive(canClaim);
        }
    }

    public void RequestInitialSyncIfNeeded()
    {
        if (_initialSyncRequested || AutoRewardService.IsRequesting || AutoRewardService.State is { serverTimestampMs: >= 1 })
        {
            return;
        }

        _initialSyncRequested = true;
        AutoRewardService.Sync((_, _, _, _) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            _initialSyncRequested = false;
            SubscribeState();
            RefreshDisplay();
        });
    }

    public void OnClickOpenPopup()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.AutoRewardPopup);
    }

    protected override void OnEnable()
    {
        SubscribeState();
        RefreshDisplay();
        RequestInitialSyncIfNeeded();
    }

    protected override void OnDisable() => UnsubscribeState();

    protected override void OnDestroy() => UnsubscribeState();

    /// <summary>The shown figures move only while production runs (a chapter's reward group applied, not yet full);
    /// otherwise the entry waits for a change of the state instead of redrawing each second.</summary>
    protected override void Update()
    {
        if (GameTime.UnscaledTime >= _nextRefreshTime && AutoRewardService.State is { appliedChapterRandomBoxGroupId: > 0, IsFull: false })
        {
            RefreshDisplay();
        }
    }

    private AutoRewardStateFollower StateFollower => _stateFollower ??= new AutoRewardStateFollower(RefreshDisplay);

    private void SubscribeState() => StateFollower.Follow();

    private void UnsubscribeState() => StateFollower.Release();
}
