/*
 * Tests how planned intents are stored and reported, and how a caller waits for one to start. The
 * plan tests share _plan and _changes: the repository raises a change for each edit, and Changes()
 * turns the log into one string to compare. The bridge tests take a wait list and an intent from
 * QueueableIntent, enqueue through ActionExecutionQueueBridge, and then start, cancel or abandon
 * the wait. A last test sends CharacterEvent values over the EventBus.
 */
using tovask.Engine.Events;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class PlanAndBridgeTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly InMemoryActionPlanRepository<TestIntent> _plan = new();
    private readonly List<ActionIntentChange> _changes = new();

    /// <summary>
    /// Listens before the test body runs, so the first SetIntents is in the log too.
    /// </summary>
    public PlanAndBridgeTests() => _plan.OnIntentChanged += _changes.Add;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes each change as type@index, with "!" added when the visible value changed, such as
    /// "Updated@0!". Changes to the whole plan carry the index -1.
    /// </summary>
    private string Changes() => string.Join(",", _changes.Select(c => $"{c.ChangeType}@{c.Index}{(c.VisualValueChanged ? "!" : string.Empty)}"));

    /// <summary>
    /// The plan starts with two intents. An index of -1 or one equal to Count appends, and the
    /// change reports where the intent landed, 2 and then 3, not the index asked for. Index 1 lies
    /// inside the plan and is kept.
    /// </summary>
    [Fact]
    public void Add_inserts_inside_the_plan_and_appends_otherwise_reporting_the_final_index()
    {
        _plan.SetIntents(new[] { new TestIntent(), new TestIntent() });
        _plan.Add(new TestIntent(), -1);
        _plan.Add(new TestIntent(), _plan.Count);
        _plan.Add(new TestIntent(), 1);

        Assert.Equal("Reset@-1,Added@2,Added@3,Added@1", Changes());
        Assert.Equal(5, _plan.Count);
    }

    /// <summary>
    /// A hit count of 0 and one of 1 look the same to the player, so only 1 to 3 counts as a
    /// visible change. Updating an intent that isn't in the plan returns false and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 3, true)]
    public void Update_reports_whether_the_visible_value_changed(int hitsBefore, int hitsAfter, bool changed)
    {
        var intent = new TestIntent { HitCount = hitsBefore };
        _plan.SetIntents(new[] { intent });
        // Changes the very object that the plan holds. The plan can notice this only by comparing
        // with values it stored earlier.
        intent.HitCount = hitsAfter;

        Assert.True(_plan.Update(intent));
        Assert.False(_plan.Update(new TestIntent()));
        Assert.Equal("Reset@-1,Updated@0" + (changed ? "!" : string.Empty), Changes());
    }

    /// <summary>
    /// The intent is added with 3 hits and updated to 1 while nobody listens. The later update must
    /// be compared with 1: measured against the 3 it was added with, both rows would come out the
    /// other way round.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_panel_that_starts_listening_later_compares_with_the_intents_as_planned_then(int hitsAfter, bool changed)
    {
        // Uses a plan of its own because _plan has had a listener since the constructor.
        var plan = new InMemoryActionPlanRepository<TestIntent>();
        var intent = new TestIntent { HitCount = 3 };
        plan.Add(intent);
        intent.HitCount = 1;
        plan.Update(intent);
        var changes = new List<ActionIntentChange>();
        plan.OnIntentChanged += changes.Add;

        intent.HitCount = hitsAfter;
        Assert.True(plan.Update(intent));

        Assert.Equal(changed, Assert.Single(changes).VisualValueChanged);
    }

    /// <summary>
    /// The first Clear finds an empty plan and logs nothing, while SetIntents reports a reset even
    /// for an empty list. Removing the same id twice fails the second time without a change.
    /// TryPeek leaves the front intent in place, so the last Clear still has something to report.
    /// </summary>
    [Fact]
    public void Removal_reports_the_former_index_and_clearing_an_empty_plan_says_nothing()
    {
        var first = new TestIntent();
        var second = new TestIntent();
        _plan.Clear();
        _plan.SetIntents(Array.Empty<TestIntent>());
        _plan.SetIntents(new[] { first, second });

        Assert.True(_plan.TryRemove(second.IntentId, ActionIntentChangeType.Canceled, out var removed));
        Assert.Same(second, removed);
        Assert.False(_plan.TryRemove(second.IntentId, ActionIntentChangeType.Canceled, out _));
        Assert.True(_plan.TryPeek(out var front));
        Assert.Same(first, front);
        _plan.Clear();

        Assert.Equal("Reset@-1,Reset@-1,Canceled@1,Cleared@-1", Changes());
    }

    private async Task<(BattleActionWaitlist Waitlist, ActionExecutionIntent Intent)> QueueableIntent()
    {
        var owner = new FakeCaster();
        var waitlist = new BattleActionWaitlist();
        waitlist.Init(owner);
        var target = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var action = new BattleAction(owner, SkillTypes.ActiveSkill, BattleFixture.Skill(6001, "cooldownTurns=0"));
        var intent = ActionExecutionIntent.FromAction(action, ActionContext.Default(), SymbolType.Atk, null, target, ActionBurstKind.None, 1m);
        // The wait list and the bridge find an intent by this id, so it has to be set before the
        // intent is queued.
        intent.IntentId = ActionIntentIdGenerator.Next();
        return (waitlist, intent);
    }

    /// <summary>
    /// The handler starts the action while the intent is still being queued. The bridge therefore
    /// has to listen before it enqueues; otherwise it would miss the start and wait forever.
    /// </summary>
    [Fact]
    public async Task The_bridge_answers_executed_when_the_wait_list_starts_the_intent_even_inside_queueing()
    {
        var (waitlist, intent) = await QueueableIntent();
        waitlist.OnBecameNonEmpty += () => waitlist.StartAction();

        var result = await ActionExecutionQueueBridge.EnqueueAndWaitForStartAsync(waitlist, intent, CancellationToken.None);

        Assert.True(result.Enqueued);
        Assert.Equal(ActionIntentChangeType.Executed, result.ChangeType);
    }

    [Fact]
    public async Task The_bridge_answers_refused_intents_at_once_and_waits_on_its_own_intent_id_only()
    {
        var (waitlist, intent) = await QueueableIntent();
        // Assignment copies the intent, so clearing Action here leaves the first one fit for the
        // queue. The same holds for the new id given to the next copy.
        var refused = intent;
        refused.Action = null;
        var refusal = await ActionExecutionQueueBridge.EnqueueAndWaitForStartAsync(waitlist, refused, CancellationToken.None);
        Assert.False(refusal.Enqueued);
        Assert.Equal(ActionIntentChangeType.Canceled, refusal.ChangeType);

        var other = intent;
        other.IntentId = ActionIntentIdGenerator.Next();
        // Turned into tasks because the results are awaited more than once, which a ValueTask
        // doesn't allow.
        var first = ActionExecutionQueueBridge.EnqueueAndWaitForStartAsync(waitlist, intent, CancellationToken.None).AsTask();
        var second = ActionExecutionQueueBridge.EnqueueAndWaitForStartAsync(waitlist, other, CancellationToken.None).AsTask();
        Assert.False(first.IsCompleted || second.IsCompleted);

        Assert.True(waitlist.CancelIntent(other.IntentId));
        // Enqueued stays true for an intent cancelled after it was queued; that is how a caller
        // tells it from a refused one, which also answers Canceled.
        Assert.Equal((true, ActionIntentChangeType.Canceled), ((await second).Enqueued, (await second).ChangeType));
        Assert.False(first.IsCompleted);
        Assert.True(waitlist.StartAction());
        Assert.Equal(ActionIntentChangeType.Executed, (await first).ChangeType);
    }

    /// <summary>
    /// The token ends only the caller's wait. The intent remains in the list and can still run, so
    /// a caller who wants it gone has to cancel it there by its id.
    /// </summary>
    [Fact]
    public async Task A_cancelled_wait_ends_with_the_cancellation_and_leaves_the_intent_queued()
    {
        var (waitlist, intent) = await QueueableIntent();
        using var cts = new CancellationTokenSource();
        var wait = ActionExecutionQueueBridge.EnqueueAndWaitForStartAsync(waitlist, intent, cts.Token).AsTask();
        cts.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);
        Assert.True(waitlist.IsIntentPendingOrRunning(intent.IntentId));
    }

    [Fact]
    public void Gameplay_events_deliver_their_own_values_to_listeners()
    {
        var seen = new List<(CharacterEventTypes, object?)>();
        using var _ = EventBus.Subscribe<CharacterEvent>(e => seen.Add((e.EventType, e.Target)));
        var target = new object();

        CharacterEvent.Trigger(CharacterEventTypes.ShowObject, target);
        CharacterEvent.Trigger(CharacterEventTypes.UseSkill, "skill");

        Assert.Equal(new (CharacterEventTypes, object?)[] { (CharacterEventTypes.ShowObject, target), (CharacterEventTypes.UseSkill, "skill") }, seen);
    }

    /// <summary>An intent whose only visible value is its hit count.</summary>
    public sealed class TestIntent : IActionIntent
    {
        public int HitCount { get; set; } = 1;
        /// <summary>
        /// Taken once per instance, so the plan can tell apart two intents that otherwise look
        /// alike.
        /// </summary>
        public long IntentId { get; } = ActionIntentIdGenerator.Next();
        public SymbolType SymbolType => SymbolType.Atk;
        public IReadOnlyList<int> ActionTagIds => Array.Empty<int>();
        public StageCharacter? Owner => null;
        public BattleAction? Action => null;

        public ActionContext Context
        {
            // Built anew from HitCount on each read, so a changed count shows at once and the
            // former value can't be read back from the intent.
            get
            {
                var context = ActionContext.Default();
                context.hitCnt = HitCount;
                return context;
            }
        }

        public ActionBurstKind BurstKind => ActionBurstKind.None;
        public decimal TriggerMultiplier => 1m;

        public bool IsBlocked(int actionIndex) => false;

        public string GetExpectedActionText(IIntentActionFormatter? formatter) => string.Empty;
    }
}
