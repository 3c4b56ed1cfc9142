/*
 * Runs one skill for one caster, from readiness through its hits to the next cooldown. Readiness
 * combines two cooldown counters, an optional use limit and a trigger that compares progress, or
 * the caster's HP, with the skill's threshold. In a use, StartAction counts it and clears the
 * pierce bonus, ApplyAction applies each hit to targetingInfo's target, and EndAction spends the
 * bonus, restarts the cooldowns and drops the target. TurnEnd, WaveEnd and the Caster_ handlers
 * move the counters between uses. Target lists come from a static pool shared by all actions, so
 * hits must stay on one thread.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask
{
    /// <summary>
    /// The runtime of one skill of one battle unit: cooldowns in turns and waves, use count, trigger progress, target, and
    /// the application of the skill's actions on every hit. Created by the unit's action controller; main thread only.
    /// Kept whole: cooldowns, use count, trigger progress, targeting, hit application and the saved state share the
    /// skill, the caster and the pierce-damage state, and the action controller, the wait list and the conditional
    /// effects all hold this one object.
    /// </summary>
    public class BattleAction : Nullable
    {
        /// <summary>Buff row applied by a successful paralysis roll.</summary>
        public const int ParalyzeBuffId = 210100000;

#pragma warning disable IDE1006 // private field names kept as the class is documented
        private IActionOwner? m_caster;
        public string casterId = string.Empty;
        public SkillTypes skillType;
        public SkillData? skill;
        public TargetInfo targetInfo;
        public TargetingInfo targetingInfo = new();
        public int cooldownTurns = 1;
        public int cooldownWave = 1;
        public int initialCooldownTurns = 1;
        /// <summary>
        /// Turns still to wait; 0 or less means ready, and it can start at -1 when the configured
        /// cooldown is 0.
        /// </summary>
        private int _cooldownLeftTurns;
        private int _cooldownLeftWave;
        public int useCount;
        /// <summary>
        /// Its meaning follows the trigger: the last roll for Ratio, a running count for
        /// AttackCount and HitCount. HP triggers do not read it.
        /// </summary>
        private float _progress;
        /// <summary>
        /// Resolved means the bonus was already looked up in this use, even if none was found;
        /// applied means one was found and must be consumed at the end.
        /// </summary>
        private bool m_nextPierceDamageUpResolved;
        private bool m_nextPierceDamageUpApplied;
        private decimal m_nextPierceDamageUpValue;
#pragma warning restore IDE1006

        public event Action<BattleAction>? OnReadyAction;
        public event Action<BattleAction>? OnReadyCancelAction;
        public event Action<BattleAction>? OnStartAction;
        public event Action<BattleAction>? OnEndAction;
        /// <summary>Raised on every assignment of <see cref="progress"/>, also when the value stays the same.</summary>
        public event Action<BattleAction>? OnChangeProgress;

        public BattleAction(IActionOwner? caster, SkillTypes skillType, SkillData? skill)
        {
            this.skillType = skillType;
            this.caster = caster;
            this.skill = skill;
            var first = skill?.targetInfo;
            targetInfo = first != null ? new TargetInfo(first) : new TargetInfo();
            if (skill != null)
            {
                cooldownTurns = skill.cooldownTurns;
                cooldownWave = skill.cooldownWave;
                initialCooldownTurns = skill.initialCooldownTurns;
            }

            // Must come last, since it computes the counters from the cooldown fields set above.
            // InitAction is virtual, so an override runs here before the derived constructor's
            // body.
            InitAction();
        }

        /// <summary>Starts the action again as the constructor makes it, for <paramref name="newCaster"/>: the skill's
        /// targets and cooldowns, no target, counters at their start (its controller reuses its actions when it rebuilds
        /// its lists).</summary>
        internal void Renew(IActionOwner? newCaster)
        {
            // Event subscribers are not removed, so listeners from before hear the progress change
            // that InitAction raises below.
            caster = newCaster;
            var first = skill?.targetInfo;
            if (first != null)
            {
                targetInfo.SetInfo(first);
            }
            else
            {
                targetInfo.SetInfo(DefaultTargets);
            }

            targetingInfo.Clear();
            // Reading the skill again discards values set through SetSkillCoolTurn,
            // SetSkillInitialCooldownTurns or SetSkillCoolWave.
            cooldownTurns = skill?.cooldownTurns ?? 1;
            cooldownWave = skill?.cooldownWave ?? 1;
            initialCooldownTurns = skill?.initialCooldownTurns ?? 1;
            InitAction();
        }

        /// <summary>
        /// Shared source for every action whose skill has no target info, so it must stay
        /// unchanged.
        /// </summary>
        private static readonly TargetInfo DefaultTargets = new();

        /// <summary>A fresh action of the same caster, skill type and skill; counters start over.</summary>
        public static BattleAction Clone(BattleAction other) => new(other.m_caster, other.skillType, other.skill);

        public IActionOwner? caster
        {
            get => m_caster;
            set
            {
                m_caster = value;
                // Remembers the uuid at assignment time; IsAvailable later compares it with the
                // caster's current one.
                casterId = value?.uuid ?? string.Empty;
            }
        }

        public float progress
        {
            get => _progress;
            set
            {
                _progress = value;
                OnChangeProgress?.Invoke(this);
            }
        }

        public int cooldownLeftTurns => _cooldownLeftTurns;

        public int cooldownLeftWave => _cooldownLeftWave;

        public ActionType actionType => skill?.actionType ?? ActionType.None;

        public bool ContainActionType(ActionType type) => skill != null && skill.ContainActionType(type);

        public TriggerInfo? triggerInfo => skill?.triggerInfo;

        public int limitCount => skill?.limitCount ?? 0;

        /// <summary>
        /// A limit of 0 or less means unlimited. With a limit of 2, the second StartAction brings
        /// useCount to 2 and the action stops being valid.
        /// </summary>
        public bool IsLimitedUseCount => limitCount >= 1 && useCount >= limitCount;

        public int hitCount => skill?.hitCount ?? 0;

        public int Level => skill?.level ?? 1;

        public StageObject? PrimaryCaster => m_caster?.Primary;

        /// <summary>
        /// False without a caster, with an empty id, or when the caster's uuid has changed since it
        /// was assigned. Hits are then dropped silently.
        /// </summary>
        public bool IsAvailable => m_caster != null && casterId.Length > 0 && m_caster.uuid == casterId;

        public bool IsValidUse => _cooldownLeftTurns <= 0 && _cooldownLeftWave <= 0 && !IsLimitedUseCount;

        /// <summary>
        /// Looks at the cooldowns alone, so it can be true while the use limit already makes
        /// IsValidUse false.
        /// </summary>
        public bool IsReady => _cooldownLeftTurns < 1 && _cooldownLeftWave < 1;

        public bool IsActivated => IsValidUse && IsOnTrigger;

        public bool IsOnTrigger
        {
            get
            {
                var trigger = triggerInfo;
                var check = trigger?.triggerCheck ?? TriggerCheck.None;
                var value = trigger?.triggerVal ?? 0f;
                switch (check)
                {
                    case TriggerCheck.Ratio:
                        // Progress 0 means no roll yet and never passes. With a threshold of 30, a
                        // roll of 30 passes and 31 does not.
                        return _progress > 0f && _progress <= value;
                    case TriggerCheck.HPMore:
                        // Both HP checks include the threshold itself: 300 of 1000 HP is 30
                        // percent, which passes HPMore 30 and HPLess 30 alike.
                        return TryGetCasterHpPercent(out var more) && more >= (decimal)value;
                    case TriggerCheck.HPLess:
                        return TryGetCasterHpPercent(out var less) && less <= (decimal)value;
                    default:
                        // Counting triggers and skills without trigger info end here. A threshold
                        // of 3 needs progress 3, while a missing trigger gives 0 >= 0 and is met
                        // at once.
                        return _progress >= value;
                }
            }
        }

        /// <summary>The caster's HP as a percentage of its maximum; false (the check is off) when the maximum is not above 0.</summary>
        private bool TryGetCasterHpPercent(out decimal percent)
        {
            percent = 0m;
            if (m_caster == null)
            {
                return false;
            }

            var maxHp = m_caster.GetStatus(StatusItem.maxHp);
            if (maxHp <= 0m)
            {
                return false;
            }

            percent = m_caster.GetStatus(StatusItem.currentHp) / maxHp * 100m;
            return true;
        }

        public virtual void InitAction()
        {
            useCount = 0;
            InitCooldown();
            // Goes through the property, so OnChangeProgress is raised here, when the cooldowns
            // are already set but before the pierce state is cleared.
            progress = 0f;
            ResetNextPierceDamageUp();
        }

        public void InitCooldown()
        {
            // The first wait is one turn shorter than the setting: an initial value of 3 leaves 2
            // turns, and 1 makes the action ready at once. An initial value below 1 falls back to
            // the normal cooldown, also less one.
            _cooldownLeftTurns = (initialCooldownTurns >= 1 ? initialCooldownTurns : cooldownTurns) - 1;
            // The wave counter starts at the full value, so a setting of 1 needs one WaveEnd
            // before the first use.
            _cooldownLeftWave = cooldownWave;
        }

        public void SetSkillCoolTurn(int turns)
        {
            cooldownTurns = turns;
            // Restarts both counters, the wave one included, so calling this in the middle of a
            // battle discards the waiting already done.
            InitCooldown();
        }

        public void SetSkillInitialCooldownTurns(int turns)
        {
            initialCooldownTurns = turns;
            InitCooldown();
        }

        /// <summary>
        /// Leaves the running counter alone; the new length counts from the next InitCooldown or
        /// ConsumeCooldown.
        /// </summary>
        public void SetSkillCoolWave(int waves) => cooldownWave = waves;

        /// <summary>
        /// Changes no state itself: it reports whether cooldowns, use limit and trigger all allow
        /// the action, and raises the event only when they do.
        /// </summary>
        public virtual bool ReadyAction()
        {
            var activated = IsActivated;
            if (activated)
            {
                OnReadyAction?.Invoke(this);
            }

            return activated;
        }

        public virtual bool ReadyCancelAction()
        {
            OnReadyCancelAction?.Invoke(this);
            return true;
        }

        public virtual void StartAction()
        {
            // Clears the previous lookup so that the first hit of this use asks the buff manager
            // again.
            ResetNextPierceDamageUp();
            // The use counts from its start, before listeners are told, so an action that is
            // started but never ended still uses up one of its limit.
            useCount++;
            OnStartAction?.Invoke(this);
        }

        public virtual void EndAction()
        {
            // Has to precede the reset below, which clears this flag. Consuming here rather than
            // on a hit lets one bonus cover all hits of the use.
            if (m_nextPierceDamageUpApplied)
            {
                PrimaryCaster?.unit?.BuffManager?.TryConsumeNextPierceDamageUp();
            }

            ResetNextPierceDamageUp();
            ConsumeCooldown();
            progress = 0f;
            targetingInfo.TargetOff();
            // Raised last, so listeners see the cooldowns restarted, progress at 0 and the target
            // already released.
            OnEndAction?.Invoke(this);
        }

        public void ConsumeCooldown()
        {
            // Uses the full length, without the one-turn reduction of InitCooldown: a cooldown of
            // 2 set here takes two TurnEnd calls to reach 0.
            _cooldownLeftTurns = cooldownTurns;
            _cooldownLeftWave = cooldownWave;
        }

        public void TurnEnd()
        {
            // Stops at 0, and leaves a counter that started at -1 as it is.
            if (_cooldownLeftTurns > 0)
            {
                _cooldownLeftTurns--;
            }
        }

        public void WaveEnd()
        {
            if (_cooldownLeftWave > 0)
            {
                _cooldownLeftWave--;
            }
        }

        public void ResetProgress() => progress = 0f;

        public void ResetNextPierceDamageUp()
        {
            m_nextPierceDamageUpResolved = false;
            m_nextPierceDamageUpApplied = false;
            m_nextPierceDamageUpValue = 0m;
        }

        /// <summary>
        /// Makes a new roll for Ratio triggers, which IsOnTrigger then compares with the threshold;
        /// for other triggers the progress count is left untouched.
        /// </summary>
        public void TriggerRatioCheck()
        {
            if (triggerInfo?.triggerCheck == TriggerCheck.Ratio)
            {
                progress = Util.Rand(1, 100);
            }
        }

        /// <summary>
        /// Asks the battle's object manager for a target that fits targetInfo. On false the
        /// previous target stays in targetingInfo, so callers must check the result before applying
        /// hits.
        /// </summary>
        public bool SearchTarget()
        {
            var primary = PrimaryCaster;
            if (primary == null)
            {
                return false;
            }

            var found = primary.BattleContext.ObjectManager?.GetTarget(primary, targetInfo);
            if (found == null)
            {
                return false;
            }

            targetingInfo.TargetOn(found);
            return true;
        }

        /// <summary>One hit of the action on its current target; the AI cycle passes the hit number within the animation.</summary>
        public void ApplyAction(ActionExecutionIntent intent, int hitCount, int maxHitCount)
        {
            if (!IsAvailable)
            {
                return;
            }

            // The paralysis roll belongs to the first hit, so an animation with several hits rolls
            // once, and it happens before that hit's damage.
            if (hitCount <= 1)
            {
                RollSpecialStatus(in intent);
            }

            var hitObject = targetingInfo.mTarget;
            var targets = RentTargets();
            try
            {
                StageObjectExt.GetHitTargets(m_caster, targetInfo, hitObject, targets);
                ApplyHit(hitObject, intent, targets, hitCount, maxHitCount);
            }
            finally
            {
                // The list goes back even if the hit throws. Nothing called with it may keep it,
                // because a later hit clears and refills the same object.
                ReturnTargets(targets);
            }
        }

        // Target lists of the hits, kept for the next ones (a hit can start another inside it: a list per hit in progress).
        private static readonly Stack<List<StageObject>> FreeTargetLists = new();

        /// <summary>
        /// Takes a pooled list or makes a new one. A nested hit finds the outer hit's lists already
        /// taken out, so it gets different ones; each list must be returned exactly once.
        /// </summary>
        private static List<StageObject> RentTargets() => FreeTargetLists.Count > 0 ? FreeTargetLists.Pop() : new List<StageObject>();

        private static void ReturnTargets(List<StageObject> list)
        {
            list.Clear();
            FreeTargetLists.Push(list);
        }

        /// <summary>One hit on a given object and target list, without the paralysis roll.</summary>
        public void ApplyAction(StageObject? hitObject, ActionExecutionIntent intent, List<StageObject>? targets, int hitCount, int maxHitCount)
        {
            if (!IsAvailable)
            {
                return;
            }

            ApplyHit(hitObject, intent, targets, hitCount, maxHitCount);
        }

        private void ApplyHit(StageObject? hitObject, ActionExecutionIntent intent, List<StageObject>? targets, int hitCount, int maxHitCount)
        {
            var actions = skill?.skillActions;
            if (actions == null)
            {
                return;
            }

            var currentHitGroup = targetInfo.hitGroup;
            // The intent came in by value, so the raised multiplier stays in this hit's copy. The
            // next hit starts from the original number and the bonus does not compound.
            ResolveNextPierceDamageUp(ref intent.actionContext);
            var context = intent.actionContext;
            var overrideEffect = OverrideHitEffect(in intent);

            // A skill action of another hit group asks for its own targets (into a kept list); the targets are walked
            // over a copy (a hit can change the list it was given).
            List<StageObject>? regrouped = null;
            var copy = RentTargets();
            try
            {
                for (var i = 0; i < actions.Count; i++)
                {
                    var skillAction = actions[i];
                    var actionTargets = skillAction.targetInfo;
                    // Compared with the group of the latest target list, not the first one. An
                    // action without its own target info, or with the same group, reuses that
                    // list; going back to an earlier group asks for targets again.
                    if (actionTargets != null && actionTargets.hitGroup != currentHitGroup)
                    {
                        regrouped ??= RentTargets();
                        regrouped.Clear();
                        StageObjectExt.GetHitTargets(m_caster, actionTargets, hitObject, regrouped);
                        // Only the local reference changes, so the caller's list is neither
                        // cleared nor refilled by the regrouping.
                        targets = regrouped;
                        currentHitGroup = actionTargets.hitGroup;
                    }

                    // The override replaces the effect of the first skill action alone, and only
                    // when it names an effect; later actions use their own.
                    var hitEffect = i == 0 && !string.IsNullOrEmpty(overrideEffect.effectName) ? overrideEffect : skillAction.hitEffect;
                    // Played once per skill action and before the target check, so it is heard
                    // even when the hit finds nobody.
                    SceneBattleContext.Of(PrimaryCaster).Presenter.PlaySound(hitEffect.effectSound);

                    if (targets == null || targets.Count == 0)
                    {
                        continue;
                    }

                    copy.Clear();
                    copy.AddRange(targets);
                    foreach (var target in copy)
                    {
                        if (target != null && !target.IsDestroyed && !string.IsNullOrEmpty(hitEffect.effectName))
                        {
                            StageObject.PlayEffectAt(hitEffect, target);
                        }
                    }

                    // Filled again because playing the effects may have changed the target list.
                    // All effects of this skill action start before the first target takes its
                    // result.
                    copy.Clear();
                    copy.AddRange(targets);
                    foreach (var target in copy)
                    {
                        if (target == null)
                        {
                            continue;
                        }

                        ApplyToTarget(target, skillAction, in intent, in context, hitCount, maxHitCount);
                    }
                }
            }
            finally
            {
                ReturnTargets(copy);
                if (regrouped != null)
                {
                    ReturnTargets(regrouped);
                }
            }
        }

        /// <summary>The hit effect that replaces the first skill action's: the character's own for a basic skill, else the use's.</summary>
        private CharacterEffect OverrideHitEffect(in ActionExecutionIntent intent)
        {
            // Reads the skill from the intent's action, while the character's own effect comes
            // from this object's caster.
            var action = intent.Action;
            if (action?.skill == null)
            {
                return CharacterEffect.Default();
            }

            if (action.skillType == SkillTypes.BasicSkill)
            {
                return PrimaryCaster?.stageCharacter?.characterVM?.Data.hitEffect ?? CharacterEffect.Default();
            }

            return intent.actionContext.hitEffect;
        }

        private void ApplyToTarget(StageObject target, SkillAction skillAction, in ActionExecutionIntent intent, in ActionContext context, int hitCount, int maxHitCount)
        {
            // Not null here: both ApplyAction overloads return early when IsAvailable is false,
            // which covers a missing caster.
            var owner = m_caster!;
            switch (skillAction.actionType)
            {
                case ActionType.Attack:
                    // An evaded attack also skips the skill action's buffs, which are applied only
                    // after a landed hit.
                    if (target.CheckEvasion(owner, skillAction))
                    {
                        target.Miss(owner, skillAction);
                    }
                    else
                    {
                        target.HitAttack(owner, skillAction, context, intent.BurstKind, hitCount, maxHitCount, Level);
                        ApplyBuffs(target, skillAction);
                    }

                    break;
                case ActionType.Recovery:
                    target.HitRecovery(owner, skillAction, context, hitCount, maxHitCount, Level);
                    ApplyBuffs(target, skillAction);
                    break;
                case ActionType.ApplyBuff:
                    // Only buffs are applied, with no damage or healing. Action types without a
                    // case in this switch do nothing to the target.
                    ApplyBuffs(target, skillAction);
                    break;
                case ActionType.AddShield:
                    target.AddShield(owner, skillAction, context);
                    ApplyBuffs(target, skillAction);
                    break;
                case ActionType.StealCurrency:
                    if (target.campType == CampType.Player)
                    {
                        // The amount is the skill action's power at this skill level, taken from
                        // the run's inventory, which exists for player-camp targets only.
                        target.BattleContext.Run?.PlayerInventory.SpendCurrency(skillAction.GetPower(Level));
                    }

                    break;
            }
        }

        private void ApplyBuffs(StageObject target, SkillAction skillAction) =>
            target.unit?.BuffManager?.ApplyBuff(PrimaryCaster, skillAction, Level);

        private void RollSpecialStatus(in ActionExecutionIntent intent)
        {
            var target = targetingInfo.mTarget;
            // Rolls only for skills aimed at enemies, and only for the main target; other units
            // caught by the same hit are not rolled for.
            if (targetInfo.targetGroup != TargetGroup.Enemy || target == null)
            {
                return;
            }

            // An override stat source replaces the caster's chance entirely; the two are not
            // added.
            IStageStatus? source = intent.actionContext.overrideStat ?? m_caster;
            var chance = source != null ? source.GetTotalStatus(StatusItem.paralyzeChance) : 0m;
            // The chance is in whole percent: with 30, rolls from 0 to 29 succeed, and a chance of
            // 0 never does.
            if (Util.Rand(0, 99) < chance)
            {
                target.unit?.BuffManager?.ApplyBuffById(PrimaryCaster, ParalyzeBuffId, Level);
                Log.Info("[BattleAction] paralyzeChance 성공! 대상: " + target.GameObject.Name);
            }
        }

        /// <summary>Looks up the next-pierce bonus once per use and multiplies this hit's pierce multiplier by it.</summary>
        public void ResolveNextPierceDamageUp(ref ActionContext context)
        {
            if (!m_nextPierceDamageUpResolved)
            {
                // Set before the conditions are checked, so a use whose first hit finds no bonus
                // does not look again on later hits.
                m_nextPierceDamageUpResolved = true;
                if (context.pierceAtkMul > 0m && ContainActionType(ActionType.Attack))
                {
                    var value = PrimaryCaster?.unit?.BuffManager?.GetValue(BuffTypes.NextPierceDamageUp) ?? 0m;
                    if (value > 0m)
                    {
                        m_nextPierceDamageUpValue = value;
                        m_nextPierceDamageUpApplied = true;
                    }
                }
            }

            if (m_nextPierceDamageUpApplied)
            {
                // The value is a percentage: a multiplier of 1.5 with a bonus of 20 becomes 1.5 *
                // 1.2 = 1.8. Call this once per copy of the context, since a second call would
                // multiply again.
                context.pierceAtkMul *= 1m + m_nextPierceDamageUpValue * 0.01m;
            }
        }

        /// <summary>
        /// Saves the remaining cooldowns, not the configured lengths, and cuts progress to a whole
        /// number, so 3.7 is stored as 3. The pierce bonus state is not included.
        /// </summary>
        public JObject ExportState() => new()
        {
            ["skillId"] = skill?.id ?? 0,
            ["useCount"] = useCount,
            ["cooldownTurns"] = _cooldownLeftTurns,
            ["cooldownWave"] = _cooldownLeftWave,
            ["progress"] = (int)_progress,
        };

        /// <summary>Writes the record <see cref="ExportState"/> builds straight to <paramref name="writer"/> (the same text).</summary>
        public void WriteState(Newtonsoft.Json.JsonWriter writer)
        {
            // Five whole numbers, written as they are rather than kept as text: keeping the text would give every new
            // action (a new enemy's skills at a stage change) buffers of its own, for no time saved.
            writer.WriteStartObject();
            // Names, order and the integer cast must match ExportState, otherwise the two forms of
            // the saved record differ.
            writer.WritePropertyName("skillId");
            writer.WriteValue(skill?.id ?? 0);
            writer.WritePropertyName("useCount");
            writer.WriteValue(useCount);
            writer.WritePropertyName("cooldownTurns");
            writer.WriteValue(_cooldownLeftTurns);
            writer.WritePropertyName("cooldownWave");
            writer.WriteValue(_cooldownLeftWave);
            writer.WritePropertyName("progress");
            writer.WriteValue((int)_progress);
            writer.WriteEndObject();
        }

        /// <summary>
        /// Restores the counters onto an action already built for the right skill: skillId is not
        /// read or compared here. A null state leaves everything as it was.
        /// </summary>
        public void ImportState(JObject? state)
        {
            if (state == null)
            {
                return;
            }

            useCount = JObjectUtil.GetInt(state, "useCount");
            _cooldownLeftTurns = JObjectUtil.GetInt(state, "cooldownTurns");
            _cooldownLeftWave = JObjectUtil.GetInt(state, "cooldownWave");
            // Assigned through the property, so listeners are told of the restored progress after
            // the other counters are in place.
            progress = JObjectUtil.GetInt(state, "progress");
        }

        public void Caster_OnShow(StageObject unit)
        {
        }

        /// <summary>
        /// Clears progress for every trigger kind, so counts and rolls gathered before hiding are
        /// lost.
        /// </summary>
        public void Caster_OnHide(StageObject unit) => progress = 0f;

        public void Caster_OnActionStart(BattleAction action)
        {
            // Counts starts of basic skills only, whichever action is passed in, and only if this
            // skill's own trigger is AttackCount.
            if (action.skillType == SkillTypes.BasicSkill && triggerInfo?.triggerCheck == TriggerCheck.AttackCount)
            {
                progress += 1f;
            }
        }

        public void Caster_OnHit(StageObject unit, decimal damage)
        {
            // Each call counts as one hit; the damage amount is not looked at.
            if (triggerInfo?.triggerCheck == TriggerCheck.HitCount)
            {
                progress += 1f;
            }
        }

        public void Caster_OnDie(StageObject unit)
        {
            if (triggerInfo?.triggerCheck == TriggerCheck.AttackCount)
            {
                progress += 1f;
            }
        }
    }
}
