/*
 * Drives one battle unit through the conditions Idle, Hide and Dead, which help decide whether it
 * counts as live, is ready for its turn or takes damage. Initialization gathers the abilities and
 * binds them to the unit; after that each _Update runs them in three passes before the base
 * update. The turn and phase handlers ignore the other camp's events and pass their own on to the
 * buffs and the action controller. HitAttack sends the parts of a hit through TakeDamage, which
 * may end in Death, then pays out scrap and drain from the results. ShowObject resets the unit and
 * links it to the turn engine; HideObject unlinks it and gives up its unit and model.
 */
using System.Globalization;
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.AI;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// The battle unit of a character, an enemy or a boss: loads and dresses its skeleton model, carries a condition
    /// machine, an AI brain and abilities processed every frame, reacts to the turn engine's turn and phase events, and
    /// runs hits, damage, death and revival. Pooled by the battlefield. Main thread only; lifecycle of the battle scene.
    /// The binding of a unit and its model set-up are in CharacterObject.Model.cs.
    /// </summary>
    public partial class CharacterObject : StageObject
    {
        public ControllerTypes ControllerType = ControllerTypes.AI;
        public GameObject? CharacterModel;
        /// <summary>
        /// Searched, children included, only when CacheAbilities runs; a node added later
        /// contributes nothing until the abilities are gathered again.
        /// </summary>
        public List<GameObject> AdditionalAbilityNodes = new();
        public AIBrain? CharacterBrain;
        public bool OptimizeForMobile = true;
        public CharacterAnimator? modelAnimator;
        /// <summary>
        /// Handed by value to CharacterStates in Initialization, so a change after that does not
        /// reach the state machine already built.
        /// </summary>
        public bool SendStateChangeEvents = true;
        private CharacterAbility[] _characterAbilities = Array.Empty<CharacterAbility>();
        /// <summary>
        /// Tells "gathered, none found" apart from "not gathered yet", so a unit without abilities
        /// is not searched again on each read.
        /// </summary>
        private bool _abilitiesCachedOnce;
        private BattleActionController? _battleActionController;
        /// <summary>
        /// True only while HitAttack deals its damage; TakeDamage reads it, with the camp below, to
        /// decide whether the damage counts toward the ranking.
        /// </summary>
        private bool _recordRankingDamageDuringHitAttack;
        private CampType _hitAttackAttackerCamp;
        private CharacterAnimBinder? _animBinder;
        private bool _initialized;

        // The bone followers of the four anchors, in the order the anchors are followed after each pose.
        private readonly BoneFollower[] _anchorFollowers = new BoneFollower[4];
        /// <summary>
        /// Number of filled slots from index 0. An anchor whose bone is missing adds no follower,
        /// so with two bones found this is 2 and slots 2 and 3 stay null.
        /// </summary>
        private int _anchorFollowerCount;

        /// <summary>
        /// Null until Initialization has run, which is why its readers test for null.
        /// </summary>
        public CharacterStates? CharacterState { get; private set; }

        /// <summary>
        /// SetModelAsync sets this before it awaits the spawn, so it can name a model that has not
        /// arrived; test model as well before relying on it.
        /// </summary>
        public string modelName { get; private set; } = string.Empty;

        public CharacterAnimBinder? AnimBinder => _animBinder;

        public bool IsAuto => ControllerType == ControllerTypes.AI;

        public bool HitStateRecording => _recordRankingDamageDuringHitAttack;

        public CampType HitStateAttackerCamp => _hitAttackAttackerCamp;

        /// <summary>The first action controller among the abilities (found once per gathering of the abilities).</summary>
        public BattleActionController? BattleActionController
        {
            // May be read before Initialization: the first read gathers the abilities itself. The
            // result stays null when none of them is an action controller.
            get
            {
                if (!_abilitiesCachedOnce)
                {
                    CacheAbilities();
                }

                return _battleActionController;
            }
        }

        /// <summary>
        /// A unit without a state machine yet counts as neither dead nor hidden.
        /// </summary>
        private bool IsDeadOrHidden =>
            CharacterState != null
            && (CharacterState.Equals(CharacterStates.CharacterConditions.Dead) || CharacterState.Equals(CharacterStates.CharacterConditions.Hide));

        public override bool IsLive => base.IsLive && !IsDeadOrHidden;

        public override bool IsUnableToAct => !IsLive;

        /// <summary>
        /// A unit with no action controller has nothing to finish, so it reports its action as
        /// ended.
        /// </summary>
        public override bool IsEndAct => BattleActionController?.IsEndAct ?? true;

        public bool IsTurnReady =>
            CharacterState != null && CharacterState.Equals(CharacterStates.CharacterConditions.Idle) && IsEndAct;

        public override void ReadyAction(ActionExecutionIntent intent) => BattleActionController?.waitlist.ReadyAction(intent);

        protected override void Awake() => Initialization();

        protected override void Update() => _Update();

        /// <summary>
        /// Runs its work once, however often it is called. The state machine is built before the
        /// abilities are bound, so BindOwner receives an owner whose CharacterState is set.
        /// </summary>
        public override void Initialization()
        {
            if (_initialized)
            {
                return;
            }

            // Set before the work starts, so a call that comes back here during the set-up returns
            // at once.
            _initialized = true;
            // Here and below, ??= keeps a component that was assigned beforehand and searches the
            // children only when there is none.
            _animBinder ??= GameObject.GetComponentInChildren<CharacterAnimBinder>(true);
            modelAnimator ??= GameObject.GetComponentInChildren<CharacterAnimator>(true);
            CharacterState = new CharacterStates(this, SendStateChangeEvents);
            if (model == null && CharacterModel != null)
            {
                model = CharacterModel.GetComponentInChildren<SkeletonAnimation>(true);
            }

            CacheAbilitiesAtInit();
            CharacterBrain ??= GameObject.GetComponentInChildren<AIBrain>(true);
            foreach (var ability in _characterAbilities)
            {
                ability.BindOwner(this);
            }

            // _InternalSetupModel calls this Init again for each new model, so the controller must
            // accept repeated calls.
            BattleActionController?.Init(this);
        }

        // ---- abilities ----

        protected virtual void CacheAbilitiesAtInit()
        {
            if (!_abilitiesCachedOnce)
            {
                CacheAbilities();
            }
        }

        /// <summary>
        /// Gathers afresh on each call and replaces the array. It does not bind what it finds;
        /// Initialization does that after gathering.
        /// </summary>
        public virtual void CacheAbilities()
        {
            var list = new List<CharacterAbility>(GameObject.GetComponents<CharacterAbility>());
            foreach (var node in AdditionalAbilityNodes)
            {
                if (node != null)
                {
                    list.AddRange(node.GetComponentsInChildren<CharacterAbility>(true));
                }
            }

            // One ability can be reached twice, for example when one added node lies under
            // another; without Distinct it would be processed twice per frame.
            _characterAbilities = list.Distinct().ToArray();
            // Must be set before FindAbility, which calls CacheAbilities while the flag is false;
            // the other order would recurse without end.
            _abilitiesCachedOnce = true;
            _battleActionController = FindAbility<BattleActionController>();
        }

        /// <summary>
        /// Returns the first match in gathering order, so this object's own components win over
        /// those of the added nodes; null when nothing matches.
        /// </summary>
        public T? FindAbility<T>()
            where T : CharacterAbility
        {
            if (!_abilitiesCachedOnce)
            {
                CacheAbilities();
            }

            foreach (var ability in _characterAbilities)
            {
                if (ability is T found)
                {
                    return found;
                }
            }

            return null;
        }

        protected virtual void EarlyProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.EarlyProcessAbility();
                }
            }
        }

        protected virtual void ProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.ProcessAbility();
                }
            }
        }

        protected virtual void LateProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.LateProcessAbility();
                }
            }
        }

        /// <summary>
        /// Tests only Enabled, unlike the per-frame passes, so an enabled ability that is not
        /// initialized yet is flipped too.
        /// </summary>
        public virtual void FlipAllAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled)
                {
                    ability.Flip();
                }
            }
        }

        public virtual void ResetAblities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled)
                {
                    ability.ResetAbility();
                }
            }
        }

        /// <summary>
        /// Each pass covers the whole array before the next begins, so an ability's main step can
        /// rely on the early step of the others being done.
        /// </summary>
        public override void _Update()
        {
            EarlyProcessAbilities();
            ProcessAbilities();
            LateProcessAbilities();
            base._Update();
        }

        // ---- show, hide, reset, pause ----

        public override void ResetObject()
        {
            BattleActionController?.InitActionList();
            // Idle comes before SetPause, which does not wake the brain of a dead or hidden unit.
            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
            ResetAblities();
            SetPause(false);
            // SetPause returns early when its base call returns false, leaving the brain as it
            // was, so the brain is switched on here in either case.
            if (CharacterBrain != null)
            {
                CharacterBrain.BrainActive = true;
                CharacterBrain.ResetBrain();
            }
        }

        public override void ShowObject()
        {
            // Takes the unit out of the Hide or Dead condition of its last use, so it is already
            // Idle when the turn engine links it.
            ResetObject();
            base.ShowObject();
            BattleContext.TurnEngine?.Link(this);

            BattleActionController?.UsePassiveSkill();
        }

        public override void HideObject()
        {
            BattleContext.TurnEngine?.Unlink(this);

            if (CharacterBrain != null)
            {
                CharacterBrain.TransitionToState(string.Empty);
                CharacterBrain.BrainActive = false;
            }

            // From here IsLive is false: TakeDamage does nothing and Death returns at once.
            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Hide);
            ResetAblities();
            BuffManager?.ClearBuff();
            // Done while the model is still attached; SetUnit(null) below despawns it into the
            // pool and clears the reference.
            SetModelColor(defaultColor);
            base.HideObject();
            SetUnit(null);
            GameObject.SetActive(false);
        }

        public override bool SetPause(bool pause)
        {
            if (!base.SetPause(pause))
            {
                return false;
            }

            // Pausing stops the brain in any condition, but unpausing starts it only for a unit
            // that is neither dead nor hidden, so a unit that dies during a pause stays inactive
            // afterwards.
            if ((pause || !IsDeadOrHidden) && CharacterBrain != null)
            {
                CharacterBrain.BrainActive = !pause;
            }

            return true;
        }

        // ---- death and revival ----

        public override void Death()
        {
            // Lets a death run once: a second call finds the Dead condition and raises no further
            // effect, sound or event.
            if (IsDeadOrHidden)
            {
                return;
            }

            // Set first, so whatever the steps below call back into already sees a unit that is
            // not live.
            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Dead);
            BuffManager?.ClearBuff();
            if (CharacterBrain != null)
            {
                CharacterBrain.TransitionToState(string.Empty);
                CharacterBrain.BrainActive = false;
            }

            _animBinder?.PlayDeathHold();
            if (Log.Listens(LogLevel.Warn))
            {
                Log.Warn(string.Format(
                    CultureInfo.InvariantCulture,
                    "Death {0} IsAlive : {1}, currentHp : {2}",
                    stageCharacter?.characterVM?.Data?.name,
                    stageCharacter?.IsAlive,
                    unit?.hp));
            }

            if (campType != CampType.Player)
            {
                Presenter.PlayEffect(new EffectRequest(DeathExplosionEffect, 0, 0, false, string.Empty, 0, false, null, cachedTransform.Position, Vector3.One));
            }

            BattleEvent.Trigger(campType == CampType.Player ? BattleEventTypes.PlayerDeath : BattleEventTypes.MonsterDeath, unit);
            Presenter.PlaySound(stageCharacter?.characterVM?.Data.deathSound);

            // Raised last, when the condition is Dead, the buffs are cleared and the brain is
            // stopped.
            RaiseDie();
        }

        public override void Revival()
        {
            // Raised on every call, even for a unit that is not dead, and before the condition
            // changes, so a handler still sees the old condition.
            RaiseRevive();
            if (!IsDeadOrHidden)
            {
                return;
            }

            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
            if (CharacterBrain != null)
            {
                CharacterBrain.BrainActive = true;
                CharacterBrain.TransitionToState(string.Empty);
            }

            _animBinder?.PlayReviveResetToIdle();
        }

        // ---- turn handlers ----

        public void HandleTurnStarted(CampType camp, int turnNumber)
        {
            // HideObject sets the unit to null, so a hidden unit ignores the event, as does a unit
            // of the other side.
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BuffManager?.TurnStart();
            BattleActionController?.TriggerAutoSkill(TriggerType.TurnStart);
        }

        public void HandleTurnEnded(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            // The reverse of the turn's start: the controller ends its turn while the buffs are
            // still as they were, then the buffs end theirs.
            BattleActionController?.TurnEnd();
            BuffManager?.TurnEnd();
        }

        public void HandlePhaseStarted(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BattleActionController?.TriggerAutoSkill(TriggerType.WaveStart);
        }

        public void HandlePhaseEnded(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BattleActionController?.WaveEnd();
        }

        // ---- hits and damage ----

        public override void Miss(IActionOwner attacker, SkillAction action) => ShowFloatingText("MISS", FloatingTextKind.Message);

        public void _Block() => ShowFloatingText("BLOCK", FloatingTextKind.Message);

        public override void HitAttack(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, ActionBurstKind burstKind, int hitCount, int maxHitCount, int actionLv)
        {
            var context = BattleContext;
            // An override replaces the attacker only as the source of stats; the attacker itself
            // still gives the camp and the boss check and receives the drain.
            IStageStatus source = damageFormulaSpec.overrideStat ?? attacker;
            var parts = HitFormula.ComputeAttack(source, attacker, HitFormula.IsBossAttacker(attacker), this, action, damageFormulaSpec, HitFormula.HeldScrap(context));
            Presenter.PlayHitImpact(burstKind);
            // The old values are kept because damage can raise events that lead to another hit on
            // this unit; the inner hit then restores the outer one's camp instead of clearing it.
            var recording = _recordRankingDamageDuringHitAttack;
            var recordingCamp = _hitAttackAttackerCamp;
            _recordRankingDamageDuringHitAttack = true;
            _hitAttackAttackerCamp = attacker.campType;
            var attack = DamageResult.None;
            var pierce = DamageResult.None;
            try
            {
                var critical = burstKind != ActionBurstKind.None;
                // The two parts land separately, and a part of zero is skipped, so it shows no
                // damage and plays no reaction. If the first part kills, the second finds the unit
                // not live and yields DamageResult.None.
                if (parts.Attack > 0m)
                {
                    attack = TakeDamage(parts.Attack, parts.IsPierce, critical, true);
                }

                if (parts.Pierce > 0m)
                {
                    pierce = TakeDamage(parts.Pierce, true, critical, true);
                }
            }
            finally
            {
                _recordRankingDamageDuringHitAttack = recording;
                _hitAttackAttackerCamp = recordingCamp;
            }

            // Works from what the two calls returned, not from the computed parts, so a part that
            // was skipped or came after death enters as None.
            var hit = HitRules.Settle(source, attack, pierce);
            var inventory = context.Run?.PlayerInventory;
            if (hit.Scrap > 0 && inventory != null)
            {
                inventory.AddCurrency(hit.Scrap, false);
                // The drop flies from this unit to the scrap label, which shows the new amount when it lands.
                Presenter.PlayScrapFly(GrivelEffectRequest.RewardFromWorldSingle(hit.Scrap, cachedTransform.Position)).Detach();
            }

            if (hit.Drain > 0m)
            {
                // The last argument is true only when hitCount is 1; for hits 2 and 3 of a series
                // it is false.
                attacker.Drain(hit.Drain, this, hitCount == 1);
            }

            FinishHit();
        }

        public override decimal Damage(decimal damage, bool penetration, bool critical, bool hitMotion) =>
            TakeDamage(damage, penetration, critical, hitMotion).HpTaken;

        /// <summary>
        /// Damage to this character (nothing when it is not live): the rules take it through the shield from the HP
        /// (counted toward the ranking during an attack's hit), the presenter shows it, the unit raises its events, then
        /// the character reacts or dies.
        /// </summary>
        private DamageResult TakeDamage(decimal damage, bool penetration, bool critical, bool hitMotion)
        {
            // Covers a dead or hidden unit as well as one with no data bound; no event is raised
            // and nothing is shown.
            if (!IsLive || unit == null)
            {
                return DamageResult.None;
            }

            // Ranking needs both an attack in progress and a current run. Damage called from
            // outside HitAttack leaves this null and is not counted.
            var run = _recordRankingDamageDuringHitAttack ? BattleContext.Run : null;
            var result = HitRules.Damage(unit, campType, damage, penetration, run != null ? new RankingHit(run, _hitAttackAttackerCamp) : null);
            Presenter.PlayDamage(this, result);
            if (result.ShieldStruck)
            {
                RaiseChangeShield(true);
            }

            RaiseDamage(result.HpTaken);
            // Read again because the rules have just changed the unit; this second check decides
            // between a reaction and death.
            if (IsLive)
            {
                if (hitMotion)
                {
                    _animBinder?.PlayHitThenIdle();
                }
                else
                {
                    _animBinder?.PlayGuardThenIdle();
                }
            }
            else
            {
                Death();
            }

            return result;
        }

        public override void HitRecovery(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, int hitCount, int maxHitCount, int actionLv)
        {
            // The current HP goes into the calculation; a result of zero or less skips Recovery
            // altogether.
            var heal = HitRules.Healing(damageFormulaSpec.overrideStat ?? attacker, action, damageFormulaSpec, actionLv, HP);
            if (heal > 0m)
            {
                Recovery(heal, false);
            }
        }

        public override Color defaultColor => Color.White;
    }
}
