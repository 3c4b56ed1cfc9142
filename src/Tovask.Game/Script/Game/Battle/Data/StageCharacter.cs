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
        private TuningDeck? _tuningDeck;
        private JArray? _loadedSkillStates;

        public CharacterVM? characterVM { get; private set; }

        public FormationSlot formation { get; set; }

        public CharacterObject? characterObject { get; private set; }

        /// <summary>The run's layered stat modifiers; null until the run binds the unit.</summary>
        public CampStatModifierManager? statModifierManager { get; private set; }

        private StatModifierManager? _subscribedStatModifierManager;

        // The buff manager this unit had as the other kind of unit (a boss or not), kept for a renewal as that kind.
        private BuffManager? _otherKindBuffManager;

        // The handler the deck and the camp's modifiers call on a change, made once.
        private Action? _refreshMaxResources;

        // Status and factor sums (battle start, deck and camp modifiers) taken since the stat inputs last changed (of
        // the modifiers, only the unit's own camp's count).
        private readonly StatSums _sums = new();

        public JArray? LoadedSkillStates => _loadedSkillStates;

        public StageCharacter(CharacterVM? vm, FormationSlot formation, CampType stageSide)
            : this(vm, formation, stageSide, null, null, null)
        {
        }

        /// <summary>A unit of a character: its battle-start status from the character and the lab and master sources.</summary>
        public StageCharacter(CharacterVM? vm, FormationSlot formation, CampType stageSide, TuningDeck? tuningDeck, IStageStatus? laboStatus,
            IStageStatus? masterStatus)
        {
            Build(vm, formation, stageSide, tuningDeck, laboStatus, masterStatus, Util.GetUniqueID());

            // Made with the unit: a spare enemy made at the battle's opening first listens to its camp at a stage change.
            _refreshMaxResources = RefreshMaxResources;
            if (unitType == UnitTypes.Boss)
            {
                // The base made the buff manager before the unit type was known; a boss takes its own kind.
                _InitBuffManager();
            }
        }

        private void Build(CharacterVM? vm, FormationSlot formation, CampType stageSide, TuningDeck? tuningDeck, IStageStatus? laboStatus,
            IStageStatus? masterStatus, string newUuid)
        {
            uuid = newUuid;
            unitType = vm?.Data?.unitType ?? UnitTypes.None;
            this.formation = formation;
            side = stageSide;
            characterVM = vm;
            BuildBattleStartStatus(laboStatus, masterStatus);
            SetTuningDeck(tuningDeck);
            maxHP = this.GetTotalStatus(StatusItem.hp);
            hp = maxHP;
            maxShield = this.GetTotalStatus(StatusItem.def);
            ChangeShield(GetStartShield());
        }

        /// <summary>Whether nothing holds the unit any more, so that <see cref="TryRenew"/> renews it.</summary>
        public bool CanRenew =>
            characterObject == null && Primary == null && statModifierManager == null && _subscribedStatModifierManager == null
            && _tuningDeck == null && ReferenceEquals(BuffManager.owner, this) && BuffManager.CanRenew;

        /// <summary>
        /// Makes this unit, whose stage is over, the unit the constructor would build from these inputs: a new uuid
        /// (<paramref name="newUuid"/>, one made ahead, when given), no listeners, no buffs, its start status, HP and
        /// shield, keeping its tables (and its buff manager when the new unit takes the same kind). False, with nothing
        /// changed, while anything still holds the unit: a battle object, the camp's modifiers, a deck, or an open buff
        /// batch.
        /// </summary>
        public bool TryRenew(CharacterVM? vm, FormationSlot formation, CampType stageSide, TuningDeck? tuningDeck, IStageStatus? laboStatus,
            IStageStatus? masterStatus, string? newUuid = null)
        {
            if (!CanRenew)
            {
                return false;
            }

            ForgetListeners();
            _loadedSkillStates = null;
            _sums.Forget();
            hp = 0m;
            maxHP = 0m;
            shield = 0m;
            maxShield = 0m;
            var newType = vm?.Data?.unitType ?? UnitTypes.None;
            var kind = newType == UnitTypes.Boss ? typeof(BossBuffManager) : typeof(BuffManager);
            if (BuffManager.GetType() != kind)
            {
                // The manager of the other kind of unit, kept from the last change of kind, serves again.
                (BuffManager, _otherKindBuffManager) = (_otherKindBuffManager ?? BuffManager, BuffManager);
            }

            if (BuffManager.GetType() == kind && BuffManager.CanRenew)
            {
                BuffManager.Renew();
            }
            else
            {
                unitType = newType;
                _InitBuffManager();
            }

            Build(vm, formation, stageSide, tuningDeck, laboStatus, masterStatus, newUuid ?? Util.GetUniqueID());
            return true;
        }

        /// <summary>
        /// The buff manager of the other kind of unit (a boss's for a plain enemy, a plain enemy's for a boss), made now
        /// when none is kept, for this unit's renewal as that kind: the stage change that first renews a run's enemy as
        /// a boss then makes none. A renewal takes it as it takes the one kept from an earlier change of kind.
        /// </summary>
        public BuffManager KeepOtherKindBuffManager()
        {
            if (_otherKindBuffManager == null || ReferenceEquals(_otherKindBuffManager, BuffManager))
            {
                _otherKindBuffManager = BuffManager is BossBuffManager
                    ? new BuffManager(this, RaiseBuffApply, RaiseBuffEnter)
                    : new BossBuffManager(this, RaiseBuffApply, RaiseBuffEnter);
            }

            return _otherKindBuffManager;
        }

        /// <summary>
        /// A unit rebuilt from its saved record with the player's deck (none for the enemy). The saved battle-start
        /// status stands; the lab and master sources are not consulted. A boss is restored with a boss buff manager.
        /// </summary>
        public StageCharacter(JObject data, TuningDeck? tuningDeck, IStageStatus? laboStatus = null, IStageStatus? masterStatus = null)
        {
            uuid = Util.GetUniqueID();
            ImportJson(data);
            SetTuningDeck(tuningDeck);
            if (JsonValues.Present(data, "maxShield") == null)
            {
                maxShield = this.GetTotalStatus(StatusItem.def);
            }
        }

        public static StageCharacter Create(CharacterVM vm, FormationSlot formation, CampType stageSide) =>
            new(vm, formation, stageSide);

        public static StageCharacter Create(CharacterVM vm, FormationSlot formation, CampType stageSide, TuningDeck? tuningDeck,
            IStageStatus? laboStatus, IStageStatus? masterStatus) =>
            new(vm, formation, stageSide, tuningDeck, laboStatus, masterStatus);

        /// <summary>The player's tuning deck; none for enemies.</summary>
        public TuningDeck? TuningDeck => _tuningDeck;

        /// <summary>The status the unit started the run with.</summary>
        public StatValue BattleStartStatus => _battleStartStatus;

        /// <summary>Takes a deck: it becomes the deck's owner and the unit follows its changes.</summary>
        public void SetTuningDeck(TuningDeck? deck)
        {
            if (_tuningDeck != null)
            {
                _tuningDeck.OnChanged -= _refreshMaxResources;
                _tuningDeck.owner = null;
                _tuningDeck.baseStatus = null;
            }

            _tuningDeck = deck;
            StatEpoch.Advance();
            if (deck != null)
            {
                deck.owner = this;
                deck.baseStatus = _battleStartStatus;
                deck.OnChanged += _refreshMaxResources ??= RefreshMaxResources;
            }

            if (characterObject != null)
            {
                RefreshMaxResources();
            }
        }

        public static bool IsBattleStartFactorTarget(StatusItem statusItem) =>
            statusItem >= StatusItem.hp && statusItem <= StatusItem.critDamage;

        public override bool IsAlive => characterObject != null && characterObject.IsLive;

        public override decimal GetStatus(StatusItem statusItem) => statusItem switch
        {
            StatusItem.currentHp => hp,
            StatusItem.maxHp => maxHP,
            StatusItem.shield => shield,
            StatusItem.maxShield => maxShield,
            _ => CachedStatus(statusItem),
        };

        private decimal CachedStatus(StatusItem statusItem)
        {
            if (!_sums.TryGetStatus(statusItem, StatModifiers, out var sum))
            {
                sum = _battleStartStatus.GetStatus(statusItem) + (_tuningDeck?.GetStatus(statusItem) ?? 0m)
                      + (statModifierManager?.GetGlobalStat(side, statusItem) ?? 0m);
                _sums.KeepStatus(statusItem, sum);
            }

            return sum;
        }

        /// <summary>The status for one symbol: as the plain form plus the camp modifiers aimed at that symbol.</summary>
        public decimal GetStatus(int symbolId, StatusItem statusItem) => statusItem switch
        {
            StatusItem.currentHp or StatusItem.maxHp or StatusItem.shield or StatusItem.maxShield => GetStatus(statusItem),
            _ => GetStatus(statusItem) + SymbolModifier(symbolId, statusItem),
        };

        public override decimal GetFactor(StatusItem statusItem)
        {
            if (!_sums.TryGetFactor(statusItem, StatModifiers, out var sum))
            {
                sum = (_tuningDeck?.GetFactor(statusItem) ?? 0m)
                      + (statModifierManager?.GetGlobalStat(side, (StatusItem)((int)statusItem + StatusItemExt.FactorOffset)) ?? 0m);
                _sums.KeepFactor(statusItem, sum);
            }

            return sum;
        }

        public decimal GetFactor(int symbolId, StatusItem statusItem) =>
            GetFactor(statusItem) + SymbolModifier(symbolId, (StatusItem)((int)statusItem + StatusItemExt.FactorOffset));

        /// <summary>The one modifier manager the unit's sums read (its camp's; none while unbound): its status and
        /// factor sums, and a symbol's of its deck, are kept while that manager's entries and the other stat inputs
        /// stand still.</summary>
        internal StatModifierManager? StatModifiers => statModifierManager?.GetManager(side);

        public decimal GetStartShield() =>
            _battleStartStatus.GetStatus(StatusItem.shield) + (_tuningDeck?.GetStatus(StatusItem.shield) ?? 0m)
            + (statModifierManager?.GetGlobalStat(side, StatusItem.shield) ?? 0m);

        private decimal SymbolModifier(int symbolId, StatusItem statusItem) =>
            symbolId == 0 ? 0m : statModifierManager?.GetManager(side).GetStat(symbolId, statusItem, StatModifierOrigin.All) ?? 0m;

        /// <summary>Binds the unit to the run's modifiers of its camp and follows their changes.</summary>
        public void SetStatModifierManager(CampStatModifierManager? manager)
        {
            if (_subscribedStatModifierManager != null)
            {
                _subscribedStatModifierManager.OnChange -= _refreshMaxResources;
            }

            statModifierManager = manager;
            StatEpoch.Advance();
            _subscribedStatModifierManager = manager?.GetManager(side);
            BuffManager.BindStatModifierManager(_subscribedStatModifierManager);
            if (_subscribedStatModifierManager != null)
            {
                _subscribedStatModifierManager.OnChange += _refreshMaxResources ??= RefreshMaxResources;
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

        private static readonly StatusItem[] AllStatusItems = Enum.GetValues<StatusItem>();

        private void BuildBattleStartStatus(IStageStatus? laboStatus, IStageStatus? masterStatus)
        {
            _battleStartStatus.Clear();
            if (characterVM != null)
            {
                FillStartStatus(_battleStartStatus, characterVM, laboStatus, masterStatus);
            }
        }

        private static void FillStartStatus(StatValue into, CharacterVM vm, IStageStatus? laboStatus, IStageStatus? masterStatus)
        {
            foreach (var item in AllStatusItems)
            {
                var value = vm.GetStatus(item) + (laboStatus?.GetStatus(item) ?? 0m) + (masterStatus?.GetStatus(item) ?? 0m);
                var factor = IsBattleStartFactorTarget(item)
                    ? vm.GetFactor(item) + (laboStatus?.GetFactor(item) ?? 0m) + (masterStatus?.GetFactor(item) ?? 0m)
                    : 0m;
                var total = StatusExtention.NormalizeStatusValue(item, StatusExtention.ApplyFactor(value, factor));
                if (total != 0m)
                {
                    into.SetStatus(item, total);
                }
            }
        }

        /// <summary>A new bag of the start status a unit of <paramref name="vm"/> without lab or master sources starts with.</summary>
        public static StatValue StartStatusOf(CharacterVM vm)
        {
            var status = new StatValue();
            FillStartStatus(status, vm, null, null);
            return status;
        }

        /// <summary>
        /// Keeps room in the unit's start status, and in the text kept of its save record, for a status as large as
        /// <paramref name="like"/>, so that a renewal into a unit with such a status and its first save make nothing;
        /// the status itself is unchanged.
        /// </summary>
        public void ReserveStartStatus(StatValue like) => _battleStartStatus.ReserveFor(like);

        /// <summary>The unit's save record.</summary>
        public JObject ExportJson()
        {
            var record = new JObject
            {
                ["Uuid"] = uuid,
                ["maxHP"] = (long)decimal.Truncate(maxHP),
                ["hp"] = (long)decimal.Truncate(hp),
                ["shield"] = (long)decimal.Truncate(shield),
                ["maxShield"] = (long)decimal.Truncate(maxShield),
                ["unitType"] = (int)unitType,
                ["side"] = (int)side,
                ["buffs"] = BuffManager.ExportJArray(),
                ["formation"] = (int)formation,
                ["isReferenced"] = characterVM?.IsReferenced ?? true,
                ["characterId"] = characterVM?.Id ?? 0,
                ["characterLevel"] = characterVM?.Level ?? 1,
                ["enemyType"] = (int)(characterVM?.enemyType ?? EnemyType.Normal),
                ["battleStartStatus"] = _battleStartStatus.ExportJson(),
            };
            var controller = characterObject?.BattleActionController;
            if (controller != null)
            {
                record["skillStates"] = controller.ExportAllStates();
            }
            else if (_loadedSkillStates != null)
            {
                record["skillStates"] = _loadedSkillStates.DeepClone();
            }

            return record;
        }

        /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
        public void WriteJson(Newtonsoft.Json.JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("Uuid");
            writer.WriteValue(uuid);
            writer.WritePropertyName("maxHP");
            writer.WriteValue((long)decimal.Truncate(maxHP));
            writer.WritePropertyName("hp");
            writer.WriteValue((long)decimal.Truncate(hp));
            writer.WritePropertyName("shield");
            writer.WriteValue((long)decimal.Truncate(shield));
            writer.WritePropertyName("maxShield");
            writer.WriteValue((long)decimal.Truncate(maxShield));
            writer.WritePropertyName("unitType");
            writer.WriteValue((int)unitType);
            writer.WritePropertyName("side");
            writer.WriteValue((int)side);
            writer.WritePropertyName("buffs");
            BuffManager.WriteJson(writer);
            writer.WritePropertyName("formation");
            writer.WriteValue((int)formation);
            writer.WritePropertyName("isReferenced");
            writer.WriteValue(characterVM?.IsReferenced ?? true);
            writer.WritePropertyName("characterId");
            writer.WriteValue(characterVM?.Id ?? 0);
            writer.WritePropertyName("characterLevel");
            writer.WriteValue(characterVM?.Level ?? 1);
            writer.WritePropertyName("enemyType");
            writer.WriteValue((int)(characterVM?.enemyType ?? EnemyType.Normal));
            writer.WritePropertyName("battleStartStatus");
            _battleStartStatus.WriteJson(writer);
            var controller = characterObject?.BattleActionController;
            if (controller != null)
            {
                writer.WritePropertyName("skillStates");
                controller.WriteAllStates(writer);
            }
            else if (_loadedSkillStates != null)
            {
                Member(writer, "skillStates", _loadedSkillStates);
            }

            writer.WriteEndObject();
        }

        // Each value goes through the token the exported record would hold, so it is written exactly as there.
        private static void Member(Newtonsoft.Json.JsonWriter writer, string name, JToken? value)
        {
            writer.WritePropertyName(name);
            (value ?? JValue.CreateNull()).WriteTo(writer);
        }

        /// <summary>
        /// Reads the save record. The unit type is read before the buff manager is rebuilt, so a boss gets its boss buff
        /// manager back; a referenced character comes back with the enemy type it was saved with (Normal for records
        /// written before the type was saved).
        /// </summary>
        public void ImportJson(JObject? data)
        {
            if (data == null)
            {
                return;
            }

            var savedUuid = JsonValues.ReadString(data, "Uuid");
            if (savedUuid != null)
            {
                uuid = savedUuid;
            }

            maxHP = RunJson.Long(data, "maxHP");
            hp = RunJson.Long(data, "hp");
            shield = RunJson.Long(data, "shield");
            maxShield = RunJson.Long(data, "maxShield");
            unitType = (UnitTypes)RunJson.Int(data, "unitType");
            side = (CampType)RunJson.Int(data, "side");
            _InitBuffManager();
            if (data.ContainsKey("buffs"))
            {
                BuffManager.ImportJarray(data["buffs"] as JArray);
            }

            if (RunJson.Object(data, "battleStartStatus") is { } start && start.ContainsKey(StatValue.StatusMapMember))
            {
                var saved = new StatValue();
                saved.ImportJson(start);
                _battleStartStatus.Clear();
                foreach (var (item, value) in saved.GetStatusPairs())
                {
                    _battleStartStatus.SetStatus(item, StatusExtention.NormalizeStatusValue(item, value));
                }
            }

            formation = (FormationSlot)RunJson.Int(data, "formation");
            if (data.ContainsKey("skillStates"))
            {
                _loadedSkillStates = data["skillStates"] as JArray;
            }

            var characterId = RunJson.Int(data, "characterId");
            var row = TableBootstrap.Character.Get(characterId) ?? TableBootstrap.Enemy.Get(characterId);
            if (row == null)
            {
                characterVM = null;
            }
            else if (RunJson.Bool(data, "isReferenced"))
            {
                characterVM = CharacterVM.CreateReferenced(row, RunJson.Int(data, "characterLevel"), (EnemyType)RunJson.Int(data, "enemyType"));
            }
            else
            {
                characterVM = BattleRunAccount.CreateOwnedCharacter(row);
            }
        }
    }
}
