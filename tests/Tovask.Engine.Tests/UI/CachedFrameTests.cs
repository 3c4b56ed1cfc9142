using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

[Collection("Global")]
public sealed class CachedFrameTests : IDisposable
{
    // The kept copy of the whole canvas drawn back, and the canvas kept into it.
    private const string CopyBack = "copy 0,0 1080x1920";
    private const string KeepCanvas = "copy 0,0 1080x1920 of the canvas";

    private readonly UiFixture _ui = new();
    private readonly RecordingGraphics _device = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A screen (an opaque backdrop and a small dot on it), the dim over all of it and a popup panel with a
    /// caption over the dim, the popup marked as the end of the kept frame.</summary>
    private (Image Dot, Label Caption, CachedFrame Mark) PopupOverScreen()
    {
        var backdrop = UiFixture.Box("Backdrop", _ui.CanvasObject, new Vector2(540, 960), new Vector2(1080, 1920)).GetComponent<Image>()!;
        backdrop.Color = new Color(0.2f, 0.3f, 0.4f);
        var dot = UiFixture.Box("Dot", _ui.CanvasObject, new Vector2(100, 1800), new Vector2(20, 20)).GetComponent<Image>()!;
        dot.Color = new Color(0.9f, 0.1f, 0.1f);
        var dim = UiFixture.Box("Dim", _ui.CanvasObject, new Vector2(540, 960), new Vector2(1080, 1920)).GetComponent<Image>()!;
        dim.Color = new Color(0, 0, 0, 0.6f);
        var popup = new GameObject("Popup", _ui.CanvasObject);
        popup.AddComponent<RectTransform>().Stretch();
        UiFixture.Box("Panel", popup, new Vector2(540, 960), new Vector2(800, 1000)).GetComponent<Image>()!.Color = new Color(0.1f, 0.1f, 0.2f);
        var caption = new GameObject("Caption", popup);
        caption.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 1300), new Vector2(600, 60));
        var label = caption.AddComponent<Label>();
        label.Text = "Stage 1";
        return (dot, label, popup.AddComponent<CachedFrame>());
    }

    /// <summary>A frame as the window draws it: the canvas cleared, then every canvas.</summary>
    private List<string> Frame()
    {
        _ui.Host.Step();
        _device.Calls.Clear();
        _device.Fills.Clear();
        _device.DrawFrame();
        return new List<string>(_device.Calls);
    }

    [Fact]
    public void A_still_frame_under_a_marked_popup_is_kept_once_it_holds_still_and_shown_from_the_copy()
    {
        var (_, caption, mark) = PopupOverScreen();
        // The texture of the canvas's size is made as the marker's first frame begins (a popup's first frame, which
        // makes its own things anyway), so the frame that first holds still makes nothing.
        var first = Frame();
        Assert.Equal("new target", first[0]);
        var drawn = first[1..];
        Assert.Equal("clear", drawn[0]);
        Assert.Contains("text Stage 1", drawn);
        Assert.DoesNotContain(drawn, c => c.StartsWith("copy", StringComparison.Ordinal));

        // Held still for a frame: drawn once more and the canvas kept in that texture.
        Assert.Equal([.. drawn, "target", KeepCanvas, "end target"], Frame());
        var copies = CachedFrame.FramesFromCopy;
        Assert.Equal([CopyBack], Frame());

        // The canvas holds the copy then: a frame standing still draws nothing into it, and it is left as the window
        // shows it.
        _device.TakeCanvasChanged();
        Assert.Empty(Frame());
        Assert.Empty(Frame());
        Assert.False(_device.TakeCanvasChanged());
        Assert.Equal(copies + 3, CachedFrame.FramesFromCopy);

        // A changed caption shows in the next frame, drawn again around itself only over the copy the canvas holds;
        // held still, it goes into the copy.
        caption.Text = "Stage 2";
        var changed = Frame();
        Assert.DoesNotContain(CopyBack, changed);
        Assert.Contains("text Stage 2", changed);
        Assert.True(_device.Fills.TrueForAll(f => f.Y >= 540 && f.YMax <= 700), string.Join(", ", _device.Fills));
        var patched = Frame();
        Assert.Contains("text Stage 2", patched);
        Assert.Equal("end target", patched[^1]);
        Assert.EndsWith("of the canvas", patched[^2], StringComparison.Ordinal);
        Assert.NotEqual(KeepCanvas, patched[^2]);
        Assert.Equal([CopyBack], Frame());
        Assert.True(_device.TakeCanvasChanged());
        Assert.Empty(Frame());
        Assert.False(_device.TakeCanvasChanged());

        // Unmarked, frames are drawn as they come.
        mark.Enabled = false;
        Assert.Equal(drawn.Count, Frame().Count);
        Assert.DoesNotContain(Frame(), c => c.StartsWith("copy", StringComparison.Ordinal));
    }

    [Fact]
    public void What_a_frame_drew_after_the_popup_is_covered_by_the_whole_copy_in_the_next_frame()
    {
        PopupOverScreen();
        // Drawn after the marked popup, straight onto the canvas: the canvas never holds the copy alone while it shows.
        var toast = UiFixture.Box("Toast", _ui.CanvasObject, new Vector2(540, 200), new Vector2(400, 80));
        Frame();
        Frame();
        for (var i = 0; i < 2; i++)
        {
            var calls = Frame();
            Assert.Equal(CopyBack, calls[0]);
            Assert.Equal(2, calls.Count);
        }

        // Gone, the copy is drawn whole once over what it left, and the frames after it draw nothing.
        toast.SetActive(false);
        Assert.Equal([CopyBack], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_small_part_moving_under_the_dim_is_drawn_again_inside_its_box_over_the_copy()
    {
        var (dot, _, _) = PopupOverScreen();
        Frame();
        Frame();
        var lastBox = string.Empty;
        for (var i = 0; i < 4; i++)
        {
            // Growing: its size changes every frame; what covers its box is drawn there from the last opaque fill over
            // all of it up: the backdrop (or the dot, at a size that paints whole pixels), the dot and the dim; the clear
            // under them does not show.
            dot.RectTransform.SizeDelta = new Vector2(21 + i, 21 + i);
            // The first frame starts from the whole copy; from then on the canvas holds the copy but for the last frame's
            // box, which alone is copied back from it.
            var calls = Frame();
            Assert.Equal(i == 0 ? [CopyBack] : [lastBox], calls.Where(c => c.StartsWith("copy", StringComparison.Ordinal)));
            Assert.DoesNotContain(calls, c => c.StartsWith("text", StringComparison.Ordinal));
            Assert.Equal(i % 2 == 0 ? 3 : 2, _device.Fills.Count);
            Assert.True(_device.Fills.TrueForAll(f => f.X >= 80 && f.XMax <= 125 && f.Y >= 95 && f.YMax <= 140), string.Join(", ", _device.Fills));
            // The first fill of a box (the backdrop's, or the dot's) is cut to all of it.
            var box = _device.Fills[0];
            lastBox = FormattableString.Invariant($"copy {box.X},{box.Y} {box.Width}x{box.Height}");
        }
    }

    [Fact]
    public void A_change_that_settles_while_another_part_moves_on_goes_into_the_copy_and_is_not_drawn_again()
    {
        var (dot, caption, _) = PopupOverScreen();
        Frame();
        Frame();
        var size = 21;
        List<string> Moving()
        {
            // The dot goes on growing in every frame, as a glow breathes.
            dot.RectTransform.SizeDelta = new Vector2(size, size);
            size++;
            return Frame();
        }

        Moving();
        caption.Text = "Stage 2";
        Assert.Contains("text Stage 2", Moving());
        // The caption held still since the frame before while the dot moved on: its box goes into the copy...
        var settled = Moving();
        Assert.Contains("text Stage 2", settled);
        Assert.EndsWith("of the canvas", settled[^2], StringComparison.Ordinal);
        // ...and from then on only the dot's box is drawn again, nothing copied in.
        for (var i = 0; i < 3; i++)
        {
            // The copy took the caption in: the canvas starts from the whole copy once, then from the dot's last box.
            var calls = Moving();
            Assert.Equal(i == 0, calls[0] == CopyBack);
            Assert.StartsWith("copy ", calls[0], StringComparison.Ordinal);
            Assert.DoesNotContain(calls, c => c.StartsWith("text", StringComparison.Ordinal));
            Assert.DoesNotContain(calls, c => c.EndsWith("of the canvas", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_part_moving_wholly_under_an_opaque_panel_is_not_drawn_again_and_one_reaching_out_of_it_is_from_the_panel_up()
    {
        var (dot, _, _) = PopupOverScreen();
        dot.RectTransform.AnchoredPosition = new Vector2(540, 900);
        Frame();
        Frame();
        for (var i = 0; i < 3; i++)
        {
            // The panel paints over every pixel of the dot: what it does changes no pixel.
            dot.RectTransform.SizeDelta = new Vector2(21 + i, 21 + i);
            Assert.Equal(i == 0 ? [CopyBack] : Array.Empty<string>(), Frame());
            Assert.Empty(_device.Fills);
        }

        dot.RectTransform.AnchoredPosition = new Vector2(540, 465);
        // Reaching out of the panel's edge, its box is drawn again from the backdrop up over the copy the canvas holds:
        // the backdrop, the dot, the dim and the panel, each cut to the box.
        Assert.DoesNotContain(CopyBack, Frame());
        Assert.Equal(4, _device.Fills.Count);
        Assert.True(_device.Fills.TrueForAll(f => f.X >= 525 && f.XMax <= 555 && f.Y >= 1440 && f.YMax <= 1470), string.Join(", ", _device.Fills));
    }

    [Fact]
    public void A_frame_moving_all_over_is_looked_at_after_a_run_and_after_twice_as_long_when_it_moved_on_at_the_look()
    {
        PopupOverScreen();
        var backdrop = _ui.CanvasObject.FindChild("Backdrop")!.GetComponent<Image>()!;
        _device.Listing = false;

        // Changing all over in every frame (a long fade): too much for the copy, so the frames are drawn as they come
        // for a whole run, none of them the same as the one before, and then looked at (and kept, as that look holds
        // still for all it knows).
        var renders = CachedFrame.Renders;
        var frames = 0;
        while (CachedFrame.Renders == renders && frames < 1000)
        {
            backdrop.Color = new Color(0.1f * (frames % 2), 0.2f, 0.3f);
            Frame();
            frames++;
        }

        Assert.InRange(frames, 140, 160);

        // Moving on at the look: the next run is twice as long, and it waits its whole length even once the frames hold
        // still; the look after it compares two frames drawn after the run, not one from before it.
        backdrop.Color = new Color(0.5f, 0.2f, 0.3f);
        Frame();
        var copies = CachedFrame.FramesFromCopy;
        frames = 0;
        while (CachedFrame.FramesFromCopy == copies && frames < 1000)
        {
            Frame();
            frames++;
        }

        Assert.InRange(frames, 290, 310);
    }

    [Fact]
    public void A_popup_that_moved_and_stopped_is_looked_at_again_at_once_and_kept_in_that_one_frame()
    {
        var (_, caption, _) = PopupOverScreen();
        var panel = _ui.CanvasObject.FindChild("Popup")!.FindChild("Panel")!.GetComponent<RectTransform>()!;
        var backdrop = _ui.CanvasObject.FindChild("Backdrop")!.GetComponent<Image>()!;

        // Its opening: the panel grows and the screen under it changes all over, too much for the copy, so the next
        // frames are drawn as they come; the panel goes on growing for a few of them.
        _device.Listing = false;
        for (var i = 0; i < 6; i++)
        {
            panel.SizeDelta = new Vector2(760 + (i * 8), 1000);
            backdrop.Color = new Color(0.1f * (i % 2), 0.2f, 0.3f);
            Frame();
        }

        // The interface holds still from here: the run of frames drawn as they come ends, and the first frame looked at
        // is drawn and kept at once; the next is shown from the copy.
        _device.Listing = true;
        var frames = new List<List<string>>();
        for (var i = 0; i < 3; i++)
        {
            frames.Add(Frame());
        }

        var look = frames.FindIndex(f => f.Contains(KeepCanvas));
        Assert.InRange(look, 0, 1);
        Assert.Contains("text Stage 1", frames[look]);
        Assert.Equal([CopyBack], frames[look + 1]);

        // A later motion over the kept frame (a page turned) ends its run as soon as it stops, too.
        _device.Listing = false;
        for (var i = 0; i < 3; i++)
        {
            panel.SizeDelta = new Vector2(700 + (i * 8), 1000);
            backdrop.Color = new Color(0.1f * (i % 2), 0.2f, 0.3f);
            caption.Text = "Stage " + (i + 2);
            Frame();
        }

        var copies = CachedFrame.FramesFromCopy;
        var waited = 0;
        while (CachedFrame.FramesFromCopy == copies && waited < 1000)
        {
            Frame();
            waited++;
        }

        Assert.InRange(waited, 0, 4);
    }

    [Fact]
    public void A_motion_that_begins_as_an_opening_ends_is_waited_out_as_the_opening_was_once()
    {
        PopupOverScreen();
        var backdrop = _ui.CanvasObject.FindChild("Backdrop")!.GetComponent<Image>()!;
        _device.Listing = false;

        // A motion all over for a few frames (a popup's opening, then one opened over it, a panel popping in) that
        // begins again in the frame after each look and ends elsewhere; the frames that follow until the next look (which
        // keeps its frame), held still.
        var shade = 0;
        int Wait(int moving)
        {
            for (var i = 0; i < moving; i++)
            {
                backdrop.Color = new Color(0.01f * ++shade, 0.2f, 0.3f);
                Frame();
            }

            var renders = CachedFrame.Renders;
            var frames = 0;
            while (CachedFrame.Renders == renders && frames < 1000)
            {
                Frame();
                frames++;
            }

            return frames;
        }

        // The opening's run ends as soon as its frames hold still, and so does the run after a look that found a motion
        // begun just then; a third in a row waits its whole length, as a motion going on from look to look does.
        Assert.InRange(Wait(4), 1, 4);
        Assert.InRange(Wait(4), 1, 4);
        Assert.InRange(Wait(4), 590, 610);
    }

    [Fact]
    public void A_kept_frame_with_a_moving_part_allocates_nothing_per_frame()
    {
        var (dot, _, _) = PopupOverScreen();
        _device.Listing = false;

        long Over(int frames)
        {
            long total = 0;
            for (var i = 0; i < frames; i++)
            {
                dot.RectTransform.SizeDelta = new Vector2(20 + (i % 7), 20);
                _ui.Host.Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                _device.DrawFrame();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return total;
        }

        Over(100);
        var copies = CachedFrame.FramesFromCopy;
        Assert.Equal(0, Over(1000));
        Assert.Equal(copies + 1000, CachedFrame.FramesFromCopy);
    }

    [Fact]
    public void The_copy_made_ahead_is_kept_from_popup_to_popup_and_made_anew_for_a_canvas_of_another_size()
    {
        var (_, _, mark) = PopupOverScreen();
        FrameKeeper.MakeTargetAhead(_device);
        Assert.Equal(["new target"], _device.Calls);
        var drawn = Frame();

        // The first popup keeps its frame in the copy made ahead; closed and opened again, it keeps it there again.
        for (var show = 0; show < 2; show++)
        {
            Assert.Equal([.. drawn, "target", KeepCanvas, "end target"], Frame());
            Assert.Equal([CopyBack], Frame());
            mark.Enabled = false;
            Assert.Equal(drawn, Frame());
            mark.Enabled = true;
            Assert.Equal(drawn, Frame());
        }

        // A canvas of another size is kept in a copy of its own size, not in the one kept for the first.
        var small = new RecordingGraphics(540, 960);
        _ui.Host.Step();
        small.DrawFrame();
        small.DrawFrame();
        Assert.Equal(["new target", "target", "copy 0,0 540x960 of the canvas", "end target"], small.Calls.Where(c => c.Contains("target", StringComparison.Ordinal) || c.EndsWith("of the canvas", StringComparison.Ordinal)));
        Assert.Equal("copy 0,0 540x960", small.Calls[^1]);
        small.Calls.Clear();
        small.DrawFrame();
        Assert.Empty(small.Calls);
    }

    [Fact]
    public void A_copy_goes_with_the_last_popup_unless_made_ahead_and_then_with_its_screen()
    {
        var (_, _, mark) = PopupOverScreen();
        Frame();
        Frame();
        Assert.True(FrameKeeper.HoldsTarget);
        mark.Enabled = false;
        Frame();
        Assert.False(FrameKeeper.HoldsTarget); // a lobby's popup closed: the canvas-sized target is given back

        FrameKeeper.MakeTargetAhead(_device);
        mark.Enabled = true;
        Frame();
        Frame();
        mark.Enabled = false;
        Frame();
        Assert.True(FrameKeeper.HoldsTarget); // a battle's: kept for its next popup

        FrameKeeper.ReleaseTargetMadeAhead();
        Assert.False(FrameKeeper.HoldsTarget); // its screen left
        mark.Enabled = true;
        Frame();
        mark.Enabled = false;
        Frame();
        Assert.False(FrameKeeper.HoldsTarget);
    }
}
