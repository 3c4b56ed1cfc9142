/*
 * Tests ManagedAddressableCatalogService against a temporary folder that stands for the active
 * content. Source supplies the manifest and maps file names into that folder, while the Manifest
 * helper sets the manifest and writes a small catalog for each listed name. The service is static
 * and reads its content through ContentSource, so the constructor sets a new source before a test
 * body runs. The tests cover choosing the catalog, loading and reloading it, and the lock around
 * initialisation.
 */
using tovask.Engine;

namespace tovask.Tests.Game.Assets;

public sealed class CatalogServiceTests : AssetTest
{
    /// <summary>
    /// The random part of the name keeps runs from sharing a folder.
    /// </summary>
    private readonly string _active = Path.Combine(Path.GetTempPath(), "tovask-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly Source _source;

    public CatalogServiceTests()
    {
        Directory.CreateDirectory(_active);
        _source = new Source(_active);
        ManagedAddressableCatalogService.ContentSource = _source;
    }

    /// <summary>
    /// The host is shut down first, so the folder is deleted after the code that reads from it has
    /// stopped.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_active, true);
    }

    private IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("[ManagedAddressables]", StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>
    /// Gives each file an entry keyed "dl/" plus its name, so a test can prove which catalog was
    /// loaded by reading that key. Calling it again replaces the manifest but leaves earlier files
    /// on disk.
    /// </summary>
    private void Manifest(params (string name, string type)[] files)
    {
        _source.Manifest = new ManagedAddressableManifest
        {
            dataVersion = "7",
            files = files.Select(f => new ManagedAddressableFileInfo { fileName = f.name, fileType = f.type }).ToList(),
        };
        foreach (var (name, _) in files)
        {
            File.WriteAllText(Path.Combine(_active, name), "{\"entries\":[{\"key\":\"dl/" + name + "\",\"type\":\"text\",\"location\":\"" + name + "\"}]}");
        }
    }

    /// <summary>
    /// The json file is listed before the bin file in both rows. Without a type the bin file still
    /// wins; typed Catalog, the json file does.
    /// </summary>
    [Theory]
    [InlineData("", "catalog_1.0.0.bin")]
    [InlineData("Catalog", "catalog_1.0.0.json")]
    public void The_catalog_entry_typed_catalog_comes_first_then_bin_files(string jsonType, string expected)
    {
        Manifest(("readme.txt", string.Empty), ("catalog_1.0.0.json", jsonType), ("catalog_1.0.0.bin", string.Empty));
        Assert.True(ManagedAddressableCatalogService.TryResolveActiveCatalogPath(_source, _source.Manifest, out var path, out _));
        Assert.Equal(Path.Combine(_active, expected), path);
    }

    /// <summary>
    /// Without files the manifest stays null, which is reported with the same code as an empty file
    /// list.
    /// </summary>
    [Theory]
    [InlineData(false, "ActiveManifestFilesEmpty")]
    [InlineData(true, "ActiveCatalogNotFound")]
    public void Resolution_failures_have_their_codes(bool withFiles, string code)
    {
        if (withFiles)
        {
            Manifest(("readme.txt", string.Empty));
        }

        Assert.False(ManagedAddressableCatalogService.TryResolveActiveCatalogPath(_source, _source.Manifest, out _, out var error));
        Assert.Equal(code, error);
    }

    [Fact]
    public void A_missing_catalog_file_fails_the_update_with_the_system_still_initialised()
    {
        Manifest(("catalog.json", "Catalog"));
        // Manifest has just written this file; removing it leaves a manifest entry with nothing on
        // disk.
        File.Delete(Path.Combine(_active, "catalog.json"));
        var result = Await(() => ManagedAddressableCatalogService.UpdateCatalogsAsync(CancellationToken.None));
        // The update fails but initialisation has succeeded, and the error code ends with the
        // missing file's name.
        Assert.Equal((false, true, "ActiveCatalogFileMissing:catalog.json"), (result.success, result.initialized, result.errorCode));
    }

    [Fact]
    public void The_first_update_loads_the_catalog_and_a_second_reloads_it()
    {
        Manifest(("catalog.json", "Catalog"));
        var catalog = Path.Combine(_active, "catalog.json");

        var first = Await(() => ManagedAddressableCatalogService.InitializeAndUpdateAsync(CancellationToken.None));
        Assert.True(first.success && first.initialized && first.updated);
        Assert.Equal("{\"entries\":[{\"key\":\"dl/catalog.json\",\"type\":\"text\",\"location\":\"catalog.json\"}]}", Engine.Assets.AssetRegistry.LoadText("dl/catalog.json"));

        // The path is unchanged, so the catalog is reloaded and logged as updated, not activated.
        var second = Await(() => ManagedAddressableCatalogService.UpdateCatalogsAsync(CancellationToken.None));
        Assert.True(second.success && second.updated);
        Assert.Equal(
            [
                "[ManagedAddressables] Downloaded catalog activated. DataVersion:7, Locator:" + catalog + ", Catalog:" + catalog,
                "[ManagedAddressables] Downloaded catalog updated. DataVersion:7, Locator:" + catalog + ", Catalog:" + catalog,
            ],
            Infos);

        // Once a catalog is active, another path is refused, and the error code carries both the
        // old and the new path.
        Manifest(("other.json", "Catalog"));
        var moved = Await(() => ManagedAddressableCatalogService.UpdateCatalogsAsync(CancellationToken.None));
        Assert.Equal("ManagedCatalogPathChangedDuringRuntime:Previous=" + catalog + ",Current=" + Path.Combine(_active, "other.json"), moved.errorCode);
    }

    /// <summary>
    /// The second call starts before the first is awaited, so the two overlap.
    /// </summary>
    [Fact]
    public void Concurrent_initialisations_initialise_once_and_both_succeed()
    {
        var (a, b) = Await(async () =>
        {
            var first = ManagedAddressableCatalogService.InitializeOnlyAsync(CancellationToken.None);
            var second = ManagedAddressableCatalogService.InitializeOnlyAsync(CancellationToken.None);
            return (await first, await second);
        });
        Assert.True(a.success && b.success);
        Assert.True(ManagedAddressableCatalogService.IsInitialized);
    }

    /// <summary>
    /// The first call holds the lock while the second waits with its own token. Cancelling ends the
    /// second task as cancelled and not with a failed result.
    /// </summary>
    [Fact]
    public void A_token_cancelled_while_waiting_for_the_lock_ends_with_cancellation_and_keeps_the_permit()
    {
        using var cts = new CancellationTokenSource();
        var (firstTask, secondTask) = Do(() =>
        {
            var first = ManagedAddressableCatalogService.InitializeOnlyAsync(CancellationToken.None);
            var second = ManagedAddressableCatalogService.InitializeOnlyAsync(cts.Token);
            return (first, second);
        });
        cts.Cancel();
        Await(() => firstTask);
        Host.StepUntil(() => secondTask.IsCompleted, 10);
        Assert.True(secondTask.IsCanceled);
        // A third call has to get the lock, which would not work if the cancelled waiter had used
        // up the permit.
        Assert.True(Await(() => ManagedAddressableCatalogService.InitializeOnlyAsync(CancellationToken.None)).success);
    }

    [Fact]
    public void File_uris_are_empty_for_blank_paths()
    {
        Assert.Equal(string.Empty, ManagedAddressableCatalogService.ToFileUri("  "));
        Assert.StartsWith("file:///", ManagedAddressableCatalogService.ToFileUri(Path.Combine(_active, "a b.json")));
    }

    /// <summary>
    /// Its manifest is null until a test calls the Manifest helper.
    /// </summary>
    private sealed class Source(string folder) : IManagedCatalogContentSource
    {
        public ManagedAddressableManifest? Manifest { get; set; }

        public ManagedAddressableManifest? ReadActiveManifest() => Manifest;

        public string CombineActive(string fileName) => Path.Combine(folder, fileName);
    }
}
