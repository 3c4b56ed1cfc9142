namespace tovask;

/// <summary>
/// A message-driven state machine: holds its states by id and a list of pending messages; each update takes the
/// winning message (highest priority, the later of equals), moves to the state it asks for and runs the current
/// state's step. Main thread only.
/// </summary>
public abstract class CFSM<TState, TParam>
    where TState : notnull
{
    protected CState<TState, TParam>? m_CurrState;
    protected List<CFSMMsg<TState, TParam>>? m_List_FSMMsg;
    protected Dictionary<TState, CState<TState, TParam>>? m_Map_State;
    protected TState m_nCurrStateID = default!;
    protected int m_nTrolTemplateID;

    protected CFSM()
    {
        m_List_FSMMsg = new List<CFSMMsg<TState, TParam>>();
        m_Map_State = new Dictionary<TState, CState<TState, TParam>>();
        m_nTrolTemplateID = 10507;
#pragma warning disable CA2214 // The states are set up by the derived class as the machine is built.
        Init();
#pragma warning restore CA2214
    }

    /// <summary>Raised after each change of state with the new id and the message that caused it.</summary>
    public event Action<TState, CFSMMsg<TState, TParam>>? OnTransition;

    public CState<TState, TParam>? currState => m_CurrState;

    /// <summary>The current id; writing it stores an id without any transition.</summary>
    public TState currStateID
    {
        get => m_nCurrStateID;
        set => m_nCurrStateID = value;
    }

    /// <summary>The last message processed.</summary>
    public CFSMMsg<TState, TParam>? currFSMMsg { get; protected set; }

    public int MsgCount => m_List_FSMMsg?.Count ?? 0;

    public void Init()
    {
        SetupState();
        if (m_Map_State == null)
        {
            return;
        }

        foreach (var state in m_Map_State.Values)
        {
            state.ownerFSM = this;
        }
    }

    /// <summary>Registers <paramref name="state"/> under its id; a second state with the same id fails.</summary>
    public void AddState(CState<TState, TParam> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        m_Map_State!.Add(state.stateID, state);
    }

    public CState<TState, TParam>? GetState(TState nStateID) =>
        m_Map_State != null && m_Map_State.TryGetValue(nStateID, out var state) ? state : null;

    public void AddFSMMsg(CFSMMsg<TState, TParam> FSMMsg) => m_List_FSMMsg?.Add(FSMMsg);

    public void ClearStack() => m_List_FSMMsg?.Clear();

    /// <summary>Chooses the winning message, moves to its state and drops every pending message.</summary>
    public void ProcessFSMMsg()
    {
        if (m_List_FSMMsg == null || m_List_FSMMsg.Count == 0)
        {
            return;
        }

        CFSMMsg<TState, TParam>? chosen = null;
        TState chosenState = default!;
        foreach (var message in m_List_FSMMsg)
        {
            TState candidate;
            if (m_CurrState != null)
            {
                if (!m_CurrState.Transition(message, out candidate))
                {
                    continue;
                }
            }
            else
            {
                candidate = message.m_state;
            }

            if (chosen == null || message.m_priority >= chosen.m_priority)
            {
                chosen = message;
                chosenState = candidate;
            }
        }

        if (chosen != null)
        {
            TransitionTo(chosenState, chosen);
        }

        m_List_FSMMsg.Clear();
    }

    /// <summary>Leaves the current state and enters <paramref name="next"/> when it differs; records the message.</summary>
    public void TransitionTo(TState next, CFSMMsg<TState, TParam> cause)
    {
        if (!EqualityComparer<TState>.Default.Equals(next, m_nCurrStateID))
        {
            if (m_CurrState != null && m_CurrState.stateStepID != STATE_STEP.STATE_STEP_EXIT)
            {
                m_CurrState.ExitState();
            }

            m_CurrState = GetState(next);
            m_nCurrStateID = next;
            m_CurrState?.Init();
            OnTransition?.Invoke(next, cause);
        }

        currFSMMsg = cause;
    }

    public void Update()
    {
        ProcessFSMMsg();
        m_CurrState?.Update();
        Run();
    }

    /// <summary>Drops the pending messages and leaves the current state (its exit runs whatever its step).</summary>
    public void Reset()
    {
        m_List_FSMMsg?.Clear();
        m_CurrState?.ExitState();
        m_CurrState = null;
        m_nCurrStateID = default!;
    }

    /// <summary>Drops the messages and the states; the machine is not used afterwards.</summary>
    public void Release()
    {
        m_List_FSMMsg?.Clear();
        m_Map_State?.Clear();
        m_List_FSMMsg = null;
        m_Map_State = null;
    }

    /// <summary>Runs at the end of each update; empty in the base.</summary>
    public virtual void Run()
    {
    }

    /// <summary>Creates and registers the states.</summary>
    public abstract void SetupState();
}
