namespace tovask
{
    public partial class BattleActionController
    {
        // The actions of the lists last built, and those made ahead: a rebuild starts again the one of the same skill and
        // type rather than make it anew (a stage's respawn and its runtime skills rebuild the lists every stage).
        private readonly List<BattleAction> _spareActions = new();

        private void KeepSpare(BattleAction? action)
        {
            if (action != null)
            {
                _spareActions.Add(action);
            }
        }

        /// <summary>An action of the skill and type for the unit, as fresh as a new one: a spare one started again, else a new one.</summary>
        private BattleAction TakeAction(SkillTypes type, SkillData skill)
        {
            for (var i = 0; i < _spareActions.Count; i++)
            {
                var spare = _spareActions[i];
                if (spare.skillType == type && ReferenceEquals(spare.skill, skill))
                {
                    _spareActions.RemoveAt(i);
                    spare.Renew(character);
                    return spare;
                }
            }

            return new BattleAction(character, type, skill);
        }

        /// <summary>
        /// Makes ahead, as spares, the actions a build of the lists for a unit of <paramref name="vm"/> would make anew
        /// (its runtime skills aside): an action of each skill and type the build takes, as often as it takes it, but for
        /// those the controller holds already (spare or listed: a build keeps them all as spares first), the room of the
        /// lists a build and its links fill, and the wait list's nodes of those actions queued at once. For a unit
        /// object that the battle's set-up prepares for the stages to come.
        /// </summary>
        internal void PrepareActionsFor(CharacterVM vm)
        {
            var wanted = new List<(SkillTypes Type, SkillData Skill)>();
            foreach (var (type, entry) in new[]
                     {
                         (SkillTypes.BasicSkill, vm.GetBasicSkill()), (SkillTypes.GuardSkill, vm.GetWeekGuardSkill()), (SkillTypes.GuardSkill, vm.GetGuardSkill()),
                     })
            {
                if (entry.skillData != null)
                {
                    wanted.Add((type, entry.skillData));
                }
            }

            var skills = vm.GetSkills();
            int active = 0, auto = 0, passive = 0;
            foreach (var entry in skills)
            {
                if (entry.skillData is { } skill && ListFor(skill) is { } list)
                {
                    wanted.Add((SkillTypeOf(skill), skill));
                    if (ReferenceEquals(list, m_activeSkillList))
                    {
                        active++;
                    }
                    else if (ReferenceEquals(list, m_autoSkillList))
                    {
                        auto++;
                    }
                    else
                    {
                        passive++;
                    }
                }
            }

            var held = new List<BattleAction>(_spareActions);
            foreach (var action in new[] { basicAction, weekGuardAction, guardAction })
            {
                if (action != null)
                {
                    held.Add(action);
                }
            }

            held.AddRange(m_activeSkillList);
            held.AddRange(m_autoSkillList);
            held.AddRange(m_passiveList);
            foreach (var (type, skill) in wanted)
            {
                var i = held.FindIndex(a => a.skillType == type && ReferenceEquals(a.skill, skill));
                if (i >= 0)
                {
                    held.RemoveAt(i);
                }
                else
                {
                    _spareActions.Add(new BattleAction(character, type, skill));
                }
            }

            // The room a build of these lists takes: every action held goes to the spares first.
            _spareActions.EnsureCapacity(_spareActions.Count + HeldActionCount);
            _skillScratch.EnsureCapacity(skills.Count);
            m_activeSkillList.EnsureCapacity(active);
            m_autoSkillList.EnsureCapacity(auto);
            m_passiveList.EnsureCapacity(passive);
            KeepLinkRoom(active + auto);
            KeepSnapshot(Math.Max(active + auto, passive));
            waitlist.KeepNodes(wanted.Count);
        }
    }
}
