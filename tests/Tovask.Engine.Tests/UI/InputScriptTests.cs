/*
 * Covers input scripts at two levels. Parsing tests hand text to InputScript.Parse and compare the
 * steps or the FormatException. Running tests place widgets on the fixture's canvas or build the
 * gallery, start an InputScriptRunner, and let the host run frames, since a script advances only
 * as frames pass. The outcome is then read from the runner's failure state, the quit flag and what
 * the handlers recorded.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Theme;
using tovask.Engine.UI.Scripting;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>
/// The quit flag, back key event, hooks and input override are static, so these tests must not run
/// beside others that touch them.
/// </summary>
[Collection("Global")]
public sealed class InputScriptTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ParsesEveryStepKind()
    {
        var steps = InputScript.Parse("# comment\n\nclick \"Main Menu/Play\"\ndrag A B 4\nback\nwait 3\nwait 0.5s\nscreenshot out.png\nquit\n");
        Assert.Equal(
            new[] { ScriptStepKind.Click, ScriptStepKind.Drag, ScriptStepKind.Back, ScriptStepKind.WaitFrames, ScriptStepKind.WaitSeconds, ScriptStepKind.Screenshot, ScriptStepKind.Quit },
            steps.Select(s => s.Kind));
        Assert.Equal("Main Menu/Play", steps[0].Target);
        // Line is 4 for the second step because the comment and the blank line before the click
        // are counted too, starting from 1.
        Assert.Equal((4, "A", "B", 4.0), (steps[1].Line, steps[1].Target, steps[1].Target2, steps[1].Amount));
        Assert.Equal(0.5, steps[4].Amount);
    }

    [Fact]
    public void CommentsMayFollowAStepButNotSplitAQuotedName()
    {
        var steps = InputScript.Parse("click Play   # the big button\n  # indented comment\nclick \"Menu #2\" #second\n");
        Assert.Equal(new[] { "Play", "Menu #2" }, steps.Select(s => s.Target));
        // A # starts a comment only at the start of a word outside quotes. Here it is glued to the
        // 3, so the word is "3#frames", which is not a number.
        Assert.Throws<FormatException>(() => InputScript.Parse("wait 3#frames"));
    }

    /// <summary>The input scripts shown in the README (its indented blocks under "Input scripts"), read from the file so
    /// that the examples cannot drift from what the runner accepts.</summary>
    public static TheoryData<string> ReadmeScripts()
    {
        var lines = File.ReadAllLines(Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "README.md"));
        var data = new TheoryData<string>();
        var block = new List<string>();
        var inSection = false;
        // The appended heading is a sentinel: it is not indented, so a block that runs to the last
        // line of the file is still flushed into the data.
        foreach (var line in lines.Append("## end"))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                inSection = line == "## Input scripts";
            }

            // Any line without four leading spaces ends the block, a blank one included, so an
            // empty line inside an example would split it into two scripts, each run separately.
            if (inSection && line.StartsWith("    ", StringComparison.Ordinal))
            {
                block.Add(line[4..]);
            }
            else if (block.Count > 0)
            {
                data.Add(string.Join("\n", block));
                block.Clear();
            }
        }

        return data;
    }

    /// <summary>
    /// Guards the theory below: if the heading or the indentation changed, the reader would find no
    /// blocks and no example would be checked.
    /// </summary>
    [Fact]
    public void TheReadmeShowsAtLeastOneScript() => Assert.NotEmpty(ReadmeScripts());

    [Theory]
    [MemberData(nameof(ReadmeScripts))]
    public void EveryReadmeScriptRunsInTheGallery(string script)
    {
        tovask.Engine.UI.Gallery.GalleryScene.Build();
        var runner = InputScriptRunner.Start(script);
        // Each example has to end in a quit within these 600 frames. A failing script also
        // requests a quit, so the failure message is checked as well as the flag.
        _ui.Host.Run(600);
        Assert.Null(runner.FailureMessage);
        Assert.True(Application.IsQuitRequested);
    }

    [Theory]
    [InlineData("clik Play", "line 1: unknown step")]
    [InlineData("\nclick", "line 2: click needs a target")]
    [InlineData("wait soon", "not a number of frames")]
    [InlineData("drag A B zero", "positive whole number")]
    [InlineData("back now", "takes nothing")]
    [InlineData("click \"Play", "quote is not closed")]
    [InlineData("click A B", "too many words")]
    [InlineData("hook", "line 1: hook needs a name")]
    [InlineData("hook a b c", "too many words")]
    public void RejectsMistakesWithTheLine(string script, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ClicksDragsAndQuitsThroughTheInterface()
    {
        var button = UiFactory.Button(_ui.CanvasObject, "Play", "Play");
        button.RectTransform.Place(Vector2.Zero, new Vector2(300, 1500), new Vector2(300, 110), new Vector2(0.5f, 0.5f));
        int clicks = 0;
        button.Clicked += () => clicks++;
        var slider = UiFactory.Slider(_ui.CanvasObject, "Volume", 0, 10, 0, wholeNumbers: true, width: 500);
        slider.RectTransform.Place(Vector2.Zero, new Vector2(540, 800), new Vector2(500, 56), new Vector2(0.5f, 0.5f));
        // The slider is 500 wide and centred on x = 540, so its right edge is 540 + 250 = 790.
        // Dragging to this box therefore ends at the maximum value, 10.
        var right = UiFixture.Box("RightEnd", _ui.CanvasObject, new Vector2(790, 800), new Vector2(10, 10), image: false);
        int backs = 0;
        tovask.Engine.UI.Events.EventSystem.BackKeyPressed += () => backs++;

        // The same button is clicked once by its bare name and once by its path from the canvas,
        // so both ways of naming a target must work to reach two clicks.
        var runner = InputScriptRunner.Start("click Play\nwait 2\nclick Canvas/Play\ndrag Volume RightEnd 5\nback\nquit");
        _ui.Host.Run(200);
        Assert.Equal(2, clicks);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1, backs);
        Assert.True(Application.IsQuitRequested);
        Assert.False(runner.Failed);
        // Once the script has ended, the runner must have let go of the input, or later input
        // would still be the script's.
        Assert.Null(GameInput.Override);
    }

    [Fact]
    public void AScreenshotsFrameTakesNoInputOfTheStepsAfterIt()
    {
        var shots = new List<int>();
        var backs = new List<int>();
        void OnBack() => backs.Add(_ui.Host.FramesRun);
        tovask.Engine.UI.Events.EventSystem.BackKeyPressed += OnBack;
        try
        {
            // The screenshot is skipped in this host, so the log entry saying so marks the frame
            // in which the step ran.
            using var capture = Log.Capture(e =>
            {
                if (e.Text.Contains("screenshot skipped", StringComparison.Ordinal))
                {
                    shots.Add(_ui.Host.FramesRun);
                }
            });
            var runner = InputScriptRunner.Start("wait 1\nscreenshot out/a.png\nback\nwait 2\nquit");
            _ui.Host.Run(20);
            Assert.False(runner.Failed, runner.FailureMessage);
        }
        finally
        {
            tovask.Engine.UI.Events.EventSystem.BackKeyPressed -= OnBack;
        }

        // The back step has to land exactly one frame after the screenshot, for example 4 if the
        // shot was in 3. Assert.Single also fails if the key arrived twice or not at all.
        Assert.Equal(shots[0] + 1, Assert.Single(backs));
    }

    [Fact]
    public void HooksRunTheGamesActionWithTheirArgumentAndAnUnknownOneFails()
    {
        var ran = new List<string>();
        ScriptHooks.Register("send-mail", ran.Add);
        try
        {
            // The second hook has no argument yet still runs the action, giving two entries in the
            // list. The third name is not registered, so the script stops there and the final wait
            // is not reached.
            var runner = InputScriptRunner.Start("hook send-mail 30\nhook send-mail\nhook nobody\nwait 5\n");
            _ui.Host.Run(10);

            Assert.Equal(new[] { "30", string.Empty }, ran);
            Assert.Equal("line 3: unknown hook \"nobody\"", runner.FailureMessage);
            Assert.True(Application.IsQuitRequested);
        }
        finally
        {
            ScriptHooks.Clear();
        }
    }

    [Fact]
    public void MissingTargetFailsAndQuits()
    {
        // Two targets are missing, but the message names only the first: a failing step ends the
        // script.
        var runner = InputScriptRunner.Start("wait 1\nclick Nowhere\nclick Never");
        _ui.Host.Run(20);
        Assert.True(runner.Failed);
        Assert.Equal("line 2: no active object \"Nowhere\"", runner.FailureMessage);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void WaitForAndClickUntilWaitForAnObjectToAppear()
    {
        var steps = InputScript.Parse("waitfor Done\nwaitfor \"A|B\" 5\nclickuntil Play Done\nclickuntil Play \"A|Done\" 4\n");
        // Steps written without a number take the defaults, and a number at the end replaces them.
        Assert.Equal(new[] { InputScript.DefaultWaitForFrames, 5.0, InputScript.DefaultClickEveryFrames, 4.0 }, steps.Select(s => s.Amount));
        Assert.Equal(new[] { ScriptStepKind.WaitFor, ScriptStepKind.WaitFor, ScriptStepKind.ClickUntil, ScriptStepKind.ClickUntil }, steps.Select(s => s.Kind));
        Assert.Throws<FormatException>(() => InputScript.Parse("clickuntil Play"));
        Assert.Throws<FormatException>(() => InputScript.Parse("waitfor Done 0"));

        var button = UiFactory.Button(_ui.CanvasObject, "Play", "Play");
        button.RectTransform.Place(Vector2.Zero, new Vector2(300, 1500), new Vector2(300, 110), new Vector2(0.5f, 0.5f));
        var done = UiFixture.Box("Done", _ui.CanvasObject, new Vector2(100, 100), new Vector2(10, 10), image: false);
        // The box starts inactive because only active objects count as having appeared; otherwise
        // clickuntil would be satisfied before the third click.
        done.SetActive(false);
        int clicks = 0;
        button.Clicked += () =>
        {
            if (++clicks == 3)
            {
                done.SetActive(true);
            }
        };

        // Names split by | are alternatives: "Missing" does not exist, so Play is clicked, and
        // Done alone ends the step. With a click every 4 frames, the third activates Done and
        // clicking stops, so the count stays at 3. The waitfor then finds Done already there.
        var runner = InputScriptRunner.Start("clickuntil \"Missing|Play\" \"Nothing|Done\" 4\nwaitfor Done 2\nquit");
        _ui.Host.Run(40);
        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.Equal(3, clicks);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void WaitForFailsWhenItsObjectNeverAppears()
    {
        var late = InputScriptRunner.Start("waitfor Never 3");
        // Ten frames are enough to pass the limit of 3, so the failure is certain to have been
        // reported by then.
        _ui.Host.Run(10);
        Assert.True(late.Failed);
        Assert.Equal("line 1: \"Never\" did not appear within 3 frames", late.FailureMessage);
    }

    [Fact]
    public void MinimisePausesTheApplicationForItsFramesThenResumes()
    {
        Assert.Equal(new[] { InputScript.DefaultMinimiseFrames, 4.0 }, InputScript.Parse("minimise\nminimise 4").Select(s => s.Amount));
        Assert.Throws<FormatException>(() => InputScript.Parse("minimise 0"));
        var seen = new List<(bool Paused, int Frame)>();
        void OnPaused(bool paused) => seen.Add((paused, _ui.Host.FramesRun));
        Application.Paused += OnPaused;
        try
        {
            var runner = InputScriptRunner.Start("wait 2\nminimise 5\nquit");
            _ui.Host.Run(30);
            Assert.False(runner.Failed, runner.FailureMessage);
        }
        finally
        {
            Application.Paused -= OnPaused;
        }

        Assert.Equal(new[] { true, false }, seen.Select(s => s.Paused));
        // The pause and the resume are 5 frames apart, as the script asks, which also shows that
        // the host goes on counting frames while the application is paused.
        Assert.Equal(5, seen[1].Frame - seen[0].Frame);
        Assert.False(Application.IsPaused);
    }
}
