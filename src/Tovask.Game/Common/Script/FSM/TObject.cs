using System.Numerics;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A scene component that owns a state machine and drives it once per frame. The derived class creates the machine
/// (in <see cref="_Init"/> or later). Main thread: <see cref="_Init"/> runs when the component wakes, the machine
/// updates in the component's per-frame update.
/// </summary>
public abstract class TObject<TState, TParam> : Behaviour
    where TState : notnull
{
    protected CFSM<TState, TParam>? m_fsm;
    protected CFSMMsg<TState, TParam> m_currFSMMsg;
    public bool DEBUG_TARGET;
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private SceneTransform? m_cachedTransform;
#pragma warning restore IDE1006

    protected TObject()
    {
        m_currFSMMsg = new CFSMMsg<TState, TParam>();
    }

    public CFSM<TState, TParam>? fsm => m_fsm;

    public CFSMMsg<TState, TParam> currFSMMsg => m_currFSMMsg;

    /// <summary>The object's scene node, looked up (or added) on first use.</summary>
    public SceneTransform cachedTransform => m_cachedTransform ??= SceneTransform.Of(GameObject);

    /// <summary>The machine's current id; writing stores the id without a transition.</summary>
    public TState currentState
    {
        get => m_fsm != null ? m_fsm.currStateID : default!;
        set
        {
            if (m_fsm != null)
            {
                m_fsm.currStateID = value;
            }
        }
    }

    public STATE_STEP currentStateStep => m_fsm?.currState?.stateStepID ?? STATE_STEP.STATE_STEP_END;

    public bool isActive => GameObject.ActiveSelf;

    public virtual void PushFSMMsg(CFSMMsg<TState, TParam> msg) => m_fsm?.AddFSMMsg(msg);

    public virtual void PushFSMMsg(TState nStateID, TParam param) =>
        PushFSMMsg(new CFSMMsg<TState, TParam> { m_state = nStateID, m_param = param, m_priority = 0 });

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Activates the object and places its node at <paramref name="position"/> in world space.</summary>
    public virtual void ShowObject(Vector3 position)
    {
        SetActive(true);
        cachedTransform.Position = position;
    }

    public virtual void HideObject() => SetActive(false);

    protected abstract void _Init();

    protected override void Awake() => _Init();

    protected override void Update() => _Update();

    protected virtual bool _Update()
    {
        m_fsm?.Update();
        return true;
    }
}
