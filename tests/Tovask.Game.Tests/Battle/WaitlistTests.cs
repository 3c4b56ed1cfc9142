/*
 * Checks the queue of battle actions: what it accepts, how the front intent starts and ends, and
 * how intents are cancelled. The constructor subscribes to the waitlist's events and writes each
 * one to _events, so a test can assert the exact order of reports. Queue is the usual way in: it
 * makes an intent with a fresh target and hands it to ReadyAction, after which StartAction,
 * EndAction and the cancel methods act on it.
 */
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class WaitlistTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly FakeCaster _caster = new();
    private readonly BattleActionWaitlist _waitlist = new();
    private readonly List<string> _events = new();

    public WaitlistTests()
    {
        _waitlist.Init(_caster);
        _waitlist.OnBecameNonEmpty += () => _events.Add("nonEmpty");
        _waitlist.OnBecameEmpty += () => _events.Add("empty");
        _waitlist.OnUseBegin += _ => _events.Add("begin");
        _waitlist.OnUseEnd += _ => _events.Add("end");
        // The id is written with the transition, as in "Started:" plus the id, so the order among
        // several intents can be checked too.
        _waitlist.OnExecutionTransition += t => _events.Add(t.TransitionType + ":" + t.Intent.IntentId);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A new action begins with its cooldown running, so one with a cooldown above 0 is refused
    /// until SetSkillCoolTurn clears it.
    /// </summary>
    private BattleAction NewAction(int cooldown = 0) =>
        new(_caster, SkillTypes.ActiveSkill, BattleFixture.Skill(3001, $"cooldownTurns={cooldown}"));

    private async Task<ActionExecutionIntent> Queue(BattleAction action)
    {
        var target = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var intent = ActionExecutionIntent.FromAction(action, ActionContext.Default(), SymbolType.Atk, null, target, ActionBurstKind.None, 0m);
        // ReadyAction fills in the id through the ref parameter, so the intent returned here can
        // be looked up in the waitlist.
        Assert.True(_waitlist.ReadyAction(ref intent));
        return intent;
    }

    [Fact]
    public async Task Queueing_assigns_ids_and_multiplier_and_reports_non_empty_once()
    {
        var first = await Queue(NewAction());
        var second = await Queue(NewAction());

        Assert.True(first.IntentId > 0);
        Assert.True(second.IntentId > first.IntentId);
        Assert.Equal(1m, first.TriggerMultiplier);
        // The report marks the change from empty to not empty, so the second intent adds none.
        Assert.Equal(new[] { "nonEmpty" }, _events);
        Assert.True(_waitlist.IsIntentPendingOrRunning(second.IntentId));
        // Ids start above 0, so 0 stands for no intent.
        Assert.False(_waitlist.IsIntentPendingOrRunning(0));
    }

    [Fact]
    public void An_action_on_cooldown_or_an_owner_unable_to_act_is_refused()
    {
        Assert.False(_waitlist.ReadyAction(NewAction(cooldown: 3)));
        _caster.Hp = 0m;
        var owner = new BattleActionWaitlist();
        // Here the owner refuses: the action has no cooldown, but DeadOwner says it is unable to
        // act.
        owner.Init(new DeadOwner());
        Assert.False(owner.ReadyAction(NewAction()));
        Assert.Empty(_events);
    }

    [Fact]
    public async Task Start_runs_the_front_intent_once_and_end_restarts_its_cooldown()
    {
        var action = NewAction(cooldown: 1);
        // Without this the action would still be on its first cooldown and Queue would fail.
        action.SetSkillCoolTurn(0);
        var intent = await Queue(action);
        action.SetSkillCoolTurn(2);
        // Importing an empty state must clear the two turns just set. If they stayed, StartAction
        // would drop the intent.
        action.ImportState(new Newtonsoft.Json.Linq.JObject());

        Assert.True(_waitlist.StartAction());
        // A second start while the action runs also returns true but uses nothing again: useCount
        // stays 1 and "begin" appears once.
        Assert.True(_waitlist.StartAction());
        Assert.Equal(1, action.useCount);
        Assert.True(_waitlist.TryGetIntent(intent.IntentId, out var running));
        Assert.Equal(ActionExecutionState.Executing, running.State);

        _waitlist.EndAction();
        Assert.False(_waitlist.IsRunning);
        // A skill with a cooldown of 1 shows 2 turns left right after its end.
        Assert.Equal(2, action.cooldownLeftTurns);
        // "empty" comes before "Started" because the intent leaves the queue as it starts;
        // EndAction reports no second "empty".
        Assert.Equal(new[] { "nonEmpty", "empty", "Started:" + intent.IntentId, "begin", "end" }, _events);
    }

    [Fact]
    public async Task An_intent_whose_action_went_on_cooldown_while_queued_is_dropped_with_a_cancel_report()
    {
        var action = NewAction();
        var intent = await Queue(action);
        // The action was free when queued, so it is StartAction that must check the cooldown
        // again.
        action.SetSkillCoolTurn(3);
        var cancelled = 0;
        action.OnReadyCancelAction += _ => cancelled++;

        Assert.False(_waitlist.StartAction());
        Assert.Equal(1, cancelled);
        Assert.Equal(new[] { "nonEmpty", "Canceled:" + intent.IntentId, "empty" }, _events);
    }

    [Fact]
    public async Task Cancel_all_ends_the_running_action_then_cancels_the_queue_in_order_with_one_empty_report()
    {
        var running = await Queue(NewAction());
        Assert.True(_waitlist.StartAction());
        var queued = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            queued.Add((await Queue(NewAction())).IntentId);
        }

        // Clears the reports of queueing and starting, so that what follows comes from
        // CancelAllAction alone.
        _events.Clear();
        _waitlist.CancelAllAction();

        // The running action ends rather than being cancelled, the waiting ones follow in queue
        // order, and "empty" comes once after the last.
        Assert.Equal(new[] { "end" }.Concat(queued.Select(id => "Canceled:" + id)).Append("empty"), _events);
        Assert.False(_waitlist.HasPending);
        Assert.False(_waitlist.IsIntentPendingOrRunning(running.IntentId));
    }

    [Fact]
    public async Task Intents_queued_after_a_cancel_all_run_in_their_order_and_carry_nothing_of_the_cancelled_ones()
    {
        var cancelled = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            cancelled.Add((await Queue(NewAction())).IntentId);
        }

        _waitlist.CancelAllAction();
        var first = await Queue(NewAction());
        var second = await Queue(NewAction());
        _events.Clear();

        Assert.Equal(2, _waitlist.WaitList.Count);
        Assert.All(cancelled, id => Assert.False(_waitlist.TryGetIntent(id, out _)));
        Assert.True(_waitlist.StartAction());
        Assert.Equal(first.IntentId, _waitlist.currentAction.IntentId);
        Assert.Equal(second.IntentId, Assert.Single(_waitlist.WaitList).IntentId);
        // No "empty" appears, as the second intent still waits.
        Assert.Equal(new[] { "Started:" + first.IntentId, "begin" }, _events);
    }

    [Fact]
    public async Task Cancelling_one_queued_intent_tells_its_action_and_unknown_ids_are_refused()
    {
        var action = NewAction();
        var intent = await Queue(action);
        var told = 0;
        action.OnReadyCancelAction += _ => told++;

        // No intent has been given an id this high, so the queue must refuse it and keep the real
        // one.
        Assert.False(_waitlist.CancelIntent(intent.IntentId + 1000));
        Assert.True(_waitlist.CancelIntent(intent.IntentId));
        Assert.Equal(1, told);
        // The intent has already left the queue, so cancelling by its action finds nothing.
        Assert.False(_waitlist.ReadyCancelAction(action));
    }

    /// <summary>
    /// An owner whose one telling answer is IsUnableToAct; the other members return fixed values or
    /// do nothing.
    /// </summary>
    private sealed class DeadOwner : IActionOwner
    {
        public CampType campType => CampType.Enemy;
        public bool IsUnableToAct => true;
        public string? uuid => "dead";
        public StageObject? Primary => null;
        public bool IsEndAct => true;
        public bool IsLive => false;
        public int LiveCount => 0;

        public void ReadyAction(ActionExecutionIntent intent)
        {
        }

        public void Drain(decimal recovery, StageObject? drainSource, bool effectShow)
        {
        }

        public decimal GetStatus(StatusItem statusItem) => 0m;

        public decimal GetFactor(StatusItem statusItem) => 0m;
    }
}
