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

    [Theory]
    [InlineData("{ \"aesDefaultKey\": ")]
    [InlineData("{ \"aesDefaultKey\": \"short\", \"aesSalt\": \"x\", \"userNameKey\": \"y\" }")]
    public async Task A_damaged_build_settings_file_ends_the_start_with_a_plain_message_naming_it(string damaged)
    {
        // The built game beside a settings folder of its own: the game's own files copied (the host finds its folder
        // from them), every other one a link to the build's.
        var game = Path.Combine(_dir, "game");
        Directory.CreateDirectory(Path.Combine(game, "settings"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(GamePath())!))
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith("Tovask.", StringComparison.Ordinal) && File.Exists(entry))
            {
                File.Copy(entry, Path.Combine(game, name));
            }
            else if (name != "settings")
            {
                File.CreateSymbolicLink(Path.Combine(game, name), entry);
            }
        }

        var settings = Path.Combine(game, "settings", "build.json");
        File.WriteAllText(settings, damaged);

        var (exit, errors) = await RunGame(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--quit-after-frames", "1"], Path.Combine(game, "Tovask.dll"));

        Assert.True(exit == 2, "exit " + exit + ": " + errors);
        Assert.StartsWith("Tovask: the build settings cannot be used: ", errors, StringComparison.Ordinal);
        Assert.Contains(settings, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_start_in_its_data_folder_leaves_its_record_of_compiled_methods_there_for_the_next_start()
    {
        var data = Path.Combine(_dir, "data");
        var (first, errors) = await RunGame(["--headless", "--data-dir", data, "--quit-after-frames", "1"]);
        Assert.True(first == 0, "exit " + first + ": " + errors);
        Assert.False(File.Exists(Path.Combine(data, "startup.jitprofile"))); // the folder was made by that start

        for (var start = 0; start < 2; start++)
        {
            var (exit, more) = await RunGame(["--headless", "--data-dir", data, "--quit-after-frames", "1"]);
            Assert.True(exit == 0, "exit " + exit + ": " + more);
            Assert.True(new FileInfo(Path.Combine(data, "startup.jitprofile")).Length > 0);
        }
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

    [SkippableFact]
    public async Task A_disk_that_fills_during_a_battle_is_told_retried_and_never_crashes_the_quit()
    {
        // A battle on a small file system of its own, filled once the run starts and freed a while after the player was
        // told: the saves fail, the popup says so, the game plays on, and the run reaches the disk once there is room.
        File.WriteAllText(Path.Combine(_dir, "play.script"), string.Join('\n',
            "wait 3.6s", "click FireButton", "wait 0.4s", "click FireButton", "wait 0.4s", "click FireButton", "wait 1.5s",
            "waitfor OkButton 1200", "click OkButton", "wait 10s", "quit"));
        File.WriteAllText(Path.Combine(_dir, "play.sh"), """
            set -u
            work=$1; game=$2
            mnt=$work/mnt; mkdir -p $mnt
            mount -t tmpfs -o size=16m tmpfs $mnt || exit 90
            out=$work/console.txt
            dotnet exec $game --headless --data-dir $mnt/data --scene DemoBattle --seed 1 --script $work/play.script > $out 2>&1 &
            pid=$!
            until grep -q "battleKey:" $out 2>/dev/null; do sleep 0.05; kill -0 $pid 2>/dev/null || break; done
            dd if=/dev/zero of=$mnt/fill bs=1M count=64 2>/dev/null
            until grep -q "SaveFailureNotice" $out 2>/dev/null; do sleep 0.05; kill -0 $pid 2>/dev/null || break; done
            sleep 8; rm -f $mnt/fill
            wait $pid; code=$?
            cp -r $mnt/data $work/after
            # A first start on the same disk once it is full again.
            dd if=/dev/zero of=$mnt/fill bs=1M count=64 2>/dev/null
            dotnet exec $game --headless --data-dir $mnt/fresh --quit-after-frames 1 > /dev/null 2> $work/fresh.txt
            echo "exit $?" >> $work/fresh.txt
            umount $mnt
            exit $code
            """);
        var exit = await RunMountingAsync("play.sh", "to fill during a battle");

        var console = File.ReadAllText(Path.Combine(_dir, "console.txt"));
        Assert.True(exit == 0, "exit " + exit + ": " + console[^Math.Min(4000, console.Length)..]);
        Assert.Contains("failed: the disk is full. The changes are kept", console, StringComparison.Ordinal);
        Assert.DoesNotContain("SQLite Error", console, StringComparison.Ordinal);
        Assert.Contains("[SaveFailureNotice] The player is told that saves fail", console, StringComparison.Ordinal);
        Assert.Contains("works again; the pending changes are saved", console, StringComparison.Ordinal);
        Assert.DoesNotContain("ObjectDisposedException", console, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", console, StringComparison.Ordinal);

        // A fresh data folder on the full disk ends with the documented code and a plain message.
        var fresh = File.ReadAllText(Path.Combine(_dir, "fresh.txt"));
        Assert.EndsWith("exit 2", fresh.Trim(), StringComparison.Ordinal);
        Assert.Contains("the disk is full", fresh, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", fresh, StringComparison.Ordinal);

        // The run the battle started, saved while the disk was full, is in the saves file.
        var key = System.Text.RegularExpressions.Regex.Match(console, @"battleKey:(\w{4})").Groups[1].Value;
        using var prefs = tovask.Engine.Storage.SqliteKeyValueStore.Open(Path.Combine(_dir, "after", "prefs.db"));
        var stage = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(prefs.GetString("stageInfo_live_demo-battle")));
        Assert.Contains("\"battleKey\":\"" + key, stage, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_first_start_on_a_disk_with_little_room_says_the_disk_is_full_in_plain_words()
    {
        // A fresh data folder on a small file system of its own: the start either ends with the documented code or plays
        // on (through the title's guest sign-in, when asked), and every write that found no room says so in the one
        // plain cause, never with a trace or SQLite's text.
        File.WriteAllText(Path.Combine(_dir, "room.sh"), """
            set -u
            work=$1; game=$2; size=$3; flows=$4
            mnt=$work/mnt; mkdir -p $mnt
            mount -t tmpfs -o size=$size tmpfs $mnt || exit 90
            if [ "$flows" = "-" ]; then
                dotnet exec $game --headless --data-dir $mnt/data --quit-after-frames 200 > $work/console.txt 2>&1
                code=$?
            else
                code=0
                for f in $flows/01-boot-intro.script $flows/02-title-first-start.script; do
                    dotnet exec $game --headless --data-dir $mnt/data --scene Boot --script $f >> $work/console.txt 2>&1 || code=$?
                done
            fi
            umount $mnt
            exit $code
            """);
        foreach (var (room, exit, signIn) in new[] { ("120k", 2, false), ("200k", 0, false), ("240k", 0, false), ("280k", 0, true) })
        {
            File.Delete(Path.Combine(_dir, "console.txt"));
            var code = await RunMountingAsync("room.sh", "for a first start with little room", room,
                signIn ? Path.Combine(TestFolders.RepositoryRoot(), "flows") : "-");
            var console = File.ReadAllText(Path.Combine(_dir, "console.txt"));
            Assert.True(code == exit, room + ": exit " + code + ": " + console[^Math.Min(4000, console.Length)..]);
            Assert.Contains("the disk is full", console, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", console, StringComparison.Ordinal);
            Assert.DoesNotContain("SQLite Error", console, StringComparison.Ordinal);
            Assert.DoesNotContain("disk I/O error", console, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Runs a shell script of the test folder that mounts a small file system of its own (as root, or in a user and
    /// mount namespace of its own), with the folder, the game and <paramref name="extra"/> as its arguments; answers its
    /// exit code; the test is skipped when this machine lets no test mount a file system (the script exits 90).
    /// </summary>
    private async Task<int> RunMountingAsync(string script, string purpose, params string[] extra)
    {
        var psi = new ProcessStartInfo(Environment.UserName == "root" ? "bash" : "unshare") { UseShellExecute = false, RedirectStandardError = true };
        if (Environment.UserName != "root")
        {
            foreach (var arg in new[] { "--user", "--map-root-user", "--mount", "bash" })
            {
                psi.ArgumentList.Add(arg);
            }
        }

        foreach (var arg in new[] { Path.Combine(_dir, script), _dir, GamePath() }.Concat(extra))
        {
            psi.ArgumentList.Add(arg);
        }

        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var shellErrors = await child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        if (child.ExitCode == 90)
        {
            // This machine lets no test mount a file system (no user namespaces): nothing can be filled here.
            throw SkipTest.Because("No small file system (tmpfs) could be mounted here " + purpose + ": " + shellErrors.Trim());
        }

        return child.ExitCode;
    }

    private static string GamePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Tovask", "bin", output.Parent.Name, output.Name, "Tovask.dll");
    }

    /// <summary>Runs the built game (of this test build's configuration) without a display; its exit code and errors.</summary>
    private static async Task<(int Exit, string Errors)> RunGame(IEnumerable<string> args, string? gamePath = null)
    {
        var game = gamePath ?? GamePath();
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
