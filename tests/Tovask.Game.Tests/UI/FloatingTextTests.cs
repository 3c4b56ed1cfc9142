/*
 * Checks single floating texts and, at the end, the pooled interface spawner on frames of 0.05 s.
 * Text builds and activates one text, then Start or Show hands it a complete set of properties,
 * and Step lets time pass before its opacity, position, axes or active state are read. Start fixes
 * a rise of 100 units and varies the lifetime and clock; Show fixes a lifetime of one second and
 * varies direction, alignment, drift, camera and colour. GameTime.TimeScale is shared static
 * state, so the test that changes it has to restore it.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Floating texts and their spawners on a driven clock of 0.05 s frames: the opacity plateau and the switch-off at the
/// end of the lifetime, texts that never end, game time against real time, the turns of the alignment and the
/// billboard, the drift along z, the colours of one showing, and the pooled spawners answering only their channel.
/// </summary>
public sealed class FloatingTextTests : MainLoopTest
{
    /// <summary>
    /// Over the lifetime's share of time the value climbs until 0.2, holds 1 until 0.8 and falls
    /// back to 0 at the end. Opacity checks expecting 1 have to fall inside that middle stretch.
    /// </summary>
    private static readonly AnimationCurve Plateau = new(new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(0.8f, 1), new Keyframe(1, 0));
    private static readonly AnimationCurve Rise = AnimationCurve.Linear(0, 0, 1, 1);

    public FloatingTextTests()
        : base(0.05)
    {
    }

    private ZMFloatingTextBase Text() => Do(() =>
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        var made = FloatingTextLook.Interface(canvas, 40);
        made.SetActive(true);
        return made.GetComponent<ZMFloatingTextBase>()!;
    });

    /// <summary>
    /// The long argument list is positional. The drift groups for x, y and z each hold a switch, a
    /// curve and the two values the curve runs between; here only y is on, from 0 to 100. The next
    /// group runs the opacity along Plateau.
    /// </summary>
    private void Start(ZMFloatingTextBase text, float lifetime, bool unscaled = false) => Do(() =>
    {
        text.SetUseUnscaledTime(unscaled, true);
        text.SetProperties("123", lifetime, Vector3.UnitY, true, ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, false, null,
            false, null, 0, 1, true, Rise, 0, 100, false, null, 0, 1, true, Plateau, 0, 1, false, null, 0, 1, false, null);
        return true;
    });

    /// <summary>
    /// Activates the object first, so the same text can be shown again. A drift component of zero
    /// switches its axis off, and any other value is reached linearly at the end of the one-second
    /// lifetime.
    /// </summary>
    private void Show(ZMFloatingTextBase text, Vector3 direction, ZMFloatingTextAlignmentMode mode, Vector3 fixedAlignment, Vector3 drift,
        bool faceCamera = false, Camera? camera = null, Color? colour = null) => Do(() =>
    {
        text.GameObject.SetActive(true);
        text.SetUseUnscaledTime(false, true);
        text.SetProperties("42", 1f, direction, true, mode, fixedAlignment, faceCamera, camera,
            drift.X != 0, Rise, 0, drift.X, drift.Y != 0, Rise, 0, drift.Y, drift.Z != 0, Rise, 0, drift.Z,
            true, Plateau, 0, 1, false, null, 0, 1, false, null, colour);
    });

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void A_text_is_opaque_through_its_plateau_rises_and_switches_off_just_after_its_lifetime()
    {
        var text = Text();
        Start(text, 1f);

        // Frame 5 is 0.25 s and frame 15 is 0.75 s, both inside the plateau of a one-second
        // lifetime. By then the rise has passed 50 of its 100 units, and frame 21 at 1.05 s lies
        // just beyond the end.
        Step(5);
        Assert.Equal(1f, text.mainText!.Color.A, 3);
        Step(10);
        Assert.Equal(1f, text.mainText.Color.A, 3);
        Assert.True(text.MovingPart!.AnchoredPosition.Y > 50);
        Assert.True(text.GameObject.ActiveSelf);
        Step(6);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_text_without_a_lifetime_stays_and_game_time_texts_freeze_while_real_time_ones_move()
    {
        var forever = Text();
        // A lifetime of zero means no end, not an immediate one: after 100 frames, 5 s, the text
        // must still be active.
        Start(forever, 0f);
        Step(100);
        Assert.True(forever.GameObject.ActiveSelf);
        Assert.Equal("123", forever.mainText!.Text);

        var game = Text();
        var real = Text();
        Start(game, 2f);
        Start(real, 2f, unscaled: true);
        // A scale of zero stops game time while frames go on. The ten frames below are a quarter
        // of the 2 s lifetime, so only the text on unscaled time may advance.
        GameTime.TimeScale = 0f;
        try
        {
            Step(10);
            Assert.Equal(0f, game.RemappedTime, 3);
            Assert.True(real.RemappedTime > 0.1f);
        }
        finally
        {
            // Runs even when an assertion fails, as a scale left at zero would freeze game time
            // for tests that run later.
            GameTime.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The y drift runs along the direction and the x drift across it: direction UnitX with drift
    /// (0, 4, 0) moves along X, and direction UnitY with drift (4, 0, 0) does too. Expected axes
    /// have unit length, so direction (0, -3, 0) gives -UnitY.
    /// </summary>
    public static TheoryData<ZMFloatingTextAlignmentMode, Vector3, Vector3, Vector3, Vector3> Alignments => new()
    {
        // mode, direction, fixed alignment, drift over a second (x, y, z), the moving part's up axis
        { ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, new Vector3(1, 1, 0), new Vector3(0, 4, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
        { ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, Vector3.UnitX, Vector3.Zero, Vector3.UnitX },
        { ZMFloatingTextAlignmentMode.MatchInitialDirection, new Vector3(1, 1, 0), Vector3.UnitY, new Vector3(0, 4, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
        { ZMFloatingTextAlignmentMode.MatchInitialDirection, new Vector3(0, -3, 0), Vector3.UnitY, Vector3.Zero, -Vector3.UnitY },
        { ZMFloatingTextAlignmentMode.MatchMovementDirection, Vector3.UnitY, Vector3.UnitY, new Vector3(4, 0, 0), Vector3.UnitX },
        { ZMFloatingTextAlignmentMode.MatchMovementDirection, Vector3.UnitX, Vector3.UnitY, new Vector3(0, 4, 0), Vector3.UnitX },
        { ZMFloatingTextAlignmentMode.MatchMovementDirection, Vector3.UnitY, Vector3.UnitY, new Vector3(4, 4, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void The_alignment_turns_the_moving_part_up_to_the_fixed_axis_the_initial_direction_or_the_movement(
        ZMFloatingTextAlignmentMode mode, Vector3 direction, Vector3 fixedAlignment, Vector3 drift, Vector3 up)
    {
        var text = Text();
        Show(text, direction, mode, fixedAlignment, drift);
        Step(2);
        AssertClose(up, text.MovingPartUp);
    }

    /// <summary>
    /// The fixed axis passed in is UnitX, so a part that fell back to it would fail. At 100 units a
    /// second the movement is straight up, and the up axis has to stay there with no sideways tilt.
    /// </summary>
    [Fact]
    public void A_fast_straight_rise_keeps_the_moving_part_up_along_the_rise()
    {
        var text = Text();
        Show(text, Vector3.UnitY, ZMFloatingTextAlignmentMode.MatchMovementDirection, Vector3.UnitX, new Vector3(0, 100, 0));
        Step(10);
        AssertClose(Vector3.UnitY, text.MovingPartUp);
    }

    /// <summary>
    /// Half of a drift of 10 is 5, which stays the local z whatever the direction. Tilting the
    /// direction turns that axis: at (0, 1, 1) the 5 splits into -3.5355 in y and 3.5355 in depth,
    /// as 5 / √2, and at (0, 0, 1) it all goes into y.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 5)]
    [InlineData(0, 1, 1, 0, -3.5355f, 3.5355f)]
    [InlineData(0, 0, 1, 0, -5, 0)]
    public void A_drift_along_z_goes_towards_the_viewer_and_shows_on_the_canvas_only_as_the_direction_tilts(float dx, float dy, float dz, float x, float y, float depth)
    {
        var text = Text();
        Show(text, new Vector3(dx, dy, dz), ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, new Vector3(0, 0, 10));
        Step(10);
        Assert.Equal(5f, text.MovingPartLocalPosition.Z, 3);
        Assert.Equal(x, text.MovingPart!.AnchoredPosition.X, 3);
        Assert.Equal(y, text.MovingPart.AnchoredPosition.Y, 3);
        Assert.Equal(depth, text.MovingPartWorldPosition.Z, 3);
    }

    /// <summary>
    /// The fixed alignment is (1, 1, 1). Facing a camera that looks along z removes the z part and
    /// leaves (1, 1, 0), normalised for the comparison. Without the flag or without a camera, the
    /// billboard keeps its plain up axis.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 1, 0)]
    [InlineData(true, false, 0, 1, 0)]
    [InlineData(false, true, 0, 1, 0)]
    public void A_billboard_facing_the_camera_takes_the_moving_parts_up_square_to_the_cameras_view(bool face, bool camera, float ux, float uy, float uz)
    {
        var text = Text();
        var cam = camera ? Do(() => new GameObject("Camera").AddComponent<Camera>()) : null;
        Show(text, Vector3.UnitY, ZMFloatingTextAlignmentMode.Fixed, new Vector3(1, 1, 1), Vector3.Zero, face, cam);
        Step();
        AssertClose(Vector3.Normalize(new Vector3(ux, uy, uz)), text.BillboardUp);
        AssertClose(Vector3.UnitZ, text.BillboardForward);
    }

    [Fact]
    public void A_colour_given_to_one_showing_does_not_stick_and_a_new_main_text_empties_the_sub_text()
    {
        var text = Text();
        var initial = text.mainText!.Color;
        Do(() => text.subText = UiFactory.Label(text.MovingPart!.GameObject, "Sub", string.Empty));
        Show(text, Vector3.UnitY, ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, Vector3.Zero, colour: Color.Red);
        Assert.Equal((1f, 0f, 0f), (text.mainText.Color.R, text.mainText.Color.G, text.mainText.Color.B));
        Do(() => text.SetSubText("crit"));
        Assert.Equal("crit", text.subText!.Text);

        Show(text, Vector3.UnitY, ZMFloatingTextAlignmentMode.Fixed, Vector3.UnitY, Vector3.Zero);
        // Alpha is left out because Show runs the opacity along Plateau, so only red, green and
        // blue tell whether the colour went back to its initial value.
        Assert.Equal((initial.R, initial.G, initial.B), (text.mainText.Color.R, text.mainText.Color.G, text.mainText.Color.B));
        Assert.Equal(string.Empty, text.subText.Text);
    }

    [Fact]
    public void A_spawner_answers_its_channel_only_and_reuses_the_texts_that_switched_off()
    {
        var spawner = Do(() =>
        {
            var root = new GameObject("Spawner");
            root.AddComponent<RectTransform>();
            var s = root.AddComponent<ZMUIFloatingTextSpawner>();
            s.Channel = 3;
            s.PoolSize = 2;
            s.PooledSimpleFloatingText = parent => FloatingTextLook.Interface(parent, 40);
            return s;
        });
        Step();

        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(3, new Vector2(10, 20), "+5", Vector2.UnitY, 1f);
            ZMUIFloatingTextSpawnEvent.Trigger(4, Vector2.Zero, "other channel", Vector2.UnitY, 1f);
            return true;
        });
        Assert.Equal(new[] { "+5" }, spawner.Showing.Select(t => t.mainText!.Text));
        // Forty frames, 2 s, outlast the first text. The second spawn must then find a free text,
        // so Pooled stays at two; its forced 0.5 s is over within 12 frames, 0.6 s.
        Step(40);
        Assert.Empty(spawner.Showing);

        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(3, Vector2.Zero, "+7", Vector2.UnitY, 1f, forceLifetime: true, lifetime: 0.5f);
            return true;
        });
        Assert.Equal(2, spawner.Pooled.Count);
        Assert.Equal(new[] { "+7" }, spawner.Showing.Select(t => t.mainText!.Text));
        Step(12);
        Assert.Empty(spawner.Showing);
    }

    /// <summary>
    /// Only the template is left out. The missing template must surface as a log line while the
    /// trigger passes without an exception, leaving the pool empty.
    /// </summary>
    [Fact]
    public void A_spawner_without_a_template_spawns_nothing_and_says_why()
    {
        var spawner = Do(() =>
        {
            var root = new GameObject("Bare");
            root.AddComponent<RectTransform>();
            var s = root.AddComponent<ZMUIFloatingTextSpawner>();
            return s;
        });
        Step();
        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "+1", Vector2.UnitY, 1f);
            return true;
        });
        Assert.Empty(spawner.Pooled);
        Assert.Contains(Lines, l => l.Text.Contains("has no simple floating text template", StringComparison.Ordinal));
    }
}
