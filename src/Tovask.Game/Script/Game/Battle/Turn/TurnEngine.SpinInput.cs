using System.Threading.Tasks.Sources;

namespace tovask
{
    public partial class TurnEngine
    {
        /// <summary>
        /// The wait of a spin for the lever: one object for the engine, set up anew at every spin (its number tells one
        /// spin's wait from the next), so a spin makes no completion source. It ends as a completion source made to run
        /// its continuations asynchronously ends: its first result (or a cancellation of the loop) wins, and the spin
        /// goes on posted to the main loop. Main thread only.
        /// </summary>
        private sealed class SpinInput : IValueTaskSource<int>
        {
            private ManualResetValueTaskSourceCore<int> _core = new() { RunContinuationsAsynchronously = true };
            private CancellationTokenRegistration _registration;
            private bool _ended = true;

            /// <summary>The spin the wait is set up for.</summary>
            public int Spin { get; private set; }

            /// <summary>Sets the wait up for the next spin; it ends with the loop's cancellation at the latest.</summary>
            public void Begin()
            {
                _registration.Dispose();
                _registration = default;
                _core.Reset();
                _ended = false;
                Spin++;
            }

            public ValueTask<int> WaitAsync(CancellationToken token)
            {
                if (!_ended && token.CanBeCanceled)
                {
                    _registration = token.UnsafeRegister(static (state, canceled) => ((SpinInput)state!).End(0, canceled), this);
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

            public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
                _core.OnCompleted(continuation, state, token, flags);

            private void End(int value, CancellationToken canceled)
            {
                if (_ended)
                {
                    return;
                }

                _ended = true;
                if (canceled.IsCancellationRequested)
                {
                    _core.SetException(new TaskCanceledException(null, null, canceled));
                }
                else
                {
                    _core.SetResult(value);
                }
            }
        }
    }
}
