using tovask.Engine.Async;

namespace tovask.Roulette;

public partial class SlotMachineController
{
    /// <summary>How many registrations a spin's cancellation made ahead holds at once without making any: the reels'
    /// loop animations and stops, with room.</summary>
    internal const int SpinRegistrations = 8;

    private CancellationTokenSource? _spinCTS;
    private CancellationToken _spinParent;

    // The spins' cancellations of the turn loops to come, made at the battle's set-up (see KeepSpinCancellation).
    private readonly LinkedCancellationStock _spinCancellations = new();

    /// <summary>How many spin cancellations made ahead are still kept.</summary>
    internal int KeptSpinCancellations => _spinCancellations.Count;

    /// <summary>
    /// Makes ahead the cancellation of the first spin of a turn loop whose token is <paramref name="loop"/>: the loop's
    /// first lever pull takes it instead of making one. Every stop of a loop cancels its spin's, so each loop needs its
    /// own; they are made at the battle's set-up.
    /// </summary>
    public void KeepSpinCancellation(CancellationToken loop) => _spinCancellations.Keep(loop, SpinRegistrations);

    /// <summary>
    /// The token of the spin a lever pull begins, linked to <paramref name="ct"/>. The ended spin's cancellation, never
    /// used (its reels stopped and settled before this pull), serves this one when linked to the same token, rather
    /// than a new one at every pull; otherwise the spin before is cancelled and one linked to the token (made ahead
    /// when one was kept for it) begins.
    /// </summary>
    private CancellationToken BeginSpinCancellation(CancellationToken ct)
    {
        if (_spinCTS == null || _spinParent != ct || _spinCTS.IsCancellationRequested || !_spinCTS.TryReset())
        {
            CancelSpinCancellation();
            _spinCTS = _spinCancellations.Take(ct);
            _spinParent = ct;
        }

        return _spinCTS.Token;
    }

    public void CancelSpinCancellation()
    {
        if (_spinCTS == null)
        {
            return;
        }

        if (!_spinCTS.IsCancellationRequested)
        {
            _spinCTS.Cancel();
        }

        _spinCTS.Dispose();
        _spinCTS = null;
        _spinParent = default;
    }

    public CancellationToken GetCurrentSpinToken(CancellationToken fallback) => _spinCTS?.Token ?? fallback;

    private void DisposeSpinCancellations()
    {
        CancelSpinCancellation();
        _spinCancellations.Clear();
    }
}
