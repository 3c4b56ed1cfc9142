/*
 * Exercises the art pipeline from JSON sprite descriptions to pixels, atlases and device textures.
 * Some tests call ArtBuilder directly and inspect regions and RGBA bytes. Others go through
 * ArtLibrary, either with the shipped art or with a temporary asset root holding a description and
 * its built file. The texture tests put a RecordingGraphics in GraphicsDevice first, then ask
 * TextureOf for a sheet and check when its pixels or texture are given up. ArtLibrary,
 * AssetRegistry, GraphicsDevice and GameTime are process-wide state, so each test depends on the
 * reset before it and leaves one behind.
 */
using tovask.Engine.Assets;
using tovask.Engine;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Gallery;

namespace tovask.Tests.Engine.Theme;

/// <summary>
/// Sharing the "Global" collection keeps xUnit from running this class in parallel with others of
/// that collection, which would otherwise change the same static engine state in the middle of a
/// test.
/// </summary>
[Collection("Global")]
public sealed class ArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so this reset runs
    /// before each one and Dispose runs after it, even when an assertion failed.
    /// </summary>
    public ArtTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    [Fact]
    public void A_whole_texture_sprite_draws_that_texture_and_never_uploads_a_copy()
    {
        // Four bytes per pixel, so a 6x4 texture takes 96 bytes. The label "portrait" is what the
        // sprite must later report as its name.
        var texture = GraphicsDevice.Current.CreateTexture(6, 4, new byte[6 * 4 * 4], "portrait");
        var sprite = SpriteRegion.WholeTexture(texture);
        Assert.Equal(("portrait", 0, 0, 6, 4), (sprite.Name, sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal((0.5f, 0.5f, false), (sprite.PivotX, sprite.PivotY, sprite.HasBorder));
        // Same object, not merely equal content: the atlas made around the texture hands that very
        // texture back, so no second one is created.
        Assert.Same(texture, ArtLibrary.TextureOf(sprite.Atlas));

        GraphicsDevice.Current.DestroyTexture(texture);
        Assert.Same(texture, ArtLibrary.TextureOf(sprite.Atlas)); // a destroyed texture draws nothing; nothing to re-upload
    }

    [Fact]
    public void An_atlas_held_by_a_window_device_keeps_no_pixels_and_reads_the_same_ones_again_from_its_built_file()
    {
        const string json = """{ "sprites": [ { "name": "t_coin", "size": [24, 24], "shapes": [ { "circle": [12, 12, 10], "fill": "#E0B040" } ] } ] }""";
        // The GUID gives each run its own directory, so runs at the same time or leftovers of a
        // broken run cannot mix with it.
        var root = Path.Combine(Path.GetTempPath(), "tovask-art-pixels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            Directory.CreateDirectory(Path.Combine(root, "art-built"));
            File.WriteAllText(Path.Combine(root, "art", "t.json"), json);
            var drawn = ArtBuilder.Build("t", json, new Dictionary<string, Color>());
            // The key is computed from the very text written as t.json, which ties the built file
            // to that description. Changing one without the other would no longer test reading
            // from the built file.
            File.WriteAllBytes(Path.Combine(root, "art-built", "t" + BuiltArt.Extension), BuiltArt.Write(drawn, BuiltArt.Key(json, null)));
            // The files must be in place before the registry is pointed at the root, and both the
            // root and the device must be set before FindSprite makes the library load.
            AssetRegistry.Initialize(root);
            GraphicsDevice.Use(new RecordingGraphics());

            var atlas = ArtLibrary.FindSprite("t_coin")!.Atlas;
            Assert.True(atlas.HoldsPixels);
            // The upload is what makes the atlas let go of its pixels: HoldsPixels is true just
            // before this call and false right after it.
            ArtLibrary.TextureOf(atlas);
            Assert.False(atlas.HoldsPixels);

            // The buffer has the full size of the drawn sheet, width * height * 4, and TryFill
            // must report success with the bytes equal to those first drawn.
            var again = new byte[drawn.Pixels.Length];
            Assert.True(atlas.TryFill(again));
            Assert.Equal(drawn.Pixels, again);
            Assert.Equal(drawn.Pixels, atlas.Pixels);
        }
        finally
        {
            // Engine state that still refers to the root is dropped before the directory is
            // deleted. Dispose resets once more, which does no harm.
            EngineTestReset.ResetAll();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Sheets_not_drawn_since_a_frame_go_back_to_the_window_device_and_come_again_with_the_same_pixels()
    {
        const string json = """{ "sprites": [ { "name": "t_coin", "size": [24, 24], "shapes": [ { "circle": [12, 12, 10], "fill": "#E0B040" } ] } ] }""";
        const string other = """{ "sprites": [ { "name": "t_gem", "size": [16, 16], "shapes": [ { "circle": [8, 8, 6], "fill": "#40B0E0" } ] } ] }""";
        var root = Path.Combine(Path.GetTempPath(), "tovask-art-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "art"));
            Directory.CreateDirectory(Path.Combine(root, "art-built"));
            // Two separate sheets, because textures are released by the sheet: two sprites in one
            // sheet would stay or go together.
            foreach (var (name, text) in new[] { ("t", json), ("u", other) })
            {
                File.WriteAllText(Path.Combine(root, "art", name + ".json"), text);
                var built = ArtBuilder.Build(name, text, new Dictionary<string, Color>());
                File.WriteAllBytes(Path.Combine(root, "art-built", name + BuiltArt.Extension), BuiltArt.Write(built, BuiltArt.Key(text, null)));
            }

            AssetRegistry.Initialize(root);
            // Built again on its own as the expected result, so the later comparison does not lean
            // on anything the library holds.
            var drawn = ArtBuilder.Build("t", json, new Dictionary<string, Color>()).Pixels;
            var window = new RecordingGraphics();
            GraphicsDevice.Use(window);
            var coin = ArtLibrary.FindSprite("t_coin")!.Atlas;
            var gem = ArtLibrary.FindSprite("t_gem")!.Atlas;
            var first = ArtLibrary.TextureOf(coin);
            ArtLibrary.TextureOf(gem);

            // A new screen from this frame on draws the gem alone: the coin's sheet goes, the gem's stays.
            GameTime.BeginFrame();
            // Taken after BeginFrame, so both uploads above belong to an earlier frame. Only the
            // gem is asked for again at or after this number, which leaves the coin as the one
            // sheet to release.
            var shownFrom = GameTime.FrameCount;
            var gemTexture = ArtLibrary.TextureOf(gem);
            Assert.Equal(1, ArtLibrary.ReleaseUnusedSince(shownFrom));
            Assert.True(first.IsDestroyed);
            Assert.False(gemTexture.IsDestroyed);
            // The same call again finds nothing: a sheet already released is not counted twice,
            // and the gem's last use is still not before shownFrom.
            Assert.Equal(0, ArtLibrary.ReleaseUnusedSince(shownFrom));

            // Drawn again, it is uploaded again from its file: the same pixels, and no pixels kept in memory.
            var again = ArtLibrary.TextureOf(coin);
            Assert.NotSame(first, again);
            Assert.False(again.IsDestroyed);
            Assert.False(coin.HoldsPixels);
            Assert.Equal(drawn, coin.Pixels);

            // A device without a window keeps no textures: nothing to give back.
            GraphicsDevice.Use(new NullGraphics());
            GameTime.BeginFrame();
            ArtLibrary.TextureOf(gem);
            // One past the current frame makes even the gem just asked for count as undrawn, so
            // the zero comes from the device keeping no textures and not from the gem being
            // recent.
            Assert.Equal(0, ArtLibrary.ReleaseUnusedSince(GameTime.FrameCount + 1));
        }
        finally
        {
            EngineTestReset.ResetAll();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void After_a_switch_the_sheets_the_new_view_draws_while_it_settles_stay_and_the_others_go()
    {
        using var host = new tovask.Engine.Hosting.HeadlessHost();
        GraphicsDevice.Use(new RecordingGraphics());
        var lines = new List<string>();
        using var capture = Log.Capture(e => lines.Add(e.Text));
        // Makes a one-sprite sheet from a description in memory, with no files. Each call needs
        // its own name, since the name serves both the sheet and its "_dot" sprite.
        SpriteAtlas Sheet(string name, string colour) => ArtLibrary.AddDescription(name,
            "{ \"sprites\": [ { \"name\": \"" + name + "_dot\", \"size\": [8, 8], \"shapes\": [ { \"circle\": [4, 4, 3], \"fill\": \"" + colour + "\" } ] } ] }");
        var before = Sheet("t_before", "#E0B040");
        var shared = Sheet("t_shared", "#40B0E0");
        var late = Sheet("t_late", "#B040E0");
        // All three sheets get a texture before the switch, so each is a candidate for release and
        // only what is drawn during settling can save it.
        var oldOnly = ArtLibrary.TextureOf(before);
        ArtLibrary.TextureOf(shared);
        var lateTexture = ArtLibrary.TextureOf(late);

        // The new view draws the shared sheet every frame, and the late one only in its third frame.
        Task? release = null;
        tovask.Engine.Async.GameTask.RunOnMainThread(() => release = UndrawnArt.ReleaseWhenSettledAsync());
        // The release task may still be null until the main thread has run the queued action, and
        // null also keeps the loop going. Six frames is the limit, so a release that never
        // finishes fails the assertion below instead of hanging.
        for (var frame = 0; frame < 6 && release?.IsCompleted != true; frame++)
        {
            host.Step();
            ArtLibrary.TextureOf(shared);
            // Index 2 is the third frame, drawn after its step. For the late sheet to survive, the
            // release can come in the fourth step at the earliest, and it must be done by the
            // sixth.
            if (frame == 2)
            {
                ArtLibrary.TextureOf(late);
            }
        }

        Assert.True(release!.IsCompleted);
        Assert.True(oldOnly.IsDestroyed);
        Assert.False(ArtLibrary.TextureOf(shared).IsDestroyed);
        // Checks the texture kept from before the switch, since asking TextureOf again would
        // upload a new one had it been released.
        Assert.False(lateTexture.IsDestroyed);
        // The count covers all three sheets: had the shared or the late one gone as well, it would
        // read 2 or 3.
        Assert.Contains("[Art] Released 1 art sheet(s) the new view does not draw.", lines);

        // Drawn again, the sheet only the view before drew is uploaded again.
        Assert.False(ArtLibrary.TextureOf(before).IsDestroyed);
    }

    [Fact]
    public void Art_loaded_on_a_worker_while_the_main_thread_asks_for_it_is_the_whole_library_once()
    {
        // Loads the library on this thread alone to get the reference counts that the contested
        // loads must match.
        var expected = (ArtLibrary.Palette.Count, ArtLibrary.Atlases.Count, ArtLibrary.HasSprite("icon_atk"));
        // Which thread gets there first varies from run to run, so the race is repeated. Each
        // round resets both the library and the registry to force a full load.
        for (var round = 0; round < 3; round++)
        {
            ArtLibrary.Reset();
            AssetRegistry.Reset();
            var worker = tovask.Engine.Async.WorkerResult<bool>.Start(() =>
            {
                ArtLibrary.Preload();
                return true;
            });

            // Whichever thread takes the gate first loads; the other waits and sees the finished library.
            Assert.Equal(expected, (ArtLibrary.Palette.Count, ArtLibrary.Atlases.Count, ArtLibrary.HasSprite("icon_atk")));
            Assert.True(worker.Take());
            // Counted again once the worker is done, so a second load adding its atlases after the
            // first comparison would show.
            Assert.Equal(expected.Item2, ArtLibrary.Atlases.Count);
        }
    }

    [Fact]
    public void ShippedDescriptionsBuildEverySymbolIconAndTheFigurePoses()
    {
        var errors = new List<string>();
        // Collects warnings and worse while the art is loaded and queried. The list is checked
        // after the capture ends, so a description that only logs a problem still fails the test.
        using (Log.Capture(e => { if (e.Level >= LogLevel.Warn) { errors.Add(e.Text); } }))
        {
            foreach (var type in GalleryScene.SymbolTypes)
            {
                Assert.True(ArtLibrary.HasSprite("icon_" + type), type);
            }

            var figure = ArtLibrary.FindSkeleton("figure");
            Assert.NotNull(figure);
            foreach (var anim in new[] { "Idle", "Attack", "Attack_1", "Attack_2", "Attack_3", "Hit", "Death", "Skill", "Run", "Guard" })
            {
                Assert.NotNull(figure!.FindAnimation(anim));
            }

            foreach (var bone in new[] { "target_1", "VFX_Head", "VFX_Center", "VFX_Skill" })
            {
                // FindBone gives an index, and 0 is a valid one, so only a negative result means
                // the bone is missing.
                Assert.True(figure!.FindBone(bone) >= 0, bone);
            }
            // Every part a skin shows is a sprite of the art.
            foreach (var skin in figure!.Skins)
            {
                foreach (var part in skin.Parts.Values)
                {
                    Assert.True(ArtLibrary.HasSprite(part.Sprite), skin.Name + ": " + part.Sprite);
                }
            }

            // This "Hit" is an event inside the Attack animation, not the animation of the same
            // name checked above.
            Assert.Contains(figure.FindAnimation("Attack")!.Events, e => e.Name == "Hit");
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void BuildingIsDeterministicAndShapesLandWhereDescribed()
    {
        const string json = """
            { "palette": { "red": "#FF0000" },
              "sprites": [
                { "name": "dot", "size": [20, 20], "shapes": [ { "circle": [10, 10, 6], "fill": "red" } ] },
                { "name": "frame", "size": [30, 30], "border": [8, 8, 8, 8], "shapes": [ { "rect": [0, 0, 30, 30], "radius": 8, "fill": "#FFFFFF" }, { "circle": [15, 15, 5], "cut": true } ] } ] }
            """;
        var a = ArtBuilder.Build("t", json);
        var b = ArtBuilder.Build("t", json);
        Assert.Equal(a.Pixels, b.Pixels);
        // As tall as its one shelf needs (2 + 30 + 2 rows, to a whole band of four), not the next power of two.
        Assert.Equal(36, a.Height);
        Assert.Equal(a.Width * 36 * 4, a.Pixels.Length);
        var dot = a.Regions["dot"];
        // Turns a sprite-local pixel into a byte offset: add the region's origin, multiply the row
        // by the atlas width and not the sprite's, then by 4 bytes per pixel.
        int centre = ((dot.Y + 10) * a.Width + dot.X + 10) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, a.Pixels[centre..(centre + 4)]);
        // The + 3 picks the alpha byte. The circle spans 4 to 16 on both axes, so the sprite's top
        // left pixel stays clear.
        int corner = (dot.Y * a.Width + dot.X) * 4 + 3;
        Assert.Equal(0, a.Pixels[corner]);
        var frame = a.Regions["frame"];
        Assert.True(frame.HasBorder);
        // The cut circle comes after the white rectangle and erases it, so alpha at its centre
        // (15, 15) is 0 although the rectangle covers that point.
        Assert.Equal(0, a.Pixels[((frame.Y + 15) * a.Width + frame.X + 15) * 4 + 3]);
    }

    // A 32x32 nine-slice with 8-pixel borders: its middle spans pixels 8..23, and filtering at the middle's edges reads
    // pixels 7 and 24 too. The middle is left out when all of that is transparent; a sprite opaque across the middle's
    // columns and rows (bar its outermost pixels) hides what it is drawn over there.
    [Theory]
    [InlineData("""{ "rect": [0, 0, 32, 32], "fill": "#FFF" }""", true, false, "#FFFFFFFF", true)]                     // a filled panel
    [InlineData("""{ "rect": [0, 0, 32, 32], "radius": 6, "fill": "#FFF" }""", true, false, "#FFFFFFFF", true)]       // rounded inside its borders
    [InlineData("""{ "rect": [0, 0, 32, 32], "radius": 14, "fill": "#FFF" }""", true, false, "#FFFFFFFF", false)]     // corners reaching the bands
    [InlineData("""{ "rect": [0, 0, 32, 32], "fill": "#000", "alpha": 0.5 }""", true, false, "#00000080", false)]     // a flat shadow
    [InlineData("""{ "rect": [1, 1, 30, 30], "stroke": "#FFF", "strokeWidth": 2 }""", true, true, "#00000000", false)] // a thin outline
    [InlineData("""{ "rect": [0, 0, 7, 32], "fill": "#FFF" }""", true, true, "#00000000", false)]                     // ink up to pixel 6
    [InlineData("""{ "rect": [0, 0, 8, 32], "fill": "#FFF" }""", true, false, null, false)]                           // ink on pixel 7, read by filtering
    [InlineData("""{ "rect": [25, 0, 7, 32], "fill": "#FFF" }""", true, true, "#00000000", false)]                    // ink from pixel 25 on
    [InlineData("""{ "rect": [0, 24, 32, 8], "fill": "#FFF" }""", true, false, null, false)]                          // ink on pixel row 24
    [InlineData("""{ "circle": [16, 16, 1], "fill": "#FFF", "alpha": 0.05 }""", true, false, null, false)]           // a faint dot in the middle
    [InlineData("""{ "rect": [0, 0, 32, 32], "fill": "#FFF", "fill2": "#000" }""", true, false, null, true)]          // a gradient
    [InlineData("""{ "rect": [0, 0, 32, 32], "fill": "#FFF" }""", false, false, null, false)]                         // no borders, no nine-slice
    public void A_nine_slice_knows_whether_its_stretched_middle_draws_nothing_one_colour_or_hides_what_is_under(string shape, bool sliced,
        bool clearCentre, string? uniform, bool opaqueBands)
    {
        // Without slicing the border key is left out altogether, and then even a fully filled
        // sprite reports no clear middle, no uniform colour and no opaque bands.
        var border = sliced ? "\"border\": [8, 8, 8, 8], " : string.Empty;
        var atlas = ArtBuilder.Build("test", "{ \"sprites\": [ { \"name\": \"s\", \"size\": [32, 32], " + border + "\"shapes\": [ " + shape + " ] } ] }");
        var sprite = atlas.Regions["s"];
        // The three answers are independent. A clear middle is also uniform, as #00000000; a
        // gradient has opaque bands but no single colour; alpha 0.5 gives 127.5, rounded to 80 in
        // hex. With radius 14 the middle is plain white, but at row 8 the arc starts about 1.1
        // pixels in, past the one outermost pixel allowed, so the bands are not opaque.
        Assert.Equal((clearCentre, uniform, opaqueBands), (sprite.ClearCentre, sprite.UniformCentre?.ToHex(), sprite.OpaqueBands));
    }

    /// <summary>
    /// One row per kind of mistake: a shape key that is not known, a circle with two numbers
    /// instead of three, and a fill that is neither a hex colour nor a palette name. Only part of
    /// the message is compared, so its remaining wording may change.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [ { "name": "x", "size": [4, 4], "shapes": [ { "blob": [1] } ] } ] }""", "unknown shape")]
    [InlineData("""{ "sprites": [ { "name": "x", "size": [4, 4], "shapes": [ { "circle": [1, 1], "fill": "#FFF" } ] } ] }""", "expected 3 numbers")]
    [InlineData("""{ "sprites": [ { "name": "x", "size": [4, 4], "shapes": [ { "circle": [1, 1, 1], "fill": "nope" } ] } ] }""", "unknown colour")]
    public void BrokenDescriptionsNameTheProblem(string json, string message)
    {
        var ex = Assert.Throws<FormatException>(() => ArtBuilder.Build("t", json));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_icon_is_a_generated_sprite_cut_out_of_its_atlas()
    {
        var icon = ArtLibrary.FindSprite(tovask.Engine.Hosting.RaylibHost.WindowIconSprite);
        Assert.NotNull(icon);
        var pixels = icon!.CopyPixels();
        Assert.Equal(icon.Width * icon.Height * 4, pixels.Length);
        Assert.True(icon.Width >= 32 && icon.Width == icon.Height);

        // Row by row the copy is the atlas's own region; the rounded corners stay clear, the middle is opaque.
        for (int row = 0; row < icon.Height; row++)
        {
            // The two buffers have different row lengths: the atlas steps by its own width and
            // starts at the icon's X, while the copy is packed with rows of exactly icon.Width * 4
            // bytes.
            var atlasRow = icon.Atlas.Pixels.AsSpan((((icon.Y + row) * icon.Atlas.Width) + icon.X) * 4, icon.Width * 4);
            Assert.True(atlasRow.SequenceEqual(pixels.AsSpan(row * icon.Width * 4, icon.Width * 4)), "row " + row);
        }

        // Byte 3 is the alpha of the top left pixel. The next line reads the alpha of the middle
        // one: for a 64x64 icon that is (32 * 64 + 32) * 4 + 3 = 8323.
        Assert.Equal(0, pixels[3]);
        Assert.Equal(255, pixels[((((icon.Height / 2) * icon.Width) + (icon.Width / 2)) * 4) + 3]);
    }
}
