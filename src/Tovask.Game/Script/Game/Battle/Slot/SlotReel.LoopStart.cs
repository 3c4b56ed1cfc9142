using System.Threading.Tasks.Sources;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask.Roulette;

public partial class SlotReel
{
    // Loop starts of this reel that have ended, for the next spins (every reel starts its loop at every spin, all at
    // once: as routines they would outnumber the kept routine states).
    private readonly Stack<LoopStart> _freeLoopStarts = new();

    /// <summary>
    /// Starts the spin loop after <paramref name="delay"/> seconds of scaled time, out of phase with its neighbours: the
    /// loop state plays once the delay is over, and the next frame the reel counts as spinning. A cancellation before
    /// then ends it without error and clears the spin flags (when no later start or stop came); a failure is logged.
    /// The lever pull starts it without awaiting it; the task it gives completes when those steps are over (at once for
    /// a locked or inactive reel) and is the start kept by the reel, so starting one makes nothing.
    /// </summary>
    public ValueTask PlayLoopAnimationAsync(float delay, CancellationToken ct)
    {
        if (IsLocked || !_isActive)
        {
            return default;
        }

        _stopRequested = false;
        var start = _freeLoopStarts.Count > 0 ? _freeLoopStarts.Pop() : new LoopStart(this);
        return start.Begin(++_operationVersion, delay, ct);
    }

    /// <summary>One loop start: the steps of <see cref="PlayLoopAnimationAsync"/> around its two waits, resumed by the
    /// scheduler as an awaiting routine would be, kept by its reel between spins. It is also the task of its start: a
    /// task of a start that has ended reads as completed, also once the object serves a later start.</summary>
    private sealed class LoopStart : IValueTaskSource
    {
        private readonly SlotReel _reel;
        private readonly Action _resume;
        private FrameWait.CancelReport _awaiter;
        private int _version;
        private CancellationToken _ct;
        private bool _afterLoopPlay;
        private bool _running;
        private short _token;
        private Action<object?>? _continuation;
        private object? _continuationState;

        public LoopStart(SlotReel reel)
        {
            _reel = reel;
            _resume = Resume;
        }

        public ValueTask Begin(int version, float delay, CancellationToken ct)
        {
            _running = true;
            var token = ++_token;
            _version = version;
            _ct = ct;
            _afterLoopPlay = false;
            if (!(delay > 0f && Await(GameTask.Delay(delay, unscaled: false, ct))))
            {
                Resume();
            }

            return new ValueTask(this, token);
        }

        public ValueTaskSourceStatus GetStatus(short token) =>
            _running && token == _token ? ValueTaskSourceStatus.Pending : ValueTaskSourceStatus.Succeeded;

        // A start reports no failure and no cancellation to an awaiter: both end it as the steps say.
        public void GetResult(short token)
        {
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            if (!_running || token != _token)
            {
                continuation(state);
                return;
            }

            if (_continuation != null)
            {
                throw new InvalidOperationException("A loop start is awaited once.");
            }

            _continuation = continuation;
            _continuationState = state;
        }

        // Waits on the frame wait; false when it ended already (its result is read on resuming, as an await reads it).
        private bool Await(FrameWait wait)
        {
            _awaiter = wait.WasCanceled();
            if (_awaiter.IsCompleted)
            {
                return false;
            }

            _awaiter.UnsafeOnCompleted(_resume);
            return true;
        }

        private void Resume()
        {
            var reel = _reel;
            try
            {
                var awaiter = _awaiter;
                _awaiter = default;
                if (awaiter.GetResult())
                {
                    // Cancelled: read as a result, not thrown.
                    Canceled(reel);
                    End();
                    return;
                }

                if (!_afterLoopPlay)
                {
                    if (_version != reel._operationVersion || reel.IsLocked || !reel._isActive)
                    {
                        End();
                        return;
                    }

                    reel.IsSpinCycleActive = true;
                    reel._SpinStart();
                    reel.reelAnimator?.Play(StateMachineLoop, 0, reel._myLoopOffset);
                    _afterLoopPlay = true;
                    if (Await(GameTask.NextFrame(_ct)))
                    {
                        return;
                    }

                    Resume();
                    return;
                }

                if (!_ct.IsCancellationRequested && _version == reel._operationVersion)
                {
                    reel.IsReelSpinning = true;
                    reel.reelAnimator?.SetTrigger("Loop");
                }
            }
            catch (OperationCanceledException)
            {
                Canceled(reel);
            }
#pragma warning disable CA1031 // Nothing awaits a loop start: its failure is logged, as a detached routine's is.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "[GameTask] A detached routine failed");
            }

            End();
        }

        // A cancellation before the loop began clears the spin flags, unless a later start or stop came.
        private void Canceled(SlotReel reel)
        {
            if (_version == reel._operationVersion)
            {
                reel.IsReelSpinning = false;
                reel.IsSpinCycleActive = false;
                reel._stopRequested = false;
            }
        }

        private void End()
        {
            _ct = default;
            _running = false;
            var continuation = _continuation;
            var state = _continuationState;
            _continuation = null;
            _continuationState = null;
            _reel._freeLoopStarts.Push(this);
            continuation?.Invoke(state);
        }
    }
}
