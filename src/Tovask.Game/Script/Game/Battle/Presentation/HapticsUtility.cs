using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Three strengths of haptic feedback: a device vibration and a gamepad rumble. The game options switch it on and off.
/// Main thread; the rumble task resumes on the main loop.
/// </summary>
public static class HapticsUtility
{
    /// <summary>Whether feedback is given at all (the player's haptics option).</summary>
#pragma warning disable CA2211 // Written by the game options.
    public static bool IsOn = true;
#pragma warning restore CA2211

    /// <summary>How many feedbacks were given since start-up (diagnostics and tests).</summary>
    public static int FeedbackCount { get; private set; }

    public static void Light() => Give(0.1f, 0.1f, 0.06f);

    public static void Medium() => Give(0.3f, 0.3f, 0.09f);

    public static void Heavy() => Give(0.6f, 0.6f, 0.12f);

    /// <summary>
    /// Rumbles the current gamepad with the two motor speeds for <paramref name="sec"/> seconds. The engine has no
    /// gamepad input on this platform, so there is never a current gamepad and the task ends at once.
    /// </summary>
    public static Task TryGamepad(float low, float high, float sec) => Task.CompletedTask;

    private static void Give(float low, float high, float sec)
    {
        if (!IsOn)
        {
            return;
        }

        FeedbackCount++;
        TryGamepad(low, high, sec).Forget();
        Application.Vibrate();
    }
}
