/*
 * Checks that a process killed while saving leaves a store holding one whole batch. RunAndKill
 * starts this test assembly as a program, reads its "saved N" lines until enough batches are
 * reported, then kills it. The test opens the same file afterwards and requires all keys to carry
 * the same batch number, no older than the last one reported.
 */
using System.Diagnostics;
using System.Globalization;
using tovask.Engine.Storage;

namespace tovask.Tests.Engine;

public sealed class KeyValueStoreCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovask-kvkill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// The batch counts and delays differ so that the kill lands at different moments of the
    /// writer's loop.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(8, 7)]
    [InlineData(15, 23)]
    [InlineData(60, 11)] // several copies of the log into the file (and their catch-ups) have run or are running
    public async Task A_writer_killed_between_writes_never_leaves_a_half_written_flush(int batchesBeforeKill, int extraDelayMs)
    {
        var file = Path.Combine(_dir, "prefs.db");
        Directory.CreateDirectory(_dir);
        var lastReported = await RunAndKill(file, batchesBeforeKill, extraDelayMs);

        using var store = SqliteKeyValueStore.Open(file);
        // A missing key reads as -1, which would show up as a second distinct number and fail
        // Assert.Single.
        var numbers = Enumerable.Range(0, HelperProgram.KeysPerBatch).Select(k => store.GetInt("n" + k.ToString(CultureInfo.InvariantCulture), -1)).Distinct().ToList();
        var texts = Enumerable.Range(0, HelperProgram.KeysPerBatch).Select(k => store.GetString("s" + k.ToString(CultureInfo.InvariantCulture)).Split('x')[0]).Distinct().ToList();
        var batch = Assert.Single(numbers);
        Assert.Equal(batch.ToString(CultureInfo.InvariantCulture), Assert.Single(texts));
        // The writer reports a batch only after Save returns, so a reported batch must be there. A
        // newer one is fine: after "saved 8" is read, batch 9 may be committed before the kill.
        Assert.True(batch >= lastReported, "batch " + batch + " is older than the reported " + lastReported);
    }

    private static async Task<int> RunAndKill(string file, int batchesBeforeKill, int extraDelayMs)
    {
        var helper = typeof(HelperProgram).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(helper);
        psi.ArgumentList.Add("kv-writer");
        psi.ArgumentList.Add(file);
        using var child = Process.Start(psi)!;
        var last = 0;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (last < batchesBeforeKill)
            {
                // A null line means the writer closed its output, so its error text goes into the
                // exception.
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token)
                           ?? throw new InvalidOperationException("The writer stopped: " + await child.StandardError.ReadToEndAsync(timeout.Token));
                last = int.Parse(line.Substring("saved ".Length), CultureInfo.InvariantCulture);
            }

            if (extraDelayMs > 0)
            {
                await Task.Delay(extraDelayMs);
            }
        }
        finally
        {
            // Runs after a failure too, so no endless writer is left behind; waiting for the exit
            // ensures it has let go of the file before the test opens it.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        return last;
    }
}
