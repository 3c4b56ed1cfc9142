/*
 * Plays the same small routines through two async method builders and compares the logs they
 * leave, with the runtime's pooling builder as the reference. Played runs one shape on a fresh
 * host under a caller that writes how the routine ended and after how many frames, while Routines
 * writes its starts and waits into the same list. Equal lists therefore mean the same steps on the
 * same frames. The other tests check which methods KeepBoxes refuses and that a repeated round of
 * waiting routines makes no new box.
 */
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask.Tests.Engine;

/// <summary>A routine built on the main loop's own free list (with or without a result) ends, fails and is cancelled
/// exactly as one built by the runtime's pooling builder, frame by frame, and routines waiting together take their boxes
/// back from the list.</summary>
public sealed class MainLoopRoutineTests : EngineTest
{
    /// <summary>
    /// Begin, Waited and the routine bodies branch on these names. "at once" is matched by none of
    /// them, so it falls to Begin's default of zero waits and ends without waiting.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "at once", "after waits", "fails at once", "fails after a wait", "cancelled", "nested" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_routine_ends_as_a_pooled_one_does(string shape)
    {
        Assert.Equal(Played(shape, kept: false), Played(shape, kept: true));
        Assert.Equal(Played(shape, kept: false, result: true), Played(shape, kept: true, result: true));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_routine_on_boxes_made_ahead_ends_as_a_pooled_one_does(string shape)
    {
        // No shape has more than two routines under way at a time ("nested": the outer one and one
        // inner), so three boxes are more than a play holds at once. The expected log still comes
        // from the pooled routine, which has no boxes made ahead.
        Assert.Equal(Played(shape, kept: false), Played(shape, kept: true, boxesAhead: 3));
        Assert.Equal(Played(shape, kept: false, result: true), Played(shape, kept: true, boxesAhead: 3, result: true));
    }

    [Fact]
    public void Boxes_are_made_ahead_only_for_routines_of_the_main_loops_builder()
    {
        // This test method doubles as a method with no builder attribute at all. It has to stay
        // public, because GetMethod with only a name finds public methods alone.
        var plain = typeof(MainLoopRoutineTests).GetMethod(nameof(Boxes_are_made_ahead_only_for_routines_of_the_main_loops_builder))!;
        foreach (var routine in new[] { typeof(Routines).GetMethod(nameof(Routines.Pooled))!, typeof(Routines).GetMethod(nameof(Routines.PooledResult))!, plain })
        {
            Assert.Throws<ArgumentException>(() => MainLoopRoutineBuilder.KeepBoxes(routine, 1));
        }

        // The overload taking a type and a name must refuse both a name that finds no method and a
        // method that belongs to the other builder.
        Assert.Throws<ArgumentException>(() => MainLoopRoutineBuilder.KeepBoxes(typeof(Routines), "Missing", 1));
        Assert.Throws<ArgumentException>(() => MainLoopRoutineBuilder.KeepBoxes(typeof(Routines), nameof(Routines.Pooled), 1));
    }

    [Fact]
    public void Routines_waiting_together_take_their_boxes_back_from_the_list()
    {
        using var host = new HeadlessHost();
        // With a null log, the ?. in Begin and Waited skips building the strings too, so logging
        // adds nothing to the bytes measured below.
        var routines = new Routines(null);
        var waiting = new ValueTask[6];

        // Six routines wait together, under a seventh that awaits them in turn; its end is read as an awaiter reads it.
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        async ValueTask Together()
        {
            // All six are started before any is awaited, so six boxes are out at the same time.
            // Awaiting inside this loop would let one box serve them in turn and the test would
            // show much less.
            for (var i = 0; i < waiting.Length; i++)
            {
                waiting[i] = routines.Kept("after waits", default);
            }

            for (var i = 0; i < waiting.Length; i++)
            {
                await waiting[i].Resume();
            }
        }

        (long Bytes, long Boxes) Round()
        {
            // Both counters are per thread, so the differences returned below cover just what this
            // thread did during the round.
            var boxes = RoutineBoxes.MadeOnThisThread;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var together = Together();
            // The six routines wait their three frames side by side, not one after another, so
            // four steps are enough for them and for the seventh above them.
            host.Step(4);
            Assert.True(together.IsCompletedSuccessfully);
            // The completion check has to come before this: once the result of a pooled value task
            // has been taken, the task must not be looked at again.
            together.ConfigureAwait(false).GetAwaiter().GetResult();
            return (GC.GetAllocatedBytesForCurrentThread() - before, RoutineBoxes.MadeOnThisThread - boxes);
        }

        // The first rounds fill the list (and compile what runs); the next takes every box from it and makes none.
        Assert.True(Round().Boxes > 0);
        Round();
        var taken = Round();
        Assert.Equal(0, taken.Boxes);

        // Optimized, the state machines are structs that live in the boxes: the round allocates nothing. A build without
        // optimizations makes each state machine a class, made at every call: the round allocates those, and as much
        // as the round before.
        if (BuildKind.Optimized)
        {
            Assert.Equal(0, taken.Bytes);
        }
        else
        {
            Assert.Equal(taken.Bytes, Round().Bytes);
        }
    }

    /// <summary>What a caller awaiting the routine of <paramref name="shape"/> (the one with a result when
    /// <paramref name="result"/>) sees, frame by frame.</summary>
    private static List<string> Played(string shape, bool kept, int boxesAhead = 0, bool result = false)
    {
        // "start" and "waited" lines hold absolute frame counts, so two plays can only compare
        // equal when both begin from the same state.
        EngineTestReset.ResetAll();
        using var host = new HeadlessHost();
        if (boxesAhead > 0)
        {
            // The boxes must be there before the caller starts the routine, and for the very
            // method it will call, hence the same choice by result as in the caller below.
            MainLoopRoutineBuilder.KeepBoxes(typeof(Routines).GetMethod(result ? nameof(Routines.KeptResult) : nameof(Routines.Kept))!, boxesAhead);
        }

        using var cts = new CancellationTokenSource();
        var log = new List<string>();
        var routines = new Routines(log);
        var caller = host.Start(async () =>
        {
            // The end is logged as a distance from this frame, whichever of the branches below
            // writes it.
            var started = GameTime.FrameCount;
            try
            {
                if (result)
                {
                    var waits = await (kept ? routines.KeptResult(shape, cts.Token) : routines.PooledResult(shape, cts.Token)).Resume();
                    log.Add("waited " + waits);
                }
                else
                {
                    await (kept ? routines.Kept(shape, cts.Token) : routines.Pooled(shape, cts.Token)).Resume();
                }

                log.Add("ended " + (GameTime.FrameCount - started));
            }
            catch (OperationCanceledException)
            {
                log.Add("cancelled " + (GameTime.FrameCount - started));
            }
            catch (InvalidOperationException ex)
            {
                // The message tells the two failures apart: "failed" is thrown by Begin before any
                // wait, "failed late" by Waited after the first one.
                log.Add(ex.Message + " " + (GameTime.FrameCount - started));
            }
        });
        for (var i = 0; i < 6 && !caller.IsCompleted; i++)
        {
            host.Step();
            if (i == 1)
            {
                // Cancelled after the second step, while a routine of three waits is still under
                // way. Only the "cancelled" shape hands the token to NextFrame; the others wait
                // with a default token and do not notice.
                cts.Cancel();
            }
        }

        // "nested" waits three frames twice over, which the six steps above may not cover, so
        // whatever is left is run out here before the log is read.
        host.RunUntilComplete(caller);
        return log;
    }

    /// <summary>The same routine built both ways (its steps logged when there is a log).</summary>
    private sealed class Routines(List<string>? log)
    {
        /// <summary>
        /// The four routines share one body and differ in builder and return value. A change to one
        /// belongs in all four, or the logs differ for a reason that has nothing to do with the
        /// builders.
        /// </summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        public async ValueTask Kept(string shape, CancellationToken token)
        {
            var waits = Begin(shape);
            for (var i = 0; i < waits; i++)
            {
                await GameTask.NextFrame(shape == "cancelled" ? token : default);
                Waited(shape);
            }

            if (shape == "nested")
            {
                // The inner shape is "after waits", so the nesting stops at one level. The second
                // call starts only when the first has ended.
                await Kept("after waits", token).Resume();
                await Kept("after waits", token).Resume();
            }
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        public async ValueTask Pooled(string shape, CancellationToken token)
        {
            var waits = Begin(shape);
            for (var i = 0; i < waits; i++)
            {
                await GameTask.NextFrame(shape == "cancelled" ? token : default);
                Waited(shape);
            }

            if (shape == "nested")
            {
                await Pooled("after waits", token).Resume();
                await Pooled("after waits", token).Resume();
            }
        }

        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
        public async ValueTask<int> KeptResult(string shape, CancellationToken token)
        {
            var waits = Begin(shape);
            for (var i = 0; i < waits; i++)
            {
                await GameTask.NextFrame(shape == "cancelled" ? token : default);
                Waited(shape);
            }

            // The result counts the frames waited, inner routines included: "nested" gives 0 + 3 +
            // 3 = 6, "after waits" gives 3. A result lost or mixed up between boxes would show in
            // the caller's "waited" line.
            return shape == "nested" ? waits + await KeptResult("after waits", token).Resume() + await KeptResult("after waits", token).Resume() : waits;
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
        public async ValueTask<int> PooledResult(string shape, CancellationToken token)
        {
            var waits = Begin(shape);
            for (var i = 0; i < waits; i++)
            {
                await GameTask.NextFrame(shape == "cancelled" ? token : default);
                Waited(shape);
            }

            return shape == "nested" ? waits + await PooledResult("after waits", token).Resume() + await PooledResult("after waits", token).Resume() : waits;
        }

        /// <summary>
        /// Gives the number of frames to wait. It is called inside the async body, so its throw
        /// becomes the failure of the returned task and reaches the caller at the await, not at the
        /// call.
        /// </summary>
        private int Begin(string shape)
        {
            log?.Add("start " + GameTime.FrameCount);
            return shape switch
            {
                "fails at once" => throw new InvalidOperationException("failed"),
                "fails after a wait" => 1,
                "after waits" or "cancelled" => 3,
                _ => 0,
            };
        }

        /// <summary>
        /// Runs after each wait and logs before it may throw, so "fails after a wait" leaves one
        /// "waited" line ahead of its failure.
        /// </summary>
        private void Waited(string shape)
        {
            log?.Add("waited " + GameTime.FrameCount);
            if (shape == "fails after a wait")
            {
                throw new InvalidOperationException("failed late");
            }
        }
    }
}
