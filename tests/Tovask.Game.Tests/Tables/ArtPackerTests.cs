/*
 * Checks the step that turns JSON art descriptions into built atlas files, and the reader that
 * accepts such a file only with a matching key. Tests write descriptions into a temporary folder
 * through Art, run ArtPacker.Build into a sibling assets folder, and inspect the result at the
 * path given by BuiltFile. The key is computed from the description text and the palette text
 * together, so a change to either makes a built file stale. The last test uses no temporary files
 * and compares the shipped art with its descriptions instead.
 */
using tovask.Engine.Theme.Art;
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

/// <summary>The art build step: the built form of a description is what the game's builder draws from it, made the
/// same every time, kept while current, and the shipped set matches the descriptions in the repository.</summary>
public class ArtPackerTests : IDisposable
{
    private const string Palette = """{ "palette": { "gold": "#E0B040" } }""";
    private const string Icons = """
        { "sprites": [
          { "name": "t_coin", "size": [24, 24], "shapes": [ { "circle": [12, 12, 10], "fill": "gold", "stroke": "#000000" } ] },
          { "name": "t_panel", "size": [20, 20], "border": [6, 6, 6, 6], "pivot": [0.5, 0],
            "shapes": [ { "rect": [0, 0, 20, 20], "radius": 5, "fill": "#FFFFFF" } ] } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder and
    /// cannot see files left by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tovask-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and the shipped-art test never creates this one.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>
    /// Writes each pair as name.json and returns the folder. A second call with the same name
    /// overwrites the earlier description.
    /// </summary>
    private string Art(params (string Name, string Json)[] descriptions)
    {
        var folder = Path.Combine(_root, "art");
        Directory.CreateDirectory(folder);
        foreach (var (name, json) in descriptions)
        {
            File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        }

        return folder;
    }

    private string BuiltFile(string name) => Path.Combine(_root, "assets", "art-built", name + BuiltArt.Extension);

    [Fact]
    public void The_built_form_reads_back_as_the_builder_draws_it_and_is_made_the_same_every_time()
    {
        var art = Art(("palette", Palette), ("icons", Icons));
        var assets = Path.Combine(_root, "assets");

        // The three counts are files drawn, files kept and files removed. The palette is an input
        // and not a sheet, so two descriptions give a count of 1.
        Assert.Equal(new PackResult(1, 0, 0), ArtPacker.Build(art, assets, TextWriter.Null));
        var first = File.ReadAllBytes(BuiltFile("icons"));
        // Without the deletion the second build would find a current file and keep it, and the
        // comparison would prove nothing about drawing twice.
        File.Delete(BuiltFile("icons"));
        ArtPacker.Build(art, assets, TextWriter.Null);
        Assert.Equal(first, File.ReadAllBytes(BuiltFile("icons")));

        var drawn = ArtBuilder.Build("icons", Icons, ArtBuilder.Palette(Palette));
        var read = BuiltArt.Read("icons", first, BuiltArt.Key(Icons, Palette));
        Assert.NotNull(read);
        Assert.Equal((drawn.Width, drawn.Height), (read.Width, read.Height));
        Assert.Equal(drawn.Pixels, read.Pixels);
        // Both sides are sorted by name because the order in which the regions are enumerated is
        // not part of what must match.
        Assert.Equal(
            drawn.Regions.Values.Select(r => (r.Name, r.X, r.Y, r.Width, r.Height, r.Border, r.PivotX, r.PivotY)).OrderBy(r => r.Name),
            read.Regions.Values.Select(r => (r.Name, r.X, r.Y, r.Width, r.Height, r.Border, r.PivotX, r.PivotY)).OrderBy(r => r.Name));
    }

    [Fact]
    public void A_current_file_is_left_alone_a_changed_description_or_palette_redraws_and_a_removed_one_loses_its_file()
    {
        var art = Art(("palette", Palette), ("icons", Icons), ("extra", """{ "sprites": [ { "name": "t_dot", "size": [4, 4], "shapes": [ { "circle": [2, 2, 2], "fill": "gold" } ] } ] }"""));
        var assets = Path.Combine(_root, "assets");
        ArtPacker.Build(art, assets, TextWriter.Null);
        // Moving the time back five minutes makes a rewrite visible even if it happens right after
        // the first build.
        var stamp = File.GetLastWriteTimeUtc(BuiltFile("icons")).AddMinutes(-5);
        File.SetLastWriteTimeUtc(BuiltFile("icons"), stamp);

        Assert.Equal(new PackResult(0, 2, 0), ArtPacker.Build(art, assets, TextWriter.Null));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(BuiltFile("icons")));

        // The icons description stays the same and only the palette text changes, yet icons must
        // be drawn again. With extra.json gone, the result is one drawn, none kept, one removed.
        File.WriteAllText(Path.Combine(art, "palette.json"), """{ "palette": { "gold": "#F0C050" } }""");
        File.Delete(Path.Combine(art, "extra.json"));
        Assert.Equal(new PackResult(1, 0, 1), ArtPacker.Build(art, assets, TextWriter.Null));
        Assert.False(File.Exists(BuiltFile("extra")));
        var file = File.ReadAllBytes(BuiltFile("icons"));
        // The new file is refused under the key of the old palette and accepted under that of the
        // new one, which shows that it was really redrawn.
        Assert.Null(BuiltArt.Read("icons", file, BuiltArt.Key(Icons, Palette)));
        Assert.NotNull(BuiltArt.Read("icons", file, BuiltArt.Key(Icons, """{ "palette": { "gold": "#F0C050" } }""")));
    }

    [Fact]
    public void A_broken_description_fails_the_build_by_name_and_nothing_is_written()
    {
        // The circle has two numbers, where the circles drawn by the other tests have three.
        var art = Art(("icons", Icons), ("broken", """{ "sprites": [ { "name": "t_bad", "size": [4, 4], "shapes": [ { "circle": [1, 2], "fill": "#FFFFFF" } ] } ] }"""));
        var errors = new StringWriter();

        Assert.Throws<InvalidDataException>(() => ArtPacker.Build(art, Path.Combine(_root, "assets"), errors));
        // The failing file must be named in the writer passed to Build, in addition to the
        // exception.
        Assert.Contains("broken.json", errors.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(BuiltFile("icons")));
    }

    [Fact]
    public void A_cut_or_foreign_file_is_not_read_as_art()
    {
        var art = Art(("palette", Palette), ("icons", Icons));
        ArtPacker.Build(art, Path.Combine(_root, "assets"), TextWriter.Null);
        var file = File.ReadAllBytes(BuiltFile("icons"));
        var key = BuiltArt.Key(Icons, Palette);
        // Reading the whole file first shows that the key is right, so the nulls below come from
        // the damaged content alone.
        Assert.NotNull(BuiltArt.Read("icons", file, key));

        Assert.Null(BuiltArt.Read("icons", file[..(file.Length - 1)], key));
        Assert.Null(BuiltArt.Read("icons", file[..40], key));
        Assert.Null(BuiltArt.Read("icons", "not an atlas"u8.ToArray(), key));
    }

    [Fact]
    public void The_shipped_art_is_built_from_the_descriptions_as_they_are_and_reads_as_the_builder_draws_them()
    {
        var builtIn = Path.Combine(AppContext.BaseDirectory, "assets");
        var descriptions = Path.Combine(builtIn, "art");
        // The raw text is kept beside the parsed palette because the key is made from text while
        // the builder needs the parsed form.
        var paletteText = File.ReadAllText(Path.Combine(descriptions, ArtPacker.PaletteFile));
        var palette = ArtBuilder.Palette(paletteText);
        var names = Directory.GetFiles(descriptions, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "palette").ToList();
        // An empty folder would let the loop pass without checking anything.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var json = File.ReadAllText(Path.Combine(descriptions, name + ".json"));
            var path = Path.Combine(builtIn, "art-built", name + BuiltArt.Extension);
            Assert.True(File.Exists(path), "no built form of the art description " + name);
            var read = BuiltArt.Read(name!, File.ReadAllBytes(path), BuiltArt.Key(json, paletteText));
            // A null here means the description or palette was edited without running the art
            // build again.
            Assert.True(read != null, "the built form of " + name + " was not made from its description as it is");
            Assert.Equal(ArtBuilder.Build(name!, json, palette).Pixels, read.Pixels);
        }
    }
}
