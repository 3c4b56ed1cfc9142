using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;
using tovask.Engine.Async;

namespace tovask
{
    /// <summary>Turns a wait list's start and cancel reports into one awaitable answer per queued intent. Main thread only.</summary>
    public static class ActionExecutionQueueBridge
    {
        /// <summary>
        /// Queues the intent and completes when the wait list reports its start (Executed) or cancellation (Canceled). A
        /// refused intent answers at once; a cancelled token ends the wait with the cancellation error. Await it once
        /// (or keep its task).
        /// </summary>
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public static async ValueTask<ActionEnqueueResult> EnqueueAndWaitForStartAsync(
            BattleActionWaitlist waitlist,
            ActionExecutionIntent intent,
            CancellationToken token)
        {
            var result = await EnqueueAndWaitForStartOrStopAsync(waitlist, intent, token).Resume();
            if (result.Stopped)
            {
                throw new TaskCanceledException(null, null, token);
            }

            return result;
        }

        /// <summary>
        /// <see cref="EnqueueAndWaitForStartAsync"/> for the turn loop: a cancelled token ends the wait, where the
        /// cancellation error would have been thrown, with <see cref="ActionEnqueueResult.Stopped"/> set.
        /// </summary>
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public static async ValueTask<ActionEnqueueResult> EnqueueAndWaitForStartOrStopAsync(
            BattleActionWaitlist waitlist,
            ActionExecutionIntent intent,
            CancellationToken token)
        {
            // Every spin and every enemy turn queues its actions here: the wait and its handler are used again.
            var start = StartWait.Take(intent.IntentId);
            waitlist.OnExecutionTransition += start.Handler;
            try
            {
                // The wait list assigns an id to intents without one; the handler must match that id.
                if (start.IntentId < 1)
                {
                    intent.IntentId = start.IntentId = ActionIntentIdGenerator.Next();
                }

                if (!waitlist.ReadyAction(ref intent))
                {
                    return new ActionEnqueueResult(false, ActionIntentChangeType.Canceled);
                }

                var transition = await start.WaitAsync(token).Resume();
                if (start.Stopped)
                {
                    return ActionEnqueueResult.StoppedWait;
                }

                return new ActionEnqueueResult(
                    true,
                    transition == ActionExecutionTransitionType.Started ? ActionIntentChangeType.Executed : ActionIntentChangeType.Canceled);
            }
            finally
            {
                waitlist.OnExecutionTransition -= start.Handler;
                start.Return();
            }
        }

        /// <summary>
        /// The wait for one intent's first report: it ends, where the report is made, with the report's type, or, marked
        /// <see cref="Stopped"/>, when its token is cancelled first (where a completion source's task awaited through
        /// <see cref="Task.WaitAsync(CancellationToken)"/> would end). Taken from a pool and given back after its answer was read.
        /// </summary>
        private sealed class StartWait : IValueTaskSource<ActionExecutionTransitionType>
        {
            private const int MaxKept = 64;
            private static readonly Stack<StartWait> Free = new();

            private ManualResetValueTaskSourceCore<ActionExecutionTransitionType> _core;
            private CancellationTokenRegistration _registration;
            private bool _ended;

            private StartWait() => Handler = OnTransition;

            /// <summary>The wait list's report handler of this wait (made once per wait).</summary>
            public Action<ActionExecutionTransition> Handler { get; }

            public long IntentId { get; set; }

            /// <summary>Ended by its token's cancellation.</summary>
            public bool Stopped { get; private set; }

            public static StartWait Take(long intentId)
            {
                var wait = Free.Count > 0 ? Free.Pop() : new StartWait();
                wait.IntentId = intentId;
                wait._ended = false;
                wait.Stopped = false;
                return wait;
            }

            /// <summary>Hands the wait back once nothing can end it any more (its handler is unsubscribed).</summary>
            public void Return()
            {
                _registration.Dispose();
                _registration = default;
                _core.Reset();
                if (Free.Count < MaxKept)
                {
                    Free.Push(this);
                }
            }

            public ValueTask<ActionExecutionTransitionType> WaitAsync(CancellationToken token)
            {
                if (!_ended && token.CanBeCanceled)
                {
                    if (token.IsCancellationRequested)
                    {
                        End(default, token);
                    }
                    else
                    {
                        _registration = token.UnsafeRegister(static (state, canceled) => ((StartWait)state!).End(default, canceled), this);
                    }
                }

                return new ValueTask<ActionExecutionTransitionType>(this, _core.Version);
            }

            public ActionExecutionTransitionType GetResult(short token) => _core.GetResult(token);

            public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

            public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
                _core.OnCompleted(continuation, state, token, flags);

            private void OnTransition(ActionExecutionTransition transition)
            {
                if (transition.Intent.IntentId == IntentId)
                {
                    End(transition.TransitionType, CancellationToken.None);
                }
            }

            // The first ending wins, as a completion source's first result does.
            private void End(ActionExecutionTransitionType type, CancellationToken canceled)
            {
                if (_ended)
                {
                    return;
                }

                _ended = true;
                Stopped = canceled.IsCancellationRequested;
                _core.SetResult(type);
            }
        }
    }
}
