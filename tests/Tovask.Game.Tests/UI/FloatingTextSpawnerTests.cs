/*
 * Drives the world and interface floating-text spawners through frames of 0.05 s and checks what
 * they spawn, where a text drifts and when it goes. The usual path is that World or Ui configures
 * a spawner inside Do, a Step lets it subscribe and fill its pool, a static Trigger raises the
 * spawn event, and Showing or Pooled is read after further steps. Settings that shape the pool
 * therefore have to be in place before that first Step. Frame counts stand for time: Step(10) is
 * half a second, so another frame length would break the expected drifts and lifetimes.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The floating-text spawners on a driven clock of 0.05 s frames: their directions, their subscription to the spawn
/// events, the default drift, the pooler modes and waiting pools, the camera they take, and the test spawns.
/// </summary>
public sealed class FloatingTextSpawnerTests : MainLoopTest
{
    /// <summary>
    /// Kept in a static field, so the spawners that World makes hold one and the same template
    /// delegate, among them the two that share a waiting pool below.
    /// </summary>
    private static readonly Func<GameObject, GameObject> Battlefield = parent => FloatingTextLook.Battlefield(parent, 40);
    private static readonly Func<GameObject, GameObject> Interface = parent => FloatingTextLook.Interface(parent, 40);

    public FloatingTextSpawnerTests()
        : base(0.05)
    {
    }

    /// <summary>
    /// Three columns of input, then three of expected result. The sum is not normalised, as (0, 1,
    /// 0) gives (0, 2, 0). The last row pins a tolerance: 1e-6 counts as zero, since adding it to
    /// the axis would leave a small X and fail the exact comparison.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> WorldDirections => new()
    {
        { 0, 0, 0, 0, 1, 0 },
        { 1, 0, 0, 1, 1, 0 },
        { 0, 1, 0, 0, 2, 0 },
        { -2, 3, 1, -2, 4, 1 },
        { 1e-6f, 0, 0, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(WorldDirections))]
    public void A_world_direction_is_the_spawners_up_axis_when_zero_otherwise_the_direction_plus_that_axis(float x, float y, float z, float ux, float uy, float uz)
    {
        var spawner = Do(() => World(new GameObject("Spawner"), 0));
        Assert.Equal(new Vector3(ux, uy, uz), spawner.BuildDirection(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Nothing is added for the interface: (1, 0) stays (1, 0), where the world rule would give (1,
    /// 1). The length is kept too, as (3, -4) shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(3, -4, 3, -4)]
    public void An_interface_direction_is_up_when_zero_and_otherwise_unchanged(float x, float y, float ux, float uy)
    {
        var spawner = Do(() => Ui(new GameObject("Spawner"), 0));
        Assert.Equal(new Vector3(ux, uy, 0), spawner.BuildDirection(new Vector3(x, y, 0)));
    }

    [Fact]
    public void A_registered_callback_hears_every_trigger_until_it_is_unregistered_and_spawners_follow_their_enabled_state()
    {
        // The trigger after Unregister must leave no entry, so only "12" is listed. The tuple also
        // shows that the forced lifetime of 3 travels inside the event to the callback.
        var heard = new List<(int, string, float)>();
        Action<ZMFloatingTextSpawnEvent> callback = e => heard.Add((e.channel, e.value, e.lifetime));
        ZMFloatingTextSpawnEvent.Register(callback);
        ZMFloatingTextSpawnEvent.Trigger(2, Vector3.One, "12", Vector3.Zero, 1f, forceLifetime: true, lifetime: 3f);
        ZMFloatingTextSpawnEvent.Unregister(callback);
        ZMFloatingTextSpawnEvent.Trigger(2, Vector3.One, "13", Vector3.Zero, 1f);
        Assert.Equal(new[] { (2, "12", 3f) }, heard);

        // Four triggers and two heard: one while registered through Register, one while added
        // through OnEvent. The triggers after each removal must not count, which shows that both
        // ways of subscribing can be undone.
        var uiHeard = 0;
        Action<ZMUIFloatingTextSpawnEvent> uiCallback = _ => uiHeard++;
        ZMUIFloatingTextSpawnEvent.Register(uiCallback);
        ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "1", Vector2.Zero, 1f);
        ZMUIFloatingTextSpawnEvent.Unregister(uiCallback);
        ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "1", Vector2.Zero, 1f);
        ZMUIFloatingTextSpawnEvent.OnEvent += uiCallback;
        ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "1", Vector2.Zero, 1f);
        ZMUIFloatingTextSpawnEvent.OnEvent -= uiCallback;
        ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "1", Vector2.Zero, 1f);
        Assert.Equal(2, uiHeard);

        // The count is compared with one taken beforehand, because the bus is static and may
        // already hold listeners that this test did not add.
        var before = EventBus.ListenerCount<ZMFloatingTextSpawnEvent>();
        var spawner = Do(() => World(Root(), 0));
        Step();
        Assert.Equal(before + 1, EventBus.ListenerCount<ZMFloatingTextSpawnEvent>());
        // Disabling must unsubscribe without a further Step, so the "missed" trigger below finds
        // no listener in this spawner.
        Do(() => spawner.Enabled = false);
        Assert.Equal(before, EventBus.ListenerCount<ZMFloatingTextSpawnEvent>());
        Do(() => ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, "missed", Vector3.Zero, 1f));
        Assert.Empty(spawner.Showing);
    }

    [Fact]
    public void Spawners_answer_their_own_channel_and_two_on_one_channel_both_spawn()
    {
        var (zero, one, alsoOne) = Do(() => (World(Root(), 0), World(Root(), 1), World(Root(), 1)));
        Step();
        Do(() => ZMFloatingTextSpawnEvent.Trigger(1, Vector3.Zero, "7", Vector3.Zero, 1f));
        Assert.Empty(zero.Showing);
        Assert.Equal("7", Assert.Single(one.Showing).mainText!.Text);
        Assert.Equal("7", Assert.Single(alsoOne.Showing).mainText!.Text);
    }

    /// <summary>
    /// Ten frames are 0.5 s, so at five units a second the text has risen 2.5. Intensity 2 doubles
    /// that to 5 only in the row that lets intensity affect movement; intensity 1 leaves it at 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 2.5f)]
    [InlineData(true, 2f, 5f)]
    [InlineData(true, 1f, 2.5f)]
    public void A_default_world_text_rises_five_units_a_second_from_its_point_and_intensity_moves_it_only_when_asked(bool intensityMoves, float intensity, float halfway)
    {
        var spawner = Do(() =>
        {
            var s = World(Root(), 0);
            s.IntensityImpactsMovement = intensityMoves;
            return s;
        });
        Step();
        Do(() => ZMFloatingTextSpawnEvent.Trigger(0, new Vector3(100, 50, 0), "9", Vector3.Zero, intensity));
        var text = Assert.Single(spawner.Showing);
        // The event's position lands on the text's own rect, while drift and scale are read from
        // MovingPart. The spawn point thus stays put while the inner part rises.
        Assert.Equal(new Vector2(100, 50), text.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(0f, text.MovingPart!.LocalScale.X, 3);

        // At 0.1 s the text is still growing and fading in. Ranges are used instead of exact
        // values, so the shape of the easing may change a little without breaking the test.
        Step(2);
        Assert.InRange(text.MovingPart.LocalScale.X, 0.3f, 0.95f);
        Assert.InRange(text.mainText!.Color.A, 0.2f, 0.9f);
        Step(8);
        Assert.Equal(new Vector2(0, halfway), text.MovingPart.AnchoredPosition);
        Assert.Equal(1f, text.MovingPart.LocalScale.X, 3);
        Assert.Equal(1f, text.mainText.Color.A, 3);
        // Frame 18 is 0.9 s, when the text is already shrinking, and frame 21 is 1.05 s, by when
        // it must be gone.
        Step(8);
        Assert.True(text.MovingPart.LocalScale.X < 1f);
        Step(3);
        Assert.Empty(spawner.Showing);
    }

    [Fact]
    public void A_world_text_given_a_sideways_direction_drifts_along_the_direction_plus_up()
    {
        var spawner = Do(() => World(Root(), 0));
        Step();
        Do(() => ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, "9", Vector3.UnitX, 1f));
        var text = Assert.Single(spawner.Showing);
        // UnitX plus up is (1, 1, 0), which is longer than one. The distance covered in 0.5 s is
        // still 2.5, about 1.768 on each axis, so the direction is normalised for the drift and a
        // diagonal text is no faster than a straight one.
        Assert.Equal(new Vector3(1, 1, 0), text.Direction);
        Step(10);
        var drift = text.MovingPart!.AnchoredPosition;
        Assert.Equal(2.5f / MathF.Sqrt(2), drift.X, 3);
        Assert.Equal(2.5f / MathF.Sqrt(2), drift.Y, 3);
    }

    [Fact]
    public void A_forced_lifetime_holds_even_when_intensity_sets_the_lifetime()
    {
        var spawner = Do(() =>
        {
            var s = World(Root(), 0);
            s.IntensityImpactsLifetime = true;
            s.IntensityLifetimeMultiplier = 5f;
            return s;
        });
        Step();
        // Three seconds are 60 frames: the text still shows after the 60th and is gone after the
        // 61st. Intensity 2 and multiplier 5 are set so that a lifetime taken from intensity would
        // miss these frames.
        Do(() => ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, "3", Vector3.Zero, 2f, forceLifetime: true, lifetime: 3f));
        Step(60);
        Assert.Single(spawner.Showing);
        Step(1);
        Assert.Empty(spawner.Showing);
    }

    [Fact]
    public void The_multiple_mode_hands_out_its_templates_in_turn_and_an_exhausted_pool_that_cannot_expand_drops_the_spawn_quietly()
    {
        var spawner = Do(() =>
        {
            var s = World(Root(), 0);
            s.PoolerMode = PoolerModes.Multiple;
            s.PooledSimpleFloatingText = null;
            // The null entry must be passed over, both when the pool is filled and when templates
            // take turns. The pool size counts per template, so two templates of two give four
            // texts.
            s.PooledMultipleFloatingTexts = new List<Func<GameObject, GameObject>?> { Named(Battlefield, "Big"), null, Named(Battlefield, "Small") };
            s.PoolSize = 2;
            s.PoolCanExpand = false;
            return s;
        });
        Step();
        var made = spawner.Pooled.Select(t => t.GameObject.Name).ToList();
        Assert.Equal(new[] { "Big", "Big", "Small", "Small" }, made);

        var lines = Lines.Count;
        Do(() =>
        {
            // Five triggers meet four pooled texts. The turns run 0 Big, 1 Small, 2 Big, 3 Small,
            // and 4 finds none free.
            for (var i = 0; i < 5; i++)
            {
                ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, 1f);
            }
        });
        // Sorting by the text puts the pairs in the order they were spawned, whatever order
        // Showing yields them in.
        Assert.Equal(new[] { ("Big", "0"), ("Small", "1"), ("Big", "2"), ("Small", "3") },
            spawner.Showing.Select(t => (t.GameObject.Name, t.mainText!.Text)).OrderBy(p => p.Item2));
        Assert.Equal(4, spawner.Pooled.Count);
        // An unchanged log length is what "quietly" means here: running out of texts is not
        // reported, unlike a template that lacks the text component.
        Assert.Equal(lines, Lines.Count);
    }

    [Fact]
    public void A_simple_pool_may_expand_only_when_allowed_and_a_template_without_a_text_is_reported()
    {
        // The first two spawners share channel 0, so each trigger there reaches both and the same
        // two events show the difference. The third sits on channel 5, which keeps its faulty
        // template out of their counts.
        var (grows, fixedSize, bare) = Do(() =>
        {
            var g = World(Root(), 0);
            g.PoolSize = 1;
            var f = World(Root(), 0);
            f.PoolSize = 1;
            f.PoolCanExpand = false;
            var b = World(Root(), 5);
            b.PooledSimpleFloatingText = parent => new GameObject("Plain", parent) { }.WithRect();
            return (g, f, b);
        });
        Step();
        Do(() =>
        {
            ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, "1", Vector3.Zero, 1f);
            ZMFloatingTextSpawnEvent.Trigger(0, Vector3.Zero, "2", Vector3.Zero, 1f);
            ZMFloatingTextSpawnEvent.Trigger(5, Vector3.Zero, "3", Vector3.Zero, 1f);
        });
        Assert.Equal(2, grows.Showing.Count());
        Assert.Equal("1", Assert.Single(fixedSize.Showing).mainText!.Text);
        Assert.Contains(Lines, l => l.Text == "[ZMFloatingTextSpawnerBase] Spawned object has no ZMFloatingTextBase : Plain");
    }

    [Fact]
    public void World_spawners_of_one_template_share_its_waiting_pool_when_mutualized_and_the_interface_spawner_keeps_its_own()
    {
        var (first, second, apart) = Do(() =>
        {
            var a = World(Root(), 0);
            var b = World(Root(), 0);
            var c = World(Root(), 0);
            // Sharing has to be switched on here because World switches it off.
            a.MutualizeWaitingPools = b.MutualizeWaitingPools = true;
            foreach (var s in new[] { a, b, c })
            {
                s.PoolSize = 3;
            }

            return (a, b, c);
        });
        Step();
        // Both spawners ask for three texts, yet the shared pool holds three and not six.
        Assert.Equal(3, first.Pooled.Count);
        Assert.Equal(first.Pooled, second.Pooled);
        Assert.Empty(first.Pooled.Intersect(apart.Pooled));

        // A shared text is placed in the spawner that shows it, wherever its waiting pool lies.
        Do(() => second.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(200, 0));
        Do(() => ZMFloatingTextSpawnEvent.Trigger(0, new Vector3(10, 0, 0), "5", Vector3.Zero, 1f));
        // first.Showing lists both texts, since it reads the shared pool, including the one that
        // second placed. Second was moved by 200, so the event's X of 10 lands at 10 and 210 from
        // first's origin.
        var shown = first.Showing.Select(t => t.GameObject.GetComponent<RectTransform>()!.Position.X).OrderBy(x => x).ToList();
        var origin = first.GameObject.GetComponent<RectTransform>()!.Position.X;
        Assert.Equal(new[] { origin + 10, origin + 210 }, shown.Select(x => MathF.Round(x, 2)));
        Assert.Single(apart.Showing);

        var (ui, uiToo) = Do(() => (Ui(Root(), 0), Ui(Root(), 0)));
        Step();
        Assert.Empty(ui.Pooled.Intersect(uiToo.Pooled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_waiting_pool_is_nested_under_the_pooler_or_lies_beside_it(bool nest)
    {
        var spawner = Do(() =>
        {
            var s = World(Root(), 0);
            s.NestWaitingPool = nest;
            s.MutualizeWaitingPools = false;
            return s;
        });
        Step();
        var text = spawner.Pooled[0].GameObject;
        var waiting = text.Parent!;
        Assert.EndsWith("_WaitingPool", waiting.Name, StringComparison.Ordinal);
        // A nested pool hangs under the pooler object, while an unnested one hangs directly under
        // the spawner.
        Assert.Equal(nest ? "FloatingText_Pooler" : spawner.GameObject.Name, waiting.Parent!.Name);
    }

    [Fact]
    public void An_interface_spawner_lays_its_pool_and_texts_over_its_spawn_root()
    {
        var (spawner, root) = Do(() =>
        {
            var holder = Root();
            // The spawn root is a sibling of the spawner's rect, so a pooler found under it cannot
            // be there merely as the spawner's child.
            var other = UiRect(holder.Parent!, "SpawnRoot");
            var s = Ui(holder, 0);
            s.spawnRoot = other;
            return (s, other);
        });
        Step();
        var pooler = root.GameObject.GetChild(0);
        Assert.Equal("FloatingText_Pooler", pooler.Name);
        Assert.Equal(Vector2.One, pooler.GetComponent<RectTransform>()!.AnchorMax);
        Do(() => ZMUIFloatingTextSpawnEvent.Trigger(0, new Vector2(30, 40), "+4", Vector2.Zero, 1f));
        var text = Assert.Single(spawner.Showing);
        // Either place is accepted: inside a waiting pool under the pooler, or directly under the
        // spawn root.
        Assert.True(text.GameObject.Parent!.Parent == pooler || text.GameObject.Parent == root.GameObject);
        Assert.Equal(new Vector2(30, 40), text.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector3.UnitY, text.Direction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawner_takes_the_scenes_main_camera_on_its_first_frame_when_asked(bool grab)
    {
        var (spawner, camera) = Do(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            var s = World(Root(), 0);
            s.AutoGrabMainCameraOnStart = grab;
            return (s, cam);
        });
        Step();
        Assert.NotNull(Camera.Main);
        Assert.Equal(grab ? Camera.Main : null, spawner.TargetCamera);
        // The main camera need not be the one made here. If another one is main, this one's depth
        // must not be below it.
        Assert.True(!grab || camera == Camera.Main || camera.Depth >= Camera.Main!.Depth);
    }

    [Fact]
    public void Test_spawns_show_whole_numbers_of_their_range_one_whenever_the_drawn_interval_of_game_time_has_passed_until_stopped()
    {
        var spawner = Do(() =>
        {
            var s = Ui(Root(), 0);
            // The upper end is excluded, so only 100, 101 and 102 may appear.
            s.DebugRandomValue = (100, 103);
            // Equal ends make the drawn interval a fixed 0.32 s, which lets the test count frames.
            s.DebugInterval = new Vector2(0.32f, 0.32f);
            s.PoolSize = 10;
            return s;
        });
        Step();
        Do(spawner.TestSpawnOne);
        var one = Assert.Single(spawner.Showing);
        Assert.Contains(one.mainText!.Text, new[] { "100", "101", "102" });
        Assert.Equal(Vector3.UnitY, one.Direction);

        // These 25 frames, 1.25 s, let the single test text run out, so the counts below start
        // from zero.
        Step(25);
        Do(spawner.TestSpawnMany);
        Assert.True(spawner.IsTestSpawning);
        // Six frames are 0.30 s, short of the interval; the seventh reaches 0.35 s and spawns.
        Step(6);
        Assert.Empty(spawner.Showing);
        Step(1);
        Assert.Single(spawner.Showing);
        Step(7);
        Assert.Equal(2, spawner.Showing.Count());
        // The call that started the spawning also stops it. The 30 frames that follow outlast the
        // texts still showing.
        Do(spawner.TestSpawnMany);
        Step(30);
        Assert.False(spawner.IsTestSpawning);
        Assert.Empty(spawner.Showing);
    }

    /// <summary>
    /// Wraps a template so that what it makes carries a known name, which tells the pooled texts of
    /// two templates apart.
    /// </summary>
    private static Func<GameObject, GameObject> Named(Func<GameObject, GameObject> template, string name) => parent =>
    {
        var made = template(parent);
        made.Name = name;
        return made;
    };

    /// <summary>
    /// Gives the spawner a stretched rect on a canvas of fixed size, so placed texts have a
    /// RectTransform chain to be measured against.
    /// </summary>
    private static GameObject Root()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1000, 1000);
        return UiRect(canvas, "Spawner").GameObject;
    }

    private static RectTransform UiRect(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        return o.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>
    /// Adds and configures the spawner without stepping, so callers can still change settings
    /// before it fills its pool. Sharing is off to keep each spawner's Showing and Pooled its own.
    /// </summary>
    private static ZMFloatingTextSpawner World(GameObject o, int channel)
    {
        var s = o.AddComponent<ZMFloatingTextSpawner>();
        s.Channel = channel;
        s.PooledSimpleFloatingText = Battlefield;
        s.MutualizeWaitingPools = false;
        return s;
    }

    private static ZMUIFloatingTextSpawner Ui(GameObject o, int channel)
    {
        var s = o.AddComponent<ZMUIFloatingTextSpawner>();
        s.Channel = channel;
        s.PooledSimpleFloatingText = Interface;
        return s;
    }
}

/// <summary>
/// Returns the object it was given, so a template lambda can build a bare object with a rect in a
/// single expression.
/// </summary>
internal static class FloatingTextTestObjects
{
    public static GameObject WithRect(this GameObject o)
    {
        o.AddComponent<RectTransform>();
        return o;
    }
}
