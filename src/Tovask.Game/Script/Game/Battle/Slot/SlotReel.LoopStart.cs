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
    /// then clears the spin flags (when no later start or stop came); a failure is logged.
    /// </summary>
    public void StartLoopAnimation(float delay, CancellationToken ct) => BeginLoopStart(delay, ct);

    /// <summary>
    /// The loop start as a task: the steps of <see cref="StartLoopAnimation"/>, completed when they are over (at once for
    /// a locked or inactive reel). The lever pull starts the kept form, which makes no task; this one is for callers that
    /// await the start.
    /// </summary>
    public Task PlayLoopAnimationAsync(float delay, CancellationToken ct) => BeginLoopStart(delay, ct)?.Completion ?? Task.CompletedTask;

    private LoopStart? BeginLoopStart(float delay, CancellationToken ct)
    {
        if (IsLocked || !_isActive)
        {
            return null;
        }

        _stopRequested = false;
        var start = _freeLoopStarts.Count > 0 ? _freeLoopStarts.Pop() : new LoopStart(this);
        start.Begin(++_operationVersion, delay, ct);
        return start;
    }

    /// <summary>One loop start: the steps of <see cref="StartLoopAnimation"/> around its two waits, resumed by the
    /// scheduler as an awaiting routine would be, kept by its reel between spins.</summary>
    private sealed class LoopStart
    {
        private readonly SlotReel _reel;
        private readonly Action _resume;
        private FrameWait.CancelReport _awaiter;
        private int _version;
        private CancellationToken _ct;
        private bool _afterLoopPlay;
        private bool _running;
        private TaskCompletionSource? _done;

        public LoopStart(SlotReel reel)
        {
            _reel = reel;
            _resume = Resume;
        }

        /// <summary>Completes when this start is over; made only when asked for.</summary>
        public Task Completion => _running ? (_done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task : Task.CompletedTask;

        public void Begin(int version, float delay, CancellationToken ct)
        {
            _running = true;
            _version = version;
            _ct = ct;
            _afterLoopPlay = false;
            if (delay > 0f && Await(GameTask.Delay(delay, unscaled: false, ct)))
            {
                return;
            }

            Resume();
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
            var done = _done;
            _done = null;
            _reel._freeLoopStarts.Push(this);
            done?.TrySetResult();
        }
    }
}
