namespace tovask;

/// <summary>A message to a state machine: the state it asks for, data for the states and a priority (higher wins). Main thread only.</summary>
public class CFSMMsg<TState, TParam>
{
    public TState m_state = default!;
    public TParam m_param = default!;
    public int m_priority;
}
