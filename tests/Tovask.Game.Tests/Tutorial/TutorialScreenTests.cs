/*
 * Plays small groups from TutorialGroups on a real TutorialScreen, with one element registered
 * under the key "T". Groups are shown and taps made through OnMainLoop, and their effects are
 * checked after the host has been stepped, since finding a focus and hearing from the server take
 * frames. Completion tests also watch Repository.tutorialContainer, TutorialCompletionRetry and
 * the count of the element's own action.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Tests.Game.Requests;
using tovask.Tutorial;
using tovask.Tutorial.API;

namespace tovask.Tests.Game.Tutorials;

/// <summary>
/// The tutorial overlay on a headless host with a signed-in player: frames fitted to their targets, taps that move the
/// group on, the completion sent before the last element's own action, a failed completion that lets the player go on
/// and is sent again later, a missing element that no longer locks the player out, and the blocker's hit test.
/// </summary>
[Collection("Global")]
public sealed class TutorialScreenTests : RequestTest
{
    private TutorialScreen _screen = null!;
    private TutorialFocusTarget _target = null!;
    /// <summary>
    /// Counts runs of the element's own action, so a test can tell a tap on the frame from the
    /// action it releases.
    /// </summary>
    private int _touched;

    public TutorialScreenTests()
    {
        OnMainLoop(() =>
        {
            _screen = TutorialScreenLook.Create();
            var canvas = UiFactory.Canvas("TestCanvas").GameObject;
            var rect = UiFactory.Rect(canvas, "Target", new Vector2(100, 40));
            // The element measures 100 by 40 at (300, 500), which puts its centre at (350, 520),
            // the point used for frame positions and hit tests below.
            rect.Place(Vector2.Zero, new Vector2(300, 500), new Vector2(100, 40), Vector2.Zero);
            _target = TutorialTargets.Attach(rect.GameObject, "T", () => _touched++);
        });
    }

    private void Show(GuideGroup group) => OnMainLoop(() => _screen.ShowTutorial(group, group.GuideDatas[0]));

    [Fact]
    public void A_frame_is_the_element_plus_10_unless_the_target_names_a_size_and_sits_on_its_anchor()
    {
        // The third field is the action: 1 shows the touch frame and 0 the memo frame, so step 1
        // fills touchFocus.
        Show(TutorialGroups.Of(40, "1\tT\t1", "2\tT\t0"));
        Host.Step(20);

        Assert.True(_screen.IsGuideVisible);
        // 10 is added to each side length: 100 by 40 becomes 110 by 50.
        Assert.Equal(new Vector2(110, 50), _screen.touchFocus!.Rect!.SizeDelta);
        Assert.Equal(new Vector2(350, 520), _screen.touchFocus.Rect.Position);

        _target.sizeDelta = new Vector2(80, 80);
        _target.focusAnchor = FocusAnchor.BottomRight;
        _target.anchorPos = new Vector2(-5, 5);
        Assert.Equal(new Vector2(80, 80), _target.GetSizeDelta());
        // The bottom right corner is (300 + 100, 500), and anchorPos (-5, 5) moves it to (395,
        // 505).
        Assert.Equal(new Vector2(395, 505), _target.GetFocusWorldPosition());
    }

    [Fact]
    public void Taps_move_the_group_on_and_the_last_touch_acts_only_once_the_group_is_stored()
    {
        Show(TutorialGroups.Of(11, "1\tT\t0", "2\tT\t1"));
        Host.Step(20);
        Assert.Equal(1, _screen.currentData!.step);
        Assert.True(_screen.ShouldBlockBackInput);

        OnMainLoop(() => _screen.memoFocus!.OnClickFocus());
        Host.Step(20);
        Assert.Equal(2, _screen.currentData!.step);

        OnMainLoop(() => _screen.touchFocus!.OnClickFocus());
        // The tap has only started the completion. The overlay stays until the answer arrives, and
        // the element's action must run once after that.
        Assert.True(_screen.IsCompletingGroup);
        Assert.Equal(0, _touched); // the element waits for the server
        Assert.True(Host.StepUntil(() => !_screen.IsOnTutorial, 120));
        Assert.Equal(1, _touched);
        Assert.Equal(new[] { 11 }, Repository.tutorialContainer.completeIds);
        Assert.False(_screen.ShouldBlockBackInput);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_completion_lets_the_player_go_on_and_is_sent_again_later(bool diskFull)
    {
        // The log is captured from the start, because how the failure is worded is checked as well
        // as its effect.
        var lines = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => lines.Add(e.Text));
        if (diskFull)
        {
            // The server's store has no room left for the completion: SQLite's own full-disk error.
            Server.Store.LimitGrowth(true);
            // FillStore ends only by throwing, so this both fills the store and proves that not
            // even the smallest row fits.
            Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(FillStore);
        }
        else
        {
            Server.Failures.FailFunction(TutorialUpdateAPI.CallableName, "INTERNAL", 1);
        }

        Show(TutorialGroups.Of(12, "1\tT\t0"));
        Host.Step(20);

        OnMainLoop(() => _screen.memoFocus!.OnClickFocus());
        Assert.True(Host.StepUntil(() => !_screen.IsOnTutorial, 120), "the overlay kept the player after the failure");
        // The group must not count as complete on the client while the server lacks it; it is kept
        // as pending instead.
        Assert.Empty(Repository.tutorialContainer.completeIds);
        Assert.True(TutorialCompletionRetry.IsPending(12));
        // In neither case may raw SQLite text or a stack trace reach the log. The plain "disk is
        // full" line must appear when the store was full and only then.
        Assert.DoesNotContain(lines, l => l.Contains("SQLite Error", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(diskFull, lines.Any(l => l.Contains(TutorialUpdateAPI.CallableName + " could not be stored", StringComparison.Ordinal) && l.Contains("the disk is full", StringComparison.Ordinal)));
        // Room has to be given back before the resend, or the store would refuse it again.
        Server.Store.LimitGrowth(false);

        OnMainLoop(TutorialCompletionRetry.SendPending);
        Assert.True(Host.StepUntil(() => Repository.tutorialContainer.IsComplete(12), 120));
        Assert.False(TutorialCompletionRetry.IsPending(12));
    }

    /// <summary>Fills the store's pages, the player's own among them (rows that sort beside it), until a row of one
    /// character finds no room; answers that last refusal.</summary>
    private void FillStore()
    {
        // The counter runs on across all pad sizes, so no key is used twice and each save adds a
        // row.
        var row = 0;
        // Shrinking rows fill the gaps that larger ones leave. The filter swallows the refusals at
        // 400, 100 and 20; the one at 1 escapes to the caller, which is the only way out of the
        // endless loop.
        foreach (var pad in new[] { 400, 100, 20, 1 })
        {
            try
            {
                while (true)
                {
                    Server.Store.Save(Environment, Server.UserId + "~" + (row++).ToString("D6", System.Globalization.CultureInfo.InvariantCulture),
                        new Newtonsoft.Json.Linq.JObject { ["p"] = new string('x', pad) });
                }
            }
            catch (Microsoft.Data.Sqlite.SqliteException) when (pad > 1)
            {
                // Smaller rows fill what is left.
            }
        }
    }

    [Fact]
    public void An_element_that_never_appears_skips_a_step_that_holds_input_but_not_one_that_lets_play_go_on()
    {
        var warnings = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => warnings.Add(e.Text));

        // Step 1 waits for an element while play goes on and every touch passes: no time limit.
        Show(TutorialGroups.Of(43, "1\tMissing\t0\ttrue\t1", "2\tMissing\t0\tfalse\t0", "3\tT\t0"));
        Host.Step(60 * 15);
        Assert.Equal(1, _screen.currentData!.step);
        Assert.Equal(TutorialWaitInputMode.AllowAll, _screen.WaitInputMode);

        // Step 2 blocks every touch while it waits: after the time limit it is skipped, with a warning.
        OnMainLoop(_screen.NextTutorial);
        // At 60 frames to a second this is five seconds, still within the limit. The full limit is
        // then stepped on top, so the wait is surely over.
        Host.Step(60 * 5);
        Assert.Equal(2, _screen.currentData!.step);
        Assert.Equal(TutorialWaitInputMode.BlockAll, _screen.WaitInputMode);
        Host.Step((int)(60 * TutorialScreen.FocusWaitTimeoutSeconds));
        Assert.Equal(3, _screen.currentData!.step);
        Assert.Contains(warnings, w => w.StartsWith("[TutorialScreen] Focus target not found in time; step skipped. Key:Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_usable_target_of_a_key_is_framed_and_the_blocker_lets_only_its_target_through()
    {
        OnMainLoop(() =>
        {
            var second = UiFactory.Rect(_target.GameObject.Parent!, "Second", new Vector2(60, 60));
            TutorialTargets.Attach(second.GameObject, "T");
            // Both elements share the key "T". An inactive one is passed over, so the search gives
            // "Second" until the roles are swapped below.
            _target.GameObject.SetActive(false);
        });
        Assert.Equal("Second", _screen.FindFocus("T")!.GameObject.Name);
        OnMainLoop(() =>
        {
            _target.GameObject.SetActive(true);
            _screen.FindFocus("T")!.GameObject.SetActive(false);
        });
        Assert.Same(_target, _screen.FindFocus("T"));

        var blocker = _screen.waitInputBlocker!;
        OnMainLoop(() => blocker.Apply(TutorialWaitInputMode.AllowTargetOnly, _target.SelfRectTransform));
        // False means the blocker does not catch the touch, so it falls through to the element at
        // (350, 520). True means the touch is held back, as at (10, 10).
        Assert.False(blocker.IsRaycastLocationValid(new Vector2(350, 520)));
        Assert.True(blocker.IsRaycastLocationValid(new Vector2(10, 10)));
        OnMainLoop(() => _target.GameObject.SetActive(false));
        // With its target inactive the opening closes, so the same point is blocked.
        Assert.True(blocker.IsRaycastLocationValid(new Vector2(350, 520)));
        OnMainLoop(blocker.BlockAll);
        Assert.True(blocker.IsRaycastLocationValid(new Vector2(350, 520)));
        OnMainLoop(() => blocker.Apply(TutorialWaitInputMode.AllowAll, null));
        Assert.False(blocker.IsRaycastLocationValid(new Vector2(10, 10)));
        // AllowAll also switches the blocker's object off, whereas the other modes work through
        // the hit test.
        Assert.False(blocker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The bottom and top anchors tried here use box 0. The middle one uses box 1, and so does the
    /// cast value 12, so that number must give a valid index too.
    /// </summary>
    [Theory]
    [InlineData(FocusAnchor.BottomCenter, 0)]
    [InlineData(FocusAnchor.TopLeft, 0)]
    [InlineData(FocusAnchor.MiddleCenter, 1)]
    [InlineData((FocusAnchor)12, 1)]
    public void The_anchor_picks_the_text_box(FocusAnchor anchor, int box) => Assert.Equal(box, TutorialScreen.TextBoxIndex(anchor));
}
