/*
 * Checks how a content catalog is built from a folder, parsed from JSON and served through
 * AssetRegistry. The tests write small files into a temporary folder with Write, then either build
 * a catalog from them or write one with CatalogJson and initialize the registry on that folder.
 * One test reads the catalog found beside the test binaries and compares it with the files on
 * disk. AssetRegistry is static state, so each registry test initializes it on its own folder
 * before reading keys or text.
 */
using tovask.Engine.Assets;

namespace tovask.Tests.Game.Assets;

public sealed class CatalogTests : AssetTest
{
    /// <summary>
    /// The random suffix gives each test its own folder, because xUnit creates a new instance of
    /// the class for each test case. Files from one case therefore can't turn up in a catalog built
    /// by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-catalog-" + Guid.NewGuid().ToString("N"));

    public CatalogTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The base class is torn down first, while the folder still exists; the recursive delete then
    /// removes whatever the test wrote.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Takes a path relative to the temporary folder and creates its parent folders first, since
    /// File.WriteAllText fails when the directory is missing.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Makes catalog text through the catalog's own ToJson, so the tests follow its format without
    /// spelling it out. The entries are of the text kind and set no labels.
    /// </summary>
    private static string CatalogJson(params (string key, string location)[] entries) =>
        new ContentCatalog { entries = entries.Select(e => new ContentCatalogEntry { key = e.key, location = e.location, type = ContentKinds.Text }).ToList() }.ToJson();

    [Fact]
    public void The_build_catalogues_files_by_key_with_folder_labels_and_each_sprite_of_an_art_description()
    {
        Write("tables/11_statData.txt", "x");
        Write("art/ui.json", "{\"sprites\":[{\"name\":\"panel\"},{\"name\":\"shadow\"}]}");
        Write("art/palette.json", "{}");
        Write("fonts/Body.ttf", "f");

        // Keys are relative paths without their extension. A JSON file with a "sprites" list
        // becomes an atlas, while the one holding only "{}" stays text.
        var catalog = ContentCatalog.Build(_folder);
        var byKey = catalog.entries.ToDictionary(e => e.key);

        // Order matters here: the file entries come sorted, then the sprites follow in the order
        // of their description. That is why "panel" stands after "tables/11_statData".
        Assert.Equal(["art/palette", "art/ui", "fonts/Body", "tables/11_statData", "panel", "shadow"], catalog.entries.Select(e => e.key));
        Assert.Equal((ContentKinds.Atlas, "art/ui.json"), (byKey["art/ui"].type, byKey["art/ui"].location));
        Assert.Equal(ContentKinds.Text, byKey["art/palette"].type);
        Assert.Equal(ContentKinds.Font, byKey["fonts/Body"].type);
        Assert.Equal(["tables"], byKey["tables/11_statData"].labels);
        Assert.Equal((ContentKinds.Sprite, "art/ui.json"), (byKey["panel"].type, byKey["panel"].location));
        Assert.Equal(["sprites", "art/ui"], byKey["panel"].labels);
    }

    [Fact]
    public void The_build_catalogues_every_shipped_file_and_the_sprites_of_the_art()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var catalog = ContentCatalog.Read(Path.Combine(assets, ContentCatalog.FileName));
        string[] folders = ["tables", "fonts", "art", "audio", "Localization"];
        var shipped = folders.Where(f => Directory.Exists(Path.Combine(assets, f)))
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(assets, f), "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(assets, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        // Sprite entries carry the location of their art description, as "panel" does with
        // "art/ui.json", so counting them would list that file more than once. Entries outside the
        // five folders are dropped because the disk side doesn't look there.
        var files = catalog.entries.Where(e => e.type != ContentKinds.Sprite && folders.Contains(e.location.Split('/')[0]))
            .Select(e => e.location).Order(StringComparer.Ordinal);

        Assert.Equal(shipped, files);
        Assert.Contains(catalog.entries, e => e.type == ContentKinds.Text && e.labels.Contains("tables"));
        Assert.Contains(catalog.entries, e => e.type == ContentKinds.Sprite && e.labels.Contains("sprites"));
    }

    /// <summary>
    /// Covers climbing out directly or after a subfolder, rooted and drive paths, a backslash, the
    /// folder itself and an empty location. Parse must throw before a file is read, and its message
    /// must quote the entry's key.
    /// </summary>
    [Theory]
    [InlineData("../x.txt")]
    [InlineData("a/../../x.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b.txt")]
    [InlineData("C:/x.txt")]
    [InlineData(".")]
    [InlineData("")]
    public void A_catalog_naming_a_location_outside_its_folder_is_refused(string location)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ContentCatalog.Parse(CatalogJson(("k", location))));
        Assert.Contains("\"k\"", ex.Message);
    }

    [Fact]
    public void The_registry_reads_the_built_in_catalog_and_an_added_catalog_replaces_its_keys()
    {
        Write("data/a.txt", "built-in a");
        Write("data/b.txt", "built-in b");
        Write(ContentCatalog.FileName, CatalogJson(("a", "data/a.txt"), ("b", "data/b.txt")));
        AssetRegistry.Initialize(_folder);
        Assert.Equal(["a", "b"], AssetRegistry.Keys);

        // Locations are relative to the folder of the catalog that names them, so "b2.txt" means
        // "bundles/b2.txt". Only "b" is redefined; "a" must keep its built-in file.
        Write("bundles/catalog_1.json", CatalogJson(("b", "b2.txt")));
        Write("bundles/b2.txt", "downloaded b");
        var locator = AssetRegistry.AddCatalog(Path.Combine(_folder, "bundles/catalog_1.json"));

        Assert.Equal(Path.Combine(_folder, "bundles", "catalog_1.json"), locator);
        Assert.Equal("built-in a", AssetRegistry.LoadText("a"));
        Assert.Equal("downloaded b", AssetRegistry.LoadText("b"));
    }

    [Fact]
    public void A_broken_built_in_catalog_is_reported_and_the_folder_is_catalogued_from_its_files()
    {
        Write("data/a.txt", "a");
        Write(ContentCatalog.FileName, "{ not json");
        AssetRegistry.Initialize(_folder);
        // The fallback builds keys from paths, hence "data/a" and not "a", and the catalog file
        // itself gets no key.
        Assert.Equal(["data/a"], AssetRegistry.Keys);
        Assert.Single(Errors);
    }
}
