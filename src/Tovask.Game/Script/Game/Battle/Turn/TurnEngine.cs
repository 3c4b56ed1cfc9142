using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Paces a stage battle: counts the busy wait lists and running actions of the linked units, holds the turn, keeps
    /// the enemies' intent plan, raises the turn and phase events the units follow, and plans and executes the enemy's
    /// intents. Scene component of the battle scene; main thread, awaits resume on the main loop.
    /// Kept as one class in six files (the turn loop, its end, its cancellation, the spin input and what is made ahead
    /// apart): the loop and the pacing share the busy counts, the held-turn flag, the linked units, the run and the
    /// enemy plan, and the units and the slot machine reach them through the one engine.
    /// </summary>
    public partial class TurnEngine : Behaviour
    {
        public int slotStopDelay = 200;
        public int slotProcessDelay = 200;
        public int respinDelay = 1000;
        public int processDelay = 500;
        public int actionMotionDelay = 100;
        public float characterMotionSpeed = 1.0f;
        public float AutoStopDuration = 1.0f;

        private StageObjectManager? _objMgr;
        private int _waitingBrains;
        private int _runningActs;
        private bool _isTurnHeld;
        private readonly List<CharacterObject> _linkedObjects = new();

        // The turn and phase listeners, kept as a multicast delegate keeps them: every stage unlinks its units and
        // links them again, which would combine new delegates each time.
        private readonly KeptListeners<CampType, int> _turnStarted = new();
        private readonly KeptListeners<CampType> _turnEnded = new();
        private readonly KeptListeners<CampType> _phaseStarted = new();
        private readonly KeptListeners<CampType> _phaseEnded = new();

        public event Action<CampType, int>? OnTurnStarted
        {
            add => _turnStarted.Add(value);
            remove => _turnStarted.Remove(value);
        }

        public event Action<CampType>? OnTurnEnded
        {
            add => _turnEnded.Add(value);
            remove => _turnEnded.Remove(value);
        }

        public event Action<CampType>? OnPhaseStarted
        {
            add => _phaseStarted.Add(value);
            remove => _phaseStarted.Remove(value);
        }

        public event Action<CampType>? OnPhaseEnded
        {
            add => _phaseEnded.Add(value);
            remove => _phaseEnded.Remove(value);
        }

        public InMemoryActionPlanRepository<EnemyIntent> EnemyPlan { get; } = new();

        public IReadOnlyList<CharacterObject> LinkedObjects => _linkedObjects;

        public int WaitingBrains => _waitingBrains;

        public int RunningActs => _runningActs;

        public bool IsTurnHeld => _isTurnHeld;

        public void Init(StageObjectManager? objectManager)
        {
            _objMgr = objectManager;
            ResetExecutionState();
        }

        public void SetTurnHold(bool hold) => _isTurnHeld = hold;



        public void ResetExecutionState()
        {
            _isTurnHeld = false;
            _waitingBrains = 0;
            _runningActs = 0;
        }

        public void ForceSkipEnemyTurn()
        {
            EnemyPlan.Clear();
            Log.Info("[Battle] Enemy turn skipped due to Player Revival.");
        }

        // ---- linking units ----

        public void Link(CharacterObject? unit)
        {
            if (unit == null || unit.IsDestroyed || _linkedObjects.Contains(unit))
            {
                return;
            }

            _linkedObjects.Add(unit);
            if (unit.BattleActionController?.waitlist is { } waitlist)
            {
                waitlist.OnBecameNonEmpty += _becameNonEmpty ??= BecameNonEmpty;
                waitlist.OnBecameEmpty += _becameEmpty ??= BecameEmpty;
                waitlist.OnUseBegin += _useBegin ??= UseBegin;
                waitlist.OnUseEnd += _useEnd ??= UseEnd;
            }

            if (!_unitHandlers.TryGetValue(unit, out var handlers))
            {
                handlers = new UnitHandlers(unit);
                _unitHandlers[unit] = handlers;
            }

            OnTurnStarted += handlers.TurnStarted;
            OnTurnEnded += handlers.TurnEnded;
            OnPhaseStarted += handlers.PhaseStarted;
            OnPhaseEnded += handlers.PhaseEnded;
        }

        public void Unlink(CharacterObject? unit)
        {
            if (unit == null || !_linkedObjects.Remove(unit))
            {
                return;
            }

            if (unit.BattleActionController?.waitlist is { } waitlist)
            {
                waitlist.OnBecameNonEmpty -= _becameNonEmpty;
                waitlist.OnBecameEmpty -= _becameEmpty;
                waitlist.OnUseBegin -= _useBegin;
                waitlist.OnUseEnd -= _useEnd;
            }

            if (_unitHandlers.TryGetValue(unit, out var handlers))
            {
                OnTurnStarted -= handlers.TurnStarted;
                OnTurnEnded -= handlers.TurnEnded;
                OnPhaseStarted -= handlers.PhaseStarted;
                OnPhaseEnded -= handlers.PhaseEnded;
            }
        }

        // A unit's turn handlers, made at its first link and kept: its object is linked again at every stage's respawn.
        private readonly Dictionary<CharacterObject, UnitHandlers> _unitHandlers = new();

        private sealed class UnitHandlers(CharacterObject unit)
        {
            public readonly Action<CampType, int> TurnStarted = unit.HandleTurnStarted;
            public readonly Action<CampType> TurnEnded = unit.HandleTurnEnded;
            public readonly Action<CampType> PhaseStarted = unit.HandlePhaseStarted;
            public readonly Action<CampType> PhaseEnded = unit.HandlePhaseEnded;
        }

        // The wait-list handlers, made once (a method group would make a delegate at every link and unlink).
        private Action? _becameNonEmpty;
        private Action? _becameEmpty;
        private Action<BattleAction>? _useBegin;
        private Action<BattleAction>? _useEnd;

        private void BecameNonEmpty() => _waitingBrains++;

        private void BecameEmpty() => _waitingBrains = Math.Max(0, _waitingBrains - 1);

        private void UseBegin(BattleAction action) => _runningActs++;

        private void UseEnd(BattleAction action) => _runningActs = Math.Max(0, _runningActs - 1);

        // ---- turn and phase events ----

        public void RaiseTurnStarted(CampType camp, int turnNumber) => _turnStarted.Invoke(camp, turnNumber);

        public void RaiseTurnEnded(CampType camp) => _turnEnded.Invoke(camp);

        public void RaisePhaseStarted(CampType camp) => _phaseStarted.Invoke(camp);

        public void RaisePhaseEnded(CampType camp) => _phaseEnded.Invoke(camp);

        // ---- pacing ----

        /// <summary>Waits frame by frame until no linked wait list holds intents, no action runs and the turn is not held.</summary>
        public async Task DelayEndAct(CancellationToken token)
        {
            if (await EndActAsync(token).Resume())
            {
                throw new TaskCanceledException(null, null, token);
            }
        }

        /// <summary><see cref="DelayEndAct"/> as a pooled routine, for the turn loop's own waits (a dozen a turn, some
        /// of them over frames): awaited with <see cref="PooledRoutine.Resume{T}(ValueTask{T})"/>. True when it was
        /// stopped (its token or its wait cancelled), where the wait would have thrown the cancellation.</summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
        private async ValueTask<bool> EndActAsync(CancellationToken token)
        {
            while (true)
            {
                if (_waitingBrains < 1 && _runningActs < 1 && !_isTurnHeld)
                {
                    return false;
                }

                if (token.IsCancellationRequested || await GameTask.NextFrame(token).WasCanceled())
                {
                    return true;
                }
            }
        }

        public Task WaitForActionCompletionAsync(CancellationToken token) => DelayEndAct(token);

        // ---- the enemies' plan ----

        /// <summary>The enemy unit whose intents are planned: the first enemy shown on the battlefield.</summary>
        protected virtual StageCharacter? PlanningEnemy => _objMgr?.enemyUnits.FirstOrDefault(u => u.stageCharacter != null)?.stageCharacter;

        /// <summary>Replaces the plan with the intents of the actions the enemy will use this turn.</summary>
        public void _PlanEnemyIntents()
        {
            var enemy = PlanningEnemy;
            var intents = _plannedIntents;
            intents.Clear();

            // The plan before the last one is over (its actions ran or were dropped a turn ago, its icons have left):
            // its intents serve this plan.
            var over = _intentsOfPlanBeforeLast;
            foreach (var old in over)
            {
                EnemyIntent.Return(old);
            }

            over.Clear();
            _intentsOfPlanBeforeLast = _intentsOfLastPlan;
            _intentsOfLastPlan = over;
            var controller = enemy?.characterObject?.BattleActionController;
            if (enemy != null && controller != null)
            {
                var actions = _plannedActions;
                actions.Clear();
                controller.RequestPlanAction(actions);
                foreach (var action in actions)
                {
                    var intent = EnemyIntent.Take();
                    intent.Owner = enemy;
                    intent.Action = action;
                    intent.Target = action != null && action.SearchTarget() ? action.targetingInfo.mTarget : null;
                    intent.SymbolType = ActionIntentUtility.ResolveSymbolType(action);
                    intent.ActionTagIds = ActionIntentUtility.ResolveActionTagIds(action);
                    intents.Add(intent);
                    _intentsOfLastPlan.Add(intent);
                }
            }

            EnemyPlan.SetIntents(intents);
            intents.Clear();
            _plannedActions.Clear();
        }

        // The turn's planned actions and intents, kept lists (the plan copies the intents).
        private readonly List<BattleAction> _plannedActions = new();
        private readonly List<EnemyIntent> _plannedIntents = new();

        // The intents made by the last plan and by the one before it, handed back two plans after their own.
        private List<EnemyIntent> _intentsOfLastPlan = new();
        private List<EnemyIntent> _intentsOfPlanBeforeLast = new();

        /// <summary>Executes the plan front to back, waiting for each action to end before the next; empties the plan.
        /// A cancellation of <paramref name="token"/> ends it with the cancellation error.</summary>
        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask ExecuteEnemyPlan(CancellationToken token)
        {
            if (await PlayEnemyPlanAsync(token).Resume())
            {
                throw new TaskCanceledException(null, null, token);
            }
        }

        /// <summary><see cref="ExecuteEnemyPlan"/> for the turn loop: true when it was stopped, where the cancellation
        /// error would have been thrown.</summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
        private async ValueTask<bool> PlayEnemyPlanAsync(CancellationToken token)
        {
            while (EnemyPlan.Count > 0)
            {
                if (!EnemyPlan.TryPeek(out var intent) || intent == null)
                {
                    return false;
                }

                var owner = intent.Owner;
                var action = intent.Action;
                var unitObject = owner?.characterObject;
                if (owner == null || action == null || !owner.IsAlive || unitObject == null)
                {
                    EnemyPlan.TryRemove(intent.IntentId, ActionIntentChangeType.Canceled, out _);
                    continue;
                }

                if (unitObject.IsUnableToAct)
                {
                    EnemyPlan.TryRemove(intent.IntentId, ActionIntentChangeType.Canceled, out _);
                    action.EndAction();
                    continue;
                }

                var controller = unitObject.BattleActionController;
                if (controller == null)
                {
                    EnemyPlan.TryRemove(intent.IntentId, ActionIntentChangeType.Canceled, out _);
                    continue;
                }

                var execution = ActionExecutionIntent.FromAction(
                    action,
                    intent.Context,
                    intent.SymbolType,
                    intent.ActionTagIds,
                    intent.Target,
                    intent.BurstKind,
                    intent.TriggerMultiplier);
                execution.IntentId = intent.IntentId;
                var result = await ActionExecutionQueueBridge.EnqueueAndWaitForStartOrStopAsync(controller.waitlist, execution, token).Resume();
                if (result.Stopped)
                {
                    return true;
                }

                EnemyPlan.TryRemove(intent.IntentId, result.ChangeType, out _);
                if (!result.Enqueued)
                {
                    continue;
                }

                while (!controller.IsEndAct)
                {
                    if (await GameTask.NextFrame(token).WasCanceled())
                    {
                        return true;
                    }
                }

                if (await EndActAsync(token).Resume())
                {
                    return true;
                }
            }

            return false;
        }
    }
}
