/*
 * Exercises icon loading on scene objects, sprite lookup by name, and the tool step that writes
 * the lookup's mapping files. Loader tests start a request inside Do, advance frames with Step so
 * that the load can finish, then read the image and the manager's reference counts. The lookup
 * test replaces the mapping and fallback tables with in-memory ones before its first lookup. The
 * packer test works on a temporary folder and reads the written JSON back.
 */
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Widgets;
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Assets;

/// <summary>The icon loader of scene objects and the by-name sprite lookup over the built-in atlases and loose
/// pictures, on the shipped art ("coin", "gem" and "heart" are sprites of the "art/ui" atlas, loaded a frame later).</summary>
public sealed class IconLoaderTests : AssetTest
{
    /// <summary>
    /// Both components sit on one object: requests go to the loader and results are read from the
    /// image.
    /// </summary>
    private (IconLoader Loader, Image Image) NewIcon()
    {
        var go = new GameObject("icon");
        var image = go.AddComponent<Image>();
        return (go.AddComponent<IconLoader>(), image);
    }

    /// <summary>
    /// Evaluated anew on each use, so it reflects the log lines collected up to that moment.
    /// </summary>
    private IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warn).Select(l => l.Text);

    /// <summary>
    /// One long sequence on a single loader: each block starts from the key and reference count the
    /// block before left behind, so the order of the blocks matters.
    /// </summary>
    [Fact]
    public void A_later_request_wins_over_a_slower_earlier_one_and_the_address_replaced_is_given_back_at_once()
    {
        var (loader, image) = NewIcon();
        Do(() => loader.SetIconAsync("coin"));
        Do(() => loader.SetIconAsync("gem"));   // before "coin" arrived
        Step(3);
        Assert.Equal("gem", image.Sprite?.Name);
        Assert.Equal("gem", loader.CurrentKey);
        // The overtaken request must not keep its reference. A count of 1 here would mean that
        // "coin" stays loaded with nobody left to release it.
        Assert.Equal(0, Manager.GetRefCount("coin"));
        Assert.Equal(1, Manager.GetRefCount("gem"));

        // The same address again: the picture stays on while it loads, and one reference is held in the end.
        Do(() => loader.SetIconAsync("gem"));
        Assert.Equal("gem", image.Sprite?.Name);
        Step(3);
        // The second request for "gem" takes a reference of its own and the first is given back,
        // so the count ends at 1, not 2.
        Assert.Equal(1, Manager.GetRefCount("gem"));

        // A slow load asked for first never overwrites a quick one asked for after it.
        AssetSystem.Register("quick_icon", () => ArtLibrary.FindSprite("spark")!);
        Do(() => loader.SetIconAsync("coin"));
        Do(() => loader.SetIconAsync("quick_icon"));
        Assert.Equal("spark", image.Sprite?.Name);
        Step(3);
        Assert.Equal("spark", image.Sprite?.Name);
        Assert.Equal(0, Manager.GetRefCount("coin"));

        Do(() => loader.SetIconAsync("heart"));
        Assert.Null(image.Sprite);                 // cleared while the new address loads
        // The reference is given back when the request is made, before the replacement has
        // arrived.
        Assert.Equal(0, Manager.GetRefCount("gem"));
        Step(3);
        Assert.Equal("heart", image.Sprite?.Name);

        // An empty address means "no icon": the picture and the key are cleared and the reference
        // to "heart" is returned in the same call, without a warning.
        Do(() => loader.SetIconAsync(string.Empty));
        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);               // an icon without a picture draws nothing, not a flat box
        Assert.Null(loader.CurrentKey);
        Assert.Equal(0, Manager.GetRefCount("heart"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// With an atlas icon the key and the reference belong to the atlas address, not to the sprite
    /// name.
    /// </summary>
    [Fact]
    public void An_atlas_icon_shows_its_named_sprite_and_an_unknown_name_clears_it_but_keeps_the_atlas()
    {
        var (loader, image) = NewIcon();
        Do(() => loader.SetIconFromAtlasAsync("art/ui", "coin"));
        Step(3);
        Assert.Equal("coin", image.Sprite?.Name);

        Do(() => loader.SetIconFromAtlasAsync("art/ui", "no_such_sprite"));
        Step(3);
        Assert.Null(image.Sprite);
        Assert.Equal("art/ui", loader.CurrentKey);
        // Two requests named the same atlas, yet one reference is held: the second request's
        // replaces the first's, even though its sprite wasn't found.
        Assert.Equal(1, Manager.GetRefCount("art/ui"));

        Do(() => loader.SetIconAsync("missing_address"));
        Step(3);
        // A request that fails still replaces the old one, so the atlas is released although
        // nothing new could be shown.
        Assert.Equal(0, Manager.GetRefCount("art/ui"));
        Assert.Null(image.Sprite);

        Do(() => GameObject.Destroy(loader.GameObject));
        Step();
    }

    [Fact]
    public void The_lookup_takes_a_name_from_its_atlas_when_the_atlas_packs_it_else_from_its_loose_picture()
    {
        AssetRegistry.AddInMemory("pictures/loose_one", TinyPng(), ".png");
        // "coin" is mapped twice to tell which row wins, and "loose_one" is mapped to an atlas
        // that doesn't pack it, which forces the step to the loose picture.
        AssetRegistry.AddInMemory(AtlasSpriteLoader.AtlasMappingKey, """
            { "mapping": [ { "sprite": "coin", "atlas": "art/icons" }, { "sprite": "coin", "atlas": "art/ui" },
                           { "sprite": "loose_one", "atlas": "art/ui" } ], "conflicts": [] }
            """);
        // "coin" has a loose picture too, so a lookup that tried loose pictures first would return
        // the wrong sprite.
        AssetRegistry.AddInMemory(AtlasSpriteLoader.FallbackPathKey, """
            { "entries": [ { "sprite": "coin", "path": "pictures/loose_one" }, { "sprite": "loose_one", "path": "pictures/loose_one" } ] }
            """);

        var coin = Do(() => AtlasSpriteLoader.GetSprite("coin"));
        Assert.Same(ArtLibrary.FindAtlas("art/ui")!.GetSprite("coin"), coin);   // the later entry of a name wins
        var loose = Do(() => AtlasSpriteLoader.GetSprite("loose_one"));        // its atlas lacks it: the loose picture
        Assert.NotNull(loose);
        // The size identifies the source: the in-memory PNG is 2 by 2 pixels.
        Assert.Equal((2, 2), (loose!.Width, loose.Height));
        // A second lookup must return the same object, so a loose picture isn't decoded into a new
        // sprite each time.
        Assert.Same(loose, Do(() => AtlasSpriteLoader.GetSprite("loose_one")));

        Assert.Null(Do(() => AtlasSpriteLoader.GetSprite("Coin")));              // names are exact
        Assert.Null(Do(() => AtlasSpriteLoader.GetSprite(string.Empty)));
        // One warning for two failed lookups: the unknown name "Coin" is reported, the empty name
        // returns null silently.
        Assert.Equal(["Sprite 'Coin' not found in atlas or fallback path."], Warnings);
    }

    [Fact]
    public void The_art_build_maps_each_sprite_to_its_atlas_lists_names_packed_twice_and_the_loose_pictures()
    {
        var root = Path.Combine(Path.GetTempPath(), "tovask-map-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets", "pictures"));
            File.WriteAllBytes(Path.Combine(root, "assets", "pictures", "banner.png"), TinyPng());
            var a = Path.Combine(root, "a.json");
            var b = Path.Combine(root, "b.json");
            // "both" appears in the two descriptions to produce a conflict; "one" appears in a
            // single one.
            File.WriteAllText(a, """{ "sprites": [ { "name": "one" }, { "name": "both" } ] }""");
            File.WriteAllText(b, """{ "sprites": [ { "name": "both" } ] }""");
            ArtPacker.WriteSpriteMappings([a, b], Path.Combine(root, "assets"));

            var mapping = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "assets", ArtPacker.AtlasMappingFile)));
            // Rows follow the order of the descriptions given and keep both places of a doubled
            // name. The atlas address is "art/" plus the file name without extension, so a.json
            // gives "art/a".
            Assert.Equal(["one=art/a", "both=art/a", "both=art/b"], mapping["mapping"]!.Select(e => (string)e["sprite"]! + "=" + (string)e["atlas"]!));
            Assert.Equal("both", (string)mapping["conflicts"]![0]!["sprite"]!);
            var loose = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "assets", ArtPacker.FallbackPathFile)));
            Assert.Equal("banner=pictures/banner", (string)loose["entries"]![0]!["sprite"]! + "=" + (string)loose["entries"]![0]!["path"]!);

            // Moving the file's time back an hour makes a rewrite visible: had the second run
            // written the same content again, the time would have jumped to now. Unchanged output
            // must leave the file untouched.
            var stamp = File.GetLastWriteTimeUtc(Path.Combine(root, "assets", ArtPacker.AtlasMappingFile));
            File.SetLastWriteTimeUtc(Path.Combine(root, "assets", ArtPacker.AtlasMappingFile), stamp.AddHours(-1));
            ArtPacker.WriteSpriteMappings([a, b], Path.Combine(root, "assets"));
            Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(Path.Combine(root, "assets", ArtPacker.AtlasMappingFile)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>A 2x2 opaque PNG.</summary>
    private static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGP4z8DwH4QZYAwAR8oH+WdZbrcAAAAASUVORK5CYII=");
}
