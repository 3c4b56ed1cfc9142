using System.Threading.Tasks.Sources;
using tovask.Engine.Async;

namespace tovask
{
    public partial class TurnEngine
    {
        /// <summary>
        /// The wait of a spin for the lever: one object for the engine, set up anew at every spin (its number tells one
        /// spin's wait from the next), so a spin makes no completion source. It ends as a completion source made to run
        /// its continuations asynchronously ends: its first result (or a cancellation of the loop, read as
        /// <see cref="Stopped"/> rather than thrown) wins, and the spin
        /// goes on posted to the main loop, by a post made once (awaited with <see cref="PooledRoutine.Resume{T}"/>,
        /// the wait itself posts nothing). Main thread only.
        /// </summary>
        private sealed class SpinInput : IValueTaskSource<int>
        {
            private ManualResetValueTaskSourceCore<int> _core;
            private readonly SendOrPostCallback _complete;

            // The loop's cancellation's callback, made with the wait: a spin whose auto stop came before it awaited (a long
            // frame) registers none, so the first that does may come late in a battle.
            private readonly Action<object?, CancellationToken> _endOnCancel;
            private CancellationTokenRegistration _registration;
            private SynchronizationContext? _context;
            private bool _ended = true;
            private bool _awaited;
            private int _value;
            private CancellationToken _canceled;

            public SpinInput()
            {
                _complete = static s => ((SpinInput)s!).Complete();
                _endOnCancel = static (state, canceled) => ((SpinInput)state!).End(0, canceled);
            }

            /// <summary>The spin the wait is set up for.</summary>
            public int Spin { get; private set; }

            /// <summary>The wait ended by the loop's cancellation (with 0), not by an input.</summary>
            public bool Stopped { get; private set; }

            /// <summary>Sets the wait up for the next spin; it ends with the loop's cancellation at the latest.</summary>
            public void Begin()
            {
                _registration.Dispose();
                _registration = default;
                _core.Reset();
                _core.RunContinuationsAsynchronously = false;
                _ended = false;
                _awaited = false;
                Stopped = false;
                Spin++;
            }

            public ValueTask<int> WaitAsync(CancellationToken token)
            {
                _context = SynchronizationContext.Current;
                if (!_ended && token.CanBeCanceled)
                {
                    _registration = token.UnsafeRegister(_endOnCancel, this);
                }

                return new ValueTask<int>(this, _core.Version);
            }

            /// <summary>Ends the wait with <paramref name="value"/>; nothing once it has ended.</summary>
            public void TrySetResult(int value) => End(value, CancellationToken.None);

            /// <summary>Lets go of the loop's cancellation once the spin has its input.</summary>
            public void Finish()
            {
                _registration.Dispose();
                _registration = default;
            }

            public int GetResult(short token) => _core.GetResult(token);

            public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

            public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
            {
                _awaited = true;
                _core.OnCompleted(continuation, state, token, flags);
            }

            private void End(int value, CancellationToken canceled)
            {
                if (_ended)
                {
                    return;
                }

                _ended = true;
                _value = value;
                _canceled = canceled;
                if (!_awaited)
                {
                    // Ended before the spin awaited it: the spin goes on at once, as on a completed source.
                    Complete();
                    return;
                }

                if (_context != null)
                {
                    // Where a completion source's continuation would be posted, the wait completes (and the spin goes on).
                    _context.Post(_complete, this);
                    return;
                }

                _core.RunContinuationsAsynchronously = true;
                Complete();
            }

            private void Complete()
            {
                var canceled = _canceled;
                _canceled = default;
                Stopped = canceled.IsCancellationRequested;
                _core.SetResult(_value);
            }
        }
    }
}
