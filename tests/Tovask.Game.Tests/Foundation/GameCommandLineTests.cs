using System.Diagnostics;
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

/// <summary>The game executable, started as a player would start it, on places it cannot use.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class GameCommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovask-cli-" + Guid.NewGuid().ToString("N"));

    public GameCommandLineTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
    }

    public void Dispose()
    {
        foreach (var folder in Directory.GetDirectories(_dir, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("--headless --data-dir {file}", 2, "is a file, not a folder")]
    [InlineData("--headless --data-dir {read-only}/data", 2, "cannot be made")]
    [InlineData("--headless --data-dir {read-only}", 2, "cannot be written")]
    [InlineData("--headless --data-dir {dir}/folder-store", 2, "{dir}/folder-store/backend.db cannot be opened")]
    [InlineData("--data-dir {dir}/data --screenshot {file}/shots/end.png", 4, "{file}/shots/end.png cannot be written")]
    [InlineData("--data-dir {dir}/data --script {script}", 4, "{file}/step.png cannot be written")]
    public async Task A_place_that_cannot_be_used_ends_with_a_plain_message_and_the_documented_code(string line, int code, string expected)
    {
        var readOnly = TestFolders.ReadOnlyFolder(Path.Combine(_dir, "locked"));
        string Fill(string text) => text.Replace("{file}", Path.Combine(_dir, "a-file"), StringComparison.Ordinal)
            .Replace("{read-only}", readOnly, StringComparison.Ordinal)
            .Replace("{dir}", _dir, StringComparison.Ordinal)
            .Replace("{script}", Path.Combine(_dir, "shot.script"), StringComparison.Ordinal);
        Directory.CreateDirectory(Path.Combine(_dir, "folder-store", "backend.db"));
        File.WriteAllText(Path.Combine(_dir, "shot.script"), "screenshot " + Fill("{file}/step.png") + "\nquit\n");

        var (exit, errors) = await RunGame(Fill(line).Split(' ').Append("--quit-after-frames").Append("1"));

        Assert.True(code == exit, "exit " + exit + ": " + errors);
        Assert.Contains(Fill(expected), errors, StringComparison.Ordinal);
        Assert.StartsWith("Tovask: ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_damaged_account_store_is_kept_aside_with_a_message_naming_it_and_the_game_goes_on()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "backend.db");
        File.WriteAllText(store, "no database, but long enough to be read as the header of one.................");

        var (exit, errors) = await RunGame(["--headless", "--data-dir", data, "--quit-after-frames", "1"]);

        Assert.True(exit == 0, "exit " + exit + ": " + errors);
        var aside = Assert.Single(Directory.GetFiles(data, "backend.db.damaged-*"));
        Assert.Contains("The account store " + store + " could not be read", errors, StringComparison.Ordinal);
        Assert.Contains(aside, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    /// <summary>Runs the built game (of this test build's configuration) without a display; its exit code and errors.</summary>
    private static async Task<(int Exit, string Errors)> RunGame(IEnumerable<string> args)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var game = Path.Combine(root, "src", "Tovask", "bin", output.Parent.Name, output.Name, "Tovask.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(game);
        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        await child.StandardOutput.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        return (child.ExitCode, (await errors).Trim());
    }
}
