using Newtonsoft.Json.Linq;

namespace tovask
{
    /// <summary>
    /// A fighter of a run (the player's character or a stage enemy) built from its character view: start status, HP,
    /// shield, buffs, formation slot and the skill states still to hand to its action controller. Main thread only.
    /// </summary>
    public class StageCharacter : baseStageUnit
    {
        private readonly StatValue _battleStartStatus = new();
        private JArray? _loadedSkillStates;

        public CharacterVM? characterVM { get; private set; }

        public FormationSlot formation { get; set; }

        public CharacterObject? characterObject { get; private set; }

        /// <summary>The run's layered stat modifiers; null until the run binds the unit.</summary>
        public CampStatModifierManager? statModifierManager { get; private set; }

        private StatModifierManager? _subscribedStatModifierManager;

        public JArray? LoadedSkillStates => _loadedSkillStates;

        public StageCharacter(CharacterVM? vm, FormationSlot formation, CampType stageSide)
        {
            uuid = Util.GetUniqueID();
            unitType = vm?.Data?.unitType ?? UnitTypes.None;
            this.formation = formation;
            side = stageSide;
            characterVM = vm;
            BuildBattleStartStatus();
            maxHP = this.GetTotalStatus(StatusItem.hp);
            hp = maxHP;
            maxShield = this.GetTotalStatus(StatusItem.def);
            ChangeShield(GetStartShield());
            _InitBuffManager();
        }

        public static StageCharacter Create(CharacterVM vm, FormationSlot formation, CampType stageSide) =>
            new(vm, formation, stageSide);

        public static bool IsBattleStartFactorTarget(StatusItem statusItem) =>
            statusItem >= StatusItem.hp && statusItem <= StatusItem.critDamage;

        public override bool IsAlive => characterObject != null && characterObject.IsLive;

        public override decimal GetStatus(StatusItem statusItem) => statusItem switch
        {
            StatusItem.currentHp => hp,
            StatusItem.maxHp => maxHP,
            StatusItem.shield => shield,
            StatusItem.maxShield => maxShield,
            _ => _battleStartStatus.GetStatus(statusItem) + (statModifierManager?.GetGlobalStat(side, statusItem) ?? 0m),
        };

        public override decimal GetFactor(StatusItem statusItem) =>
            statModifierManager?.GetGlobalStat(side, (StatusItem)((int)statusItem + StatusItemExt.FactorOffset)) ?? 0m;

        public decimal GetStartShield() =>
            _battleStartStatus.GetStatus(StatusItem.shield) + (statModifierManager?.GetGlobalStat(side, StatusItem.shield) ?? 0m);

        /// <summary>Binds the unit to the run's modifiers of its camp and follows their changes.</summary>
        public void SetStatModifierManager(CampStatModifierManager? manager)
        {
            if (_subscribedStatModifierManager != null)
            {
                _subscribedStatModifierManager.OnChange -= RefreshMaxResources;
            }

            statModifierManager = manager;
            _subscribedStatModifierManager = manager?.GetManager(side);
            BuffManager.BindStatModifierManager(_subscribedStatModifierManager);
            if (_subscribedStatModifierManager != null)
            {
                _subscribedStatModifierManager.OnChange += RefreshMaxResources;
            }

            if (characterObject != null)
            {
                RefreshMaxResources();
            }
        }

        /// <summary>Attaches the battle object that shows this unit (also as <see cref="baseStageUnit.Primary"/>).</summary>
        public void SetCharacterObject(CharacterObject? obj)
        {
            characterObject = obj;
            Primary = obj;
            if (obj != null)
            {
                RefreshMaxResources();
            }
        }

        /// <summary>Start of a run or stage: full HP and the starting shield.</summary>
        public void Reset()
        {
            maxHP = this.GetTotalStatus(StatusItem.hp);
            hp = maxHP;
            maxShield = this.GetTotalStatus(StatusItem.def);
            ChangeShield(GetStartShield());
        }

        public void RefreshMaxResources()
        {
            var newMaxHp = Math.Max(0m, this.GetTotalStatus(StatusItem.hp));
            var newMaxShield = Math.Max(0m, this.GetTotalStatus(StatusItem.def));
            var changed = newMaxHp != maxHP || newMaxShield != maxShield;
            maxHP = newMaxHp;
            maxShield = newMaxShield;
            if (hp > maxHP)
            {
                ChangeHP(maxHP);
            }

            if (shield > maxShield)
            {
                ChangeShield(maxShield);
            }

            if (changed)
            {
                characterObject?.NotifyStatusChanged();
            }
        }

        public bool ReadyAction(BattleAction action) =>
            characterObject?.BattleActionController?.waitlist.ReadyAction(action) ?? false;

        /// <summary>Keeps skill states read from a save until the action controller takes them.</summary>
        public void SetLoadedSkillStates(JArray? states) => _loadedSkillStates = states;

        public void RestoreSkillStates()
        {
            var controller = characterObject?.BattleActionController;
            if (_loadedSkillStates == null || controller == null)
            {
                return;
            }

            controller.ImportAllStates(_loadedSkillStates);
            _loadedSkillStates = null;
        }

        protected override void _InitBuffManager() =>
            BuffManager = unitType == UnitTypes.Boss
                ? new BossBuffManager(this, RaiseBuffApply, RaiseBuffEnter)
                : new BuffManager(this, RaiseBuffApply, RaiseBuffEnter);

        private void BuildBattleStartStatus()
        {
            if (characterVM == null)
            {
                return;
            }

            foreach (var item in Enum.GetValues<StatusItem>())
            {
                var value = characterVM.GetStatus(item);
                var factor = IsBattleStartFactorTarget(item) ? characterVM.GetFactor(item) : 0m;
                _battleStartStatus.SetStatus(item, StatusExtention.NormalizeStatusValue(item, StatusExtention.ApplyFactor(value, factor)));
            }
        }
    }
}
