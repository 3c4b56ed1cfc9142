/*
 * Hands messages straight to RaylibLog.Route, in place of a real device failure, and checks the
 * level at which each one reaches the log inside a Quiet scope and after it.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using RL = Raylib_cs;

namespace tovask.Tests.Engine;

[Collection("Global")]
public sealed class RaylibLogTests
{
    [Fact]
    public void A_quiet_probe_keeps_raylibs_warnings_and_errors_out_of_the_console_and_then_lets_them_through()
    {
        var entries = new List<(LogLevel Level, string Text)>();
        using var capture = Log.Capture(e => entries.Add((e.Level, e.Text)));
        using (RaylibLog.Quiet())
        {
            RaylibLog.Route(RL.TraceLogLevel.Warning, "[Raylib] AUDIO: Failed to initialize playback device");
            RaylibLog.Route(RL.TraceLogLevel.Error, "[Raylib] AUDIO: no backend");
        }

        RaylibLog.Route(RL.TraceLogLevel.Warning, "[Raylib] later warning");
        // Quiet lowers warnings and errors to Debug but drops none: text and order stay the same.
        Assert.Equal(
            [(LogLevel.Debug, "[Raylib] AUDIO: Failed to initialize playback device"), (LogLevel.Debug, "[Raylib] AUDIO: no backend"), (LogLevel.Warn, "[Raylib] later warning")],
            entries);
    }
}
