using System.Globalization;
using System.Numerics;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The stand-in network's rewarded advertisement on screen: a full-screen overlay above every screen, popup and the
/// loading spinner that says it stands in for an advertisement, counts <see cref="WatchSeconds"/> (the network's
/// <see cref="StandInAdNetwork.WatchSeconds"/> when it is shown) down on the game's
/// unscaled clock and then earns the reward. Its close button ("AdCloseButton") ends it at any time; before the end
/// that means no reward. After the end it closes by itself <see cref="AutoCloseSeconds"/> later. With the scripted
/// close-early outcome it closes itself <see cref="CloseEarlySeconds"/> in. Survives scene loads; going away unclosed
/// counts as a close. While open it holds the interface's input blocker, so the back key and the screen behind wait.
/// Main thread.
/// </summary>
public sealed class StandInAdOverlay : Behaviour
{
    public const string ObjectName = "StandInAdOverlay";
    public const string CloseButtonName = "AdCloseButton";
    public const int SortingOrder = 29000;

    /// <summary>How long an advertisement plays by default.</summary>
    public const double DefaultWatchSeconds = 3.0;
    public const double AutoCloseSeconds = 1.5;
    public const double CloseEarlySeconds = 1.0;

    /// <summary>The opening fade and scale, and the reward mark's pop, in seconds.</summary>
    public const float OpenSeconds = 0.2f;
    public const float PopSeconds = 0.25f;

    public const string BadgeKey = "AdStandIn_Badge";
    public const string TitleKey = "AdStandIn_Title";
    public const string BodyKey = "AdStandIn_Body";
    public const string CountdownKey = "AdStandIn_Countdown";
    public const string RewardedKey = "AdStandIn_Rewarded";
    public const string EarlyHintKey = "AdStandIn_EarlyHint";
    public const string AutoCloseKey = "AdStandIn_AutoClose";
    public const string CloseKey = "AdStandIn_Close";

    /// <summary>The interface's input blocker is held under this key while the overlay is open (the back key included).</summary>
    public const string BlockerKey = "StandInAd";

    private Label? _seconds;
    private Label? _status;
    private Label? _hint;
    private Image? _ring;
    private Image? _progress;
    private Image? _rewardIcon;
    private CanvasGroup? _group;
    private RectTransform? _card;
    private Button? _close;
    private double _elapsed;
    private double _watchSeconds = DefaultWatchSeconds;
    private double _rewardedAt = -1;
    private int _shownSeconds = -1;
    private bool _shownRewarded;
    private bool _closesEarly;
    private bool _closed;
    private UIManager? _blocked;

    /// <summary>Raised once when the countdown ends.</summary>
    public event Action? RewardEarned;

    /// <summary>Raised once when the overlay closes, by its button, by itself or by going away.</summary>
    public event Action? Closed;

    public bool IsRewarded => _rewardedAt >= 0;

    public bool IsClosed => _closed;

    /// <summary>Seconds left of the countdown, rounded up (0 once rewarded).</summary>
    public int SecondsLeft => IsRewarded ? 0 : (int)Math.Ceiling(Math.Max(0, WatchSeconds - _elapsed));

    /// <summary>How long this advertisement plays before its reward is earned.</summary>
    public double WatchSeconds => _watchSeconds;

    /// <summary>The overlay open now, or none.</summary>
    public static StandInAdOverlay? Current { get; private set; }

    public static StandInAdOverlay Show(bool closesEarly)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortingOrder);
        var root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // What lies under the advertisement holds still behind its backdrop: the frame up to the overlay is shown from
        // one kept copy, the countdown's ring, bar and texts drawn again over it.
        root.AddComponent<CachedFrame>();
        var overlay = Build(root, Math.Max(0.1, StandInAdNetwork.WatchSeconds));
        overlay._group = group;
        overlay._closesEarly = closesEarly;
        overlay.Refresh();
        if (UIManager.HasInstance && UIManager.Instance is { } ui)
        {
            ui.EnbaleBlocker(BlockerKey);
            ui.popupManager.SetOverlayOpen(true);
            overlay._blocked = ui;
        }

        Current = overlay;
        return overlay;
    }

    /// <summary>The close button's action: ends the advertisement, with the reward only once it was earned.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        Finish();
    }

    /// <summary>Takes the overlay away without a close (the network destroyed its advertisement).</summary>
    public void Dismiss()
    {
        _closed = true;
        if (!((Component)this).IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void Update()
    {
        if (_closed)
        {
            return;
        }

        _elapsed += GameTime.UnscaledDeltaTime;
        if (_closesEarly && !IsRewarded && _elapsed >= CloseEarlySeconds)
        {
            Finish();
            return;
        }

        if (!IsRewarded && _elapsed >= WatchSeconds)
        {
            _rewardedAt = _elapsed;
            RewardEarned?.Invoke();
        }

        if (IsRewarded && _elapsed - _rewardedAt >= AutoCloseSeconds)
        {
            Finish();
            return;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        if (_blocked != null && !((Component)_blocked).IsDestroyed)
        {
            _blocked.DisableBlocker(BlockerKey);
            _blocked.popupManager.SetOverlayOpen(false);
        }

        _blocked = null;

        if (!_closed)
        {
            _closed = true;
            Closed?.Invoke();
        }

        base.OnDestroy();
    }

    private void Finish()
    {
        _closed = true;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        GameObject.Destroy(GameObject);
        Closed?.Invoke();
    }

    private void Refresh()
    {
        var fraction = (float)Math.Clamp(_elapsed / WatchSeconds, 0, 1);
        var opening = Math.Clamp((float)_elapsed / OpenSeconds, 0f, 1f);
        if (_group != null)
        {
            _group.Alpha = opening;
        }

        if (_card != null)
        {
            var scale = 0.92f + (0.08f * Easing.Evaluate(Ease.OutBack, opening));
            _card.LocalScale = new Vector2(scale, scale);
        }
        if (_ring != null)
        {
            _ring.FillAmount = 1f - fraction;
        }

        if (_progress != null)
        {
            _progress.FillAmount = fraction;
        }

        // The texts change with the second counted down and the reward, not every frame.
        var secondsLeft = SecondsLeft;
        var texts = secondsLeft != _shownSeconds || IsRewarded != _shownRewarded;
        _shownSeconds = secondsLeft;
        _shownRewarded = IsRewarded;
        if (_seconds != null)
        {
            if (texts)
            {
                _seconds.Text = SecondsText(secondsLeft);
            }

            _seconds.GameObject.SetActive(!IsRewarded);
        }

        if (_rewardIcon != null)
        {
            _rewardIcon.GameObject.SetActive(IsRewarded);
            if (IsRewarded)
            {
                var pop = 0.6f + (0.4f * Easing.Evaluate(Ease.OutBack, Math.Clamp((float)(_elapsed - _rewardedAt) / PopSeconds, 0f, 1f)));
                _rewardIcon.RectTransform.LocalScale = new Vector2(pop, pop);
            }
        }

        if (_status != null)
        {
            if (texts)
            {
                _status.Text = IsRewarded
                    ? Text(RewardedKey)
                    : CountdownText(secondsLeft);
            }

            _status.Color = IsRewarded ? UiTheme.Success : UiTheme.Text;
        }

        if (_hint != null && texts)
        {
            _hint.Text = Text(IsRewarded ? AutoCloseKey : EarlyHintKey);
        }

        if (_close != null)
        {
            // The deep blue once earned: the white caption keeps its contrast on it.
            var color = IsRewarded ? UiTheme.PrimaryDark : UiTheme.PanelHigh;
            _close.BaseColor = color;
            if (_close.TargetGraphic != null)
            {
                _close.TargetGraphic.Color = color;
            }
        }
    }

    private static string Text(string key) => LocalizationManager.GetLoc("ui", key, true);

    private static string SecondsText(int seconds) =>
        tovask.UI.NumberAnimator.KeptWholeNumberText(seconds) ?? seconds.ToString(CultureInfo.InvariantCulture);

    // The countdown's texts, one per second it shows, made when the popup is built.
    private string?[] _countdownTexts = Array.Empty<string?>();

    private string CountdownText(int seconds)
    {
        if (seconds >= 0 && seconds < _countdownTexts.Length)
        {
            return _countdownTexts[seconds] ??= string.Format(CultureInfo.InvariantCulture, Text(CountdownKey), seconds);
        }

        return string.Format(CultureInfo.InvariantCulture, Text(CountdownKey), seconds);
    }

    /// <summary>Makes and lays out every text the popup will show while it counts down, ending on the first ones, so
    /// that its frames make none.</summary>
    private void LayOutTextsAhead()
    {
        var first = (int)Math.Ceiling(WatchSeconds);
        _countdownTexts = new string?[first + 1];
        Show(_status, Text(RewardedKey));
        Show(_hint, Text(AutoCloseKey));
        for (var s = 0; s <= first; s++)
        {
            Show(_seconds, SecondsText(s));
            if (s > 0)
            {
                // At none left the reward is given and its text shows instead.
                Show(_status, CountdownText(s));
            }
        }

        Show(_hint, Text(EarlyHintKey));
        return;

        static void Show(Label? label, string text)
        {
            if (label != null)
            {
                // Laid out as drawn and as layout measures it, the two a shown text is laid out at.
                label.Text = text;
                label.Lines();
                _ = label.PreferredWidth;
                _ = label.PreferredHeight;
            }
        }
    }

    private static StandInAdOverlay Build(GameObject root, double watchSeconds)
    {
        var dim = UiFactory.Fill(root, "Backdrop", UiTheme.Background);
        dim.Color = dim.Color.WithAlpha(0.97f);
        var glow = UiFactory.Icon(root, "Glow", "soft_dot", 1400);
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1400, 1400), new Vector2(0.5f, 0.5f));
        glow.Color = UiTheme.Primary.WithAlpha(0.18f);

        // The top bar: what this is on the left, the close button on the right.
        var badge = UiFactory.Panel(root, "Badge", new Vector2(220, 80), UiTheme.Accent, shadow: false);
        badge.Place(new Vector2(0, 1), new Vector2(48, -56), new Vector2(220, 80), new Vector2(0, 1));
        var badgeText = UiFactory.Label(badge.GameObject, "Text", Text(BadgeKey), UiTheme.CaptionSize, UiTheme.Background, bold: true);
        badgeText.RectTransform.Stretch(8, 8, 4, 4);

        var close = UiFactory.Button(root, CloseButtonName, Text(CloseKey), ButtonStyle.Secondary, new Vector2(300, 120), "close");
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-48, -36), new Vector2(300, 120), new Vector2(1, 1));

        // The advertisement's stand-in card.
        const float width = 920;
        const float height = 1160;
        var card = UiFactory.Panel(root, "Card", new Vector2(width, height));
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(width, height), new Vector2(0.5f, 0.5f));
        var c = card.GameObject;
        var icon = UiFactory.Icon(c, "Icon", "ad_play", 160);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(160, 160), new Vector2(0.5f, 1));
        var title = UiFactory.Label(c, "Title", Text(TitleKey), UiTheme.HeadingSize, UiTheme.Text, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -248), new Vector2(width - 96, 72), new Vector2(0.5f, 1));
        var body = UiFactory.Label(c, "Body", Text(BodyKey), UiTheme.BodySize, UiTheme.TextDim);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -336), new Vector2(width - 112, 150), new Vector2(0.5f, 1));
        body.WordWrap = true;
        body.LineSpacing = 1.25f;

        var ringBack = UiFactory.Icon(c, "RingTrack", "radial_ring", 300);
        ringBack.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        ringBack.Color = UiTheme.Night;
        var ring = UiFactory.Icon(c, "Ring", "radial_ring", 300);
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 0;
        ring.Color = UiTheme.Accent;
        // The ring counts down through every step of its fill: cut them now, not in the frames it runs.
        ring.CutFillStepsAhead();
        var seconds = UiFactory.Label(c, "Seconds", string.Empty, UiTheme.TitleSize * 1.5f, UiTheme.Text, bold: true);
        seconds.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(240, 140), new Vector2(0.5f, 0.5f));
        var rewardIcon = UiFactory.Icon(c, "RewardIcon", "check", 140);
        rewardIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(140, 140), new Vector2(0.5f, 0.5f));
        rewardIcon.Color = UiTheme.Success;

        var status = UiFactory.Label(c, "Status", string.Empty, UiTheme.HeadingSize, UiTheme.Text, bold: true);
        status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(width - 96, 72), new Vector2(0.5f, 0));
        var progress = UiFactory.ProgressBar(c, "Progress", new Vector2(width - 160, 36), UiTheme.Accent);
        progress.GameObject.Parent!.GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(width - 160, 36), new Vector2(0.5f, 0));
        var hint = UiFactory.Label(c, "Hint", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(width - 96, 80), new Vector2(0.5f, 0));
        hint.WordWrap = true;

        // The card is one kept copy but for what counts down, drawn over it; what changes is then drawn again from the
        // card's opaque base, not from the screens under the backdrop.
        KeptPanel.Keep(card, icon.GameObject);
        foreach (var counting in new[] { ring.GameObject, seconds.GameObject, rewardIcon.GameObject, status.GameObject, progress.GameObject.Parent!, hint.GameObject })
        {
            counting.AddComponent<LayerOverlay>();
        }

        var overlay = root.AddComponent<StandInAdOverlay>();
        overlay._watchSeconds = watchSeconds;
        overlay._seconds = seconds;
        overlay._status = status;
        overlay._hint = hint;
        overlay._ring = ring;
        overlay._progress = progress;
        overlay._rewardIcon = rewardIcon;
        overlay._card = card;
        overlay._close = close;
        close.Clicked += overlay.Close;
        overlay.LayOutTextsAhead();
        return overlay;
    }
}
