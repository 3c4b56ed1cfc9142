using System.Runtime.CompilerServices;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.AI;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// Plays the unit's next queued battle action: starts it through the action controller, steps forward for player
    /// attacks, plays its animation once per hit count, lands a hit on every "Throw" or "Hit" animation event, steps back
    /// and ends the action. One cycle at a time, run as a task on the main loop and cancelled with the component. The
    /// cycle and its steps wait in boxes kept on the main loop's lists: the units' cycles run side by side without making
    /// new ones.
    /// </summary>
    public class AIAction_ExecReadyActionCycle : AIAction
    {
        public bool guaranteeOneTrigger = true;
        public float stepForwardX = 0.6f;
        public float stepForwardY = 0f;
        public float stepInTime = 0.15f;
        public float stepOutTime = 0.15f;

        /// <summary>How long a paralysed unit or an animation that could not be played holds the action.</summary>
        public const int NoAnimationWaitMilliseconds = 500;

        private CharacterObject? _ch;
        private BattleActionController? _ctrl;
        private CharacterAnimBinder? _binder;
        private Vector3 _originLocal;
        private bool _running;
        private BattleAction? _actionRef;
        private TrackEntry? _entry;
        private TrackEntry? _attachedEntry;
        private bool _iterEnded;
        private int _iterHitCount;

        // Made with the component: the entry handlers attached for every animation played.
        private readonly Action<TrackEntry, SkeletonEvent> _onEvent;
        private readonly Action<TrackEntry> _onFinished;
        private readonly Action<TrackEntry, SkeletonEvent> _onForwardedEvent;
        private readonly Action<TrackEntry> _onForwardedFinished;
        private CharacterAnimator? _forwarding;
        private bool _attachedDirectly;

        // Units not destroyed: each runs one cycle, and one step of it, at a time, so the cycle and the step keep as many
        // boxes, made with the units (units whose cycles first overlap late in a battle, as long frames can make them,
        // take kept ones).
        private static int _liveCycles;

        public AIAction_ExecReadyActionCycle()
        {
            _onEvent = OnAnimationEvent;
            _onFinished = OnAnimationFinished;
            _onForwardedEvent = OnForwardedEvent;
            _onForwardedFinished = OnForwardedFinished;
            _liveCycles++;
            MainLoopRoutineBuilder.KeepBoxes(typeof(AIAction_ExecReadyActionCycle), nameof(RunCycleAsync), _liveCycles);
            MainLoopRoutineBuilder.KeepBoxes(typeof(AIAction_ExecReadyActionCycle), nameof(LerpLocalPosition), _liveCycles);
        }

        public bool IsCycleRunning => _running;

        protected override void Awake()
        {
            Bind();

            // The cycle's waits pass the destroy token, one at a time: its source is made with the unit.
            KeepDestroyCancellation();
        }

        private void Bind()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            _ctrl ??= _ch?.BattleActionController;
            _binder ??= _ch?.AnimBinder;
        }

        public override void OnEnterState()
        {
            Bind();
            if (_ch != null)
            {
                _originLocal = _ch.cachedTransform.LocalPosition;
            }
        }

        public override void PerformAction()
        {
            Bind();
            if (_running || _ch == null || _ctrl == null || !_ch.IsLive || !_ctrl.waitlist.HasPending || !_ctrl.StartAction())
            {
                return;
            }

            _running = true;
            _actionRef = _ctrl.currentAction;
            _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Action);
            var paralysed = _ch.BuffManager?.IsEnterBuff(BuffTypes.Paralyze) ?? false;
            if (_ch.BuffManager is { } buffs)
            {
                buffs.Action();
            }

            RunCycleAsync(paralysed, DestroyCancellationToken).Detach();
        }

        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        private async ValueTask RunCycleAsync(bool paralysed, CancellationToken ct)
        {
            var steppedIn = false;
            try
            {
                if (paralysed)
                {
                    _iterEnded = false;
                    _iterHitCount = 0;
                    await GameTask.Delay(NoAnimationWaitMilliseconds / 1000.0, false, ct);
                    _iterEnded = true;
                }
                else
                {
                    if (_ch!.campType == CampType.Player && _actionRef != null && _actionRef.ContainActionType(ActionType.Attack))
                    {
                        steppedIn = true;
                        await StepIn(ct).Resume();
                    }

                    var repeats = Math.Max(1, _ctrl!.waitlist.RunningIntent.actionContext.hitCnt);
                    for (var i = 0; i < repeats; i++)
                    {
                        _iterEnded = false;
                        _iterHitCount = 0;
                        var entry = _entry = PlayOneAnimation();

                        // The iteration lasts while the animation plays (its end or completion ends it), or the
                        // fixed hold without one. Waited here rather than in a method of its own: no task per
                        // iteration, and the cycle goes on at the same moment.
                        if (entry == null)
                        {
                            await GameTask.Delay(NoAnimationWaitMilliseconds / 1000.0, false, ct);
                            _iterEnded = true;
                            continue;
                        }

                        Attach(entry);
                        try
                        {
                            while (!_iterEnded)
                            {
                                await GameTask.NextFrame(ct);
                            }
                        }
                        finally
                        {
                            Detach();
                        }
                    }
                }

                if (steppedIn)
                {
                    await StepOut(ct).Resume();
                }

                _ctrl?.EndAction();
            }
            catch (OperationCanceledException)
            {
                // The battle was stopped mid-action; the finally block still returns the unit to idle.
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[AIAction_ExecReadyActionCycle]");
                if (_ctrl != null && ReferenceEquals(_ctrl.currentAction, _actionRef))
                {
                    _ctrl.EndAction();
                }
            }
            finally
            {
                CleanupToIdle();
            }
        }

        private TrackEntry? PlayOneAnimation()
        {
            var action = _ctrl?.currentAction;
            if (action == null || _ch == null)
            {
                return null;
            }

            if (action.skillType == SkillTypes.BasicSkill)
            {
                return _binder?.PlayAttack(_ch.campType);
            }

            CharacterEvent.Trigger(CharacterEventTypes.UseSkill, action);
            var intent = _ctrl!.currentIntent;
            _ch.PlayActionEffect(intent);
            if (_binder == null)
            {
                return null;
            }

            var speed = _ch.BattleContext.TurnEngine?.characterMotionSpeed ?? 1f;
            return _binder.PlaySkill(intent.GetAnimation(), speed) ?? _binder.PlayAttack(_ch.campType);
        }

        // The entry's notifications come through the unit's animator, which forwards those of every entry it plays at
        // the end of its own handler: the same calls in the same order as handlers added to the entry after the
        // animator's, without combining and removing delegates on the entry for every animation.
        private void Attach(TrackEntry entry)
        {
            Detach();
            var animator = _binder?.anim;
            if (animator != null && animator.Plays(entry))
            {
                if (!ReferenceEquals(_forwarding, animator))
                {
                    StopForwarding();
                    animator.Event += _onForwardedEvent;
                    animator.Complete += _onForwardedFinished;
                    animator.End += _onForwardedFinished;
                    _forwarding = animator;
                }

                _attachedEntry = entry;
                return;
            }

            entry.Event += _onEvent;
            entry.Complete += _onFinished;
            entry.End += _onFinished;
            _attachedEntry = entry;
            _attachedDirectly = true;
        }

        private void Detach()
        {
            if (_attachedEntry == null)
            {
                return;
            }

            if (_attachedDirectly)
            {
                _attachedEntry.Event -= _onEvent;
                _attachedEntry.Complete -= _onFinished;
                _attachedEntry.End -= _onFinished;
                _attachedDirectly = false;
            }

            _attachedEntry = null;
        }

        private void StopForwarding()
        {
            if (_forwarding == null)
            {
                return;
            }

            _forwarding.Event -= _onForwardedEvent;
            _forwarding.Complete -= _onForwardedFinished;
            _forwarding.End -= _onForwardedFinished;
            _forwarding = null;
        }

        private void OnForwardedEvent(TrackEntry entry, SkeletonEvent e)
        {
            if (!_attachedDirectly && ReferenceEquals(entry, _attachedEntry))
            {
                OnAnimationEvent(entry, e);
            }
        }

        private void OnForwardedFinished(TrackEntry entry)
        {
            if (!_attachedDirectly && ReferenceEquals(entry, _attachedEntry))
            {
                OnAnimationFinished(entry);
            }
        }

        private bool IsCurrent(TrackEntry entry) =>
            _running && entry == _entry && _ctrl != null && ReferenceEquals(_ctrl.currentAction, _actionRef);

        private void OnAnimationEvent(TrackEntry entry, SkeletonEvent e)
        {
            if (IsCurrent(entry) && (e.Name == "Throw" || e.Name == "Hit"))
            {
                TriggerAction();
            }
        }

        private void OnAnimationFinished(TrackEntry entry)
        {
            if (!IsCurrent(entry))
            {
                return;
            }

            if (guaranteeOneTrigger && _iterHitCount == 0 && !_iterEnded)
            {
                TriggerAction();
            }

            _iterEnded = true;
        }

        /// <summary>Lands one hit of the running action, numbered within the current animation.</summary>
        public void TriggerAction()
        {
            var action = _ctrl?.currentAction;
            if (action == null)
            {
                return;
            }

            _iterHitCount++;
            action.ApplyAction(_ctrl!.currentIntent, _iterHitCount, 1);
        }

        public void TriggerActionOnceForThisIteration()
        {
            if (_iterEnded)
            {
                return;
            }

            TriggerAction();
            _iterEnded = true;
        }

        public ValueTask StepIn(CancellationToken ct)
        {
            var direction = _ch!.campType == CampType.Player ? 1f : -1f;
            var to = _originLocal + direction * new Vector3(stepForwardX, stepForwardY, 0f);
            return LerpLocalPosition(_ch.cachedTransform, to, stepInTime, ct);
        }

        public ValueTask StepOut(CancellationToken ct) => LerpLocalPosition(_ch?.cachedTransform, _originLocal, stepOutTime, ct);

        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        public static async ValueTask LerpLocalPosition(SceneTransform? transform, Vector3 to, float duration, CancellationToken ct)
        {
            if (transform == null)
            {
                return;
            }

            var from = transform.LocalPosition;
            duration = Math.Max(0.0001f, duration);
            var t = 0f;
            while (t < 1f)
            {
                ct.ThrowIfCancellationRequested();
                if (transform.IsDestroyed)
                {
                    return;
                }

                t += GameTime.DeltaTime / duration;
                transform.LocalPosition = from + (to - from) * Math.Min(t, 1f);
                if (t >= 1f)
                {
                    return;
                }

                await GameTask.NextFrame(ct);
            }
        }

        public void CleanupToIdle()
        {
            Detach();
            _entry = null;
            if (_ch != null && _ch.IsLive)
            {
                _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
                _binder?.PlayIdle();
            }

            _actionRef = null;
            _running = false;
            _iterEnded = false;
            _iterHitCount = 0;
        }

        protected override void OnDisable()
        {
            Detach();
            _running = false;
        }

        protected override void OnDestroy()
        {
            _liveCycles--;
            Detach();
            StopForwarding();
            _running = false;
        }
    }
}
