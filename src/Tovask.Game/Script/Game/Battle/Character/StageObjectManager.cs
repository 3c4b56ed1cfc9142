using System.Numerics;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// The battlefield: formation points of both camps, pools of hidden unit objects per unit type, the shown units per
    /// camp and the map from logical unit to scene object. Spawns and hides units for the stage manager and answers the
    /// targeting questions of battle actions. Main thread only; lifecycle of the battle scene.
    /// Kept as one class in two files (what is made ahead apart): spawning, hiding and the targeting questions work on the same pools, shown-unit lists and
    /// unit-to-object map, which change together; the ordering of a target pool by priority is in
    /// <see cref="TargetPriorityOrder"/>. What the stages to come show is made ahead at the battle's set-up
    /// (StageObjectManager.Prepare.cs), kept in the same pools.
    /// </summary>
    public partial class StageObjectManager : Behaviour
    {
        /// <summary>The services of the battle on this field, handed on to every unit it shows; set by the stage manager.</summary>
        public IBattleContext Context { get; internal set; } = SceneBattleContext.Default;

        public GameObject? stageField;
        public List<GameObject?> playerFormation = new();
        public List<GameObject?> enemiesFormation = new();
        private readonly Dictionary<CampType, List<GameObject?>> _formations = new();
#pragma warning disable IDE1006 // private field names kept as the class is documented
        private readonly Dictionary<UnitTypes, List<StageObject>> m_objectPool = new();
        private readonly Dictionary<CampType, List<StageObject>> stageUnitDic = new();
        private readonly Dictionary<baseStageUnit, StageObject> _activeUnits = new();
        private readonly Random _rng = new();
        private bool mInited;
#pragma warning restore IDE1006

        public IReadOnlyDictionary<UnitTypes, List<StageObject>> objectPool => m_objectPool;

        public IReadOnlyDictionary<baseStageUnit, StageObject> activeUnits => _activeUnits;

        /// <summary>The shown units' objects, enumerable without allocating (for views drawing every frame).</summary>
        public Dictionary<baseStageUnit, StageObject>.ValueCollection ActiveObjects => _activeUnits.Values;

        // The units being hidden by the current hide of a camp.
        // Room for a stage's units: the player's and its enemy (a unit that comes with them makes four at most).
        private readonly List<StageObject> _hiding = new(4);

        public List<StageObject> playerUnits => UnitList(CampType.Player);

        public List<StageObject> enemyUnits => UnitList(CampType.Enemy);

        protected override void Awake() => Initialize();

        /// <summary>Validates the formation points and creates the lists; runs once.</summary>
        public void Initialize()
        {
            if (mInited)
            {
                return;
            }

            if (stageField == null)
            {
                Log.Error("[StageObjectManager] stageField is null.");
            }

            if (playerFormation == null || playerFormation.Count < 3)
            {
                Log.Error("[StageObjectManager] playerFormation requires 3 slots (first/mid/back).");
            }

            if (enemiesFormation == null || enemiesFormation.Count < 3)
            {
                Log.Error("[StageObjectManager] enemiesFormation requires at least 3 slots (first/mid/back), 4 if boss.");
            }

            _formations[CampType.Player] = playerFormation ?? new List<GameObject?>();
            _formations[CampType.Enemy] = enemiesFormation ?? new List<GameObject?>();
            foreach (var camp in new[] { CampType.None, CampType.Player, CampType.Enemy })
            {
                stageUnitDic[camp] = new List<StageObject>();
            }

            mInited = true;
        }

        private List<StageObject> UnitList(CampType camp)
        {
            if (!stageUnitDic.TryGetValue(camp, out var list))
            {
                stageUnitDic[camp] = list = new List<StageObject>();
            }

            return list;
        }

        // ---- registration and pooling ----

        public void RegisterStageObj(StageObject stageObject)
        {
            stageObject.OnShow += StageObject_OnShow;
            stageObject.OnHide += StageObject_OnHide;
        }

        protected virtual void StageObject_OnShow(StageObject bo) => ActiveObject(bo);

        protected virtual void StageObject_OnHide(StageObject bo) => DeactiveObject(bo);

        public void ActiveObject(StageObject? bo)
        {
            if (bo == null)
            {
                return;
            }

            if (m_objectPool.TryGetValue(bo.unitType, out var pool))
            {
                pool.Remove(bo);
            }

            var list = UnitList(bo.campType);
            if (!list.Contains(bo))
            {
                list.Add(bo);
            }

            if (bo.unit != null && !_activeUnits.ContainsKey(bo.unit))
            {
                _activeUnits[bo.unit] = bo;
            }
        }

        public void DeactiveObject(StageObject? bo)
        {
            if (bo == null)
            {
                return;
            }

            UnitList(bo.campType).Remove(bo);
            if (bo.unit != null)
            {
                _activeUnits.Remove(bo.unit);
            }

            if (!m_objectPool.TryGetValue(bo.unitType, out var pool))
            {
                m_objectPool[bo.unitType] = pool = new List<StageObject>();
            }

            if (!pool.Contains(bo))
            {
                pool.Add(bo);
            }
        }

        public StageObject? TryPopFromPool(UnitTypes type)
        {
            if (!m_objectPool.TryGetValue(type, out var pool) || pool.Count == 0)
            {
                return null;
            }

            var last = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            return last;
        }

        public async Task<StageObject?> CreateStageObjAsync(UnitTypes objType)
        {
            var created = await StageObject.CreateCharacterAsync(objType, stageField);
            if (created != null)
            {
                RegisterStageObj(created);
                DeactiveObject(created);
            }

            return created;
        }

        // ---- spawning ----

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<StageObject> RespawnUnitAsync(StageCharacter? unit, CancellationToken ct, float xOffset = 0f)
        {
            if (unit == null)
            {
                throw new InvalidOperationException("[StageObjectManager] Respawn failed because StageCharacter is null.");
            }

            var position = GetRespawnPostion(unit);
            position.X += xOffset;
            var obj = TryPopFromPool(unit.unitType) ?? await CreateStageObjAsync(unit.unitType);
            if (obj == null)
            {
                throw new InvalidOperationException(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "[StageObjectManager] Respawn object creation failed. Side:{0}, UnitType:{1}, UUID:{2}",
                    unit.side,
                    unit.unitType,
                    unit.uuid));
            }

            obj.BattleContext = Context;
            try
            {
                await obj.ShowObjectAsync(unit, position, unit.side == CampType.Player ? FacingDirections.East : FacingDirections.West, ct);
            }
            catch (OperationCanceledException)
            {
                throw;
            }
            catch (Exception ex)
            {
                throw new InvalidOperationException(
                    string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "[StageObjectManager] Respawn setup failed. Side:{0}, UnitType:{1}, UUID:{2}, Message:{3}",
                        unit.side,
                        unit.unitType,
                        unit.uuid,
                        ex.Message),
                    ex);
            }

            (obj as CharacterObject)?.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
            return obj;
        }

        public GameObject? GetFormationTransform(CampType side, int formationIndex)
        {
            if (!_formations.TryGetValue(side, out var list) || list == null || list.Count == 0)
            {
                return stageField;
            }

            var entry = list[Math.Clamp(formationIndex, 0, list.Count - 1)];
            return entry == null || entry.IsDestroyed ? stageField : entry;
        }

        public Vector3 GetRespawnPostion(StageCharacter unit)
        {
            var point = GetFormationTransform(unit.side, (int)unit.formation) ?? stageField;
            return point == null ? Vector3.Zero : SceneTransform.Of(point).Position;
        }

        // ---- hiding ----

        public void HideAllObject()
        {
            HideAll(playerUnits);
            HideAll(enemyUnits);
        }

        /// <summary>Hides the shown units of a camp, in their order, from a kept copy of the list (hiding takes a unit off it).</summary>
        private void HideAll(List<StageObject> units)
        {
            // A hide that starts another (none today) works on a list of its own.
            var hiding = _hiding.Count == 0 ? _hiding : new List<StageObject>();
            hiding.AddRange(units);
            try
            {
                foreach (var unit in hiding)
                {
                    unit.HideObject();
                }
            }
            finally
            {
                hiding.Clear();
            }
        }

        public void ResetObject()
        {
            var players = playerUnits;
            for (var i = 0; i < players.Count; i++)
            {
                players[i].ResetObject();
            }

            HideAll(enemyUnits);
        }

        // ---- lookups ----

        public StageObject? FindUnitByUUID(string? uuid)
        {
            if (string.IsNullOrEmpty(uuid))
            {
                return null;
            }

            return playerUnits.FirstOrDefault(u => u.uuid == uuid) ?? enemyUnits.FirstOrDefault(u => u.uuid == uuid);
        }

        public StageObject? FindActiveUnit(int unitId)
        {
            foreach (var pair in _activeUnits)
            {
                if (pair.Key is StageCharacter character && character.characterVM?.Id == unitId)
                {
                    return pair.Value;
                }
            }

            return null;
        }

        private static bool IsAliveTarget(StageObject? u) => u != null && !u.IsDestroyed && u.IsTargetable;

        public IEnumerable<StageObject> AliveAllies(StageObject caster) => NewPool(caster, TargetGroup.Ally);

        public IEnumerable<StageObject> AliveEnemies(StageObject caster) => NewPool(caster, TargetGroup.Enemy);

        public IEnumerable<StageObject> AliveAll(StageObject? obj) => NewPool(obj, TargetGroup.All);

        private List<StageObject> NewPool(StageObject? caster, TargetGroup group)
        {
            var pool = new List<StageObject>();
            FillPool(pool, caster, group);
            return pool;
        }

        /// <summary>
        /// The units a group names, in show order (the player's, then the enemy's): the alive targetable allies or
        /// enemies of the caster, all of them, or the caster alone.
        /// </summary>
        private void FillPool(List<StageObject> pool, StageObject? caster, TargetGroup group)
        {
            pool.Clear();
            switch (group)
            {
                case TargetGroup.Self:
                    pool.Add(caster!);
                    break;
                case TargetGroup.Ally:
                case TargetGroup.Enemy:
                case TargetGroup.All:
                    AddAlive(pool, playerUnits, caster, group);
                    AddAlive(pool, enemyUnits, caster, group);
                    break;
            }
        }

        private static void AddAlive(List<StageObject> pool, List<StageObject> units, StageObject? caster, TargetGroup group)
        {
            foreach (var u in units)
            {
                if (IsAliveTarget(u) && (group == TargetGroup.All || (u.campType == caster!.campType) == (group == TargetGroup.Ally)))
                {
                    pool.Add(u);
                }
            }
        }

        // The pool of a search, reused: a search calls nothing that searches again.
        private readonly List<StageObject> _searchPool = new();

        // ---- ordering (kept in TargetPriorityOrder) ----

        public static FormationSlot GetFormation(StageObject u) => TargetPriorityOrder.GetFormation(u);

        public static float HpRatio(StageObject u) => TargetPriorityOrder.HpRatio(u);

        public static int FormationRank(FormationSlot slot, bool forward) => TargetPriorityOrder.FormationRank(slot, forward);

        public static int SameRowRank(FormationSlot refSlot, FormationSlot targetSlot) => TargetPriorityOrder.SameRowRank(refSlot, targetSlot);

        public StageObject? GetTarget(StageObject? caster, TargetInfo? info)
        {
            if (caster == null || info == null)
            {
                return null;
            }

            var pool = _searchPool;
            try
            {
                FillPool(pool, caster, info.targetGroup);
                TargetPriorityOrder.Sort(pool, info.targetPriority, caster, _rng);
                return pool.Count > 0 ? pool[0] : null;
            }
            finally
            {
                pool.Clear();
            }
        }

        public List<StageObject> GetTargets(StageObject? caster, TargetInfo? info)
        {
            var result = new List<StageObject>();
            if (caster == null || info == null)
            {
                return result;
            }

            var pool = _searchPool;
            try
            {
                FillPool(pool, caster, info.targetGroup);
                TargetPriorityOrder.Sort(pool, info.targetPriority, caster, _rng);
                AddFirst(result, pool, Math.Max(1, info.maxTargets));
                return result;
            }
            finally
            {
                pool.Clear();
            }
        }

        /// <summary>The units a hit reaches: a new list, or <paramref name="result"/> (expected empty) with them added
        /// (every hit of an action asks: its caller keeps a list for it).</summary>
        public List<StageObject> GetHitTargets(StageObject? caster, StageObject? primary, TargetInfo? info, List<StageObject>? result = null)
        {
            result ??= new List<StageObject>();
            if (caster == null || primary == null || info == null)
            {
                return result;
            }

            var pool = _searchPool;
            try
            {
                FillPool(pool, caster, info.hitGroup);
                var count = Math.Max(1, info.hitTargets);
                var sameCamp = primary.campType == caster.campType;
                var inGroup = sameCamp
                    ? info.hitGroup is TargetGroup.Ally or TargetGroup.All
                    : info.hitGroup is TargetGroup.Enemy or TargetGroup.All;
                var reference = caster;
                if (inGroup)
                {
                    result.Add(primary);
                    pool.Remove(primary);
                    reference = primary;
                }

                TargetPriorityOrder.Sort(pool, info.hitPriority, reference, _rng);
                AddFirst(result, pool, count - result.Count);
            }
            finally
            {
                pool.Clear();
            }

            if (info.hitGroup == TargetGroup.Self && result.Count >= 2)
            {
                result.Clear();
                result.Add(caster);
            }

            return result;
        }

        private static void AddFirst(List<StageObject> result, List<StageObject> ordered, int count)
        {
            for (var i = 0; i < count && i < ordered.Count; i++)
            {
                result.Add(ordered[i]);
            }
        }

        protected override void OnDestroy()
        {
            ReleaseKeptModels();
            foreach (var obj in m_objectPool.Values.SelectMany(p => p).Concat(stageUnitDic.Values.SelectMany(p => p)))
            {
                obj.OnShow -= StageObject_OnShow;
                obj.OnHide -= StageObject_OnHide;
            }
        }
    }
}
