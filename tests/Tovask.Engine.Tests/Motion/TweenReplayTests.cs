using tovask.Engine.Motion;

namespace tovask.Tests.Engine.Motion;

/// <summary>A tween or sequence played again plays exactly as a new one made the same way, whatever the kept one went
/// through before (run part way, killed, completed, other settings and listeners).</summary>
[Collection("Global")]
public sealed class TweenReplayTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public TweenReplayTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    /// <summary>Plays <paramref name="start"/>'s tween for 40 frames and lists the value, the running count and the
    /// listeners' calls of every frame.</summary>
    private static List<string> Play(Func<Action<string>, Tween> start)
    {
        var log = new List<string>();
        var tween = start(log.Add);
        for (var i = 0; i < 40; i++)
        {
            Tweens.Update(Frame, Frame * 2);
            log.Add(i + ":" + Tweens.ActiveCount + (tween.IsActive ? "a" : "-") + (tween.IsComplete ? "c" : ""));
        }

        return log;
    }

    public static TheoryData<string> Histories => new() { "unused", "halfway", "killed", "completed", "looping" };

    /// <summary>The histories, and a sequence made ahead, stopped (<see cref="Tweens.KeptSequence"/>), without and with
    /// room for fewer items than it is then given.</summary>
    public static TheoryData<string> SequenceHistories => new() { "unused", "halfway", "killed", "completed", "looping", "made ahead", "made ahead with room" };

    /// <summary>Leaves the kept tween as <paramref name="history"/> says: with settings and listeners of an earlier use.</summary>
    private static void Use(Tween kept, string history)
    {
        kept.SetEase(Ease.InBack).SetDelay(0.1f).SetId("old").SetTarget("old");
        kept.TimeScale = 3f;
        switch (history)
        {
            case "halfway":
                Tweens.Update(0.2f, 0.2f);
                break;
            case "killed":
                Tweens.Update(0.2f, 0.2f);
                kept.Kill();
                break;
            case "completed":
                Tweens.Update(5f, 5f);
                break;
            case "looping":
                kept.SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetAutoKill(false);
                Tweens.Update(0.3f, 0.3f);
                break;
        }

        kept.OnComplete(() => throw new InvalidOperationException("an old listener ran"));
    }

    [Theory]
    [MemberData(nameof(Histories))]
    public void ReplayedTweenPlaysAsNewOne(string history)
    {
        float value = 0;
        var fresh = Play(log => Tweens.To(() => value, v => { value = v; log(v.ToString("0.0000")); }, 8f, 0.4f)
            .SetEase(Ease.OutCubic).SetDelay(0.05f).OnStart(() => log("start")).OnComplete(() => log("done")));

        Tweens.Reset();
        value = 0;
        Action<string>? sink = null;
        var kept = Tweens.To(() => value, v => { value = v; sink?.Invoke(v.ToString("0.0000")); }, 3f, 1f);
        Use(kept, history);
        value = 0;
        var replayed = Play(log =>
        {
            sink = log;
            var again = Tweens.Replay(kept, 8f, 0.4f).SetEase(Ease.OutCubic).SetDelay(0.05f).OnStart(() => log("start")).OnComplete(() => log("done"));
            Assert.Same(kept, again);
            return again;
        });

        Assert.Equal(fresh, replayed);
    }

    [Theory]
    [MemberData(nameof(SequenceHistories))]
    public void ReplayedSequencePlaysAsNewOne(string history)
    {
        var fresh = Play(log =>
        {
            var seq = Tweens.Sequence().SetUnscaled();
            seq.Join(Tweens.Float(2f, 4f, 0.15f, v => log("c" + v.ToString("0.0000"))))
                .AppendInterval(0.1f)
                .Append(Tweens.Float(1f, 0.25f, 0.2f, v => log("a" + v.ToString("0.0000"))).SetEase(Ease.OutCubic))
                .Join(Tweens.Float(0f, 1f, 0.3f, v => log("b" + v.ToString("0.0000"))))
                .AppendCallback(() => log("call"))
                .OnComplete(() => log("done"));
            return seq;
        });

        Tweens.Reset();
        Action<string>? sink = null;
        var keptA = Tweens.KeptFloat(v => sink?.Invoke("a" + v.ToString("0.0000")));
        var keptB = Tweens.KeptFloat(v => sink?.Invoke("b" + v.ToString("0.0000")));
        var keptC = Tweens.KeptFloat(v => sink?.Invoke("c" + v.ToString("0.0000")));
        var ahead = history.StartsWith("made ahead", StringComparison.Ordinal);
        var kept = ahead ? Tweens.KeptSequence(history == "made ahead" ? 0 : 3) : Tweens.Sequence();
        if (ahead)
        {
            Assert.Equal(0, Tweens.ActiveCount);
        }
        else
        {
            kept.Append(Tweens.Replay(keptA, 0f, 5f, 1f)).Join(Tweens.Replay(keptB, 2f, 3f, 0.5f)).AppendInterval(0.2f)
                .AppendCallback(() => throw new InvalidOperationException("an old callback ran"));
            Use(kept, history);
        }
        var replayed = Play(log =>
        {
            sink = log;
            var seq = Tweens.Replay(kept).SetUnscaled();
            Assert.Same(kept, seq);
            var c = Tweens.Replay(keptC, 2f, 4f, 0.15f);
            var a = Tweens.Replay(keptA, 1f, 0.25f, 0.2f).SetEase(Ease.OutCubic);
            var b = Tweens.Replay(keptB, 0f, 1f, 0.3f);
            Assert.Same(keptA, a);
            Assert.Same(keptB, b);
            seq.Join(c).AppendInterval(0.1f).Append(a).Join(b).AppendCallback(() => log("call")).OnComplete(() => log("done"));
            return seq;
        });

        Assert.Equal(fresh, replayed);
    }

    [Fact]
    public void AKeptSequencesFirstReplayWithinItsRoomAllocatesNothing()
    {
        Action call = static () => { };
        Sequence Fill(Sequence kept)
        {
            var seq = Tweens.Replay(kept);
            seq.Append(Tweens.Replay(Tweens.KeptFloat(static _ => { }), 0f, 1f, 0.05f)).Join(Tweens.Replay(Tweens.KeptFloat(static _ => { }), 1f, 0f, 0.1f))
                .AppendCallback(call).Append(Tweens.Replay(Tweens.KeptFloat(static _ => { }), 0f, 1f, 0.05f));
            return seq;
        }

        // Another kept sequence plays first (what the first update of all makes once is not this one's).
        Fill(Tweens.KeptSequence(4));
        Tweens.Update(1f, 1f);

        var kept = Tweens.KeptSequence(4);
        var a = Tweens.KeptFloat(static _ => { });
        var b = Tweens.KeptFloat(static _ => { });
        var c = Tweens.KeptFloat(static _ => { });
        var before = GC.GetAllocatedBytesForCurrentThread();
        var seq = Tweens.Replay(kept);
        seq.Append(Tweens.Replay(a, 0f, 1f, 0.05f)).Join(Tweens.Replay(b, 1f, 0f, 0.1f)).AppendCallback(call).Append(Tweens.Replay(c, 0f, 1f, 0.05f));

        // Frames longer than its items: each frame's render stops at the items' starts and ends on the way.
        for (var i = 0; i < 6; i++)
        {
            Tweens.Update(0.07f, 0.07f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(seq.IsComplete);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReplayFromATweensCallbackKeepsTheTweenAndPlaysItFromTheNextUpdateAsANewOne(bool keptRunsFirst)
    {
        // The kept tween runs before or after the one whose completion plays it again; a new one made there instead is
        // the reference (the kept one killed, as the replay kills it).
        var replayed = ReplayedFromACallback(keptRunsFirst, reuse: true);
        Tweens.Reset();
        var fresh = ReplayedFromACallback(keptRunsFirst, reuse: false);

        Assert.Equal(fresh, replayed);
        Assert.Equal("10.0000", replayed[^1].Split(' ')[0]);
    }

    /// <summary>The value, the running count and whether the second run is the kept tween, frame by frame: a tween of
    /// 0.1 s whose completion plays a kept tween of 0.2 s again (or kills it and makes a new one) toward 10.</summary>
    private static List<string> ReplayedFromACallback(bool keptRunsFirst, bool reuse)
    {
        float x = 0, y = 0;
        Tweener<float>? kept = null;
        Tweener<float>? again = null;
        void Make() => kept = Tweens.To(() => y, v => y = v, 1f, 0.2f).SetEase(Ease.Linear);
        if (keptRunsFirst)
        {
            Make();
        }

        Tweens.To(() => x, v => x = v, 1f, 0.1f).OnComplete(() =>
        {
            if (!reuse)
            {
                kept!.Kill();
            }

            again = (reuse ? Tweens.Replay(kept!, 10f, 10 * Frame) : Tweens.To(() => y, v => y = v, 10f, 10 * Frame)).SetEase(Ease.Linear);
        });
        if (!keptRunsFirst)
        {
            Make();
        }

        var log = new List<string>();
        for (var i = 0; i < 14; i++)
        {
            Tweens.Update(i == 0 ? 0.1f : Frame, i == 0 ? 0.1f : Frame);
            log.Add(y.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture) + " " + Tweens.ActiveCount + " " + again?.IsActive);
        }

        Assert.Equal(reuse, ReferenceEquals(kept, again));
        return log;
    }

    [Fact]
    public void ATweenPlayedAgainFromItsOwnCallbackIsANewOne()
    {
        float y = 0;
        Tweener<float>? again = null;
        var kept = Tweens.To(() => y, v => y = v, 1f, 0.1f).SetEase(Ease.Linear);
        kept.OnComplete(() => again = Tweens.Replay(kept, 10f, 10 * Frame).SetEase(Ease.Linear));
        Tweens.Update(0.1f, 0.1f);

        Assert.NotNull(again);
        Assert.NotSame(kept, again);
        Assert.False(kept.IsActive);
        Assert.Equal(1f, y);
        Tweens.Update(Frame, Frame);
        Assert.Equal(1f + 0.9f, y, 4);
        Assert.Equal(1, Tweens.ActiveCount);
    }
}
