/*
 * Drives an AxisControllerBase component with simulated pointer input and checks the swipes, axis
 * values and debug text that come out. Each test gets a fresh headless host; Drag or the test
 * itself moves the pointer, and stepping the host lets the component see the change and raise its
 * events into the two lists. A fixed fake camera turns pixels into world units, which makes the
 * distances predictable.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Foundation;

[Collection("Global")]
public sealed class AxisControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AxisControllerBase _axis;
    private readonly List<Vector2> _swipes = new();
    private readonly List<Vector2> _moves = new();

    /// <summary>
    /// The reset runs before the host is built, so engine state left by an earlier test can't reach
    /// this one. The camera is set before any frame is stepped, because touches are measured in its
    /// world units.
    /// </summary>
    public AxisControllerTests()
    {
        EngineTestReset.ResetAll();
        _host = new HeadlessHost();
        _axis = new GameObject("axis").AddComponent<AxisControllerBase>();
        _axis.TouchCamera = new HundredPixelsPerUnit();
        _axis.OnSwipe += _swipes.Add;
        _axis.OnAxisMove += _moves.Add;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    /// <summary>Drags the pointer by a screen movement given with y up, holding it for the given frames.</summary>
    private void Drag(Vector2 moveUp, int holdFrames = 1)
    {
        // Pointer coordinates grow downwards while moveUp grows upwards, hence the minus below: a
        // move of (10, 10) goes from (500, 1000) to (510, 990).
        _host.Input.MovePointer(new Vector2(500, 1000));
        _host.Input.PressPointer();
        // Press, movement and release each get their own step, so the controller sees them in
        // separate frames; holdFrames stretches only the middle part.
        _host.Step();
        _host.Input.MovePointer(new Vector2(500 + moveUp.X, 1000 - moveUp.Y));
        _host.Step(holdFrames);
        _host.Input.ReleasePointer();
        _host.Step();
    }

    [Theory]
    [InlineData(10, 0, 1, 0)]
    [InlineData(-10, 0, -1, 0)]
    [InlineData(10, 10, 0, 1)] // exact diagonals go to up or down
    [InlineData(10, -10, 0, -1)]
    [InlineData(-10, 10, 0, 1)]
    public void Short_touch_reports_its_swipe_direction(float x, float y, float dirX, float dirY)
    {
        Drag(new Vector2(x, y));
        // Comparing the whole list also proves that one drag raises exactly one swipe.
        Assert.Equal(new[] { new Vector2(dirX, dirY) }, _swipes);
        Assert.StartsWith("Swipe Input Dir swipeDir : ", _axis.debugStr, StringComparison.Ordinal);
        Assert.False(_axis.touchInfo.visited);
        Assert.Equal(0f, _axis.AxisX);
    }

    [Fact]
    public void Tiny_or_long_touches_give_no_swipe()
    {
        Drag(new Vector2(2, 0)); // 0.02 world units
        Drag(new Vector2(300, 0), holdFrames: 30); // half a second
        Assert.Empty(_swipes);
    }

    [Fact]
    public void Dragging_accumulates_a_capped_axis_and_reports_moves()
    {
        _host.Input.MovePointer(new Vector2(500, 1000));
        _host.Input.PressPointer();
        _host.Step();
        // The pointer goes 400 pixels right, 4 world units, and is not released, so the axis still
        // holds its value when checked. The height stays the same, which is why AxisY can be
        // compared with exactly 0.
        _host.Input.MovePointer(new Vector2(900, 1000));
        _host.Step();

        Assert.NotEmpty(_moves);
        Assert.True(_axis.axisDir.Length() <= _axis.MaxinumAxisDistance + 1e-5f);
        Assert.True(_axis.AxisX > 0);
        Assert.Equal(0f, _axis.AxisY);
        Assert.StartsWith("Move AxisValue : ", _axis.debugStr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Between the limits 0.2 and 1 the share is rescaled and keeps its sign: 0.6 gives (0.6 - 0.2)
    /// / (1 - 0.2) = 0.5. Below 0.2 the answer is 0, and beyond 1 it stays at 1 or -1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1.5f, -1f)]
    [InlineData(-0.6f, -0.5f)]
    public void Range_adjust_has_a_dead_zone_and_a_full_zone(float share, float expected) =>
        Assert.Equal(expected, AxisControllerBase.RangeAdjust(share, 0.2f, 1f), 5);

    [Fact]
    public void Conversions_without_a_camera_answer_their_input()
    {
        _axis.TouchCamera = null;
        var point = new Vector3(1, 2, 3);
        Assert.Equal(point, _axis.WorldToScreenPosint(point));
        Assert.Equal(point, _axis.WorldToViewportPoint(point));
    }

    /// <summary>
    /// A linear camera without offset or y flip: a 10 pixel drag is 0.1 world units, enough for a
    /// swipe, while 2 pixels are not.
    /// </summary>
    private sealed class HundredPixelsPerUnit : ITouchCamera
    {
        public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => new(screenPoint.X / 100, screenPoint.Y / 100, screenPoint.Z);

        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X * 100, worldPoint.Y * 100, worldPoint.Z);

        public Vector3 WorldToViewportPoint(Vector3 worldPoint) => worldPoint / 10;
    }
}
