using Newtonsoft.Json.Linq;

namespace tovask
{
    /// <summary>
    /// The ability of a character unit that owns its skills as battle actions and its wait list: builds the basic, guard,
    /// active, auto and passive actions, links trigger counters to the unit's events, queues auto and passive skills when
    /// their triggers fire, offers the plannable actions, ticks cooldowns, and saves and restores the action states.
    /// Main thread only; lifecycle of its unit.
    /// Building the actions, the wait list, the cooldown ticks, the runtime skills and the saved action states all work
    /// on the same lists of the unit's actions; the links of their trigger counters to the unit's events are in
    /// BattleActionController.Triggers.cs, the spare actions a build takes (kept from the last build or made ahead) in
    /// BattleActionController.Spares.cs.
    /// </summary>
    public partial class BattleActionController : CharacterAbility
    {
        private BattleActionWaitlist? _waitlist;
#pragma warning disable IDE1006 // private field names kept as the class is documented
        private CharacterObject? character;
        private BattleAction? basicAction;
        private BattleAction? weekGuardAction;
        private BattleAction? guardAction;
        private readonly List<BattleAction> m_activeSkillList = new();
        private readonly List<BattleAction> m_autoSkillList = new();
        private readonly List<BattleAction> m_passiveList = new();
        private readonly Dictionary<string, RuntimeSkillRegistration> _runtimeSkillRegistrations = new(StringComparer.Ordinal);
        private string _runtimeSkillOwnerUuid = string.Empty;
        private bool m_isLinkedEventToActionList;
#pragma warning restore IDE1006
        private CharacterObject? _linkedUnit;

        public event Action<BattleAction>? OnActionStart
        {
            add => _onActionStart.Add(value);
            remove => _onActionStart.Remove(value);
        }

        // Kept: the unit's skills link to it again at every respawn.
        private readonly KeptListeners<BattleAction> _onActionStart = new();

        public event Action? OnChangeActionList;

        public BattleActionWaitlist waitlist => _waitlist ??= new BattleActionWaitlist();

        public IReadOnlyList<BattleAction> activeSkillList => m_activeSkillList;

        public IReadOnlyList<BattleAction> autoSkillList => m_autoSkillList;

        public IReadOnlyList<BattleAction> passiveList => m_passiveList;

        public BattleAction? currentAction => waitlist.RunningIntent.Action;

        public ActionExecutionIntent currentIntent => waitlist.currentAction;

        public bool IsEndAct => !waitlist.IsRunning && !waitlist.HasPending;

        public void Init(CharacterObject unit)
        {
            character = unit;
            waitlist.Init(unit);
        }

        public BattleAction? GetBasicAction() => basicAction;

        public BattleAction? GetGuardAction(bool isStrong) => isStrong ? guardAction : weekGuardAction;

        public BattleAction? GetActiveSkill(int index) => index >= 0 && index < m_activeSkillList.Count ? m_activeSkillList[index] : null;

        public BattleAction? FindActiveSkill(int index) => GetActiveSkill(index);

        // Every action the unit holds queued at once: the wait list's nodes made ahead (a spin's planned use, the auto
        // skills a hit triggers and the passives each take one while queued; more are made when needed and kept).
        private int HeldActionCount =>
            (basicAction != null ? 1 : 0) + (weekGuardAction != null ? 1 : 0) + (guardAction != null ? 1 : 0) +
            m_activeSkillList.Count + m_autoSkillList.Count + m_passiveList.Count;

        public void InitActionList()
        {
            UnlinkTriggerHandlers();
            BuildActionLists();
            waitlist.KeepNodes(HeldActionCount);
            KeepSnapshot(Math.Max(m_activeSkillList.Count + m_autoSkillList.Count, m_passiveList.Count));
            if (character?.unit is StageCharacter stageUnit)
            {
                RestoreAllActionStates(stageUnit.LoadedSkillStates);
            }

            LinkTriggerHandlers();
            OnChangeActionList?.Invoke();
        }

        private void BuildActionLists()
        {
            waitlist.CancelAllAction();
            ValidateRuntimeSkillOwner();
            KeepSpare(basicAction);
            KeepSpare(weekGuardAction);
            KeepSpare(guardAction);
            basicAction = weekGuardAction = guardAction = null;
            _spareActions.AddRange(m_activeSkillList);
            _spareActions.AddRange(m_autoSkillList);
            _spareActions.AddRange(m_passiveList);
            m_activeSkillList.Clear();
            m_autoSkillList.Clear();
            m_passiveList.Clear();
            if (character?.unit is not StageCharacter stageUnit || stageUnit.characterVM is not { } vm)
            {
                return;
            }

            basicAction = CreateAction(SkillTypes.BasicSkill, vm.GetBasicSkill());
            weekGuardAction = CreateAction(SkillTypes.GuardSkill, vm.GetWeekGuardSkill());
            guardAction = CreateAction(SkillTypes.GuardSkill, vm.GetGuardSkill());
            vm.GetSkills(_skillScratch);
            try
            {
                foreach (var entry in _skillScratch)
                {
                    var skill = entry.skillData;
                    if (skill == null || ListFor(skill) is not { } list)
                    {
                        continue;
                    }

                    var action = TakeAction(SkillTypeOf(skill), skill);
                    ApplyCooldowns(action, entry.skillInfo.cooldownTurns, entry.skillInfo.initialCooldownTurns);
                    list.Add(action);
                }
            }
            finally
            {
                _skillScratch.Clear();
            }

            if (_runtimeSkillRegistrations.Count == 0)
            {
                return;
            }

            // By source key (the keys are distinct, so the order is the one a stable sort gives).
            _registrationScratch.AddRange(_runtimeSkillRegistrations.Values);
            _registrationScratch.Sort(BySourceKey);
            try
            {
                foreach (var registration in _registrationScratch)
                {
                    var skill = TableBootstrap.Skill.Get(registration.skillId);
                    if (skill == null || ListFor(skill) is not { } list)
                    {
                        continue;
                    }

                    var action = TakeAction(SkillTypeOf(skill), skill);
                    ApplyCooldowns(action, registration.cooldownTurns, registration.initialCooldownTurns);
                    list.Add(action);
                }
            }
            finally
            {
                _registrationScratch.Clear();
            }
        }

        // What a build walks, kept between builds: the unit's skills and its runtime skills by source key.
        private readonly List<CharacterVM.CharacterSkill> _skillScratch = new();
        private readonly List<RuntimeSkillRegistration> _registrationScratch = new();
        private static readonly Comparison<RuntimeSkillRegistration> BySourceKey =
            static (a, b) => string.CompareOrdinal(a.sourceKey, b.sourceKey);

        private BattleAction? CreateAction(SkillTypes type, CharacterVM.CharacterSkill entry)
        {
            if (entry.skillData == null)
            {
                return null;
            }

            var action = TakeAction(type, entry.skillData);
            ApplyCooldowns(action, entry.skillInfo.cooldownTurns, entry.skillInfo.initialCooldownTurns);
            return action;
        }


        private static void ApplyCooldowns(BattleAction action, int cooldownTurns, int initialCooldownTurns)
        {
            if (cooldownTurns > 0)
            {
                action.SetSkillCoolTurn(cooldownTurns);
            }

            if (initialCooldownTurns > 0)
            {
                action.SetSkillInitialCooldownTurns(initialCooldownTurns);
            }
        }

        private static SkillTypes SkillTypeOf(SkillData skill) => (skill.triggerInfo?.triggerType ?? TriggerType.None) switch
        {
            TriggerType.Command => SkillTypes.ActiveSkill,
            TriggerType.Start => SkillTypes.PassiveSkill,
            _ => SkillTypes.AutoSkill,
        };

        private List<BattleAction>? ListFor(SkillData skill) => (skill.triggerInfo?.triggerType ?? TriggerType.None) switch
        {
            TriggerType.None => null,
            TriggerType.Command => m_activeSkillList,
            TriggerType.Start => m_passiveList,
            _ => m_autoSkillList,
        };

        private string CurrentOwnerUuid => (character?.unit as StageCharacter)?.uuid ?? string.Empty;

        public void ValidateRuntimeSkillOwner()
        {
            var owner = CurrentOwnerUuid;
            if (!string.Equals(owner, _runtimeSkillOwnerUuid, StringComparison.Ordinal))
            {
                _runtimeSkillRegistrations.Clear();
                _runtimeSkillOwnerUuid = owner;
            }
        }

        public bool SetRuntimeSkill(string sourceKey, int skillId, int cooldownTurns, int initialCooldownTurns, bool rebuild)
        {
            if (skillId < 1 || string.IsNullOrEmpty(sourceKey) || TableBootstrap.Skill.Get(skillId) == null)
            {
                return false;
            }

            ValidateRuntimeSkillOwner();
            if (_runtimeSkillRegistrations.TryGetValue(sourceKey, out var existing)
                && existing.skillId == skillId
                && existing.cooldownTurns == cooldownTurns
                && existing.initialCooldownTurns == initialCooldownTurns)
            {
                return false;
            }

            _runtimeSkillRegistrations[sourceKey] = new RuntimeSkillRegistration(sourceKey, skillId, cooldownTurns, initialCooldownTurns);
            if (rebuild)
            {
                InitActionList();
            }

            return true;
        }

        public bool RemoveRuntimeSkills(string sourcePrefix, bool rebuild)
        {
            if (string.IsNullOrEmpty(sourcePrefix))
            {
                return false;
            }

            // Removing while walking the keys is allowed for a dictionary (it only invalidates after an addition).
            var removed = false;
            foreach (var key in _runtimeSkillRegistrations.Keys)
            {
                if (key.StartsWith(sourcePrefix, StringComparison.Ordinal))
                {
                    _runtimeSkillRegistrations.Remove(key);
                    removed = true;
                }
            }

            if (!removed)
            {
                return false;
            }

            if (rebuild)
            {
                InitActionList();
            }

            return true;
        }

        public void TriggerAutoSkill(TriggerType triggerType)
        {
            // Most triggers find no usable auto skill of their type: then nothing is readied, and the list is not copied.
            if (!AnyUsableAutoSkill(triggerType))
            {
                return;
            }

            // The auto skills as they stand now: readying one may change the list.
            var actions = RentSnapshot();
            try
            {
                actions.AddRange(m_autoSkillList);
                foreach (var action in actions)
                {
                    if (action.triggerInfo?.triggerType != triggerType || !action.IsValidUse)
                    {
                        continue;
                    }

                    action.TriggerRatioCheck();
                    if (action.IsActivated)
                    {
                        waitlist.ReadyAction(action);
                    }
                }
            }
            finally
            {
                ReturnSnapshot(actions);
            }
        }

        public void Caster_OnHit(StageObject unit, decimal damage)
        {
            // A skill's reaction to a hit only counts it (BattleAction.Caster_OnHit) and changes neither list, so the
            // lists are walked in place.
            for (var i = 0; i < m_activeSkillList.Count; i++)
            {
                m_activeSkillList[i].Caster_OnHit(unit, damage);
            }

            for (var i = 0; i < m_autoSkillList.Count; i++)
            {
                m_autoSkillList[i].Caster_OnHit(unit, damage);
            }

            TriggerAutoSkill(TriggerType.Hit);
        }

        // Snapshot lists of the walks above, reused; a walk inside a walk takes another one.
        private readonly Stack<List<BattleAction>> _snapshots = new();

        private List<BattleAction> RentSnapshot() => _snapshots.Count > 0 ? _snapshots.Pop() : new List<BattleAction>();

        /// <summary>A kept snapshot list with room for <paramref name="count"/> actions, made ahead: the unit's first
        /// hit in play walks one.</summary>
        private void KeepSnapshot(int count)
        {
            if (_snapshots.Count == 0)
            {
                _snapshots.Push(new List<BattleAction>(count));
            }
            else
            {
                _snapshots.Peek().EnsureCapacity(count);
            }
        }

        private void ReturnSnapshot(List<BattleAction> actions)
        {
            actions.Clear();
            _snapshots.Push(actions);
        }

        public void UsePassiveSkill()
        {
            var actions = RentSnapshot();
            actions.AddRange(m_passiveList);
            try
            {
                foreach (var action in actions)
                {
                    if (action.IsActivated)
                    {
                        waitlist.ReadyAction(action);
                    }
                }
            }
            finally
            {
                ReturnSnapshot(actions);
            }
        }

        public List<BattleAction> RequestPlanAction()
        {
            var result = new List<BattleAction>();
            RequestPlanAction(result);
            return result;
        }

        /// <summary>The actions to plan this turn, added to <paramref name="into"/>: the activated skills, else the
        /// activated basic action.</summary>
        public void RequestPlanAction(List<BattleAction> into)
        {
            var start = into.Count;
            foreach (var action in m_activeSkillList)
            {
                if (action.IsActivated)
                {
                    into.Add(action);
                }
            }

            if (into.Count == start && basicAction != null && basicAction.IsActivated)
            {
                into.Add(basicAction);
            }
        }

        public static BattleAction? SortByCooldown(IReadOnlyList<BattleAction>? list, bool desc)
        {
            if (list == null || list.Count == 0)
            {
                return null;
            }

            BattleAction? kept = null;
            var best = 0;
            foreach (var action in list)
            {
                var cooldown = action.skill?.cooldownTurns ?? 0;
                if (kept == null || (desc ? cooldown > best : cooldown < best))
                {
                    kept = action;
                    best = cooldown;
                }
            }

            return kept ?? list[0];
        }

        public void TurnEnd()
        {
            // The skill lists in their order, as SkillListActions walks them (without its iterators, every turn).
            foreach (var action in m_activeSkillList)
            {
                action.TurnEnd();
            }

            foreach (var action in m_autoSkillList)
            {
                action.TurnEnd();
            }

            foreach (var action in m_passiveList)
            {
                action.TurnEnd();
            }
        }

        public void WaveEnd()
        {
            // In SkillListActions' order, without its iterators (every turn).
            foreach (var action in m_activeSkillList)
            {
                action.WaveEnd();
            }

            foreach (var action in m_autoSkillList)
            {
                action.WaveEnd();
            }

            foreach (var action in m_passiveList)
            {
                action.WaveEnd();
            }
        }

        public bool StartAction()
        {
            var started = waitlist.StartAction();
            if (started && waitlist.RunningIntent.Action is { } running)
            {
                _onActionStart.Invoke(running);
                if (running.skillType == SkillTypes.BasicSkill)
                {
                    TriggerAutoSkill(TriggerType.Attack);
                }
            }

            return started;
        }

        public void EndAction() => waitlist.EndAction();

        public void StopAllAction() => waitlist.CancelAllAction();

        public bool AcquireNextRunnableActionNode()
        {
            if (character == null || character.IsUnableToAct)
            {
                return false;
            }

            return waitlist.GetReadyAction() != null;
        }

        public JArray ExportAllStates()
        {
            var array = new JArray();
            foreach (var action in SkillListActions())
            {
                array.Add(action.ExportState());
            }

            return array;
        }

        /// <summary>Writes the array <see cref="ExportAllStates"/> builds straight to <paramref name="writer"/> (the same text).</summary>
        public void WriteAllStates(Newtonsoft.Json.JsonWriter writer)
        {
            writer.WriteStartArray();
            WriteStates(writer, m_activeSkillList);
            WriteStates(writer, m_autoSkillList);
            WriteStates(writer, m_passiveList);
            writer.WriteEndArray();
        }

        private static void WriteStates(Newtonsoft.Json.JsonWriter writer, List<BattleAction> actions)
        {
            for (var i = 0; i < actions.Count; i++)
            {
                actions[i].WriteState(writer);
            }
        }

        public void ImportAllStates(JArray? states)
        {
            if (states == null)
            {
                return;
            }

            Restore(states, SkillListActions().ToList());
        }

        public void RestoreAllActionStates(JArray? states)
        {
            if (states == null || states.Count == 0)
            {
                return;
            }

            var candidates = SkillListActions().ToList();
            foreach (var extra in new[] { basicAction, weekGuardAction, guardAction })
            {
                if (extra != null)
                {
                    candidates.Add(extra);
                }
            }

            Restore(states, candidates);
        }

        /// <summary>The active, auto and passive lists in that order.</summary>
        private IEnumerable<BattleAction> SkillListActions() => m_activeSkillList.Concat(m_autoSkillList).Concat(m_passiveList);

        private static void Restore(JArray states, List<BattleAction> candidates)
        {
            foreach (var token in states)
            {
                if (token is not JObject state)
                {
                    continue;
                }

                var skillId = JObjectUtil.GetInt(state, "skillId");
                var match = candidates.FirstOrDefault(a => a.skill?.id == skillId);
                match?.ImportState(state);
            }
        }
    }
}
