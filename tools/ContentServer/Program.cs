/*
 * Serves packed client tables from a loopback server, or runs the game's table updater against a
 * manifest, depending on the first argument. Serving packs the sheets once at start, publishes
 * them with a manifest that lists their address, size and hash, and then waits for Ctrl+C.
 * Updating downloads the manifest and drives the updater through a headless host, frame by frame,
 * until it completes. The two commands are meant for two processes: the manifest address printed
 * by the first is what the second takes.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Tools.TablePacker;

namespace tovask.Tools.ContentServer;

/// <summary>
/// Trying a client-table update by hand. Usage:
/// ContentServer serve --sheets DIR --settings FILE [--port N]: packs the sheets and serves them on 127.0.0.1 as one
/// table revision, with its manifest at /tables/manifest.json, until Ctrl+C.
/// ContentServer update --manifest URL --data-dir DIR: runs the game's table updater against that manifest into the
/// data folder (Assets/Table, Assets/TableManifest.json) and prints the result.
/// Exit code 0 on success, 1 on a failed update or an I/O problem, 2 on bad arguments.
/// </summary>
public static class Program
{
    private const string UsageLine =
        "usage: ContentServer serve --sheets DIR --settings FILE [--port N] | ContentServer update --manifest URL --data-dir DIR";

    /// <summary>
    /// Picks the command and turns the listed exceptions into exit code 1; any other type
    /// propagates.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Reads name and value pairs after the command. A last name without a value is dropped, so
        // "serve --sheets A --settings B --port" runs as if no port were given. A repeated name
        // keeps its last value, and unknown names are stored but not reported.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            options[args[i]] = args[i + 1];
        }

        string command = args.Length > 0 ? args[0] : string.Empty;
        try
        {
            // A known command that lacks a required option falls through to the usage text, just
            // as an unknown one does.
            return command switch
            {
                "serve" when options.ContainsKey("--sheets") && options.ContainsKey("--settings") => await ServeAsync(options),
                "update" when options.ContainsKey("--manifest") && options.ContainsKey("--data-dir") => await UpdateAsync(options),
                _ => Usage(),
            };
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or HttpRequestException or FormatException)
        {
            // A --port that is not a number or a malformed manifest address also lands here, as a
            // FormatException, and so gives 1 and not 2.
            Console.Error.WriteLine("ContentServer: " + ex.Message);
            return 1;
        }
    }

    /// <summary>The manifest of a table revision served at <paramref name="server"/>: every sheet packed, with size and MD5.</summary>
    public static ClientTableManifest PublishTables(LoopbackContentServer server, IReadOnlyDictionary<string, string> sheets, string dataVersion)
    {
        var manifest = new ClientTableManifest { dataVersion = dataVersion, tableRevisionId = dataVersion };
        foreach (KeyValuePair<string, string> sheet in sheets)
        {
            // Size and MD5 below are taken from these encoded bytes, the same ones the server
            // sends, and not from the sheet's source text.
            byte[] bytes = Encoding.ASCII.GetBytes(SheetPacker.Encode(sheet.Value));
            string path = "tables/" + sheet.Key + ".txt";
            server.Put(path, bytes);
            manifest.files.Add(new ClientTableFileInfo
            {
                fileName = sheet.Key + ".txt", url = server.UrlOf(path), byteSize = bytes.Length, md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
            });
        }

        // Published last: the server already accepts requests, so a client that finds the manifest
        // can also fetch every file it lists.
        server.Put("tables/manifest.json", JsonConvert.SerializeObject(manifest, Formatting.Indented));
        return manifest;
    }

    private static async Task<int> ServeAsync(Dictionary<string, string> options)
    {
        BuildSettings.Use(BuildSettings.Load(options["--settings"]));
        // Port 0 lets the system choose a free port; the address printed below carries the real
        // one.
        int port = options.TryGetValue("--port", out string? p) ? int.Parse(p, System.Globalization.CultureInfo.InvariantCulture) : 0;
        using var server = new LoopbackContentServer(port);
        var sheets = SheetPacker.ReadSheets(options["--sheets"]);
        // The version is the UTC time to the second, so a restart with the same sheets still
        // announces a new revision. Edits to the sheets need such a restart, since the packed
        // bytes are held in memory.
        PublishTables(server, sheets, DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine("Serving " + sheets.Count + " tables. Manifest: " + server.UrlOf("tables/manifest.json") + " (Ctrl+C stops)");
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl+C from ending the process at once, so the wait below is cancelled, the
            // server is disposed and the exit code is 0.
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C: stop serving.
        }

        return 0;
    }

    private static async Task<int> UpdateAsync(Dictionary<string, string> options)
    {
        // The 30 second limit covers the manifest request only; this client is not handed to the
        // updater.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // An empty body or a literal JSON null deserializes to null, which becomes an exit code of
        // 1 through Main.
        var manifest = JsonConvert.DeserializeObject<ClientTableManifest>(await http.GetStringAsync(new Uri(options["--manifest"])))
            ?? throw new InvalidDataException("The manifest is empty.");
        // Set before the host and the updater start, so that the tables land in the given folder.
        Application.SetPersistentDataPath(options["--data-dir"]);
        using var host = new HeadlessHost(new HostOptions { WriteLogFile = false });
        string key = FirebaseClientTableUpdater.BuildCacheContextKey(ClientPlatform.DevicePlatform, Application.Version, "live");
        FirebaseClientTableUpdater.UpdateResult? result = null;
        var update = host.Start(async () => result = await FirebaseClientTableUpdater.UpdateAsync(manifest, key, null));
        // The update advances in the host's frames, so this thread must keep stepping; simply
        // awaiting it here would leave nobody to run them. The short sleep keeps the loop from
        // taking a whole core.
        while (!update.IsCompleted)
        {
            host.Step();
            Thread.Sleep(1);
        }

        // Already completed; the await rethrows a failure of the update. Past this line the result
        // has been assigned, which is why it is used below without a null check.
        await update;
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "success:{0} skipped:{1} usedCache:{2} downloaded:{3} files, {4} bytes, error:{5}",
            result!.success, result.skipped, result.usedCache, result.downloadFileCount, result.totalDownloadBytes, result.errorCode));
        Console.WriteLine("Tables in " + ClientTableStorage.TableDirectory + ", manifest " + ClientTableStorage.LocalManifestPath);
        // Falling back on cached tables counts as a failure even when success is true:
        // success:True with usedCache:True gives 1. A skipped update that succeeded without the
        // cache gives 0.
        return result.success && !result.usedCache ? 0 : 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine(UsageLine);
        return 2;
    }
}
