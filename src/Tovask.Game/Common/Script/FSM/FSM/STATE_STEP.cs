namespace tovask;

/// <summary>The step a state is in; a state's update runs the operation of its current step.</summary>
#pragma warning disable CA1707 // Names kept as the rest of the system calls them.
public enum STATE_STEP
{
    STATE_STEP_ENTER = 1,
    STATE_STEP_UPDATE = 2,
    STATE_STEP_END = 3,
    STATE_STEP_ENTER2 = 4,
    STATE_STEP_UPDATE2 = 5,
    STATE_STEP_EXIT = 6,
}
#pragma warning restore CA1707
