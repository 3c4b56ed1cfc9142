using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Flow.Slot;

/// <summary>
/// A game killed with SIGKILL at seeded moments of a chapter (no flush, no exit step): every next start finds the run
/// at its last completed save, resumes it against the server's open run, and the account stays whole. The kills are
/// played as chains of starts on data folders of their own, one chain per class below, so the chains run side by side.
/// </summary>
public abstract class ChapterKillFlowTests : IDisposable
{
    private const int Trials = 4;
    private readonly int _seed;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-kill-" + Guid.NewGuid().ToString("N"));

    protected ChapterKillFlowTests(int seed)
    {
        _seed = seed;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task Every_start_after_a_kill_resumes_the_run_at_its_last_save_with_the_account_whole()
    {
        var random = new Random(_seed);
        var previous = new List<JObject>();
        var starts = 0;
        var killedMidRun = 0;
        for (var trial = 0; trial < Trials; trial++)
        {
            // Killed on reading the n-th line before or after a run save, so some kills land inside a commit.
            var killAfter = random.Next(1, 12);
            var kind = random.Next(2) == 0 ? "saving" : "saved";
            var lines = await PlayAndKill(killAfter, kind);
            var context = "trial " + trial + ": " + string.Join(" | ", lines.Select(l => l.ToString(Newtonsoft.Json.Formatting.None)));
            var start = lines[0];

            Assert.Empty((JArray)start["warnings"]!);
            Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
            Assert.True(starts == start.Value<int>("playCount"), "the server counts the starts the game made; " + context);
            if (trial > 0)
            {
                CheckResume(previous, start, context);
            }

            if (IsMidRun(lines))
            {
                killedMidRun++;
            }

            starts += lines.Count(l => l.ContainsKey("started"));
            previous = lines;
        }

        Assert.True(killedMidRun >= Trials / 2, killedMidRun + " of " + Trials + " kills fell inside a run");
    }

    /// <summary>What a start must find after the process before it ended as <paramref name="previous"/> shows.</summary>
    private static void CheckResume(List<JObject> previous, JObject start, string context)
    {
        var found = start["found"] as JObject;
        var resume = start.Value<string>("resume");
        if (previous.Any(l => l.ContainsKey("result")))
        {
            Assert.True(found == null && resume == "NoBattle", "a finished run leaves nothing to resume; " + context);
            return;
        }

        var playing = (JObject)previous.First(l => l.ContainsKey("playing"))["playing"]!;
        var key = playing.Value<string>("key");
        if (previous.Any(l => l.ContainsKey("ending")) && (found == null || found.Value<string>("state") == "End"))
        {
            // Killed while the end was reported: the ended run is reported again (or was already dropped).
            Assert.True(resume == "NoBattle", "an ended run is reported, not resumed; " + context);
            return;
        }

        // The last save that began is the one on disk when the kill fell inside its commit, else the last completed one.
        var candidates = new List<JObject> { playing };
        foreach (var line in previous)
        {
            if (line["saved"] is JObject saved)
            {
                candidates = new List<JObject> { saved };
            }
            else if (line["saving"] is JObject saving)
            {
                candidates.Add(saving);
            }
        }

        Assert.True(found != null, "the run was lost; " + context);
        Assert.Equal(key, found.Value<string>("key"));
        Assert.Equal(key, start.Value<string>("serverKey"));
        Assert.True(
            candidates.Any(c => c.Value<int>("stage") == found.Value<int>("stage") && c.Value<int>("turn") == found.Value<int>("turn")),
            "resumed at stage " + found.Value<int>("stage") + " turn " + found.Value<int>("turn") + "; " + context);
        Assert.Equal("ResumeRequired", resume);
    }

    private static bool IsMidRun(List<JObject> lines) =>
        lines.Any(l => l.ContainsKey("playing")) && !lines.Any(l => l.ContainsKey("ending") || l.ContainsKey("result"));

    /// <summary>Starts the game and kills it with SIGKILL on reading its <paramref name="killAfter"/>-th
    /// <paramref name="kind"/> line (or lets it finish); every line it printed before it died.</summary>
    private async Task<List<JObject>> PlayAndKill(int killAfter, string kind)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(FlowHelperProgram).Assembly.Location);
        psi.ArgumentList.Add("slot-play-until-killed");
        psi.ArgumentList.Add(_folder);
        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        var lines = new List<JObject>();
        var seen = 0;
        try
        {
            while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } text)
            {
                var line = JObject.Parse(text);
                lines.Add(line);
                if (line.ContainsKey(kind) && ++seen == killAfter)
                {
                    child.Kill();
                    break;
                }
            }

            // What the game printed before the kill reached it; a line cut off by the kill is no finding.
            while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } text)
            {
                try
                {
                    lines.Add(JObject.Parse(text));
                }
                catch (Newtonsoft.Json.JsonReaderException)
                {
                    break;
                }
            }

            await child.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }

        Assert.True(lines.Count > 0 && lines[0].ContainsKey("found"), "the game did not start: " + await errors);
        Assert.True(seen == killAfter || child.ExitCode == 0, "the game failed: " + await errors);
        return lines;
    }
}

public sealed class ChapterKillFlowChainATests : ChapterKillFlowTests
{
    public ChapterKillFlowChainATests()
        : base(1517)
    {
    }
}

public sealed class ChapterKillFlowChainBTests : ChapterKillFlowTests
{
    public ChapterKillFlowChainBTests()
        : base(1518)
    {
    }
}

public sealed class ChapterKillFlowChainCTests : ChapterKillFlowTests
{
    public ChapterKillFlowChainCTests()
        : base(1519)
    {
    }
}

public sealed class ChapterKillFlowChainDTests : ChapterKillFlowTests
{
    public ChapterKillFlowChainDTests()
        : base(1520)
    {
    }
}
