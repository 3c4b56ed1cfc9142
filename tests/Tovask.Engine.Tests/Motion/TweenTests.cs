/*
 * Drives the static Tweens by hand, without a host: a test makes tweens over local variables
 * through getter and setter lambdas, moves time with Tweens.Update or Run, then reads the
 * variables back. Running tweens live in state shared by the whole process, so the constructor and
 * Dispose both reset it. The class also sits in a named collection, whose tests do not run at the
 * same time as one another. The easing tests at the end need none of this and evaluate the curves
 * directly.
 */
using System.Numerics;
using tovask.Engine.Motion;

namespace tovask.Tests.Engine.Motion;

[Collection("Global")]
public sealed class TweenTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one and Dispose
    /// after it.
    /// </summary>
    public TweenTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    /// <summary>
    /// Plays whole frames, rounded up: 0.25 s is 15 frames. The time scale touches only the first
    /// argument of Update, the game time; unscaled time always moves by a full frame.
    /// </summary>
    private static void Run(float seconds, float timeScale = 1f)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Tweens.Update(Frame * timeScale, Frame);
        }
    }

    [Fact]
    public void UnscaledTweenFinishesWhileGameTimeIsStopped()
    {
        float unscaled = 0, scaled = 0;
        bool done = false;
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).SetUnscaled().SetEase(Ease.Linear).OnComplete(() => done = true);
        Tweens.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear);

        Run(0.5f, timeScale: 0f);
        // Half of a linear second toward 10 is 5. One frame moves the value by about 0.17, so the
        // range forgives a single frame either way.
        Assert.InRange(unscaled, 4.8f, 5.2f);
        Run(0.55f, timeScale: 0f);

        Assert.True(done);
        Assert.Equal(10f, unscaled);
        Assert.Equal(0f, scaled);
        // The scaled tween is the one left: it has been given zero time and still waits at its
        // start, while the finished one has dropped out of the count.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void SequenceRunsCallbacksInTimeOrderOncePerCycle()
    {
        var log = new List<string>();
        float x = 0;
        // One cycle lasts 0.5 s: "start" at 0, the move from 0 to 0.2, "mid" at 0.1 inside it,
        // then the interval up to "end" at 0.5. An update of 0.55 s thus ends the first cycle and
        // goes 0.05 s into the second, enough for its "start" but not its "mid".
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.2f).OnComplete(() => log.Add("move done")))
            .InsertCallback(0.1f, () => log.Add("mid"))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(2)
            .OnStepComplete(() => log.Add("cycle"))
            .OnComplete(() => log.Add("complete"));

        // One frame longer than a cycle still runs everything in order, and starts the next cycle.
        Tweens.Update(0.55f, 0.55f);
        Assert.Equal(new[] { "start", "mid", "move done", "end", "cycle", "start" }, log);

        // Brings the total to 1.15 s, past the 1 s that two cycles take.
        Run(0.6f);
        Assert.Equal(new[] { "start", "mid", "move done", "end", "cycle", "start", "mid", "move done", "end", "cycle", "complete" }, log);
        Assert.Equal(1f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void JoinStartsWithThePreviousItem()
    {
        float a = 0, b = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear));
        // A joined item shares the start of the one before it, so the length stays 0.5 s where two
        // appended items would take 1 s.
        Assert.Equal(0.5f, seq.Duration, 3);
        Run(0.25f);
        Assert.InRange(a, 0.45f, 0.55f);
        Assert.Equal(a, b, 3);
    }

    /// <summary>
    /// With 1 s cycles toward 10, 0.25 s is a quarter of the way, 2.5. Yoyo at 1.25 s is a quarter
    /// into the way back, 7.5. Yoyo at 3 s is the end of the third cycle, which runs forward, so it
    /// rests at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    public void LoopsRestartOrYoyo(LoopType type, float at, float expected)
    {
        float x = 0;
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        t.Goto(at);
        Assert.Equal(expected, x, 2);
    }

    [Fact]
    public void KillWithOrWithoutCompletion()
    {
        float a = 0, b = 0;
        int completes = 0;
        Tweens.To(() => a, v => a = v, 5f, 1f).SetId("a").OnComplete(() => completes++);
        Tweens.To(() => b, v => b = v, 5f, 1f).SetId("b").OnComplete(() => completes++);
        Run(0.1f);

        // Kill returns how many tweens it found under the id. Completing first moves the value to
        // its end and calls OnComplete; the plain kill of "b" leaves the value where it was and
        // calls nothing.
        Assert.Equal(1, Tweens.Kill("a", complete: true));
        Assert.Equal(5f, a);
        Assert.Equal(1, Tweens.Kill("b"));
        Assert.True(b < 5f);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.Kill("a"));
    }

    [Fact]
    public void ReusableTweenPlaysBackwardsRewindsAndRestarts()
    {
        var pos = Vector2.Zero;
        // Without SetAutoKill(false) the tween would be gone once complete, and the calls below
        // need it alive.
        var t = Tweens.To(() => pos, v => pos = v, new Vector2(100, 50), 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        int rewinds = 0;
        t.OnRewind(() => rewinds++);
        Run(0.6f);
        Assert.True(t.IsComplete);
        Assert.Equal(new Vector2(100, 50), pos);

        t.PlayBackwards();
        Run(0.6f);
        Assert.Equal(Vector2.Zero, pos);
        // Arriving at the start by playing backwards counts as a rewind, and is reported once
        // although the run goes on for a few frames more.
        Assert.Equal(1, rewinds);

        t.Restart();
        Run(0.25f);
        Assert.InRange(pos.X, 45f, 55f);
        // Takes effect at once, with no update in between, and leaves the tween standing still.
        t.Rewind();
        Assert.Equal(Vector2.Zero, pos);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void DelayIsWaitedBeforeTheStartValueIsRead()
    {
        float x = 0;
        bool started = false;
        Tweens.To(() => x, v => x = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        Run(0.4f);
        Assert.False(started);
        x = 4f; // changed during the delay: the tween starts from here
        Run(0.2f);
        Assert.True(started);
        // 0.6 s have passed, 0.1 s of them after the delay: a fifth of the way from 4 to 10 is
        // 5.2. Had the start value been read when the tween was made, x would be near 2.
        Assert.InRange(x, 4.5f, 6f);
    }

    [Fact]
    public void ExceptionInCallbackKillsOnlyThatTween()
    {
        float x = 0;
        // The throw happens during an update inside Run. It must not come out of there, or the
        // test would end before the other tween reaches 1.
        Tweens.DelayedCall(0.01f, () => throw new InvalidOperationException("boom"));
        Tweens.To(() => x, v => x = v, 1f, 0.1f);
        Run(0.2f);
        Assert.Equal(1f, x);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    public void EasingsRunFromZeroToOne(Ease ease)
    {
        // Only the ends are compared, because the Back curves leave the range from 0 to 1 on the
        // way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void OutBackOvershootsAndInBackUndershoots()
    {
        // Samples the curve at 0.01 to 0.99; one sample outside the range is enough. The ends are
        // left out, being 0 and 1 for these curves too.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutBack, i / 100f) > 1f);
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.InBack, i / 100f) < 0f);
    }
}
