/*
 * Checks when an AnimationState notifies about its track entries, how entries replace or follow
 * one another, and how bones come out posed. Tests build a state from the small skeleton in Data,
 * put animations on numbered tracks, and let time pass with Update. Where the order of
 * notifications matters, Record turns an entry's events into a list of strings that is compared
 * whole, so a missing, extra or misplaced one fails. Posing is separate from time: bones take the
 * tracks' values in Apply, and children take their parent's turn in UpdateWorldTransform.
 */
using System.Numerics;
using tovask.Engine.Skeleton;

namespace tovask.Tests.Engine.Skeleton;

public sealed class AnimationStateTests
{
    /// <summary>
    /// The expected numbers below rest on these lengths and keys. Idle turns the arm (bone 1) from
    /// 0 to 90 degrees in 1 s, so 0.5 s gives 45. Attack lasts 0.5 s with "Hit" at 0.2 s. Wave has
    /// a single key, so the arm stays at 45 whatever its time.
    /// </summary>
    private static SkeletonData Data()
    {
        var d = new SkeletonData("hero");
        d.Bones.Add(new BoneData("root", -1, Vector2.Zero));
        d.Bones.Add(new BoneData("arm", 0, new Vector2(10, 0)));
        d.Animations.Add(new SkeletonAnimationData("Idle", 1f).Key(1, new BoneKey(0, Vector2.Zero, 0)).Key(1, new BoneKey(1, Vector2.Zero, 90)));
        d.Animations.Add(new SkeletonAnimationData("Attack", 0.5f).Event(0.2f, "Hit").Key(1, new BoneKey(0.5f, new Vector2(5, 0), 0)));
        d.Animations.Add(new SkeletonAnimationData("Wave", 0.4f).Key(1, new BoneKey(0, Vector2.Zero, 45)));
        return d;
    }

    /// <summary>
    /// Listens to an entry that SetAnimation or AddAnimation has already returned. "start" still
    /// reaches the log, because Start is raised in a later Update; call this before the first
    /// Update or that line is lost.
    /// </summary>
    private static List<string> Record(TrackEntry e)
    {
        var log = new List<string>();
        e.Start += x => log.Add("start " + x.Animation.Name);
        e.Event += (x, ev) => log.Add(ev.Name);
        e.Complete += x => log.Add("complete " + x.Animation.Name);
        e.Interrupt += x => log.Add("interrupt " + x.Animation.Name);
        e.End += x => log.Add("end " + x.Animation.Name);
        return log;
    }

    /// <summary>
    /// Twenty steps of 0.05 s make 1 s, twice Attack's length, so a completion repeated after the
    /// end would show. Replacing the entry then raises interrupt and end within SetAnimation
    /// itself: no Update runs before the second check.
    /// </summary>
    [Fact]
    public void NonLoopingEntryCompletesOnceAndEndsWhenReplaced()
    {
        var state = new AnimationState(Data());
        var attack = state.SetAnimation(0, "Attack", false)!;
        var log = Record(attack);
        for (int i = 0; i < 20; i++)
        {
            state.Update(0.05f);
        }

        Assert.Equal(new[] { "start Attack", "Hit", "complete Attack" }, log);
        state.SetAnimation(0, "Idle", true);
        Assert.Equal(new[] { "start Attack", "Hit", "complete Attack", "interrupt Attack", "end Attack" }, log);
    }

    /// <summary>On a thread of its own (its ended entries start empty): three units start an animation on a second track
    /// while holding their first; with three entries kept ahead they make none, and each plays as a new one.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EntriesKeptAheadServeAnimationsWhileTheEntriesBeforeAreHeldAndPlayAsNewOnes(bool keptAhead)
    {
        long made = -1;
        var logs = new List<List<string>>();
        var starts = new List<(string, int, bool, float, float, bool)>();
        var thread = new Thread(() =>
        {
            var data = Data();
            var states = new[] { new AnimationState(data), new AnimationState(data), new AnimationState(data) };
            foreach (var state in states)
            {
                // Occupies track 0 of each state, so these entries are in use and cannot serve the
                // second track.
                state.SetAnimation(0, "Idle", true);
            }

            if (keptAhead)
            {
                AnimationState.KeepEntriesAhead(states.Length);
            }

            // Made before the first reading, so the array's own bytes do not count against the
            // entries. The counter is per thread, so both readings and the measured calls must
            // stay on this thread.
            var entries = new TrackEntry[states.Length];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < states.Length; i++)
            {
                entries[i] = states[i].SetAnimation(1, "Attack", false)!;
            }

            made = GC.GetAllocatedBytesForCurrentThread() - before;
            // Kept apart from the measured loop because the lists, strings and listeners here
            // allocate. Field values are noted before the first Update, while a reused entry could
            // still show something of its earlier use.
            for (var i = 0; i < states.Length; i++)
            {
                starts.Add((entries[i].Animation.Name, entries[i].TrackIndex, entries[i].Loop, entries[i].TimeScale, entries[i].TrackTime, entries[i].IsEnded));
                logs.Add(Record(entries[i]));
                for (var frame = 0; frame < 20; frame++)
                {
                    states[i].Update(0.05f);
                }

                // Replaces the finished Attack to bring out its interrupt and end, as the expected
                // log requires.
                states[i].SetAnimation(1, "Idle", true);
            }
        });
        thread.Start();
        thread.Join();

        // Checks both ways: no bytes with entries kept ahead, and some without, which shows that
        // the measurement does notice a new entry.
        Assert.Equal(keptAhead, made == 0);
        Assert.Equal(Enumerable.Repeat(("Attack", 1, false, 1f, 0f, false), 3), starts);
        Assert.All(logs, log => Assert.Equal(new[] { "start Attack", "Hit", "complete Attack", "interrupt Attack", "end Attack" }, log));
    }

    /// <summary>
    /// Over 1.3 s of a 0.5 s loop, "Hit" falls at 0.2, 0.7 and 1.2 s, and the loop ends at 0.5 and
    /// 1.0 s: three hits, two completions. One Update must therefore raise all that it passes over.
    /// </summary>
    [Fact]
    public void LoopingEntryCompletesEveryLoopAndFiresEventsEachLoop()
    {
        var state = new AnimationState(Data());
        var e = state.SetAnimation(0, "Attack", true)!;
        int hits = 0, completes = 0;
        e.Event += (_, _) => hits++;
        e.Complete += _ => completes++;
        state.Update(1.3f); // one long frame spanning 2.6 loops
        Assert.Equal(3, hits);
        Assert.Equal(2, completes);
    }

    /// <summary>
    /// Twelve steps make 0.6 s. Attack ends at 0.5 s and Idle takes over with about 0.1 s played;
    /// the range leaves half a step either way for rounding. An entry that gives way to its queued
    /// follower logs no interrupt, unlike one replaced by SetAnimation.
    /// </summary>
    [Fact]
    public void QueuedEntryStartsWhenThePreviousEnds()
    {
        var state = new AnimationState(Data());
        var attack = state.SetAnimation(0, "Attack", false)!;
        var idle = state.AddAnimation(0, "Idle", true, 0)!;
        var log = Record(attack);
        var idleLog = Record(idle);
        for (int i = 0; i < 12; i++)
        {
            state.Update(0.05f);
        }

        Assert.Same(idle, state.GetCurrent(0));
        Assert.Equal(new[] { "start Attack", "Hit", "complete Attack", "end Attack" }, log);
        Assert.Equal(new[] { "start Idle" }, idleLog);
        Assert.InRange(idle.TrackTime, 0.05f, 0.15f);
    }

    /// <summary>
    /// The handler calls back into the state while Update is still running, at Attack's end 0.5 s
    /// into the 0.6 s step. The new entry must survive the rest of that Update.
    /// </summary>
    [Fact]
    public void CompleteHandlerMayReplaceTheEntry()
    {
        var state = new AnimationState(Data());
        var attack = state.SetAnimation(0, "Attack", false)!;
        attack.Complete += _ => state.SetAnimation(0, "Idle", true);
        state.Update(0.6f);
        Assert.Equal("Idle", state.GetCurrent(0)!.Animation.Name);
        Assert.True(attack.IsEnded);
    }

    [Fact]
    public void ClearTrackEndsWithoutCompletionAndHigherTrackOverrides()
    {
        var data = Data();
        var skel = new tovask.Engine.Skeleton.Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "Idle", true);
        state.SetAnimation(1, "Wave", true);
        state.Update(0.5f);
        state.Apply(skel);
        Assert.Equal(45f, skel.Bones[1].Rotation, 2);

        var wave = state.GetCurrent(1)!;
        // Listening starts only now, since the 0.5 s step has already passed the end of Wave's 0.4
        // s loop. What is heard from here on comes from ClearTrack alone.
        bool completed = false, ended = false;
        wave.Complete += _ => completed = true;
        wave.End += _ => ended = true;
        state.ClearTrack(1);
        state.Apply(skel);
        Assert.Equal(45f, skel.Bones[1].Rotation, 2); // Idle at 0.5 s: halfway to 90
        Assert.True(ended);
        Assert.False(completed);
        // An unknown animation name gives null instead of throwing, which is why callers elsewhere
        // use the "!" operator on known names.
        Assert.Null(state.SetAnimation(0, "Missing", true));
    }

    /// <summary>
    /// The arm sits at (10, 0) from its root; a root turned by 90 degrees carries it to (0, 10).
    /// FlipX mirrors a point's x, so (3, 1) gives -3.
    /// </summary>
    [Fact]
    public void ChildBonesFollowParentRotationAndFlip()
    {
        var data = Data();
        var skel = new tovask.Engine.Skeleton.Skeleton(data);
        skel.Bones[0].Rotation = 90;
        skel.UpdateWorldTransform();
        Assert.Equal(0f, skel.Bones[1].WorldPosition.X, 3);
        Assert.Equal(10f, skel.Bones[1].WorldPosition.Y, 3);
        skel.FlipX = true;
        Assert.Equal(-3f, skel.Flipped(new Vector2(3, 1)).X);
    }
}
