/*
 * Steps a HeadlessHost frame by frame and compares the exact sequence of lifecycle calls with the
 * expected one. Recorder behaviours append their object's name and the phase to the static Calls
 * list, which is cleared around each test and often midway, so that a comparison covers only the
 * latest actions. Small helper behaviours spawn, switch or throw from inside a phase to make
 * changes while the engine is iterating. The last two tests need no host: they check tree queries
 * and component lookups directly.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static because AddComponent creates the recorders, which hold no reference to the test
    /// instance. xUnit runs the tests of one class one after another, so they can share it.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public override void Dispose()
    {
        // The base teardown goes first, so that anything it might record is wiped as well.
        base.Dispose();
        Calls.Clear();
    }

    [Fact]
    public void Lifecycle_calls_arrive_in_order_including_objects_created_during_a_frame()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        // On an active object, AddComponent runs Awake and OnEnable before it returns; no frame is
        // needed.
        var spawner = a.AddComponent<Spawner>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);

        host.Step();
        // The child created in a's Update is awoken and enabled at once, started and updated from the next frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], Calls);

        Calls.Clear();
        host.Step();
        // Starts have a pass of their own ahead of the updates, which is why b.Start precedes
        // a.Update although a is the older object.
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Calls);

        Calls.Clear();
        a.SetActive(false);
        Assert.Equal(["a.OnDisable", "b.OnDisable"], Calls);
        // A frame adds nothing here: a is inactive itself and b is inactive through its parent.
        host.Step();
        Assert.Equal(["a.OnDisable", "b.OnDisable"], Calls);

        Calls.Clear();
        a.SetActive(true);
        // This line causes the a.OnDisable below. Destroy then finds only b still enabled,
        // disables it, and runs OnDestroy on the parent before the child.
        spawner.Enabled = false;
        GameObject.Destroy(a);
        Assert.Equal(["a.OnEnable", "b.OnEnable", "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy"], Calls);
        // Destruction takes effect within the call, without waiting for another frame.
        Assert.True(a.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Inactive_objects_are_awoken_only_when_first_activated_and_disabled_behaviours_are_not_started()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        // The child's own flag is on, but the inactive parent keeps it inactive, so adding the
        // recorder triggers no Awake.
        var child = new GameObject("c", parent);
        child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
        // Disabled after Awake but before its first frame, so the step brings neither Start nor
        // Update.
        child.GetComponent<Recorder>()!.Enabled = false;
        host.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable"], Calls);

        GameObject.Destroy(parent);
        Assert.Equal("c.OnDestroy", Calls[^1]);

        // Moved while inactive itself, between active and inactive parents: nothing happens until it is activated.
        Calls.Clear();
        var idle = new GameObject("idle");
        idle.SetActive(false);
        var grandchild = new GameObject("g", new GameObject("i", idle));
        grandchild.AddComponent<Recorder>();
        var shut = new GameObject("shut");
        shut.SetActive(false);
        idle.SetParent(new GameObject("open"));
        idle.SetParent(shut);
        idle.SetParent(null);
        Assert.Empty(Calls);
        idle.SetActive(true);
        Assert.Equal(["g.Awake", "g.OnEnable"], Calls);
        idle.SetActive(false);
        // Activating shut leaves idle alone, since its own flag is still off. Only
        // idle.SetActive(true) brings the second g.OnEnable, and without another g.Awake, because
        // an object is awoken once.
        idle.SetParent(shut);
        shut.SetActive(true);
        idle.SetActive(true);
        Assert.Equal(["g.Awake", "g.OnEnable", "g.OnDisable", "g.OnEnable"], Calls);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_does_not_stop_the_others()
    {
        using var host = new HeadlessHost();
        var errors = 0;
        // Adds one for each entry at error level; entries of other levels count as zero.
        using var _ = Log.Capture(e => errors += e.Level == LogLevel.Error ? 1 : 0);
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        // Two frames give two errors, so a behaviour that throws is called again in the next
        // frame, and the good one still gets both of its updates.
        host.Step(2);
        Assert.Equal(2, errors);
        Assert.Equal(2, Calls.Count(c => c == "good.Update"));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_behaviours()
    {
        // Declared without using, because disposing the host is the step under test: it is what
        // sends the quit call.
        var host = new HeadlessHost();
        new GameObject("x").AddComponent<Recorder>();
        var off = new GameObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        // Drops the Awake, OnEnable and OnDisable calls of the setup. The object named off must
        // then add nothing to the three notifications.
        Calls.Clear();
        host.SimulatePause(true);
        host.SimulateFocus(false);
        host.Dispose();
        Assert.Equal(["x.Pause True", "x.Focus False", "x.Quit"], Calls);
    }

    [Fact]
    public void Each_phase_reaches_the_classes_that_override_it_in_order_and_starts_follow_every_enabling()
    {
        using var host = new HeadlessHost();
        new GameObject("inherits").AddComponent<Inherits>();
        new GameObject("startOnly").AddComponent<StartOnly>();
        var late = new GameObject("late").AddComponent<Recorder>();
        // Already awoken, but disabled before any frame, so late still has its Start to come.
        late.Enabled = false;
        new GameObject("enabler").AddComponent<LateEnabler>().Target = late;
        var gone = new GameObject("gone").AddComponent<Recorder>();
        Calls.Clear();

        // late was created before the enabler, so its turn in the late updates has passed when it
        // is switched on: late.OnEnable is recorded without a late.LateUpdate in this frame.
        host.Step();
        // "late" is enabled in a late update: started (once) in the next frame's start pass.
        Assert.Equal(["inherits.Start", "startOnly.Start", "gone.Start", "inherits.Update", "gone.Update",
            "inherits.LateUpdate", "late.OnEnable", "gone.LateUpdate"], Calls);

        Calls.Clear();
        // Destroy records gone.OnDisable and gone.OnDestroy at once, ahead of everything the step
        // does.
        GameObject.Destroy(gone.GameObject);
        new GameObject("added").AddComponent<Recorder>();
        host.Step();
        Assert.Equal(["gone.OnDisable", "gone.OnDestroy", "added.Awake", "added.OnEnable",
            "late.Start", "added.Start", "inherits.Update", "late.Update", "added.Update",
            "inherits.LateUpdate", "late.LateUpdate", "added.LateUpdate"], Calls);

        Calls.Clear();
        // Off and on again between frames gives OnDisable and OnEnable but no second Start, since
        // late was started in the previous frame.
        late.Enabled = false;
        late.Enabled = true;
        host.Step();
        Assert.Equal(["late.OnDisable", "late.OnEnable", "inherits.Update", "late.Update", "added.Update",
            "inherits.LateUpdate", "late.LateUpdate", "added.LateUpdate"], Calls);
    }

    [Fact]
    public void Behaviours_switched_during_a_phase_take_part_as_they_stand_when_their_turn_comes()
    {
        using var host = new HeadlessHost();
        // Created first, so its Update runs before the others have had their turn in the same
        // phase.
        var switcher = new GameObject("switcher").AddComponent<Switcher>();
        var stopped = new GameObject("stopped").AddComponent<Recorder>();
        var resumed = new GameObject("resumed").AddComponent<Recorder>();
        var gone = new GameObject("gone").AddComponent<Recorder>();
        var kept = new GameObject("kept").AddComponent<Recorder>();
        // Gives each recorder its Start now, so that none turns up in the calls compared later.
        host.Step();
        resumed.Enabled = false;
        host.Step();
        Calls.Clear();

        // All three changes land in the middle of the update phase. stopped and gone lose the
        // Update they were due, while resumed gets one in this very frame, and in its old place
        // before kept.
        switcher.Switch = () =>
        {
            stopped.Enabled = false;
            resumed.Enabled = true;
            GameObject.Destroy(gone.GameObject);
        };
        host.Step();
        Assert.Equal(["stopped.OnDisable", "resumed.OnEnable", "gone.OnDisable", "gone.OnDestroy", "resumed.Update", "kept.Update",
            "resumed.LateUpdate", "kept.LateUpdate"], Calls);

        // Switched between frames, and then frames without any change.
        Calls.Clear();
        stopped.Enabled = true;
        kept.GameObject.SetActive(false);
        // Both frames must give the same four calls: stopped is back ahead of resumed, and kept is
        // left out while its object is inactive.
        host.Step(2);
        Assert.Equal(["stopped.OnEnable", "kept.OnDisable", "stopped.Update", "resumed.Update", "stopped.LateUpdate", "resumed.LateUpdate",
            "stopped.Update", "resumed.Update", "stopped.LateUpdate", "resumed.LateUpdate"], Calls);
    }

    [Fact]
    public void An_object_moved_to_the_end_of_the_order_runs_after_the_others_its_own_behaviours_in_their_order()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("kept");
        kept.AddComponent<Recorder>();
        var child = new GameObject("child", kept);
        child.AddComponent<Recorder>();
        new GameObject("later").AddComponent<Recorder>();
        var other = new GameObject("other");
        other.AddComponent<Recorder>();
        host.Step();
        Calls.Clear();

        // Moved during an update: the phase keeps its order, the next phases take the new one.
        var mover = new GameObject("mover").AddComponent<Switcher>();
        // Lets mover get through its first frame with no switch set, so the move happens in a
        // frame where nothing else changes.
        host.Step();
        // Switcher clears the action before running it, so the move is made once. The child goes
        // along with its parent: the late updates run later, other, kept, child.
        mover.Switch = kept.MoveToEndOfUpdateOrder;
        Calls.Clear();
        host.Step();
        Assert.Equal(["kept.Update", "child.Update", "later.Update", "other.Update", "later.LateUpdate", "other.LateUpdate",
            "kept.LateUpdate", "child.LateUpdate"], Calls);
        Calls.Clear();
        // The new order now holds for the updates too, not just for the phase that followed the
        // move.
        host.Step();
        Assert.Equal(["later.Update", "other.Update", "kept.Update", "child.Update", "later.LateUpdate", "other.LateUpdate",
            "kept.LateUpdate", "child.LateUpdate"], Calls);

        // Moved again while last, with another destroyed: the order stays.
        Calls.Clear();
        // kept and its child are already last, so moving them again changes nothing. Removing
        // other closes the gap and leaves later, kept, child.
        kept.MoveToEndOfUpdateOrder();
        GameObject.Destroy(other);
        host.Step();
        Assert.Equal(["other.OnDisable", "other.OnDestroy", "later.Update", "kept.Update", "child.Update", "later.LateUpdate",
            "kept.LateUpdate", "child.LateUpdate"], Calls);
    }

    [Fact]
    public void Tree_queries_follow_activity_and_sibling_order()
    {
        var root = new GameObject("root");
        var first = new GameObject("first", root);
        var second = new GameObject("second", root);
        var deep = new GameObject("deep", second);
        deep.AddComponent<Marker>();
        // Swaps the siblings, so Children lists second before first despite the order of creation.
        second.SetAsFirstSibling();
        Assert.Equal([second, first], root.Children);
        Assert.Same(deep, GameObject.Find("root/second/deep"));
        // A path may begin below the root: second has a parent and is still found as the first
        // part.
        Assert.Same(deep, GameObject.Find("second/deep"));
        Assert.NotNull(root.GetComponentInChildren<Marker>());
        Assert.NotNull(GameObject.FindObjectOfType<Marker>());

        // Makes deep inactive through its parent. The global Find and the plain component search
        // then pass over it, while includeInactive and FindChild from the root still reach it.
        second.SetActive(false);
        Assert.Null(GameObject.Find("deep"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(deep, root.FindChild("second/deep"));
        // deep lies below root by way of second, so this move would close a loop and is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void Component_lookups_by_sealed_class_base_class_or_interface_find_the_first_live_one()
    {
        var holder = new GameObject("holder");
        // Added first, which makes it the answer to the lookup by Component, the base of them all.
        var marker = holder.AddComponent<Marker>();
        var first = holder.AddComponent<Tagged>();
        var second = holder.AddComponent<Tagged>();
        var other = holder.AddComponent<OtherTagged>();
        var child = new GameObject("child", holder);

        Assert.Same(marker, holder.GetComponent<Marker>());
        Assert.Same(marker, holder.GetComponent<Component>());
        Assert.Same(first, holder.GetComponent<Tagged>());
        Assert.Same(first, holder.GetComponent<TaggedBase>());
        // Tagged has the interface through its base class and OtherTagged has it directly; the
        // order of adding decides between them.
        Assert.Same(first, holder.GetComponent<ITagged>());
        Assert.Same(other, holder.GetComponent<OtherTagged>());
        Assert.Null(holder.GetComponent<Unused>());
        // The child has no components of this kind, so the search goes up to its parent.
        Assert.Same(first, child.GetComponentInParent<Tagged>());

        // Destroys a single component, not its object: second moves up as the first live match.
        GameObject.Destroy(first);
        Assert.Same(second, holder.GetComponent<Tagged>());
        Assert.Same(second, holder.GetComponent<ITagged>());

        // A destroyed object's components stay on it, and no lookup finds them.
        GameObject.Destroy(holder);
        Assert.Null(holder.GetComponent<Tagged>());
        Assert.Null(holder.GetComponent<ITagged>());
        Assert.Null(holder.GetComponent<Marker>());
    }

    private interface ITagged
    {
    }

    private abstract class TaggedBase : Component, ITagged
    {
    }

    private sealed class Tagged : TaggedBase
    {
    }

    private sealed class OtherTagged : Component, ITagged
    {
    }

    /// <summary>
    /// Never added to an object, so that looking it up has to give null.
    /// </summary>
    private sealed class Unused : Component
    {
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Left unsealed so that Spawner and Inherits can take over its recording. It is the behaviour
    /// whose calls make up most of the expected lists.
    /// </summary>
    private class Recorder : Behaviour
    {
        /// <summary>
        /// Name is that of the object carrying the behaviour, so a recorder on "a" writes
        /// "a.Awake".
        /// </summary>
        protected void Record(string what) => Calls.Add(Name + "." + what);

        protected override void Awake() => Record("Awake");

        protected override void OnEnable() => Record("OnEnable");

        protected override void Start() => Record("Start");

        protected override void Update() => Record("Update");

        protected override void LateUpdate() => Record("LateUpdate");

        protected override void OnDisable() => Record("OnDisable");

        protected override void OnDestroy() => Record("OnDestroy");

        /// <summary>
        /// The flag is written as True or False, giving "Pause True".
        /// </summary>
        protected override void OnApplicationPause(bool paused) => Record("Pause " + paused);

        protected override void OnApplicationFocus(bool focused) => Record("Focus " + focused);

        protected override void OnApplicationQuit() => Record("Quit");
    }

    private sealed class Spawner : Recorder
    {
        private bool _spawned;

        protected override void Update()
        {
            // Records first, so a.Update stands before the Awake and OnEnable of the child made
            // below.
            base.Update();
            if (!_spawned)
            {
                // Limits the spawning to one child however many frames follow.
                _spawned = true;
                new GameObject("b", GameObject).AddComponent<Recorder>();
            }
        }
    }

    // Overrides nothing itself: every phase comes from the recorder.
    private sealed class Inherits : Recorder
    {
    }

    /// <summary>
    /// Derives from Behaviour directly and overrides one phase, so it should show up in the start
    /// pass and nowhere else.
    /// </summary>
    private sealed class StartOnly : Behaviour
    {
        protected override void Start() => Calls.Add(Name + ".Start");
    }

    private sealed class Switcher : Behaviour
    {
        public Action? Switch { get; set; }

        protected override void Update()
        {
            // Takes the action out before running it, so each one assigned runs in one frame only,
            // even if it throws.
            var change = Switch;
            Switch = null;
            change?.Invoke();
        }
    }

    private sealed class LateEnabler : Behaviour
    {
        public Behaviour? Target { get; set; }

        protected override void LateUpdate()
        {
            // Matches only a target that is set and disabled; once it is enabled, later frames
            // leave it alone.
            if (Target is { Enabled: false } target)
            {
                target.Enabled = true;
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }
}
