using tovask.Engine.Async;

namespace tovask
{
    /// <summary>The cancellations of the turn loops to come, made at the battle's set-up.</summary>
    public partial class TurnEngine
    {
        /// <summary>How many registrations a turn loop's cancellation made ahead holds at once without making any: its
        /// spin's link, its waits and the auto stop's, with room.</summary>
        internal const int LoopRegistrations = 8;

        // Every stop of the loop (each stage clear) cancels its cancellation, which then cannot serve the next loop: the
        // next stages' loops take theirs from here.
        private readonly LinkedCancellationStock _loopCancellations = new();

        /// <summary>How many loop cancellations made ahead are still kept.</summary>
        internal int KeptLoopCancellations => _loopCancellations.Count;

        /// <summary>
        /// Makes ahead, at the battle's set-up, the cancellations of the turn loops of <paramref name="run"/>'s stages
        /// (its current stage and each the stage table sets after it; none once the run has ended), linked to
        /// <paramref name="callerToken"/>, the token the stage starts its loop with, and those of their first spins on
        /// the slot machine: a loop started with that token then takes one rather than make it at the stage's start.
        /// A run that starts more loops makes the rest as it starts them.
        /// </summary>
        public void KeepLoopCancellations(SlotBattleInfo run, CancellationToken callerToken)
        {
            var slot = Context.SlotMachine;
            for (var made = _loopCancellations.Count; made < LoopsToCome(run); made++)
            {
                var loop = _loopCancellations.Keep(callerToken, LoopRegistrations);
                slot?.KeepSpinCancellation(loop.Token);
            }
        }

        /// <summary>The turn loops <paramref name="run"/>'s stages start: its current stage's and one for each stage the
        /// stage table sets after it; none once the run has ended.</summary>
        internal static int LoopsToCome(SlotBattleInfo run)
        {
            if (run.stageState == SlotBattleInfo.StageStateTypes.End)
            {
                return 0;
            }

            var count = 1;
            var seen = new HashSet<int>();
            for (var stage = run.nextStageData; stage != null && seen.Add(stage.id); stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
            {
                count++;
            }

            return count;
        }

        private CancellationTokenSource TakeLoopCancellation(CancellationToken callerToken) => _loopCancellations.Take(callerToken);

        protected override void OnDestroy()
        {
            _loopCancellations.Clear();
            base.OnDestroy();
        }
    }
}
