namespace tovask.Roulette;

public partial class SlotMachineController
{
    private CancellationTokenSource? _spinCTS;
    private CancellationToken _spinParent;

    /// <summary>
    /// The token of the spin a lever pull begins, linked to <paramref name="ct"/>. The ended spin's cancellation, never
    /// used (its reels stopped and settled before this pull), serves this one when linked to the same token, rather
    /// than a new one at every pull; otherwise the spin before is cancelled and a new one linked.
    /// </summary>
    private CancellationToken BeginSpinCancellation(CancellationToken ct)
    {
        if (_spinCTS == null || _spinParent != ct || _spinCTS.IsCancellationRequested || !_spinCTS.TryReset())
        {
            CancelSpinCancellation();
            _spinCTS = CancellationTokenSource.CreateLinkedTokenSource(ct);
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
}
