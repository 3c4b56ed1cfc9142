/*
 * Drives a message-based state machine and checks which state ends up current, which hooks ran and
 * in what order, and that messages are consumed. RecordingState writes its hook calls into a list.
 * WalkMachine registers three such states while it is being constructed, reading its log from a
 * static field that FsmTestsMachines.Build sets just before and clears just after. The tests then
 * queue messages with AddFSMMsg and run ProcessFSMMsg or Update, or switch directly with
 * TransitionTo.
 */
namespace tovask.Tests.Game.Foundation;

public enum Phase
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Run = 3,
}

public sealed class RecordingState : CState<Phase, string>
{
    private readonly List<string> _log;
    private readonly bool _acceptAll;

    public RecordingState(Phase id, List<string> log, bool acceptAll = true)
        : base(id)
    {
        _log = log;
        _acceptAll = acceptAll;
    }

    public override void OnEnter() => _log.Add("enter " + stateID);

    public override void OnUpdate() => _log.Add("update " + stateID);

    /// <summary>
    /// The wanted state is written out even when the answer is false, so a caller has to go by the
    /// returned flag, not by the id.
    /// </summary>
    public override bool Transition(CFSMMsg<Phase, string> FSMMsg, out Phase nNextStateID)
    {
        nNextStateID = FSMMsg.m_state;
        return _acceptAll;
    }

    public override void ExitState() => _log.Add("exit " + stateID);
}

public sealed class WalkMachine : CFSM<Phase, string>
{
    /// <summary>
    /// Input for the next construction. It is static because SetupState runs during construction,
    /// before a caller could set anything on the instance.
    /// </summary>
    public static List<string>? PendingLog;
    public static bool IdleAcceptsNothing;

    public List<string> Log { get; } = PendingLog ?? new List<string>();

    public override void SetupState()
    {
        var log = PendingLog ?? throw new InvalidOperationException("set PendingLog first");
        AddState(new RecordingState(Phase.Idle, log, !IdleAcceptsNothing));
        AddState(new RecordingState(Phase.Walk, log));
        AddState(new RecordingState(Phase.Run, log));
    }
}

public static class FsmTestsMachines
{
    private static readonly object Gate = new();

    public static WalkMachine Build(List<string> log, bool idleAcceptsNothing = false)
    {
        // The two statics are shared by all callers and xUnit can run test classes in parallel;
        // the lock keeps set, construct and clear together, so no machine picks up another
        // caller's log.
        lock (Gate)
        {
            WalkMachine.PendingLog = log;
            WalkMachine.IdleAcceptsNothing = idleAcceptsNothing;
            var machine = new WalkMachine();
            WalkMachine.PendingLog = null;
            WalkMachine.IdleAcceptsNothing = false;
            return machine;
        }
    }
}

public sealed class Walker : TObject<Phase, string>
{
    protected override void _Init()
    {
    }

    public void Attach(WalkMachine machine) => m_fsm = machine;
}

public class FsmTests
{
    private static WalkMachine Machine(List<string> log, bool idleAcceptsNothing = false) => FsmTestsMachines.Build(log, idleAcceptsNothing);

    private static CFSMMsg<Phase, string> Msg(Phase state, int priority, string param = "") =>
        new() { m_state = state, m_priority = priority, m_param = param };

    /// <summary>
    /// In the third case 7, 3, 7, 1 ties at indexes 0 and 2, and index 2 wins although a lower
    /// priority was queued after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 9, 5 }, 1)] // the highest priority wins
    [InlineData(new[] { 5, 5 }, 1)] // of equal priorities, the later message
    [InlineData(new[] { 7, 3, 7, 1 }, 2)]
    public void Winning_message_is_the_highest_priority_and_the_later_of_equals(int[] priorities, int winner)
    {
        var machine = Machine(new List<string>());
        var messages = priorities.Select((p, i) => Msg(Phase.Walk, p, "m" + i)).ToArray();
        foreach (var message in messages)
        {
            machine.AddFSMMsg(message);
        }

        machine.ProcessFSMMsg();

        // All the messages name Walk, so only the reference tells which one won.
        Assert.Same(messages[winner], machine.currFSMMsg);
        Assert.Equal(Phase.Walk, machine.currStateID); // without a current state the message's state is used
        Assert.Equal(0, machine.MsgCount);
    }

    [Fact]
    public void Transition_exits_enters_and_raises_once_and_a_message_for_the_current_state_changes_nothing_else()
    {
        var log = new List<string>();
        var machine = Machine(log);
        var events = new List<Phase>();
        machine.OnTransition += (id, _) => events.Add(id);

        machine.AddFSMMsg(Msg(Phase.Idle, 0));
        machine.Update();
        // Nothing has moved Idle past its enter step, so this second Update calls OnEnter again;
        // that is why the log holds "enter Idle" twice while OnTransition was raised once.
        machine.Update();
        machine.currState!.SetStateStep(STATE_STEP.STATE_STEP_UPDATE);
        machine.Update();
        var again = Msg(Phase.Idle, 0);
        machine.AddFSMMsg(again);
        machine.Update();
        machine.AddFSMMsg(Msg(Phase.Run, 0));
        machine.Update();

        Assert.Equal(new[] { "enter Idle", "enter Idle", "update Idle", "update Idle", "exit Idle", "enter Run" }, log);
        Assert.Equal(new[] { Phase.Idle, Phase.Run }, events);
        Assert.Same(machine.GetState(Phase.Run), machine.currState);
        Assert.Same(machine, machine.GetState(Phase.Walk)!.ownerFSM);
    }

    [Fact]
    public void Rejected_messages_are_all_dropped_and_an_exited_state_is_left_without_its_exit()
    {
        var log = new List<string>();
        var machine = Machine(log, idleAcceptsNothing: true);
        machine.TransitionTo(Phase.Idle, Msg(Phase.Idle, 0));
        machine.AddFSMMsg(Msg(Phase.Walk, 1));
        machine.AddFSMMsg(Msg(Phase.Run, 2));
        machine.ProcessFSMMsg();
        Assert.Equal(Phase.Idle, machine.currStateID);
        Assert.Equal(0, machine.MsgCount);

        machine.currState!.OnEnd();
        machine.Update();
        Assert.Equal(STATE_STEP.STATE_STEP_EXIT, machine.currState.stateStepID);
        // Idle refuses queued messages, yet this direct switch goes through. Idle already stands
        // at its exit step, so its ExitState is not called.
        machine.TransitionTo(Phase.Walk, Msg(Phase.Walk, 0));
        Assert.DoesNotContain("exit Idle", log);

        machine.currState!.OnEnd();
        machine.Reset(); // Reset exits whatever the step
        Assert.Contains("exit Walk", log);
        Assert.Null(machine.currState);
        Assert.Equal(Phase.None, machine.currStateID);
    }

    [Fact]
    public void Unregistered_ids_and_duplicate_states()
    {
        var machine = Machine(new List<string>());
        machine.TransitionTo((Phase)42, Msg((Phase)42, 0));
        Assert.Null(machine.currState);
        // The id is taken over although no state is registered for it, so currStateID can name a
        // state while currState is null.
        Assert.Equal((Phase)42, machine.currStateID);
        Assert.Throws<ArgumentException>(() => machine.AddState(new RecordingState(Phase.Idle, new List<string>())));
    }
}
