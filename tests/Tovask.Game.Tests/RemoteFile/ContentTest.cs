/*
 * Prepares content sets for tests and runs the bootstrap on them. ContentFiles builds the bytes of
 * a set, ManifestOf describes them, and Publish or WriteSeed puts them on the loopback server or
 * in the built-in folder. Activate and StartUp then run the two bootstrap entry points through the
 * frame loop of the base class. The constructor points static settings, clock and paths at this
 * test's own objects, so a set must be published or seeded after construction and before
 * activation.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Tests.Game.RemoteFile;

/// <summary>
/// Content-set tests: a built-in ("streaming") folder of the test's own for the seed set, settings with a stall window
/// of 1 s on a clock that only moves when a test moves it, and helpers that publish content sets on the loopback server.
/// </summary>
public abstract class ContentTest : DownloadTest
{
    /// <summary>
    /// The base constructor has already reset the statics and created DataFolder, so the values set
    /// here are not wiped. Clock exists by now too, because property initialisers run before any
    /// constructor body.
    /// </summary>
    protected ContentTest()
    {
        StreamingFolder = Path.Combine(DataFolder, "built-in");
        Directory.CreateDirectory(StreamingFolder);
        ManagedAddressableStorage.StreamingAssetsPath = StreamingFolder;
        Settings = new ManagedAddressableRuntimeSettings { requestTimeoutSeconds = 1 };
        ManagedAddressableRuntimeSettings.Override = Settings;
        ManagedAddressableContentInstaller.Clock = Clock;
        ManagedAddressablesBootstrap.ApplicationVersion = "0.1.0";
        AssetRegistry.Initialize(StreamingFolder);
    }

    protected const string StartupKey = "STARTUP|ANDROID|0.1.0";

    protected const string RemoteKey = "live|ANDROID|0.1.0";

    protected string StreamingFolder { get; }

    protected ManagedAddressableRuntimeSettings Settings { get; }

    protected ManualClock Clock { get; } = new();

    protected string Active => ManagedAddressableStorage.ActiveRoot(Settings);

    /// <summary>A content set of text assets ("&lt;version&gt;/&lt;name&gt;" keys) with its catalog, each file with size and MD5.</summary>
    protected static Dictionary<string, byte[]> ContentFiles(string version, params (string Name, string Text)[] texts)
    {
        // For example, the text ("hello", "Hi") becomes the file "texts/hello.txt" and a catalog
        // entry with the key "notice/hello".
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var catalog = new ContentCatalog();
        foreach (var (name, text) in texts)
        {
            files["texts/" + name + ".txt"] = Encoding.UTF8.GetBytes(text);
            catalog.entries.Add(new ContentCatalogEntry { key = "notice/" + name, type = ContentKinds.Text, location = "texts/" + name + ".txt" });
        }

        // Serialised after the loop so that it lists each text. The name must keep its "catalog_"
        // prefix, by which ManifestOf tells the catalog from the texts.
        files["catalog_0.1.0.json"] = Encoding.UTF8.GetBytes(catalog.ToJson());
        _ = version;
        return files;
    }

    /// <summary>
    /// Size and MD5 are taken from the given bytes at this moment, so bytes changed afterwards no
    /// longer match the manifest. The url function turns a file name into its address.
    /// </summary>
    protected static ManagedAddressableManifest ManifestOf(string dataVersion, Dictionary<string, byte[]> files, Func<string, string> url) => new()
    {
        dataVersion = dataVersion,
        files = files.Select(f => new ManagedAddressableFileInfo
        {
            fileName = f.Key,
            fileType = f.Key.StartsWith("catalog_", StringComparison.Ordinal) ? "Catalog" : "Text",
            url = url(f.Key),
            byteSize = f.Value.Length,
            md5 = Convert.ToHexStringLower(MD5.HashData(f.Value)),
        }).ToList(),
    };

    /// <summary>Serves the set under "content/&lt;dataVersion&gt;/" and gives its manifest.</summary>
    protected ManagedAddressableManifest Publish(string dataVersion, Dictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files)
        {
            Server.Put("content/" + dataVersion + "/" + name, bytes);
        }

        return ManifestOf(dataVersion, files, name => Server.UrlOf("content/" + dataVersion + "/" + name));
    }

    /// <summary>Writes the set into the built-in seed folder with its seed manifest.</summary>
    protected ManagedAddressableManifest WriteSeed(string dataVersion, Dictionary<string, byte[]> files)
    {
        string root = Path.Combine(StreamingFolder, Settings.SeedFolderName);
        foreach (var (name, bytes) in files)
        {
            // Names contain subfolders such as "texts/", so the parent is created for each file;
            // creating an existing folder does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, name))!);
            File.WriteAllBytes(Path.Combine(root, name), bytes);
        }

        // Seed files are given an empty url, as they lie on disk and not on the server.
        var manifest = ManifestOf(dataVersion, files, _ => string.Empty);
        File.WriteAllText(Path.Combine(root, Settings.SeedManifestName), JsonConvert.SerializeObject(manifest));
        return manifest;
    }

    /// <summary>
    /// The eachFrame callback runs after each host step, which is where a test can move Clock or
    /// change the server during a transfer.
    /// </summary>
    protected ManagedAddressableBootstrapResult Activate(ManagedAddressableManifest? manifest, Action? eachFrame = null, Action<ManagedAddressableProgress>? progress = null) =>
        Run(() => ManagedAddressablesBootstrap.InitializeAsync(manifest, false, RemoteKey, progress, null, CancellationToken.None), eachFrame);

    protected ManagedAddressableBootstrapResult StartUp() =>
        Run(() => ManagedAddressablesBootstrap.InitializeRequiredPackagedContentAsync(StartupKey, null, CancellationToken.None));

    /// <summary>
    /// Stays at 0 until a test sets Now, so real time spent in the frame loop never uses up the
    /// stall window.
    /// </summary>
    protected sealed class ManualClock : IGameClock
    {
        public double Now { get; set; }
    }
}
