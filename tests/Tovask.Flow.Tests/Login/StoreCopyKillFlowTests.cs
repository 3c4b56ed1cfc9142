using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;

namespace tovask.Tests.Flow.Login;

/// <summary>
/// A game killed (SIGKILL) while the back end writes recovery copies one after another: whatever the moment, every copy
/// under a whole name reads back whole, and a lost store is put back from the newest of them with the account it held.
/// </summary>
public sealed class StoreCopyKillFlowTests : IDisposable
{
    private const string Player = "copied";
    private const int Accounts = 300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-copy-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A child killed a moment ago may still hold a file; the temporary folder is left for the system.
        }
    }

    [Fact]
    public async Task A_kill_in_the_middle_of_copies_leaves_only_whole_ones_counted_and_the_newest_puts_a_lost_store_back()
    {
        Directory.CreateDirectory(_folder);
        for (var round = 0; round < 3; round++)
        {
            var lines = await FlowHelperProgram.RunChildAndKillAsync("store-copy-until-killed", _folder, "copying");
            Assert.Equal("copying", lines[^1]);

            var copies = new StoreCopies(Path.Combine(_folder, LocalFunctionServer.DatabaseFileName));
            Assert.NotEmpty(copies.Whole());
            Assert.InRange(copies.Whole().Count, 1, StoreCopies.Kept + 1);
            Assert.All(copies.Whole(), c => Assert.Null(StoreCopies.Check(c)));
        }

        foreach (var file in Directory.GetFiles(_folder, LocalFunctionServer.DatabaseFileName + "*"))
        {
            File.Delete(file);
        }

        using var restored = AccountStore.OpenOrRecover(Path.Combine(_folder, LocalFunctionServer.DatabaseFileName));
        Assert.False(restored.Recovery!.Damaged);
        Assert.NotNull(restored.Recovery.CopyTakenAtUtc);
        Assert.Equal(Accounts, restored.Load("live", Player).Value<JArray>("rows")!.Count);
    }

    /// <summary>Fills the store, copies it once, prints "copying" and goes on writing and copying until it is killed.</summary>
    public static int CopyUntilKilled(string[] args)
    {
        tovask.Engine.Log.ConsoleEnabled = false;
        using var store = LocalFunctionServer.OpenStore(args[0]);
        var rows = new JArray(Enumerable.Range(0, Accounts).Select(i => new JObject { ["id"] = i, ["text"] = new string('r', 2000) }));
        for (var i = 0; i < 20; i++)
        {
            store.Save("live", "filler-" + i, new JObject { ["rows"] = rows });
        }

        store.Save("live", Player, new JObject { ["rows"] = rows });
        store.CopyNow();
        Console.WriteLine("copying");
        Console.Out.Flush();
        for (var turn = 0; ; turn++)
        {
            store.Save("live", "turn", new JObject { ["turn"] = turn });
            store.CopyNow();
        }
    }
}
