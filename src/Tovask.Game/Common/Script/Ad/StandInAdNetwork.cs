using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>What the stand-in network does with the next loads and shows.</summary>
public enum StandInAdOutcome
{
    /// <summary>Loads, and the advertisement plays to its end unless the player closes it early.</summary>
    Watched = 0,

    /// <summary>The network cannot be reached.</summary>
    NoNetwork = 1,

    /// <summary>A load never answers.</summary>
    LoadTimeout = 2,

    /// <summary>The advertisement is closed before its end, as by a player who does not wait.</summary>
    ClosedEarly = 3,
}

/// <summary>
/// The local stand-in of the ad mediation network: nothing is advertised and no network is used. Initialisation
/// answers a frame later without a consent dialog; a load answers after <see cref="LoadSeconds"/> of real game-clock
/// time; a show plays <see cref="StandInAdOverlay"/>, a full-screen overlay with a countdown whose end earns the
/// reward and whose close button ends it. The outcome is scriptable: <see cref="Outcome"/> (tests), or the developer
/// option <see cref="OutcomeVariable"/> with TOVASK_DEVELOPER=1 ("watch", "no-network", "timeout", "close-early").
/// Events are raised on the main thread. Process-wide options; main thread.
/// </summary>
public sealed class StandInAdNetwork : IRewardedAdNetwork
{
    public const string OutcomeVariable = "TOVASK_AD_OUTCOME";
    public const string DeveloperVariable = "TOVASK_DEVELOPER";
    public const string ConsentState = "NOT_REQUIRED";
    public const double DefaultEcpm = 12.5;
    public const double LoadSeconds = 0.5;

    private static StandInAdOutcome? _outcome;

    /// <summary>The outcome of the next loads and shows; the developer option's value until set.</summary>
    public static StandInAdOutcome Outcome
    {
        get => _outcome ??= ReadOutcomeOption();
        set => _outcome = value;
    }

    /// <summary>The eCPM every impression pays.</summary>
    public static double Ecpm { get; set; } = DefaultEcpm;

    /// <summary>How long the next advertisements play before their reward is earned (tests and the frame benchmark,
    /// which measures one counting down for longer than the default's few seconds).</summary>
    public static double WatchSeconds { get; set; } = StandInAdOverlay.DefaultWatchSeconds;

    public string PluginVersion => "local-stand-in 1.0";

    public bool IsInternetReachable => Outcome != StandInAdOutcome.NoNetwork;

    public void Initialize(string appId, Action<string> consentCallback)
    {
        ArgumentNullException.ThrowIfNull(consentCallback);
        AfterAsync(0, () => consentCallback(ConsentState), GameTask.SessionToken).Forget();
    }

    public IRewardedAdObject CreateRewardedAd(string adUnitId) => new StandInRewardedAd(adUnitId);

    public static StandInAdOutcome ParseOutcome(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "no-network" => StandInAdOutcome.NoNetwork,
        "timeout" => StandInAdOutcome.LoadTimeout,
        "close-early" => StandInAdOutcome.ClosedEarly,
        _ => StandInAdOutcome.Watched,
    };

    public static void ResetForTests()
    {
        _outcome = null;
        Ecpm = DefaultEcpm;
        WatchSeconds = StandInAdOverlay.DefaultWatchSeconds;
    }

    private static StandInAdOutcome ReadOutcomeOption() =>
        Environment.GetEnvironmentVariable(DeveloperVariable) == "1"
            ? ParseOutcome(Environment.GetEnvironmentVariable(OutcomeVariable))
            : StandInAdOutcome.Watched;

    internal static async Task AfterAsync(double seconds, Action action, CancellationToken ct)
    {
        if (seconds > 0)
        {
            await GameTask.Delay(seconds, unscaled: true, ct);
        }
        else
        {
            await GameTask.NextFrame(ct);
        }

        action();
    }

    /// <summary>One stand-in advertisement: one load, one show.</summary>
    private sealed class StandInRewardedAd : IRewardedAdObject
    {
        private readonly CancellationTokenSource _life = CancellationTokenSource.CreateLinkedTokenSource(GameTask.SessionToken);
        private readonly string _adUnitId;
        private StandInAdOverlay? _overlay;
        private bool _loading;
        private bool _destroyed;

        public StandInRewardedAd(string adUnitId)
        {
            _adUnitId = adUnitId;
        }

        public event Action<IRewardedAdObject>? Loaded;

        public event Action<IRewardedAdObject, int>? FailedToLoad;

        public event Action<IRewardedAdObject>? FailedToShow;

        public event Action<IRewardedAdObject>? RewardEarned;

        public event Action<IRewardedAdObject>? Closed;

        public event Action<IRewardedAdObject, double>? Paid;

        public bool IsLoaded { get; private set; }

        public void Load()
        {
            if (_destroyed || _loading || IsLoaded)
            {
                return;
            }

            if (Outcome == StandInAdOutcome.LoadTimeout)
            {
                // The network never answers this load.
                return;
            }

            _loading = true;
            AfterAsync(LoadSeconds, () =>
            {
                _loading = false;
                if (_destroyed)
                {
                    return;
                }

                if (Outcome == StandInAdOutcome.NoNetwork)
                {
                    FailedToLoad?.Invoke(this, ADXManager.AdxNoConnectionErrorCode);
                    return;
                }

                IsLoaded = true;
                Loaded?.Invoke(this);
            }, _life.Token).Forget();
        }

        public void Show()
        {
            if (_destroyed || !IsLoaded || _overlay != null)
            {
                FailedToShow?.Invoke(this);
                return;
            }

            IsLoaded = false;
            Log.Info("[ADXManager] Stand-in advertisement shown. AdUnit:" + _adUnitId);
            _overlay = StandInAdOverlay.Show(Outcome == StandInAdOutcome.ClosedEarly);
            _overlay.RewardEarned += () => RewardEarned?.Invoke(this);
            _overlay.Closed += () =>
            {
                _overlay = null;
                Closed?.Invoke(this);
            };
            var ecpm = Ecpm;
            Paid?.Invoke(this, ecpm);
        }

        public void Destroy()
        {
            if (_destroyed)
            {
                return;
            }

            _destroyed = true;
            IsLoaded = false;
            _life.Cancel();
            _life.Dispose();
            _overlay?.Dismiss();
            _overlay = null;
        }

        public void SetUserId(string userId)
        {
            // The stand-in verifies no reward on a server: the id has nowhere to go.
        }

        public void SetCustomData(string customData)
        {
            // As the user id: no server-side verification in the stand-in.
        }
    }
}
