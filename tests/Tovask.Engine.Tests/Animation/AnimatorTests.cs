/*
 * Checks how an animator behaves over time: clip events, triggers and conditions, jumps,
 * crossfades, speed, rebinding and the memory used by setting parameters. Each test builds its own
 * animator on the controller from Controller, which the rebind test extends with a second layer.
 * Time moves only through explicit Update calls, so the step sizes alone decide what an update
 * crosses, and results are read back through events or state info.
 */
using tovask.Engine.Animation;

namespace tovask.Tests.Engine.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Idle is a one-second loop and the state a new animator starts in. It goes to Play on the
    /// trigger, and to Hurt only when the bool is set and Stage is above 1. Play returns to Idle by
    /// itself after its full 0.5 s (exit time 1), while Hurt has no transition out.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test")
            .AddParameter("Play", AnimatorParameterType.Trigger)
            .AddParameter("Hurt", AnimatorParameterType.Bool)
            .AddParameter("Stage", AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", 1f, loop: true).AddEvent(0.5f, "Step");
        idle.AddTransition("Play").When("Play", AnimatorConditionMode.If);
        idle.AddTransition("Hurt").When("Hurt", AnimatorConditionMode.If).When("Stage", AnimatorConditionMode.Greater, 1);
        var play = layer.AddState("Play", 0.5f, loop: false).AddEvent(0.25f, "Hit");
        play.AddTransition("Idle").AfterExitTime(1f);
        layer.AddState("Hurt", 0.3f, loop: false);
        return c;
    }

    /// <summary>
    /// The event sits at 0.5 s of a one-second loop. 30 steps of 0.1 s cover 3 s and cross 0.5, 1.5
    /// and 2.5; 8 steps of 0.25 s cover 2 s and cross two of them; a single step of 2.2 s must
    /// still report both 0.5 and 1.5 although it jumps over whole loops.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 30, 3)]
    [InlineData(0.25f, 8, 2)]
    [InlineData(2.2f, 1, 2)]
    public void ClipEventFiresOncePerLoop(float step, int steps, int expected)
    {
        var a = new Animator(Controller());
        int fired = 0;
        a.AddEventReceiver("Step", _ => fired++);
        for (int i = 0; i < steps; i++)
        {
            a.Update(step);
        }

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void TriggerPlaysOneShotThenExitTimeReturnsToIdle()
    {
        var a = new Animator(Controller());
        var entered = new List<string>();
        var hits = new List<string>();
        a.StateEntered += (_, s) => entered.Add(s);
        a.ClipEvent += e => hits.Add(e.FunctionName);
        a.SetTrigger("Play");
        a.Update(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Play"));
        // Taking the transition uses the trigger up; left set, it would start Play again as soon
        // as Idle came back.
        Assert.False(a.IsTriggerSet("Play"));
        // Six steps of 0.1 s pass the 0.5 s length of Play, so its exit time is reached and Idle
        // is entered.
        for (int i = 0; i < 6; i++)
        {
            a.Update(0.1f);
        }

        Assert.Equal(new[] { "Play", "Idle" }, entered);
        Assert.Equal(new[] { "Hit" }, hits);
    }

    [Fact]
    public void AllConditionsMustHold()
    {
        var a = new Animator(Controller());
        // Stage is still 0 here, so the bool alone must not open the transition; with Stage at 2,
        // the Greater 1 condition holds as well.
        a.SetBool("Hurt", true);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetInteger("Stage", 2);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
    }

    [Fact]
    public void PlayJumpsToNormalizedTimeAndUpdateZeroPoses()
    {
        var c = Controller();
        // Starts at a value no pose would report, so a Pose callback that never ran fails the
        // check.
        float posed = -1;
        c.Layers[0].Find("Play")!.Pose = (_, n, _) => posed = n;
        var a = new Animator(c);
        Assert.True(a.Play("Play", 0, 0.5f));
        // A zero step moves no time but still applies the pose, which shows the jump at exactly
        // 0.5.
        a.Update(0);
        Assert.Equal(0.5f, posed, 3);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.False(a.Play("Missing"));
    }

    [Fact]
    public void CrossFadeReportsTransitionUntilItEnds()
    {
        var a = new Animator(Controller());
        var exited = new List<string>();
        a.StateExited += (_, s) => exited.Add(s);
        // The fade lasts 0.2 s: after 0.1 s both states are in play and Hurt is reported as the
        // next one; after 0.25 s in all Hurt is current, and Idle has been reported as left just
        // once.
        a.CrossFade("Hurt", 0.2f);
        a.Update(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Hurt"));
        a.Update(0.15f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
        Assert.Equal(new[] { "Idle" }, exited);
    }

    [Fact]
    public void SpeedScalesTime()
    {
        var a = new Animator(Controller()) { Speed = 2f };
        // 0.25 s at double speed is 0.5 s of the one-second Idle clip, hence half of its
        // normalized time.
        a.Update(0.25f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void RebindPutsEveryLayerBackAsAFreshAnimatorHasIt()
    {
        // A second layer off by default, weighted up and left mid-crossfade, then rebound: the kept layer states play on
        // exactly as a fresh animator's.
        static AnimatorController TwoLayers()
        {
            var c = Controller();
            var pulse = c.AddLayer("Pulse");
            pulse.DefaultWeight = 0f;
            pulse.AddState("Rest", 1f, loop: true);
            pulse.AddState("Beat", 0.4f, loop: false).AddTransition("Rest").AfterExitTime(1f);
            return c;
        }

        // Plays a fixed script and logs state, time, transition and weight of each layer after
        // each step, so two animators can be compared as text. Twelve steps of 0.07 s cover 0.84
        // s, enough for Play to finish and return to Idle, with a crossfade on layer 1 starting at
        // the fourth step.
        static List<string> Play(Animator a)
        {
            var log = new List<string>();
            a.SetTrigger("Play");
            for (var i = 0; i < 12; i++)
            {
                if (i == 3)
                {
                    a.CrossFade("Beat", 0.2f, 1);
                }

                a.Update(0.07f);
                for (var layer = 0; layer < a.LayerCount; layer++)
                {
                    var info = a.GetCurrentAnimatorStateInfo(layer);
                    log.Add(i + "/" + layer + ": " + info.Name + " " + info.NormalizedTime.ToString("0.000") + " " + a.IsInTransition(layer) + " " +
                            a.GetNextAnimatorStateInfo(layer).Name + " " + a.GetLayerWeight(layer).ToString("0.00"));
                }
            }

            return log;
        }

        var fresh = new Animator(TwoLayers());
        fresh.Rebind();
        var expected = Play(fresh);

        // Disturbs what a rebind has to restore: weight, parameters, and both layers in mid-fade.
        // A leftover Hurt with Stage 2, for example, would send layer 0 to Hurt once Play fell
        // back to Idle, and the logs would differ.
        var used = new Animator(TwoLayers());
        used.SetLayerWeight(1, 0.8f);
        used.SetBool("Hurt", true);
        used.SetInteger("Stage", 2);
        used.Update(0.05f);
        used.CrossFade("Play", 0.3f);
        used.CrossFade("Beat", 0.3f, 1);
        used.Update(0.1f);
        Assert.True(used.IsInTransition(0));
        used.Rebind();

        Assert.Equal(expected, Play(used));
    }

    [Fact]
    public void ParametersTheControllerDeclaresAreSetWithoutGrowingAMap()
    {
        // Room is made at the bind (a kept card's first status is set in a frame of the battle), and a rebind keeps it;
        // the values set read back, and a rebind puts them back at their defaults.
        static void Set(Animator a)
        {
            a.SetInteger("Stage", 2);
            a.SetBool("Hurt", true);
            a.SetTrigger("Play");
        }

        // Runs the setters once on a throwaway animator, so that one-time allocations of a first
        // call fall outside the measurement.
        Set(new Animator(Controller()));
        var a = new Animator(Controller());
        for (var round = 0; round < 2; round++)
        {
            // The counter covers this thread only, so work on other threads does not disturb it.
            // The second round repeats the measurement after a rebind.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Set(a);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(2, a.GetInteger("Stage"));
            Assert.True(a.GetBool("Hurt") && a.IsTriggerSet("Play"));
            a.Rebind();
            Assert.Equal(0, a.GetInteger("Stage"));
            Assert.False(a.GetBool("Hurt") || a.IsTriggerSet("Play"));
        }
    }
}
