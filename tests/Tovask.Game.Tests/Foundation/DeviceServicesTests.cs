/*
 * Checks small device-level helpers: the play session token, the crash mark file, clipboard and
 * haptics, scene helpers, and a component that drives a state machine. They keep their state in
 * statics, so the class joins the "Global" collection, whose tests don't run side by side, and
 * resets the engine before and after each test. A test that needs frames or the end of the
 * application creates its own HeadlessHost.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Foundation;

[Collection("Global")]
public sealed class DeviceServicesTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so every test has its own folder and can delete
    /// it without disturbing others.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-device-" + Guid.NewGuid().ToString("N"));

    public DeviceServicesTests()
    {
        EngineTestReset.ResetAll();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Restored by hand because the haptics test switches it off, and a failure halfway would
        // leave it off for later tests.
        HapticsUtility.IsOn = true;
        EngineTestReset.ResetAll();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Play_session_token_ends_with_the_application()
    {
        var host = new HeadlessHost();
        PlaySession.Init();
        // The token is copied before the host ends. Afterwards the copy is cancelled, while
        // PlaySession.Token has become one that can never be cancelled.
        var token = PlaySession.Token;
        Assert.True(token.CanBeCanceled);
        Assert.False(token.IsCancellationRequested);

        host.Dispose();

        Assert.True(token.IsCancellationRequested);
        Assert.False(PlaySession.Token.CanBeCanceled);
    }

    [Fact]
    public void A_second_init_cancels_the_first_session()
    {
        PlaySession.Init();
        var first = PlaySession.Token;
        PlaySession.Init();
        Assert.True(first.IsCancellationRequested);
        Assert.False(PlaySession.Token.IsCancellationRequested);
        // Unlike the end of the application, Cancel leaves the cancelled token in place.
        PlaySession.Cancel();
        Assert.True(PlaySession.Token.IsCancellationRequested);
    }

    [Fact]
    public void Crash_probe_keeps_only_the_last_mark_and_logs_it()
    {
        // Set before the first mark, so that the probe's file lands in the test's folder.
        Application.SetPersistentDataPath(_folder);
        var warnings = new List<string>();
        using (Log.Capture(e => warnings.Add(e.Text)))
        {
            CrashProbe.Mark("first");
            CrashProbe.Mark("second");
        }

        var text = File.ReadAllText(CrashProbe.Path);
        // The pattern covers the whole file, so the first mark must have been replaced and not
        // just followed by the second.
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d\d\d\] second$", text);
        Assert.Contains(warnings, w => w == "[CrashProbe] " + text);
    }

    [Fact]
    public void Clipboard_and_haptics_switch()
    {
        ClipboardUtil.Copy("invite-code");
        Assert.Equal("invite-code", ClipboardUtil.Paste());

        // The counter is shared by the whole process, so the test compares with its starting value
        // and not with zero.
        var before = HapticsUtility.FeedbackCount;
        HapticsUtility.IsOn = false;
        HapticsUtility.Light();
        HapticsUtility.Heavy();
        Assert.Equal(before, HapticsUtility.FeedbackCount);
        HapticsUtility.IsOn = true;
        HapticsUtility.Medium();
        Assert.Equal(before + 1, HapticsUtility.FeedbackCount);
        Assert.True(HapticsUtility.TryGamepad(0.1f, 0.1f, 0.06f).IsCompleted);
    }

    [Fact]
    public void Scene_helpers()
    {
        var parent = new GameObject("parent");
        var a = new GameObject("a", parent);
        var rect = a.AddComponent<RectTransform>();
        rect.AnchoredPosition = new System.Numerics.Vector2(5, 6);
        rect.LocalScale = new System.Numerics.Vector2(2, 2);
        var node = SceneTransform.Of(a);
        // The node's local position is a separate value from the rect's anchored position; Show
        // has to reset both.
        node.LocalPosition = new System.Numerics.Vector3(1, 1, 1);
        _ = new GameObject("b", parent);

        Assert.Same(a, Util.FindChild(parent, "a"));
        // Names are compared with case, so "A" does not find "a".
        Assert.Null(Util.FindChild(parent, "A"));
        Util.Show(parent, isChilds: true);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(System.Numerics.Vector2.One, rect.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, node.LocalPosition);

        Util.Deactive(a);
        Assert.False(a.ActiveSelf);
        Util.Active(a);
        Util.DestroyAllChilds(parent);
        Assert.Empty(parent.Children);
        Assert.Equal(1137f, Util.activeHeight);
    }

    [Fact]
    public void Component_drives_its_machine_each_frame()
    {
        using var host = new tovask.Engine.Hosting.HeadlessHost();
        var walker = new GameObject("walker").AddComponent<Walker>();
        Assert.Equal(STATE_STEP.STATE_STEP_END, walker.currentStateStep);
        Assert.Equal(Phase.None, walker.currentState);
        // Without a machine the message is dropped and must not throw; the parameter checked
        // further down is the later "go".
        walker.PushFSMMsg(Phase.Walk, "no machine yet");

        var log = new List<string>();
        walker.Attach(FsmTestsMachines.Build(log));
        walker.PushFSMMsg(Phase.Walk, "go");
        // Messages are handled during frames, so the state changes only once the host has stepped.
        host.Step(2);

        Assert.Equal(Phase.Walk, walker.currentState);
        Assert.Equal("go", walker.fsm!.currFSMMsg!.m_param);
        Assert.Equal(new[] { "enter Walk", "enter Walk" }, log);
        walker.HideObject();
        Assert.False(walker.isActive);
        // Showing also places the object: the given position ends up on the cached transform.
        walker.ShowObject(new System.Numerics.Vector3(1, 2, 3));
        Assert.True(walker.isActive);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), walker.cachedTransform.Position);
    }
}
