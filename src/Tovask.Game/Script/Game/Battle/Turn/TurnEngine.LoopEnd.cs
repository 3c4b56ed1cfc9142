using System.Threading.Tasks.Sources;

namespace tovask
{
    public partial class TurnEngine
    {
        /// <summary>
        /// The end of a turn loop, awaited by its stop: one object for the engine, set up anew by each loop that no stop
        /// still has to read, so a stage makes no completion source. It ends as a completion source made to run its
        /// continuations asynchronously ends: the stop awaiting it (with <see cref="PooledRoutine.Resume(ValueTask)"/>)
        /// goes on posted to the context it awaited under, by a post made once; a second stop awaiting the same end
        /// meanwhile goes through a completion source made for it. Main thread only.
        /// </summary>
        private sealed class LoopEnd : IValueTaskSource
        {
            private ManualResetValueTaskSourceCore<bool> _core;
            private readonly SendOrPostCallback _complete;
            private SynchronizationContext? _context;
            private TaskCompletionSource? _more;
            private bool _ended;
            private bool _awaited;
            private bool _read;

            public LoopEnd() => _complete = static s => ((LoopEnd)s!)._core.SetResult(true);

            /// <summary>No stop still has to read the end: the object can serve the next loop.</summary>
            public bool IsFree => !_awaited || _read;

            /// <summary>Sets the end up for a loop that begins.</summary>
            public void Begin()
            {
                _core.Reset();
                _core.RunContinuationsAsynchronously = false;
                _context = null;
                _more = null;
                _ended = false;
                _awaited = false;
                _read = false;
            }

            /// <summary>A stop awaits the end already: a further one awaits <see cref="WaitAgainAsync"/>.</summary>
            public bool IsAwaited => _awaited;

            /// <summary>The loop's end as a task, for a stop while another awaits it (awaited plainly, on its context).</summary>
            public Task WaitAgainAsync()
            {
                _more ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_ended)
                {
                    _more.TrySetResult();
                }

                return _more.Task;
            }

            /// <summary>The loop's end, for the first stop to await, once, with <see cref="PooledRoutine.Resume(ValueTask)"/>.</summary>
            public ValueTask WaitAsync()
            {
                _awaited = true;
                _context = SynchronizationContext.Current;
                if (_ended)
                {
                    // Ended before it was awaited: the stop goes on at once, as on a completed source.
                    _core.SetResult(true);
                }

                return new ValueTask(this, _core.Version);
            }

            /// <summary>The loop has ended (after its clean-up).</summary>
            public void End()
            {
                if (_ended)
                {
                    return;
                }

                _ended = true;
                if (_awaited && _context != null)
                {
                    // Where a completion source's continuation would be posted, the end completes (and the stop goes on).
                    _context.Post(_complete, this);
                }
                else if (_awaited)
                {
                    _core.RunContinuationsAsynchronously = true;
                    _core.SetResult(true);
                }

                // A further stop goes on after the first, as a completion source's continuations run in their order.
                _more?.TrySetResult();
            }

            public void GetResult(short token)
            {
                _core.GetResult(token);
                _read = true;
            }

            public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

            public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
                _core.OnCompleted(continuation, state, token, flags);
        }
    }
}
