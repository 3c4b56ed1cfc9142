namespace tovask
{
    /// <summary>What acts in a battle action and answers status queries: a battle object or a logical unit. Main thread.</summary>
    public interface IActionOwner : IStageStatus
    {
        CampType campType { get; }

        bool IsUnableToAct { get; }

        /// <summary>The unit's unique id text; empty or absent when not known.</summary>
        string? uuid { get; }

        void ReadyAction(ActionExecutionIntent intent);

        /// <summary>The battle object on the field that shows this owner; null when none is attached.</summary>
        StageObject? Primary { get; }

        bool IsEndAct { get; }

        bool IsLive { get; }

        int LiveCount { get; }

        void Drain(decimal recovery, StageObject? drainSource, bool effectShow);
    }
}
