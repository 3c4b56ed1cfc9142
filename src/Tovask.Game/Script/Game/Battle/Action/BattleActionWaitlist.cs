namespace tovask
{
    /// <summary>
    /// The queue of execution intents of one battle unit, owned by its action controller. Starts the front intent when the
    /// unit is free and reports every start and cancellation. Main thread only.
    /// </summary>
    public class BattleActionWaitlist
    {
#pragma warning disable IDE1006 // private field names kept as the class is documented
        private IActionOwner? character;
        private readonly LinkedList<ActionExecutionIntent> mWaitlist = new();
#pragma warning restore IDE1006

        // Nodes taken out of the queue (cancelled ones too), used again for the next queued intent (a queued use costs
        // no node).
        private readonly Stack<LinkedListNode<ActionExecutionIntent>> _freeNodes = new();
        private ActionExecutionIntent _currentAction;

        public event Action? OnBecameNonEmpty;
        public event Action? OnBecameEmpty;
        public event Action<BattleAction>? OnUseBegin;
        public event Action<BattleAction>? OnUseEnd;
        public event Action<ActionExecutionTransition>? OnExecutionTransition;

        public void Init(IActionOwner? owner) => character = owner;

        /// <summary>
        /// Makes ahead the nodes of <paramref name="count"/> intents queued at once (counting the queued ones), so that
        /// queueing that many makes none; the list keeps those it has beyond.
        /// </summary>
        public void KeepNodes(int count)
        {
            for (var have = mWaitlist.Count + _freeNodes.Count; have < count; have++)
            {
                _freeNodes.Push(new LinkedListNode<ActionExecutionIntent>(default));
            }
        }

        public LinkedList<ActionExecutionIntent> WaitList => mWaitlist;

        /// <summary>The running intent; its <c>Action</c> is null while nothing runs.</summary>
        public ActionExecutionIntent currentAction => _currentAction;

        /// <summary>The running intent read in place (it is a large value); its <c>Action</c> is null while nothing runs.</summary>
        internal ref readonly ActionExecutionIntent RunningIntent => ref _currentAction;

        public bool IsRunning => _currentAction.Action != null;

        public bool HasPending => mWaitlist.Count > 0;

        public bool HasRunnablePending => mWaitlist.Count > 0;

        public bool IsReadyAction() => mWaitlist.Count > 0;

        public bool HasRunnableAction() => mWaitlist.Count > 0;

        public bool IsReadyAction(BattleAction action)
        {
            for (var node = mWaitlist.First; node != null; node = node.Next)
            {
                if (ReferenceEquals(node.ValueRef.Action, action))
                {
                    return true;
                }
            }

            return false;
        }

        public bool ReadyAction(BattleAction? action)
        {
            var intent = ActionExecutionIntent.FromAction(action);
            return ReadyAction(ref intent);
        }

        public bool ReadyAction(ActionExecutionIntent intent) => ReadyAction(ref intent);

        /// <summary>Queues the intent at the back; the caller's copy receives the assigned id, multiplier and state.</summary>
        public bool ReadyAction(ref ActionExecutionIntent intent)
        {
            var action = intent.Action;
            if (action == null || character == null || character.IsUnableToAct || !action.ReadyAction())
            {
                return false;
            }

            var wasEmpty = mWaitlist.Count == 0;
            intent = PrepareIntent(intent);
            if (_freeNodes.TryPop(out var node))
            {
                node.Value = intent;
                mWaitlist.AddLast(node);
            }
            else
            {
                mWaitlist.AddLast(intent);
            }
            if (wasEmpty)
            {
                OnBecameNonEmpty?.Invoke();
            }

            return true;
        }

        public static ActionExecutionIntent PrepareIntent(ActionExecutionIntent intent)
        {
            if (intent.IntentId < 1)
            {
                intent.IntentId = ActionIntentIdGenerator.Next();
            }

            if (intent.TriggerMultiplier <= 0m)
            {
                intent.TriggerMultiplier = 1m;
            }

            intent.State = ActionExecutionState.Runnable;
            return intent;
        }

        /// <summary>Drops stale intents from the front and returns the first one that can run, re-targeting it when needed.</summary>
        public LinkedListNode<ActionExecutionIntent>? GetReadyAction()
        {
            if (mWaitlist.Count == 0)
            {
                return null;
            }

            while (mWaitlist.First is { } node)
            {
                // Read in its node: an intent is a large value, copied only for the report of a cancelled one.
                ref var queued = ref node.ValueRef;
                var action = queued.Action;
                if (action != null && action.IsActivated)
                {
                    var target = queued.Target;
                    if (target != null && target.IsLive)
                    {
                        action.targetingInfo.TargetOn(target);
                        if (action.targetingInfo.IsAvailableTarget)
                        {
                            return node;
                        }
                    }

                    if (action.SearchTarget())
                    {
                        queued.Target = action.targetingInfo.mTarget;
                        return node;
                    }
                }

                var intent = queued;
                action?.ReadyCancelAction();
                Drop(node);
                Report(ActionExecutionTransitionType.Canceled, intent);
            }

            OnBecameEmpty?.Invoke();
            return null;
        }

        public bool StartAction()
        {
            if (IsRunning)
            {
                return true;
            }

            var node = GetReadyAction();
            if (node == null)
            {
                return false;
            }

            var intent = node.Value;
            Drop(node);
            if (mWaitlist.Count == 0)
            {
                OnBecameEmpty?.Invoke();
            }

            intent.State = ActionExecutionState.Executing;
            _currentAction = intent;
            var action = intent.Action!;
            action.StartAction();
            var blocked = ActionIntentUtility.IsBlocked(intent.Owner, 0);
            Report(blocked ? ActionExecutionTransitionType.Canceled : ActionExecutionTransitionType.Started, _currentAction);
            OnUseBegin?.Invoke(action);
            return true;
        }

        public void EndAction()
        {
            var action = _currentAction.Action;
            if (action == null)
            {
                return;
            }

            action.EndAction();
            _currentAction = default;
            OnUseEnd?.Invoke(action);
        }

        public bool CancelIntent(long intentId)
        {
            for (var node = mWaitlist.First; node != null; node = node.Next)
            {
                if (node.ValueRef.IntentId == intentId)
                {
                    CancelNode(node, tellAction: true);
                    return true;
                }
            }

            return false;
        }

        public bool ReadyCancelAction(BattleAction action)
        {
            if (!action.ReadyCancelAction())
            {
                return false;
            }

            for (var node = mWaitlist.First; node != null; node = node.Next)
            {
                if (ReferenceEquals(node.ValueRef.Action, action))
                {
                    CancelNode(node, tellAction: false);
                    return true;
                }
            }

            return false;
        }

        private List<ActionExecutionIntent>? _cancelling = new();

        public void CancelAllAction()
        {
            EndAction();
            if (mWaitlist.Count == 0)
            {
                return;
            }

            // The kept list, unless a cancel reported from inside this one holds it.
            var cancelled = _cancelling ?? new List<ActionExecutionIntent>(mWaitlist.Count);
            _cancelling = null;
            while (mWaitlist.First is { } node)
            {
                cancelled.Add(node.Value);
                Drop(node);
            }

            try
            {
                foreach (var intent in cancelled)
                {
                    Report(ActionExecutionTransitionType.Canceled, intent);
                }
            }
            finally
            {
                cancelled.Clear();
                _cancelling = cancelled;
            }

            OnBecameEmpty?.Invoke();
        }

        public bool TryGetIntent(long intentId, out ActionExecutionIntent intent)
        {
            for (var node = mWaitlist.First; node != null; node = node.Next)
            {
                if (node.ValueRef.IntentId == intentId)
                {
                    intent = node.Value;
                    return true;
                }
            }

            if (IsRunning && _currentAction.IntentId == intentId)
            {
                intent = _currentAction;
                return true;
            }

            intent = default;
            return false;
        }

        public bool IsIntentPendingOrRunning(long intentId)
        {
            if (intentId < 1)
            {
                return false;
            }

            if (IsRunning && _currentAction.IntentId == intentId)
            {
                return true;
            }

            for (var node = mWaitlist.First; node != null; node = node.Next)
            {
                if (node.ValueRef.IntentId == intentId)
                {
                    return true;
                }
            }

            return false;
        }

        private void CancelNode(LinkedListNode<ActionExecutionIntent> node, bool tellAction)
        {
            var intent = node.Value;
            if (tellAction)
            {
                intent.Action?.ReadyCancelAction();
            }

            Drop(node);
            Report(ActionExecutionTransitionType.Canceled, intent);
            if (mWaitlist.Count == 0)
            {
                OnBecameEmpty?.Invoke();
            }
        }

        /// <summary>Takes the node out of the queue and keeps it, its intent let go, for the next queued one.</summary>
        private void Drop(LinkedListNode<ActionExecutionIntent> node)
        {
            mWaitlist.Remove(node);
            node.Value = default;
            _freeNodes.Push(node);
        }

        private void Report(ActionExecutionTransitionType type, ActionExecutionIntent intent) =>
            OnExecutionTransition?.Invoke(new ActionExecutionTransition(type, intent));
    }
}
