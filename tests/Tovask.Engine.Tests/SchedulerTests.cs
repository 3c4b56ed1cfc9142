/*
 * Checks the frame scheduler: on which thread, in which frame and in which order waits, posted
 * work and drawing go on, and how cancellation, failures and time scaling change that. The usual
 * pattern is to start an async method on a HeadlessHost, step the host by hand, and compare what
 * the method left in a log or a captured variable. Time moves only with those steps, so frame
 * numbers and end times can be stated exactly. Work started before the first step begins in frame
 * 1, when the clocks already stand one step in.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine;

public sealed class SchedulerTests : EngineTest
{
    [Fact]
    public void Continuations_resume_on_the_main_loop_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        var task = host.Start(async () =>
        {
            // Later entries log differences from a count like this one, since the sleep on the
            // worker takes an unknown number of steps.
            var started = GameTime.FrameCount;
            log.Add("start " + started);
            await GameTask.NextFrame();
            log.Add("next " + (GameTime.FrameCount - started) + " " + (Environment.CurrentManagedThreadId == mainThread));
            await Task.Run(() => Thread.Sleep(5));
            log.Add("worker back " + (Environment.CurrentManagedThreadId == mainThread));
            await Task.Run(async () =>
            {
                // Task.Run leaves the main loop's context behind, so without this switch the next
                // line would run on a worker thread.
                await GameTask.SwitchToMainThread();
                log.Add("switched " + (Environment.CurrentManagedThreadId == mainThread));
            });
            var beforeYield = GameTime.FrameCount;
            await GameTask.Yield();
            log.Add("yield " + (GameTime.FrameCount - beforeYield));
            var beforeEnd = GameTime.FrameCount;
            await GameTask.EndOfFrame();
            log.Add("end of frame " + (GameTime.FrameCount - beforeEnd));
        });

        // The first step runs the method up to its first await and no further.
        host.Step();
        Assert.Equal(["start 1"], log);
        host.Step();
        Assert.Equal("next 1 True", log[1]);
        host.RunUntilComplete(task);
        Assert.Equal(["start 1", "next 1 True", "worker back True", "switched True", "yield 1", "end of frame 1"], log);
    }

    /// <summary>
    /// Loops over three kinds of frame wait and counts the bytes allocated by the stepping thread;
    /// that covers the continuations too, because they resume on that thread.
    /// </summary>
    [Fact]
    public void A_loop_awaiting_frame_waits_allocates_nothing_per_frame_and_an_ended_wait_kept_still_reads_as_ended()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var ct = cts.Token;
        var frames = 0;
        var stop = false;
        // Held long after its end while the loop goes on making waits, so the state of a later
        // wait must not show through it.
        FrameWait kept = default;
        var loop = host.Start(async () =>
        {
            kept = GameTask.NextFrame(ct);
            await kept;
            while (!stop)
            {
                await GameTask.NextFrame(ct);
                await GameTask.Delay(0, unscaled: false, ct);
                await GameTask.EndOfFrame();
                frames++;
            }
        });

        // Warm-up: the waits of the loop are made once; the runtime compiles the measuring loop.
        Measure(100);
        var bytes = Measure(300);

        Assert.Equal(0, bytes);
        // Guards against a byte count of zero from a loop that stalled: with three waits of one
        // frame each, 400 steps give about 133 rounds.
        Assert.True(frames > 100);
        Assert.True(kept.IsCompleted);
        Assert.False(kept.IsCanceled);
        Assert.True(kept.AsTask().IsCompletedSuccessfully);
        // Lets the loop run out before the using declarations dispose of the token source and the
        // host.
        stop = true;
        host.RunUntilComplete(loop);

        long Measure(int n)
        {
            long total = 0;
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return total;
        }
    }

    [Fact]
    public void A_wait_awaited_twice_or_kept_as_a_task_resumes_both_and_cancellation_still_ends_a_later_wait()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        using var cts = new CancellationTokenSource();
        var work = host.Start(async () =>
        {
            var shared = GameTask.NextFrame();
            var asTask = shared.AsTask();
            // Runs at once up to its own await, so it registers on shared ahead of the await
            // below; hence first before direct in the log.
            var first = Awaits(shared, "first");
            await shared;
            log.Add("direct");
            await first;
            await asTask;
            // Three waits end normally under the token first, so the cancellation below has to
            // reach the current wait after earlier ones have used the same token.
            for (var i = 0; i < 3; i++)
            {
                await GameTask.NextFrame(cts.Token);
            }

            var late = GameTask.Delay(10, unscaled: false, cts.Token);
            // Cancels before late is awaited, so the await meets a wait that is already cancelled
            // and still has to throw.
            cts.Cancel();
            try
            {
                await late;
                log.Add("not cancelled");
            }
            catch (TaskCanceledException)
            {
                log.Add("cancelled");
            }

            await GameTask.NextFrame();
            log.Add("after");
        });

        host.RunUntilComplete(work);
        Assert.Equal(["first", "direct", "cancelled", "after"], log);

        async Task Awaits(FrameWait wait, string name)
        {
            await wait;
            log.Add(name);
        }
    }

    [Fact]
    public void Work_posted_while_posted_work_runs_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        // Posted before any step, so it runs in frame 1, and the post inside it lands in frame 2.
        // Work that keeps posting itself therefore cannot hold a single frame forever.
        GameTask.RunOnMainThread(() =>
        {
            frames.Add(GameTime.FrameCount);
            GameTask.RunOnMainThread(() => frames.Add(GameTime.FrameCount));
        });
        host.Step(3);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void Waits_awaited_directly_or_through_their_tasks_resume_in_the_order_they_ended_after_earlier_posted_work()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var cts = new CancellationTokenSource();
        host.Start(() =>
        {
            GameTask.RunOnMainThread(() => log.Add("posted"));
            // Made before the other waits but awaited third and fifth. Waits that end in the same
            // frame do so in the order they were made, so both of its awaiters resume ahead of
            // direct.
            var shared = GameTask.NextFrame();
            Run("direct", async () => await GameTask.NextFrame());
            Run("task", async () => await (Task)GameTask.NextFrame());
            Run("first of two", async () => await shared);
            Run("delay", async () => await GameTask.Delay(0));
            Run("second of two", async () => await shared);
            Run("cancelled", async () =>
            {
                var ex = await Assert.ThrowsAsync<TaskCanceledException>(async () => await GameTask.Delay(10, ct: cts.Token));
                Assert.Equal(cts.Token, ex.CancellationToken);
            });
            // The token is cancelled from the start, so the await throws without waiting for a
            // frame and this entry is logged first, during the starting call.
            Run("cancelled before", async () => await Assert.ThrowsAsync<TaskCanceledException>(async () => await GameTask.NextFrame(new CancellationToken(true))));
            // Queues the cancelled wait's resumption behind the work posted above, and both come
            // before the waits that a frame ends.
            cts.Cancel();
            return Task.CompletedTask;
        }).Forget();

        host.Step(3);
        Assert.Equal(["cancelled before", "posted", "cancelled", "first of two", "second of two", "direct", "task", "delay"], log);

        void Run(string name, Func<Task> wait)
        {
            // Logs right after the wait, so the log's order is the order of resumption; an
            // assertion failing inside the wait would leave its name out.
            async Task Body()
            {
                await wait();
                log.Add(name);
            }

            Body().Forget();
        }
    }

    [Fact]
    public void A_wait_or_task_awaited_for_its_cancellation_report_resumes_where_the_throwing_await_does_and_only_failures_throw()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var first = new CancellationTokenSource();
        var second = new CancellationTokenSource();
        var broken = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        host.Start(() =>
        {
            // WasCanceled turns cancellation into a returned true in place of an exception; a
            // failure, as in the next case, still throws.
            Run("completed", async () => await GameTask.NextFrame(first.Token).WasCanceled() ? "cancelled" : "completed");
            // The condition throws when it is checked in frame 2, and this entry precedes
            // completed although it was started after it.
            Run("failed", async () => (await Assert.ThrowsAsync<InvalidOperationException>(async () =>
                await GameTask.WaitUntil(() => throw new InvalidOperationException("broken"), first.Token).WasCanceled())).Message);
            Run("reported", async () => await GameTask.Delay(10, ct: second.Token).WasCanceled() ? "cancelled" : "completed");
            Run("thrown", async () =>
            {
                await Assert.ThrowsAsync<TaskCanceledException>(async () => await GameTask.Delay(10, ct: first.Token));
                return "cancelled";
            });
            Run("task cancelled", async () =>
            {
                // Quietly lets the await end without throwing, whether the task was cancelled or
                // failed. EndedCanceled then tells the two apart and rethrows the failure.
                await cancelled.Task.Quietly();
                return cancelled.Task.EndedCanceled() ? "cancelled" : "completed";
            });
            Run("task failed", async () =>
            {
                await broken.Task.Quietly();
                return Assert.Throws<InvalidOperationException>(() => broken.Task.EndedCanceled()).Message;
            });
            return Task.CompletedTask;
        }).Forget();

        host.Step(3);
        // thrown waits on the first source and reported on the second, so the order of these two
        // calls decides the log, not the order of starting. Three frames have run, so both resume
        // in frame 4.
        first.Cancel();
        second.Cancel();
        host.Step(2);
        cancelled.SetCanceled();
        broken.SetException(new InvalidOperationException("task broke"));
        host.Step(2);

        // Each cancelled wait resumes where its cancellation posted it, whether it throws or reports.
        Assert.Equal(["failed broken 2", "completed completed 2", "thrown cancelled 4", "reported cancelled 4", "task cancelled cancelled", "task failed task broke"], log);

        void Run(string name, Func<Task<string>> wait)
        {
            async Task Body()
            {
                var how = await wait();
                // The frame number is added for the frame waits alone; the two cases on plain
                // tasks, whose names begin with task, go without it.
                log.Add(name + " " + how + (name.StartsWith("task", StringComparison.Ordinal) ? string.Empty : " " + GameTime.FrameCount));
            }

            Body().Forget();
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Unscaled_delay_of_two_seconds_ends_after_two_seconds_whatever_the_time_scale(float scale)
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1 });
        GameTime.TimeScale = scale;
        double? endedAt = null;
        host.Start(async () =>
        {
            var from = GameTime.UnscaledTimeAsDouble;
            await GameTask.Delay(2, unscaled: true);
            endedAt = GameTime.UnscaledTimeAsDouble - from;
        }).Forget();

        // The delay begins in frame 1 at 0.1 s, so 1.9 s have passed after 20 steps. Step 21 makes
        // it 2.0 s, and one more leaves room for rounding in the summed clock.
        host.Step(20);
        Assert.Null(endedAt);
        host.Step(2);
        Assert.NotNull(endedAt);
        Assert.InRange(endedAt!.Value, 2.0 - 1e-6, 2.1 + 1e-6);
    }

    [Fact]
    public void Scaled_delay_waits_longer_at_half_scale_and_never_at_zero()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1 });
        int? halfDone = null;
        var zeroDone = false;
        GameTime.TimeScale = 0.5f;
        host.Start(async () =>
        {
            await GameTask.Delay(2);
            halfDone = host.FramesRun;
        }).Forget();
        // At half scale a step adds 0.05 s, so 2 s take 40 steps; the range allows for the
        // starting step and rounding.
        host.Step(50);
        Assert.NotNull(halfDone);
        Assert.InRange(halfDone!.Value, 40, 42);

        GameTime.TimeScale = 0f;
        host.Start(async () =>
        {
            await GameTask.Delay(0.1);
            zeroDone = true;
        }).Forget();
        // These 600 steps are 60 s of unscaled time, yet the 0.1 s delay stays pending. It is
        // held, not dropped: raising the scale below ends it.
        host.Step(600);
        Assert.False(zeroDone);

        GameTime.TimeScale = 1f;
        host.Step(3);
        Assert.True(zeroDone);
    }

    [Fact]
    public void A_large_driven_step_is_not_clamped()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 1.0 });
        var done = false;
        host.Start(async () =>
        {
            await GameTask.Delay(3);
            done = true;
        }).Forget();
        // Begun in frame 1 at 1 s, the delay is due at 4 s, which four steps reach only if each
        // counts in full.
        host.Step(4);
        Assert.True(done);
        Assert.Equal(1f, GameTime.DeltaTime);
    }

    [Fact]
    public void In_fast_mode_game_time_runs_the_factor_faster_and_the_real_time_clock_keeps_the_step()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1, FastForward = 20 });
        GameTime.TimeScale = 0.5f;
        var scaledDone = 0;
        var unscaledDone = 0;
        host.Start(async () =>
        {
            await GameTask.Delay(2);
            scaledDone = GameTime.FrameCount;
        }).Forget();
        host.Start(async () =>
        {
            await GameTask.Delay(6, unscaled: true);
            unscaledDone = GameTime.FrameCount;
        }).Forget();
        host.Step(4);

        // A step is 0.1 * 20 = 2 s unscaled and half of that scaled, while the real-time clock
        // adds just 0.1 s, or 0.4 s over four steps.
        Assert.Equal(2, GameTime.UnscaledDeltaTime, 5);
        Assert.Equal(1, GameTime.DeltaTime, 5);
        Assert.Equal(0.4, GameTime.RealtimeSinceStartup, 5);
        // Both began in frame 1, at 1 s of scaled and 2 s of unscaled time.
        Assert.Equal(3, scaledDone);
        // The scaled delay ended at 1 + 2 = 3 s, in frame 3, and this one at 2 + 6 = 8 s, in frame
        // 4.
        Assert.Equal(4, unscaledDone);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(new HostOptions { FastForward = 0.5 }));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 20)]
    [InlineData(8, 60)]
    public void Sub_steps_play_the_game_of_that_many_frames_and_draw_once_a_host_frame(int subSteps, double fastForward)
    {
        var (steppedLog, steppedDraws) = PlayWaits(new HostOptions { FixedStep = 0.05, FastForward = fastForward, SubSteps = subSteps }, 10);
        // The frame count and clocks are static, so the second run has to start from a reset state
        // for its log to match line by line.
        EngineTestReset.ResetAll();
        var (framedLog, framedDraws) = PlayWaits(new HostOptions { FixedStep = 0.05, FastForward = fastForward }, 10 * subSteps);

        // Every wait ends in the same game step at the same game, unscaled and real time; updates run once a step.
        Assert.Equal(framedLog, steppedLog);
        // zero is the last note of the chain, so finding it shows that the equal logs did not both
        // stop short.
        Assert.Contains(steppedLog, line => line.StartsWith("zero", StringComparison.Ordinal));
        // With 3 sub-steps, both runs play 30 steps, but the first draws 10 times and the second
        // 30.
        Assert.Equal(10, steppedDraws);
        Assert.Equal(10 * subSteps, framedDraws);
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(new HostOptions { SubSteps = 0 }));
    }

    [Fact]
    public void Work_waiting_for_a_steps_drawing_has_that_sub_step_drawn_and_runs_once_after_it()
    {
        var draws = new List<long>();
        var after = new List<(long Step, int DrawsBefore)>();
        using var host = new HeadlessHost(new HostOptions { SubSteps = 4 });
        using var drawn = FrameLoop.AddDrawHandler(_ => draws.Add(GameTime.FrameCount));
        host.Start(async () =>
        {
            await GameTask.NextFrame();
            // Asked in the second step of the first host frame, whose sub-steps draw only the fourth.
            FrameLoop.AfterThisStepIsDrawn(() => after.Add((GameTime.FrameCount, draws.Count)));
        }).Forget();
        // Two host frames are steps 1 to 8, normally drawn at 4 and 8. The request adds a drawing
        // of step 2, and its callback sees that one draw already made.
        host.Step(2);

        Assert.Equal([(2L, 1)], after);
        Assert.Equal([2L, 4L, 8L], draws);
    }

    [Fact]
    public void A_quit_asked_for_during_a_step_ends_the_frame_before_its_next_step()
    {
        using var host = new HeadlessHost(new HostOptions { SubSteps = 50 });
        host.Start(async () =>
        {
            await GameTask.NextFrame();
            await GameTask.NextFrame();
            Application.Quit();
        }).Forget();
        // A full host frame would be 50 steps. Quit comes in step 3, after two frame waits, so the
        // count has to stay close to that.
        host.Step();
        Assert.InRange(host.StepsRun, 1, 4);
    }

    /// <summary>A chain of every kind of wait and a behaviour's updates over <paramref name="frames"/> host frames: what
    /// each saw of the step count and the clocks, and how many times the host drew.</summary>
    private static (List<string> Log, int Draws) PlayWaits(HostOptions options, int frames)
    {
        var log = new List<string>();
        var draws = 0;
        using var host = new HeadlessHost(options);
        using var drawn = FrameLoop.AddDrawHandler(_ => draws++);
        // The list is handed over before any step, so no update goes to the ticker's own default
        // list.
        new GameObject("ticker").AddComponent<Ticker>().Log = log;
        // Four decimals hide the rounding left by summing steps, so the logs of two runs can be
        // compared as text.
        void Note(string what) => log.Add(what + " " + GameTime.FrameCount + " " + GameTime.TimeAsDouble.ToString("0.####") + " " +
                                         GameTime.UnscaledTimeAsDouble.ToString("0.####") + " " + GameTime.RealtimeSinceStartup.ToString("0.####"));
        host.Start(async () =>
        {
            Note("start");
            await GameTask.Delay(0.2);
            Note("delay");
            await GameTask.NextFrame();
            Note("next");
            await GameTask.Delay(0.5, unscaled: true);
            Note("unscaled");
            await GameTask.EndOfFrame();
            Note("end of frame");
            // Holds at steps 5, 10, 15 and so on, so a host that checked it once per host frame,
            // not once per step, could note a different step.
            await GameTask.WaitUntil(() => GameTime.FrameCount % 5 == 0);
            Note("until");
            await GameTask.Delay(0);
            Note("zero");
        }).Forget();
        host.Step(frames);
        Assert.Equal(frames, host.FramesRun);
        Assert.Equal((long)frames * options.SubSteps, host.StepsRun);
        return (log, draws);
    }

    private sealed class Ticker : Behaviour
    {
        public List<string> Log { get; set; } = new();

        /// <summary>
        /// Writes one line per step with its delta, so a skipped, doubled or wrongly timed update
        /// makes the two logs differ.
        /// </summary>
        protected override void Update() => Log.Add("update " + GameTime.FrameCount + " " + GameTime.DeltaTime.ToString("0.####"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_an_object_cancels_its_pending_awaits(bool cancellationKeptAhead)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("waiter");
        // Both kinds must behave alike: one has its token's source made in Awake, the other first
        // asks for the token in Run.
        Waiter waiter = cancellationKeptAhead ? go.AddComponent<KeptWaiter>() : go.AddComponent<Waiter>();
        host.Step(2);
        Assert.Equal("waiting", waiter.State);

        GameObject.Destroy(go);
        host.Step(2);
        Assert.Equal("cancelled", waiter.State);
        // Stepping on shows that the cancelled method is not resumed again with another outcome.
        host.Step(200);
        Assert.Equal("cancelled", waiter.State);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_after_the_condition_holds()
    {
        using var host = new HeadlessHost();
        var flag = false;
        int? resumed = null;
        host.Start(async () =>
        {
            await GameTask.WaitUntil(() => flag);
            resumed = GameTime.FrameCount;
        }).Forget();
        host.Step(5);
        Assert.Null(resumed);
        // Set between frames 5 and 6, so the check in frame 6 is the first to see it, and the
        // method resumes in that same frame.
        flag = true;
        host.Step(2);
        Assert.Equal(6, resumed);
    }

    [Theory]
    [InlineData(45.0, 30.0, false, 30.0)]  // the answer comes after the time-out: the time-out wins at its own second
    [InlineData(10.0, 30.0, true, 10.0)]   // the answer comes first and ends the wait in the step after it came
    [InlineData(30.0, 30.0, false, 30.0)]  // an answer in the very step of the time-out is too late
    public void Wait_or_time_out_is_decided_by_the_game_clock_alone(double answerAfter, double timeout, bool expected, double endsAt)
    {
        using var host = new HeadlessHost();
        bool? result = null;
        var endedAt = 0.0;
        host.Start(async () =>
        {
            // Both delays are made in the same step and on the same clock, so which ends first
            // depends on the two numbers alone.
            var answer = GameTask.Delay(answerAfter, unscaled: true);
            result = await GameTask.WaitOrTimeout(answer, timeout, unscaled: true);
            endedAt = GameTime.UnscaledTimeAsDouble;
        }).Forget();

        // Worker threads kept busy meanwhile must not change the outcome: the decision never waits for one.
        using var busy = new CancellationTokenSource();
        var spinners = Enumerable.Range(0, Environment.ProcessorCount * 2).Select(_ => Task.Run(() =>
        {
            while (!busy.IsCancellationRequested)
            {
                Thread.SpinWait(1000);
            }
        })).ToArray();
        try
        {
            // The bound on steps keeps a wait that never ends from hanging the test.
            Assert.True(host.StepUntil(() => result != null, 60 * 60));
        }
        finally
        {
            // Done even when the assertion fails. Waiting for the spinners keeps them from loading
            // the processor during later tests or outliving the token source.
            busy.Cancel();
            SpinWait.SpinUntil(() => spinners.All(t => t.IsCompleted));
        }

        Assert.Equal(expected, result);
        // The method resumes in a step at or just after the due time, so the end may come up to
        // 2.5 sixtieths of a second late.
        Assert.InRange(endedAt, endsAt, endsAt + (2.5 / 60));
    }

    [Fact]
    public void Forgotten_failures_are_logged_and_cancellations_are_quiet()
    {
        using var host = new HeadlessHost();
        var errors = new List<LogEntry>();
        using var _ = Log.Capture(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e);
            }
        });
        var cts = new CancellationTokenSource();
        var mainThread = Environment.CurrentManagedThreadId;
        var loggedOn = 0;
        // Keeps the thread of the latest error entry; entries of other levels leave the value as
        // it was.
        using var __ = Log.Capture(e => loggedOn = e.Level == LogLevel.Error ? Environment.CurrentManagedThreadId : loggedOn);
        int? failedIn = null;
        host.Start(async () =>
        {
            await GameTask.NextFrame();
            failedIn = GameTime.FrameCount;
            throw new InvalidOperationException("boom");
        }).Forget();
        // A cancelled wait that nobody awaits runs beside the failure, so an error entry made for
        // it would break the checks for a single entry.
        GameTask.Delay(10, ct: cts.Token).Forget();
        cts.Cancel();

        // Logged by the main loop in the frame after the failure, never from a worker thread at some later time.
        while (failedIn == null)
        {
            host.Step(1);
        }

        // failedIn is set in the step that throws, so the loop stops right after the failing
        // frame, before the failure is logged.
        Assert.Empty(errors);
        host.Step(1);
        var error = Assert.Single(errors);
        Assert.Contains("boom", error.Text);
        Assert.Equal("GameTask", error.Tag);
        Assert.Equal(mainThread, loggedOn);
        host.Step(3);
        Assert.Single(errors);
    }

    [Fact]
    public void A_forgotten_task_that_never_ends_keeps_a_foreign_context_waiting_for_nothing()
    {
        using var host = new HeadlessHost();
        var runner = new CountingContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runner);
        try
        {
            // An async void method started here would call OperationStarted on the current
            // context, and as the task never ends, the matching completion would never come.
            new TaskCompletionSource().Task.Forget();
        }
        finally
        {
            // Put back even after an exception, or later code on this thread would go on using the
            // counting context.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.Equal(0, runner.Started);
    }

    private sealed class CountingContext : SynchronizationContext
    {
        public int Started { get; private set; }

        public override void OperationStarted() => Started++;
    }

    [Fact]
    public void Ending_the_session_cancels_every_pending_wait()
    {
        // Held without using, because disposing of the host is the step under test.
        var host = new HeadlessHost();
        var next = GameTask.NextFrame();
        var delay = GameTask.Delay(100, unscaled: true);
        host.Dispose();
        // Read straight after Dispose with no step between, so the cancellation cannot depend on a
        // further frame.
        Assert.True(next.IsCanceled);
        Assert.True(delay.IsCanceled);
    }

    /// <summary>A waiter whose destroy token's source is made when it wakes.</summary>
    private sealed class KeptWaiter : Waiter
    {
        protected override void Awake() => KeepDestroyCancellation();
    }

    /// <summary>
    /// State shows how far Run got: new before Start, waiting while the delay is pending, then
    /// cancelled or finished.
    /// </summary>
    private class Waiter : Behaviour
    {
        public string State { get; private set; } = "new";

        /// <summary>
        /// Run catches its own cancellation, so the forgotten task ends normally and State alone
        /// carries the outcome.
        /// </summary>
        protected override void Start() => Run().Forget();

        private async Task Run()
        {
            State = "waiting";
            try
            {
                await GameTask.Delay(60, ct: DestroyCancellationToken);
                State = "finished";
            }
            catch (OperationCanceledException)
            {
                State = "cancelled";
            }
        }
    }
}
