namespace tovask
{
    public partial class StageObjectManager
    {
        // The model pools the field keeps from culling while it lives.
        private readonly List<string> _keptModels = new();

        /// <summary>
        /// Makes, at the battle's set-up, what showing the units of the run's stages to come would make, so that a stage
        /// change takes kept objects and makes none: see <see cref="PrepareUnitsAsync"/>. The stages to come are the
        /// current one and those the stage table sets after it; a run waiting in its shop or card choice (its stage's
        /// enemy gone) shows the next stage's units next, a run at its end none.
        /// </summary>
        public Task PrepareStagesAsync(SlotBattleInfo run, CancellationToken ct)
        {
            var enemies = new List<CharacterData?>();
            var stage = run.stageState switch
            {
                SlotBattleInfo.StageStateTypes.End => null,
                SlotBattleInfo.StageStateTypes.Shop or SlotBattleInfo.StageStateTypes.PostBattleChoice => run.nextStageData,
                _ => run.stageData,
            };
            var seen = new HashSet<int>();
            for (; stage != null && seen.Add(stage.id); stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
            {
                var id = stage.enemyInfo.enemyId;
                enemies.Add(TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id));
            }

            return PrepareUnitsAsync(run.Player?.characterVM?.Data, enemies, ct);
        }

        /// <summary>
        /// Makes ahead, for stages that each show one of <paramref name="enemies"/> with the player's unit
        /// (<paramref name="player"/>), as many unit objects of each unit type and model instances of each model as one
        /// of those stages shows at once, counting those shown now. The unit objects wait hidden in the field's pools,
        /// holding the actions of the skills of the enemies they will show (see
        /// <see cref="BattleActionController.PrepareActionsFor"/>); the models wait idle in the stage's template pools,
        /// which keep them from culling while the field lives, each with what a unit's set-up would make on it (see
        /// <see cref="CharacterObject.PrepareModel"/>). Each stands as new until a show takes it.
        /// </summary>
        public async Task PrepareUnitsAsync(CharacterData? player, IReadOnlyList<CharacterData?> enemies, CancellationToken ct)
        {
            var models = new Dictionary<string, int>(StringComparer.Ordinal);
            var types = new Dictionary<UnitTypes, int>();
            foreach (var enemy in enemies)
            {
                CountStage(player, enemy, models, types);
            }

            ReleaseKeptModels();
            foreach (var (type, count) in types)
            {
                for (var have = CountOfType(type); have < count; have++)
                {
                    // A new unit object is hidden as a hidden unit waits in its pool.
                    var made = await CreateStageObjAsync(type);
                    ct.ThrowIfCancellationRequested();
                    made?.GameObject.SetActive(false);
                }
            }

            // The unit objects that show an enemy hold the actions of its skills ahead.
            foreach (var enemy in enemies)
            {
                if (enemy != null)
                {
                    PrepareActions(enemy);
                }
            }

            foreach (var (key, count) in models)
            {
                if (await PrefabPoolManager.KeepAsync(PrefabPoolManager.PoolType.Stage, key, count, ct, CharacterObject.PrepareModel))
                {
                    _keptModels.Add(key);
                }

                ct.ThrowIfCancellationRequested();
            }
        }

        /// <summary>What one stage shows at once: the player's unit and the enemy, each with its model.</summary>
        private static void CountStage(CharacterData? player, CharacterData? enemy, Dictionary<string, int> models, Dictionary<UnitTypes, int> types)
        {
            if (player != null)
            {
                RaiseTo(models, player.model, enemy?.model == player.model ? 2 : 1);
                RaiseTo(types, player.unitType, enemy?.unitType == player.unitType ? 2 : 1);
            }

            if (enemy != null)
            {
                RaiseTo(models, enemy.model, player?.model == enemy.model ? 2 : 1);
                RaiseTo(types, enemy.unitType, player?.unitType == enemy.unitType ? 2 : 1);
            }
        }

        private static void RaiseTo<TKey>(Dictionary<TKey, int> needs, TKey key, int count)
            where TKey : notnull
        {
            if (key is not string { Length: 0 } && (!needs.TryGetValue(key, out var had) || had < count))
            {
                needs[key] = count;
            }
        }

        private void PrepareActions(CharacterData row)
        {
            var vm = CharacterVM.CreateReferenced(row, 1, EnemyType.Normal);
            if (m_objectPool.TryGetValue(row.unitType, out var pool))
            {
                foreach (var unit in pool)
                {
                    (unit as CharacterObject)?.BattleActionController?.PrepareActionsFor(vm);
                }
            }

            foreach (var (_, shown) in stageUnitDic)
            {
                foreach (var unit in shown)
                {
                    if (unit.unitType == row.unitType)
                    {
                        (unit as CharacterObject)?.BattleActionController?.PrepareActionsFor(vm);
                    }
                }
            }
        }

        /// <summary>The unit objects of a type the field holds: hidden in its pool and shown.</summary>
        private int CountOfType(UnitTypes type)
        {
            var count = m_objectPool.TryGetValue(type, out var pool) ? pool.Count : 0;
            foreach (var (_, shown) in stageUnitDic)
            {
                foreach (var unit in shown)
                {
                    if (unit.unitType == type)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        private void ReleaseKeptModels()
        {
            foreach (var key in _keptModels)
            {
                PrefabPoolManager.ReleaseKeep(PrefabPoolManager.PoolType.Stage, key);
            }

            _keptModels.Clear();
        }
    }
}
