/*
 * Checks what one frame does and in what order, using a HeadlessHost that needs no window. Tests
 * queue input or register handlers, call Step to run whole frames, then read the results from
 * GameInput, the graphics counters or the static Order list. The Phases component and the frame
 * hooks both write to Order, so one list shows how they interleave. Other tests cover the
 * conditions that steer drawing, the sharing of textures and fonts, and the camera's part in
 * clearing.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine;

public sealed class FrameLoopTests : EngineTest
{
    /// <summary>
    /// Static so that Phases, which AddComponent creates without a reference to the test, can write
    /// to it. xUnit builds a new instance of the class for each test, so the constructor empties
    /// what an earlier test left.
    /// </summary>
    private static readonly List<string> Order = new();

    public FrameLoopTests() => Order.Clear();

    [Fact]
    public void Steps_between_draws_are_asked_for_while_a_condition_holds_and_it_is_dropped_once_it_fails()
    {
        Assert.False(Application.StepsBetweenDrawsNow());
        var asked = 0;
        var busy = true;
        Application.StepBetweenDrawsWhile(() =>
        {
            asked++;
            return busy;
        });
        Assert.True(Application.StepsBetweenDrawsNow());
        Assert.True(Application.StepsBetweenDrawsNow());
        busy = false;
        Assert.False(Application.StepsBetweenDrawsNow());

        // Dropped: a condition that holds again is not asked any more.
        busy = true;
        Assert.False(Application.StepsBetweenDrawsNow());
        // The condition was called for the two true answers and for the false one that dropped it;
        // the last query did not call it.
        Assert.Equal(3, asked);
    }

    [Fact]
    public void A_draw_hold_lasts_while_its_condition_holds_and_never_past_its_deadline()
    {
        Assert.False(Application.DrawsHeldNow());
        var busy = true;
        Application.HoldDrawsWhile(() => busy, TimeSpan.FromMinutes(1));
        Assert.True(Application.DrawsHeldNow());
        busy = false;
        Assert.False(Application.DrawsHeldNow());
        // The false answer above already ended the hold, so a condition that turns true again must
        // not bring it back.
        busy = true;
        Assert.False(Application.DrawsHeldNow());

        // A hold whose condition still answers true ends at its deadline, and is dropped there.
        var asked = 0;
        // The condition counts its calls and always answers true, so only the deadline can end
        // this hold.
        Application.HoldDrawsWhile(() => ++asked > 0, TimeSpan.FromMilliseconds(30));
        Assert.True(Application.DrawsHeldNow());
        Thread.Sleep(60);
        Assert.False(Application.DrawsHeldNow());
        Assert.False(Application.DrawsHeldNow());
        // Only the query before the deadline ran the condition; the two after the 60 ms sleep
        // found the hold expired without asking it.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_frame_runs_input_scheduler_update_late_update_end_of_frame_then_draw()
    {
        using var host = new HeadlessHost();
        using var a = FrameLoop.AddHandler(FramePhase.Input, () => Order.Add("input " + GameInput.IsPointerDown()));
        using var b = FrameLoop.AddHandler(FramePhase.PreUpdate, () => Order.Add("pre"));
        using var c = FrameLoop.AddHandler(FramePhase.Update, () => Order.Add("update hook"));
        using var d = FrameLoop.AddHandler(FramePhase.LateUpdate, () => Order.Add("late hook"));
        using var e = FrameLoop.AddHandler(FramePhase.EndOfFrame, () => Order.Add("end hook"));
        using var top = FrameLoop.AddDrawHandler(_ => Order.Add("draw 10"), 10);
        // Created after the handler with order 10 but given order 5, so its draw coming first
        // shows that draws are sorted by order, not by registration.
        new GameObject("o").AddComponent<Phases>().DrawOrder = 5;
        GameTask.RunOnMainThread(() => Order.Add("posted"));
        host.Input.PressPointer();

        host.Step();
        // The press made before Step is already visible to the Input handler. Start runs in the
        // same frame as the first Update, and a component's method runs before the hook of the
        // same phase.
        Assert.Equal(["input True", "posted", "pre", "Start", "Update", "update hook", "LateUpdate", "late hook", "end hook", "draw 5", "draw 10"], Order);
    }

    [Fact]
    public void Pointer_edges_and_one_frame_inputs_last_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.MovePointer(new Vector2(100, 200));
        host.Input.PressPointer();
        host.Input.Scroll(2);
        host.Input.TapKey(Key.Escape);
        host.Input.TypeText("가a");
        host.Step();
        Assert.True(GameInput.WasPointerPressed());
        Assert.True(GameInput.BackPressed);
        Assert.Equal(2f, GameInput.WheelDelta);
        Assert.Equal("가a", GameInput.TypedText);
        Assert.Equal(new Vector2(100, 200), GameInput.PointerPosition);

        // No press, scroll, key or text is queued for this second frame, so what lasted one frame
        // must be gone while the pointer stays down.
        host.Input.MovePointer(new Vector2(130, 190));
        host.Step();
        Assert.True(GameInput.IsPointerDown());
        Assert.False(GameInput.WasPointerPressed());
        Assert.False(GameInput.BackPressed);
        Assert.Equal(0f, GameInput.WheelDelta);
        Assert.Equal("", GameInput.TypedText);
        // The delta is measured from the previous frame's position: 130 - 100 = 30 and 190 - 200 =
        // -10.
        Assert.Equal(new Vector2(30, -10), GameInput.PointerDelta);

        host.Input.ReleasePointer();
        host.Step();
        Assert.True(GameInput.WasPointerReleased());
    }

    [Fact]
    public void A_held_key_is_down_until_it_goes_up_with_one_press_and_one_release()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(Key.Enter);
        // Space stays held while Enter is released, to show that each key keeps its own state.
        host.Input.PressKey(Key.Space);
        host.Step();
        Assert.Equal((true, true, true, false), (GameInput.IsKeyDown(Key.Enter), GameInput.IsKeyDown(Key.Space), GameInput.WasKeyPressed(Key.Enter), GameInput.WasKeyReleased(Key.Enter)));

        host.Step();
        Assert.Equal((true, false, false), (GameInput.IsKeyDown(Key.Enter), GameInput.WasKeyPressed(Key.Enter), GameInput.WasKeyReleased(Key.Enter)));

        host.Input.ReleaseKey(Key.Enter);
        host.Step();
        Assert.Equal((false, true, false, true), (GameInput.IsKeyDown(Key.Enter), GameInput.IsKeyDown(Key.Space), GameInput.WasKeyPressed(Key.Enter), GameInput.WasKeyReleased(Key.Enter)));

        host.Input.ReleaseKey(Key.Space);
        host.Step();
        // The release edge belongs to the first step after the key goes up; this second one must
        // clear it.
        host.Step();
        Assert.Equal((false, false, false), (GameInput.IsKeyDown(Key.Space), GameInput.WasKeyPressed(Key.Space), GameInput.WasKeyReleased(Key.Space)));
    }

    [Fact]
    public void The_headless_host_never_loads_raylib()
    {
        using (var host = new HeadlessHost())
        {
            // Covers shapes, text, textures and render targets, so that a call which reached the
            // native library would load it. The handler runs in each of the three steps below, so
            // it destroys the target it creates.
            using var draw = FrameLoop.AddDrawHandler(g =>
            {
                g.FillRoundedRect(new Rect(0, 0, 100, 50), 8, Color.White);
                g.DrawText(Fonts.Bold, "토바스크 Tovask", new Vector2(10, 10), 48, Color.Black);
                var target = g.CreateRenderTarget(64, 64);
                g.BeginRenderTarget(target);
                g.EndRenderTarget();
                g.DrawTexture(target.Texture, target.Texture.Bounds, new Rect(0, 0, 64, 64), Color.White);
                g.DestroyRenderTarget(target);
            });
            var clip = tovask.Engine.Audio.AudioDevice.Current.CreateSound(new short[100], 22050, 1, "blip");
            tovask.Engine.Audio.AudioDevice.Current.Play(clip);
            Application.ClipboardText = "copied";
            host.Step(3);
            Assert.Equal("copied", Application.ClipboardText);
        }

        if (OperatingSystem.IsLinux())
        {
            // On Linux this file lists what is mapped into the process, so a load by any earlier
            // test in the same process would fail here too. Font work that needs the library goes
            // through HelperProgram in a child process.
            Assert.DoesNotContain("libraylib", File.ReadAllText("/proc/self/maps"), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_unbalanced_clip_fails_the_headless_frame()
    {
        using var host = new HeadlessHost();
        // The clip is pushed and never popped, so the error must come out of Step itself.
        using var _ = FrameLoop.AddDrawHandler(g => g.PushClip(new Rect(0, 0, 10, 10)));
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }

    [Fact]
    public void Headless_textures_know_their_size_and_are_shared_until_the_last_release()
    {
        using var host = new HeadlessHost();
        // The 24-byte header of a 3x5 PNG is all the headless device reads.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 3, 0, 0, 0, 5, 8, 6, 0, 0, 0];
        // The folder name is new and the folder is never created, so the one texture that can be
        // found is the one added in memory.
        AssetRegistry.Initialize(Path.Combine(Path.GetTempPath(), "tovask-no-assets-" + Guid.NewGuid().ToString("N")));
        AssetRegistry.AddInMemory("sprites/icon", png, ".png");
        var first = AssetRegistry.LoadTexture("sprites/icon")!;
        var second = AssetRegistry.LoadTexture("sprites/icon");
        Assert.Same(first, second);
        Assert.Equal((3, 5), (first.Width, first.Height));
        // Two loads took two references to one object: the first release leaves it alive and the
        // second destroys it.
        AssetRegistry.ReleaseTexture(first);
        Assert.False(first.IsDestroyed);
        AssetRegistry.ReleaseTexture(first);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, AssetRegistry.TextureReferenceCount("sprites/icon"));
        Assert.Null(AssetRegistry.LoadTexture("sprites/missing"));
    }

    [Fact]
    public void Fonts_come_from_the_shipped_assets_and_a_missing_font_is_reported_once()
    {
        using var host = new HeadlessHost();
        Assert.Same(Fonts.Regular, Fonts.Regular);
        Assert.NotSame(Fonts.Regular, Fonts.Bold);
        // Both texts have two characters, so the width must come from the characters themselves
        // and not from their count.
        Assert.True(host.Graphics.MeasureText(Fonts.Regular, "가나", 40).X > host.Graphics.MeasureText(Fonts.Regular, "ab", 40).X);

        AssetRegistry.Initialize(Path.Combine(Path.GetTempPath(), "tovask-no-assets-" + Guid.NewGuid().ToString("N")));
        var errors = 0;
        using var _ = Log.Capture(e => errors += e.Level == LogLevel.Error ? 1 : 0);
        // Both arguments read Fonts.Regular, so the font is asked for twice after its assets are
        // gone; the one error shows that the second read does not report again.
        Assert.Same(Fonts.Regular, Fonts.Regular);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void The_main_base_camera_decides_how_the_frame_is_cleared()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var ui = new GameObject("UICamera").AddComponent<Camera>();
        var game = new GameObject("GameCamera").AddComponent<Camera>();
        game.Depth = -1;
        game.ClearFlags = CameraClearFlags.Nothing;
        // With ui an overlay, game is the only base camera left, so its ClearFlags decide and the
        // step adds no draw call.
        ui.RenderType = CameraRenderType.Overlay;
        game.Stack.Add(ui);
        Assert.Same(game, Camera.Main);

        var before = host.Graphics.DrawCalls;
        host.Step();
        Assert.Equal(before, host.Graphics.DrawCalls);

        GameObject.Destroy(game.GameObject);
        ui.RenderType = CameraRenderType.Base;
        // Checked before another step runs: the destroyed camera must stop being the main one at
        // once.
        Assert.Same(ui, Camera.Main);
        host.Step();
        // The one added draw call is the clear, as ui keeps its default ClearFlags and the scene
        // draws nothing else.
        Assert.Equal(before + 1, host.Graphics.DrawCalls);
    }

    /// <summary>
    /// Records each callback under its own name, with the draw order added to Draw, so that
    /// expected lists can tell it from the hooks.
    /// </summary>
    private sealed class Phases : DrawBehaviour
    {
        protected override void Start() => Order.Add("Start");

        protected override void Update() => Order.Add("Update");

        protected override void LateUpdate() => Order.Add("LateUpdate");

        public override void Draw(IGraphics graphics) => Order.Add("draw " + DrawOrder);
    }
}
