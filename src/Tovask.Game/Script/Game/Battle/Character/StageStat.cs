using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Stat notes that a unit template carries for its authors: base stats by name and extra stats by item, and the unit
    /// they belong to. The battle takes its numbers from the logical unit and never reads these. Main thread.
    /// </summary>
    public class StageStat : Component
    {
        public List<StatusStruct> baseStatus = new();
        public List<AppendStatusStruct> appendStatus = new();
        public StageObject? owner;
    }
}
