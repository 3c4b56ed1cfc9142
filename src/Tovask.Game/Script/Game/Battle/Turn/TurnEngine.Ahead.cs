using tovask.Engine.Async;

namespace tovask
{
    /// <summary>What the turns of a battle take in play, made at its set-up: its intents, the room of its plans and the
    /// boxes of the turn loop's routines.</summary>
    public partial class TurnEngine
    {
        /// <summary>
        /// Makes ahead, at the battle's set-up, what the turns of <paramref name="run"/>'s stages to come would make at
        /// their first use: the player's reel intents and plans (see <see cref="Roulette.SlotMachineController.KeepPlanAhead"/>)
        /// and the enemy intents and plans of the longest enemy plan those stages' enemies make, what the conditional
        /// effects' walks take (see <see cref="StageConditionalEffectProcessor.KeepAhead"/>), and the boxes of the turn
        /// loop's routines (see <see cref="KeepRoutineBoxes"/>).
        /// </summary>
        public void KeepTurnsAhead(SlotBattleInfo run)
        {
            KeepRoutineBoxes();
            Context.SlotMachine?.KeepPlanAhead();
            run.ConditionalEffectProcessor?.KeepAhead();
            var plan = LongestEnemyPlan(run);

            // The plan being made and the two before it hold their intents (see _PlanEnemyIntents).
            EnemyIntent.Keep(3 * plan);
            EnemyPlan.EnsureCapacity(plan);
            _plannedActions.EnsureCapacity(plan);
            _plannedIntents.EnsureCapacity(plan);
            _intentsOfLastPlan.EnsureCapacity(plan);
            _intentsOfPlanBeforeLast.EnsureCapacity(plan);
        }

        // The turn loop's routines that wait, with how many of each wait at once: one loop runs, one routine at each
        // step of it (the loop's stop too); the end of the acts is also awaited from outside the loop, while it waits
        // inside.
        private static readonly (string Routine, int Together)[] WaitingRoutines =
        [
            (nameof(RunLoopAsync), 1), (nameof(RunTurnsAsync), 1), (nameof(PlaySpinsAsync), 1), (nameof(PlayEnemyPlanAsync), 1),
            (nameof(WaitForAutoStopAsync), 1), (nameof(StopTurnLoopAsync), 1), (nameof(EndActAsync), 2),
        ];

        /// <summary>The boxes of the turn loop's waiting routines, made ahead so that their first waits in play make none.</summary>
        private static void KeepRoutineBoxes()
        {
            foreach (var (routine, together) in WaitingRoutines)
            {
                MainLoopRoutineBuilder.KeepBoxes(typeof(TurnEngine), routine, together);
            }
        }

        /// <summary>The most actions an enemy of <paramref name="run"/>'s stages to come plans in one turn: its active
        /// skills (each planned when ready), else its basic action.</summary>
        internal static int LongestEnemyPlan(SlotBattleInfo run)
        {
            var longest = 1;
            var seen = new HashSet<int>();
            var stage = run.stageState switch
            {
                SlotBattleInfo.StageStateTypes.End => null,
                SlotBattleInfo.StageStateTypes.Shop or SlotBattleInfo.StageStateTypes.PostBattleChoice => run.nextStageData,
                _ => run.stageData,
            };
            for (; stage != null && seen.Add(stage.id); stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
            {
                var id = stage.enemyInfo.enemyId;
                if ((TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id)) is not { } enemy)
                {
                    continue;
                }

                var active = 0;
                foreach (var info in enemy.skills)
                {
                    if (TableBootstrap.Skill.Get(info.skillId)?.triggerInfo?.triggerType == TriggerType.Command)
                    {
                        active++;
                    }
                }

                longest = Math.Max(longest, active);
            }

            return longest;
        }
    }
}
