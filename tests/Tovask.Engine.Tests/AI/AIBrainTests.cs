/*
 * Checks the order in which a brain runs the actions of its state and follows transitions, and
 * which changes a state machine reports. Flag and Recorder sit on the same game object as the
 * brain: the test flips a flag by hand, steps the headless host, then reads back the recorded
 * calls.
 */
using tovask.Engine.AI;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine.AI;

public sealed class AIBrainTests : EngineTest
{
    private sealed class Flag : AIDecision
    {
        public bool Value;

        public override bool Decide() => Value;
    }

    private sealed class Recorder : AIAction
    {
        public readonly List<string> Calls = new();

        public override void OnEnterState() => Calls.Add("enter");

        public override void PerformAction() => Calls.Add("perform");

        public override void OnExitState() => Calls.Add("exit");
    }

    [Fact]
    public void The_brain_performs_its_state_then_follows_the_first_deciding_transition_and_an_unknown_name_returns_to_the_entry_state()
    {
        using var host = new HeadlessHost();
        var node = new GameObject("brain");
        var brain = node.AddComponent<AIBrain>();
        var idle = node.AddComponent<Recorder>();
        var work = node.AddComponent<Recorder>();
        var go = node.AddComponent<Flag>();
        var done = node.AddComponent<Flag>();
        brain.AddState("Idle").Add(idle).When(go, "Work");
        brain.AddState("Work").Add(work).When(done, "Idle");

        // Entering a state and first performing it share one step, so two steps give one "enter"
        // and two "perform".
        host.Step(2);
        Assert.Equal("Idle", brain.CurrentState!.StateName);
        Assert.Equal(new[] { "enter", "perform", "perform" }, idle.Calls);

        // The step that sees the flag leaves Idle and enters Work, but Work is not performed until
        // a later step, so its list holds only "enter" and its time is still 0.
        go.Value = true;
        host.Step();
        Assert.Equal("Work", brain.CurrentState!.StateName);
        Assert.Equal("exit", idle.Calls[^1]);
        Assert.Equal(new[] { "enter" }, work.Calls);
        Assert.Equal(0f, brain.TimeInThisState);

        brain.TransitionToState(string.Empty);
        Assert.Equal("Idle", brain.CurrentState!.StateName);
        // With the brain inactive, three steps add no "perform" after the "enter" of the forced
        // transition.
        brain.BrainActive = false;
        host.Step(3);
        Assert.Equal("enter", idle.Calls[^1]);
    }

    [Fact]
    public void A_state_machine_reports_changes_only_when_asked_and_ignores_a_change_to_the_same_state()
    {
        var changes = new List<(DayOfWeek, DayOfWeek)>();
        var machine = new StateMachine<DayOfWeek>(null, triggerEvents: true);
        machine.OnStateChange += (from, to) => changes.Add((from, to));

        // The machine starts at the enum's default, Sunday (0), which is why the first reported
        // pair begins there. The second Monday adds no pair, and restoring goes from Friday back
        // to Monday as a reported change.
        machine.ChangeState(DayOfWeek.Monday);
        machine.ChangeState(DayOfWeek.Monday);
        machine.ChangeState(DayOfWeek.Friday);
        machine.RestorePreviousState();

        Assert.Equal(new[] { (DayOfWeek.Sunday, DayOfWeek.Monday), (DayOfWeek.Monday, DayOfWeek.Friday), (DayOfWeek.Friday, DayOfWeek.Monday) }, changes);
    }
}
