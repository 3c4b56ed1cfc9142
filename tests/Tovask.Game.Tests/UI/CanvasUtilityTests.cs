using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The small canvas components: the rectangle change notifier, the touch-area filter, the frame-rate readout
/// and the particle scale follower; and the letterbox, which is this engine's canvas scaler.</summary>
public sealed class CanvasUtilityTests : WidgetTest
{
    [Theory]
    [InlineData(1440, 2560, 1440f / 1080f)] // the reference's own aspect: matched by width
    [InlineData(1920, 1080, 1080f / 1920f)] // wider than the reference: matched by height
    [InlineData(1080, 2400, 1f)]            // narrower: matched by width
    public void The_canvas_is_matched_by_height_only_on_a_screen_wider_than_its_aspect(int width, int height, float scale) =>
        Assert.Equal(scale, Letterbox.Fit(width, height, 1080, 1920).Scale, 4);

    [Fact]
    public void The_frame_rate_is_the_mean_of_the_frames_own_rates()
    {
        string Read(params float[] pattern)
        {
            var label = Do(() => UiFactory.Label(Canvas, "Fps", string.Empty, 30));
            var fps = Do(() => label.GameObject.AddComponent<FpsToLabel>());
            Do(() =>
            {
                for (var i = 0; i < 50; i++)
                {
                    fps.Sample(pattern[i % pattern.Length]);
                }
            });
            return label.Text;
        }

        Assert.Equal("<b>50.0 FPS</b>\n20.0 ms", Read(0.020f));
        // Alternating 10 ms and 40 ms frames: near the mean of the rates 100 and 25, far from the 40 of frames over time.
        var uneven = Read(0.010f, 0.040f);
        var rate = float.Parse(uneven[3..uneven.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(rate, 58f, 66f);
    }

    [Fact]
    public void The_touch_filter_passes_only_points_inside_an_active_target_area()
    {
        var (filter, left, right) = Do(() =>
        {
            var pad = UiFactory.Rect(Canvas, "Pad", Vector2.Zero).Stretch();
            var f = pad.GameObject.AddComponent<CompositeRaycastFilter>();
            var l = UiFactory.Rect(Canvas, "Left", new Vector2(100, 100));
            l.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero);
            var r = UiFactory.Rect(Canvas, "Right", new Vector2(100, 100));
            r.Place(Vector2.Zero, new Vector2(500, 0), new Vector2(100, 100), Vector2.Zero);
            return (f, l, r);
        });
        var inLeft = new Vector2(50, 50);
        var inRight = new Vector2(550, 50);

        Assert.False(filter.IsRaycastLocationValid(inLeft));   // no areas: every touch is blocked
        filter.targetAreas = [left, null, right];
        Assert.True(filter.IsRaycastLocationValid(inLeft));
        Assert.True(filter.IsRaycastLocationValid(inRight));
        Assert.False(filter.IsRaycastLocationValid(new Vector2(300, 50)));
        Do(() => right.GameObject.SetActive(false));
        Assert.False(filter.IsRaycastLocationValid(inRight)); // an inactive area takes no touches
    }

    [Fact]
    public void The_particle_scale_follows_the_element_size_from_a_reference_taken_when_none_was_set()
    {
        var (rect, particles, sync) = Do(() =>
        {
            var r = UiFactory.Rect(Canvas, "Sparkle", new Vector2(100, 100));
            var p = r.GameObject.AddComponent<ParticleSystem>();
            var s = r.GameObject.AddComponent<SyncUIParticleScale>();
            return (r, p, s);
        });
        Step(2);
        Assert.True(sync.isInitialized);
        Assert.Equal(new Vector2(100, 100), sync.baseSize); // none set: the first settled size

        OnLoop(() => rect.SizeDelta = new Vector2(200, 100));
        Assert.Equal(new Vector3(2f, 1f, 1.5f), particles.Scale3D);

        // A reference set by the layout stays; a zero width is not a reference and is replaced at start.
        var kept = Do(() =>
        {
            var r = UiFactory.Rect(Canvas, "Kept", new Vector2(50, 50));
            r.GameObject.AddComponent<ParticleSystem>();
            var s = r.GameObject.AddComponent<SyncUIParticleScale>();
            s.baseSize = new Vector2(25, 25);
            var z = UiFactory.Rect(Canvas, "Zero", new Vector2(80, 40));
            z.GameObject.AddComponent<ParticleSystem>();
            var zs = z.GameObject.AddComponent<SyncUIParticleScale>();
            zs.baseSize = new Vector2(0, 40);
            return (s, zs);
        });
        Step(2);
        Assert.Equal(new Vector2(25, 25), kept.s.baseSize);
        Assert.Equal(new Vector3(2f, 2f, 2f), kept.s.uiParticle!.Scale3D);
        Assert.Equal(new Vector2(80, 40), kept.zs.baseSize);
    }

    [Fact]
    public void The_change_notifier_reports_a_new_size_a_new_parent_and_a_new_canvas_once_each()
    {
        var (rect, notifier) = Do(() =>
        {
            var r = UiFactory.Rect(Canvas, "Watched", new Vector2(100, 100));
            return (r, r.GameObject.AddComponent<RectTransformChangeNotifier>());
        });
        var count = 0;
        notifier.Changed += () => count++;
        Step(2);
        Assert.Equal(0, count);

        OnLoop(() => rect.AnchoredPosition = new Vector2(40, 0)); // a move is not a change of its rectangle
        Assert.Equal(0, count);
        OnLoop(() => rect.SizeDelta = new Vector2(120, 100));
        Assert.Equal(1, count);
        var other = Do(() => UiFactory.Rect(Canvas, "Other", new Vector2(10, 10)).GameObject);
        OnLoop(() => rect.GameObject.SetParent(other));
        Assert.Equal(2, count);
        var second = Do(() => UiFactory.Canvas("SecondCanvas").GameObject);
        OnLoop(() => rect.GameObject.SetParent(second));
        Assert.Equal(3, count);
        Step(3);
        Assert.Equal(3, count);
    }
}
