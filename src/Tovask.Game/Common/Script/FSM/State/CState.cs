namespace tovask;

/// <summary>
/// One state of a <see cref="CFSM{TState, TParam}"/>. It starts at <see cref="STATE_STEP.STATE_STEP_ENTER"/> whenever it
/// becomes current and moves its own step on with <see cref="SetStateStep"/>; each update runs the current step's
/// operation. Main thread only.
/// </summary>
public abstract class CState<TState, TParam>
    where TState : notnull
{
    protected TState m_nStateID;
    protected STATE_STEP m_nStateStepID;
    protected CFSM<TState, TParam>? m_OwnerFSM;
    protected float m_stateTimer;
    protected float m_stateTime;

    protected CState(TState stateId)
    {
        m_nStateStepID = STATE_STEP.STATE_STEP_ENTER;
        Init();
        m_nStateID = stateId;
    }

    public TState stateID => m_nStateID;

    public STATE_STEP stateStepID => m_nStateStepID;

    public CFSM<TState, TParam>? ownerFSM
    {
        get => m_OwnerFSM;
        set => m_OwnerFSM = value;
    }

    public void Init() => m_nStateStepID = STATE_STEP.STATE_STEP_ENTER;

    public void SetStateStep(STATE_STEP stateStep) => m_nStateStepID = stateStep;

    public void Update() => _Update();

    public virtual void OnEnd() => m_nStateStepID = STATE_STEP.STATE_STEP_EXIT;

    public abstract void OnEnter();

    public virtual void OnEnter2()
    {
    }

    public abstract void OnUpdate();

    public virtual void OnUpdate2()
    {
    }

    /// <summary>Whether this state accepts <paramref name="FSMMsg"/>, and the state it leads to.</summary>
    public abstract bool Transition(CFSMMsg<TState, TParam> FSMMsg, out TState nNextStateID);

    public virtual void _Update()
    {
        switch (m_nStateStepID)
        {
            case STATE_STEP.STATE_STEP_ENTER:
                OnEnter();
                break;
            case STATE_STEP.STATE_STEP_UPDATE:
                OnUpdate();
                break;
            case STATE_STEP.STATE_STEP_END:
                OnEnd();
                break;
            case STATE_STEP.STATE_STEP_ENTER2:
                OnEnter2();
                break;
            case STATE_STEP.STATE_STEP_UPDATE2:
                OnUpdate2();
                break;
        }
    }

    public abstract void ExitState();
}
