/*
 * Runs a content update across two processes that share one data folder. The test process installs
 * set A, records its files, publishes set B and starts a child, which re-enters this class at
 * SwapAndWait through FlowHelperProgram. The child's "swapped" line is the signal between them: on
 * reading it, the parent checks the half-finished state on disk and kills the child. It then
 * resets its own static state and boots again on the same folder, so it plays both the first start
 * and the restart.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Tools.ContentServer;
using Storage = tovask.ManagedAddressableStorage;

namespace tovask.Tests.Flow.Content;

/// <summary>
/// A content swap cut short by the end of the process: a child process stages a new content set from the loopback
/// server, swaps it in (the pending marker written) and is killed before the commit; the next start-up restores the
/// previous set.
/// </summary>
[Collection("Global")]
public sealed class ContentCrashRecoveryFlowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tovask-content-crash-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lives in the test's process and must stay up while the child downloads set B from the URLs
    /// in the manifest.
    /// </summary>
    private readonly LoopbackContentServer _server = new();

    public ContentCrashRecoveryFlowTests()
    {
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_data);
    }

    [Fact]
    public void Ending_the_process_between_the_swap_and_the_commit_restores_the_previous_content_at_the_next_start()
    {
        Application.SetPersistentDataPath(_data);
        // This class writes nothing to the built-in folder, so the notice text read at the end
        // comes from an installed set.
        ManagedAddressableStorage.StreamingAssetsPath = Path.Combine(_data, "built-in");
        AssetRegistry.Initialize(Path.Combine(_data, "built-in"));
        var settings = ManagedAddressableRuntimeSettings.Load();
        // The host is disposed at the end of this block, before the child begins to work on the
        // same folder.
        using (var host = new HeadlessHost())
        {
            var first = Run(host, () => ManagedAddressablesBootstrap.InitializeAsync(Publish("A", "first notice"), false, "live|ANDROID|" + Application.Version, null, null, default));
            Assert.True(first.success, first.errorCode);
        }

        // Taken before the child starts, as the reference for the byte-for-byte comparison after
        // the restart.
        var setA = Snapshot(Storage.ActiveRoot(settings));
        string manifestFile = Path.Combine(_data, "next-manifest.json");
        var next = Publish("B", "second notice");
        // The child hands this manifest straight to the installer, without the InitializeAsync
        // call that set A went through, so version and platform are written into it here.
        next.appVersion = Application.Version;
        next.devicePlatform = "ANDROID";
        File.WriteAllText(manifestFile, JsonConvert.SerializeObject(next));

        using (var child = StartChild(manifestFile))
        {
            // Read on this thread: the test has no loop of its own for awaits to resume on.
            using var watchdog = new Timer(_ => child.Kill(entireProcessTree: true), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
            string? line;
            // Ends on "swapped" or on null at the end of the output; the watchdog's kill closes
            // the pipe, so a hung child also ends the loop.
            while ((line = child.StandardOutput.ReadLine()) != null && line != "swapped")
            {
            }

            if (line != "swapped")
            {
                Assert.Fail("the child did not swap: " + child.StandardError.ReadToEnd());
            }

            // Marker present and B active together prove that the child stopped after the swap and
            // before the commit.
            Assert.True(File.Exists(Storage.PendingMarkerPath(settings)));
            Assert.Equal("B", Storage.ReadActiveManifest(settings)!.dataVersion);
            child.Kill(entireProcessTree: true);
            // The child must be gone before the restart touches the folder, since its open files
            // are released only when it exits.
            Assert.True(child.WaitForExit(30_000));
        }

        // Stands in for a new process: static state is cleared, then the same paths are set up
        // again.
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        Application.SetPersistentDataPath(_data);
        ManagedAddressableStorage.StreamingAssetsPath = Path.Combine(_data, "built-in");
        AssetRegistry.Initialize(Path.Combine(_data, "built-in"));
        using (var host = new HeadlessHost())
        {
            // Unlike the first start, this one is given no manifest.
            var start = Run(host, () => ManagedAddressablesBootstrap.InitializeRequiredPackagedContentAsync("STARTUP|ANDROID|" + Application.Version, null, default));
            Assert.True(start.success, start.errorCode);
            Assert.True(start.usedExistingContent && start.catalogUpdated);
            Assert.Equal("A", start.dataVersion);
            Assert.Equal(setA, Snapshot(Storage.ActiveRoot(settings)));
            Assert.False(File.Exists(Storage.PendingMarkerPath(settings)) || Directory.Exists(Storage.BackupRoot(settings)));
            Assert.Equal("first notice", AssetRegistry.LoadText("notice/hello"));
        }
    }

    /// <summary>The child: stages the manifest's set, swaps it in, says "swapped" and waits to be killed.</summary>
    public static int SwapAndWait(string[] args)
    {
        Log.ConsoleEnabled = false;
        Application.SetPersistentDataPath(args[0]);
        var manifest = JsonConvert.DeserializeObject<ManagedAddressableManifest>(File.ReadAllText(args[1]))!;
        var settings = ManagedAddressableRuntimeSettings.Load();
        using var host = new HeadlessHost();
        var prepared = Run(host, () => ManagedAddressableContentInstaller.PrepareRemoteAsync(settings, manifest, null, default));
        // The parent sees the output end without "swapped" and puts this error code in its failure
        // message.
        if (!prepared.success)
        {
            Console.Error.WriteLine(prepared.errorCode);
            return 1;
        }

        Storage.SwapStagingToActive(settings);
        Console.Out.WriteLine("swapped");
        // The line has to reach the pipe before the endless sleep, or the parent would wait until
        // its watchdog fires.
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    public void Dispose()
    {
        _server.Dispose();
        GameStaticsReset.ResetAll();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-folder clean-up.
        }
    }

    /// <summary>
    /// Steps the host on the calling thread until the work completes or 30 seconds pass, sleeping a
    /// millisecond between steps; the result stays at its default until the work has returned.
    /// </summary>
    private static T Run<T>(HeadlessHost host, Func<Task<T>> work)
    {
        T result = default!;
        Task task = host.Start(async () => result = await work());
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        host.RunUntilComplete(task, 1);
        return result;
    }

    private static Process StartChild(string manifestFile)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(FlowHelperProgram).Assembly.Location);
        psi.ArgumentList.Add("content-swap-and-wait");
        // Main strips the mode, so SwapAndWait receives the data folder as args[0] and the
        // manifest file as args[1]; the folder is derived from the file's path, so the manifest
        // must lie directly in it.
        psi.ArgumentList.Add(Path.GetDirectoryName(manifestFile)!);
        psi.ArgumentList.Add(manifestFile);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Maps each relative path to its content as Base64, so two snapshots are equal only if the
    /// same files hold the same bytes.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder) => new(
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToBase64String(File.ReadAllBytes(f))),
        StringComparer.Ordinal);

    /// <summary>A set of one text asset ("notice/hello") and its catalog, served under "content/&lt;version&gt;/".</summary>
    private ManagedAddressableManifest Publish(string dataVersion, string text)
    {
        var catalog = new ContentCatalog();
        catalog.entries.Add(new ContentCatalogEntry { key = "notice/hello", type = ContentKinds.Text, location = "texts/hello.txt" });
        var files = new Dictionary<string, byte[]>
        {
            ["texts/hello.txt"] = Encoding.UTF8.GetBytes(text),
            ["catalog_" + Application.Version + ".json"] = Encoding.UTF8.GetBytes(catalog.ToJson()),
        };
        var manifest = new ManagedAddressableManifest { dataVersion = dataVersion };
        foreach (var (name, bytes) in files)
        {
            // Each version has its own prefix, so publishing B leaves A's files in place: "first
            // notice" is served at content/A/texts/hello.txt with a byteSize of 12.
            _server.Put("content/" + dataVersion + "/" + name, bytes);
            manifest.files.Add(new ManagedAddressableFileInfo
            {
                fileName = name, url = _server.UrlOf("content/" + dataVersion + "/" + name), byteSize = bytes.Length, md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
            });
        }

        return manifest;
    }
}
