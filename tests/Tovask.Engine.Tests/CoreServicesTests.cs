/*
 * Checks the engine's static services: the seeded random source, the asset registry and the log.
 * These keep process-wide state, so the class builds on EngineTest, which resets the engine around
 * each case. Tests that need files make uniquely named ones in the temp folder and remove them in
 * a finally block; a log file is closed before its lines are read.
 */
using System.Text;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Tests.Engine;

public sealed class CoreServicesTests : EngineTest
{
    [Fact]
    public void Random_is_reproducible_for_a_seed_and_stays_in_range()
    {
        GlobalRandom.InitState(1234);
        var a = Enumerable.Range(0, 50).Select(_ => GlobalRandom.Range(0, 10)).ToArray();
        GlobalRandom.InitState(1234);
        var b = Enumerable.Range(0, 50).Select(_ => GlobalRandom.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // The upper bound of the integer range is exclusive, so Range(0, 10) gives 0 to 9, yet the
        // empty range 5 to 5 gives 5 instead of failing.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, GlobalRandom.Range(5, 5));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GlobalRandom.Value, 0f, 1f);
            Assert.InRange(GlobalRandom.Range(-2f, 3f), -2f, 3f);
        }
    }

    [Fact]
    public void Bytes_read_ahead_are_handed_once_to_the_next_load_of_the_same_file_and_then_read_afresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovask-ahead-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        var file = Path.Combine(dir, "fonts", "face.ttf");
        File.WriteAllBytes(file, [1, 2, 3]);
        try
        {
            AssetRegistry.Initialize(dir);
            var ahead = AssetRegistry.ReadAhead("fonts/face");
            Assert.Equal([1, 2, 3], ahead);

            // Catalogued again (the engine's start does so), the same file's bytes are still the ones read ahead.
            AssetRegistry.Initialize(dir);
            // The very array that was read ahead is handed over, not a second read. That uses it
            // up, so the next load sees the file's new content.
            Assert.Same(ahead, AssetRegistry.LoadBytes("fonts/face"));
            File.WriteAllBytes(file, [4]);
            Assert.Equal([4], AssetRegistry.LoadBytes("fonts/face"));
            // A key that is not catalogued gives null, not an exception.
            Assert.Null(AssetRegistry.ReadAhead("fonts/none"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Assets_are_found_by_key_only_through_the_manifest()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovask-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "tables"));
        // The file begins with a byte order mark, written as a character because the encoding is
        // told to add none; LoadText must strip it to return plain "hello".
        File.WriteAllText(Path.Combine(dir, "tables", "11_statData.txt"), "\uFEFFhello", new UTF8Encoding(false));
        File.WriteAllBytes(Path.Combine(dir, "icon.png"), [1, 2, 3]);
        // This file really exists one level above the asset folder, so the null for "../outside"
        // shows that the key was refused and not merely that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.txt"), "secret");
        try
        {
            AssetRegistry.Initialize(dir);
            // Keys are relative paths without extension: "tables/11_statData" is found, the same
            // key with ".txt" is not. HasText is false for the png, although its bytes can be
            // loaded.
            Assert.True(AssetRegistry.HasText("tables/11_statData"));
            Assert.Equal("hello", AssetRegistry.LoadText("tables/11_statData"));
            Assert.False(AssetRegistry.HasText("icon"));
            Assert.Equal([1, 2, 3], AssetRegistry.LoadBytes("icon"));
            Assert.Null(AssetRegistry.LoadText("../outside"));
            Assert.Null(AssetRegistry.LoadText("tables/11_statData.txt"));
            Assert.Null(AssetRegistry.LoadText("missing"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_line_repeated_frame_after_frame_is_written_once_and_counted_but_every_one_is_captured()
    {
        var file = Path.Combine(Path.GetTempPath(), "tovask-log-" + Guid.NewGuid().ToString("N") + ".log");
        var captured = 0;
        try
        {
            Log.OpenFile(file);
            using (Log.Capture(_ => captured++))
            {
                for (var i = 0; i < 5; i++)
                {
                    Log.Error("[Battle] Update failed");
                }

                // A different line ends the run, and the count is written ahead of it: one error,
                // "repeated 4 times" for the other four, then this line.
                Log.Info("[Battle] Recovered");
            }

            Log.CloseFile();
            var lines = File.ReadAllLines(file);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("ERROR [Battle] Update failed", lines[0]);
            Assert.EndsWith("[Log] The previous line was repeated 4 times", lines[1]);
            Assert.EndsWith("INFO  [Battle] Recovered", lines[2]);
            // Five errors and one info line; the repeat count goes to the file but is not handed
            // to captures.
            Assert.Equal(6, captured);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Logging_is_listened_to_only_through_a_sink_and_a_line_reaching_one_is_written_whole()
    {
        var file = Path.Combine(Path.GetTempPath(), "tovask-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // Without a file or capture no level is listened to, not even Error. An open capture
            // turns on Debug and up, and disposing it turns this off again.
            Assert.False(Log.Listens(LogLevel.Error));
            using (Log.Capture(_ => { }))
            {
                Assert.True(Log.Listens(LogLevel.Debug));
            }

            Assert.False(Log.Listens(LogLevel.Error));

            // A line nobody took is not held against the first line of a sink as a repeat.
            Log.Info("[Stage] cleared");
            Log.OpenFile(file);
            Assert.True(Log.Listens(LogLevel.Debug));
            // The minimum level applies even with a file open: at Warn, Info is no longer listened
            // to while Warn still is.
            Log.MinimumLevel = LogLevel.Warn;
            Assert.False(Log.Listens(LogLevel.Info));
            Assert.True(Log.Listens(LogLevel.Warn));
            Log.MinimumLevel = LogLevel.Debug;
            Log.Info("[Stage] cleared");
            var longLine = "[Long] " + new string('x', 1000);
            Log.Warn(longLine);
            Log.CloseFile();
            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} INFO  \[Stage\] cleared$", lines[0]);
            Assert.EndsWith(" WARN  " + longLine, lines[1]);
        }
        finally
        {
            // The level is static, so it is put back here in case an assertion failed while it was
            // raised.
            Log.MinimumLevel = LogLevel.Debug;
            File.Delete(file);
        }
    }

    [Fact]
    public void Log_lines_carry_their_tag_and_reach_captures()
    {
        var seen = new List<LogEntry>();
        using (Log.Capture(seen.Add))
        {
            Log.Warn("[TableUtil] missing row 3");
            Log.Info("untagged");
        }

        Log.Info("[After] not captured");
        // The tag is the text in the leading brackets, while the message keeps them; a line
        // without brackets has a null tag. The line logged after the capture was disposed is
        // absent.
        Assert.Equal([new LogEntry(LogLevel.Warn, "[TableUtil] missing row 3", "TableUtil"), new LogEntry(LogLevel.Info, "untagged", null)], seen);
    }
}
