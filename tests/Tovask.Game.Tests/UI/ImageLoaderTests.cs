/*
 * Exercises the static image loader through a local server whose request counts show whether a
 * picture came from the network or a cache. Png and Gif build the smallest answers needed,
 * NewImage makes a target, and Show displays a picture and collects the callback's answers. The
 * loader's state is shared by all tests here, so it is reset before and after each one.
 */
using System.Buffers.Binary;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Game.RemoteFile;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The image loader against a loopback file server: a picture is fetched once (memory, then the disk cache of a later
/// run), a too-large answer is refused while it arrives, a failed fetch tells its caller so, prefetching calls back
/// once, and old cache files are swept.
/// </summary>
public sealed class ImageLoaderTests : DownloadTest
{
    public ImageLoaderTests() => ImageLoader.ResetForTests();

    public override void Dispose()
    {
        // The loader is reset before the base class cleans up what the test was using.
        ImageLoader.ResetForTests();
        base.Dispose();
    }

    /// <summary>The start of a PNG file: its signature and header chunk, which is all a headless host reads.</summary>
    private static byte[] Png(int width, int height, int padding = 0)
    {
        // 33 bytes are the 8-byte signature plus the header chunk: 4 for its length, 4 for its
        // name, 13 of data and 4 of checksum. The checksum stays zero; padding only makes the
        // answer longer.
        var bytes = new byte[33 + padding];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG numbers are big-endian. The width starts at 16, after signature, length and name (8
        // + 4 + 4), and the height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>A whole 35-byte GIF whose screen and only frame declare the given size (168 MB of pixels at 12000 x 12000).</summary>
    private static byte[] Gif(int width, int height)
    {
        var bytes = new List<byte>("GIF89a"u8.ToArray());
        // GIF sizes are 16-bit, so a side above 65535 would be cut by the cast. The size is
        // written twice, once for the screen and once for the frame.
        void Size()
        {
            bytes.AddRange(BitConverter.GetBytes((ushort)width));
            bytes.AddRange(BitConverter.GetBytes((ushort)height));
        }

        Size();
        bytes.AddRange(new byte[] { 0x80, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x2C, 0, 0, 0, 0 }); // two colours, then the frame at 0,0
        Size();
        bytes.AddRange(new byte[] { 0, 2, 2, 0x4C, 0x01, 0, 0x3B });
        return bytes.ToArray();
    }

    private Image NewImage(string name)
    {
        Image image = null!;
        // Scene objects are built inside Run, and the result true is there only because Run
        // expects a task with a value.
        Run(() =>
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            image = go.AddComponent<Image>();
            return Task.FromResult(true);
        });
        return image;
    }

    private List<bool> Show(Image image, string url, float rounded = 0)
    {
        // A list, not a single flag, so that comparing it with one expected answer also catches a
        // callback that came twice by then.
        var answers = new List<bool>();
        Run(async () =>
        {
            ImageLoader.DisplayImage(image, url, rounded, false, false, answers.Add);
            // DisplayImage answers through its callback, so the wait holds the run open until the
            // first answer, success or failure.
            await tovask.Engine.Async.GameTask.WaitUntil(() => answers.Count > 0);
            return true;
        });
        return answers;
    }

    [Fact]
    public void A_picture_is_fetched_once_then_served_from_memory_and_in_a_later_run_from_disk()
    {
        Server.Put("pic.png", Png(64, 32));
        var url = Server.UrlOf("pic.png");

        var first = NewImage("First");
        Assert.Equal(new[] { true }, Show(first, url));
        Assert.Equal(64, first.Sprite!.Width);
        var second = NewImage("Second");
        // Another corner rounding still uses the picture in memory, so the request count stays at
        // 1.
        Assert.Equal(new[] { true }, Show(second, url, rounded: 0.2f));
        Assert.Equal(1, Server.RequestCount("pic.png"));
        Assert.True(File.Exists(ImageLoader.getPath(url)));

        // The reset drops the pictures in memory but leaves the files, which is what a later run
        // finds.
        ImageLoader.ResetForTests();
        Assert.Equal(new[] { true }, Show(NewImage("Later"), url));
        Assert.Equal(1, Server.RequestCount("pic.png"));
    }

    [Fact]
    public void A_too_large_or_failed_or_foreign_answer_reports_false_and_keeps_nothing()
    {
        ImageLoader.MaxPictureBytes = 64 * 1024;
        // Each answer fails for its own reason: 8 MB against a limit of 65536 bytes, a 404 status,
        // plain text, 10,000,000,000 declared pixels against 16,777,216, a width of zero, and a
        // real picture of another format.
        Server.Put("huge.png", Png(10, 10, padding: 8 << 20));
        Server.PutStatus("gone.png", 404);
        Server.Put("text.png", "not a picture");
        Server.Put("vast.png", Png(100_000, 100_000));
        Server.Put("flat.png", Png(0, 10));
        Server.Put("gif.png", Gif(12_000, 12_000));

        foreach (var name in new[] { "huge.png", "gone.png", "text.png", "vast.png", "flat.png", "gif.png" })
        {
            var url = Server.UrlOf(name);
            var image = NewImage(name);
            Assert.Equal(new[] { false }, Show(image, url));
            // A refused answer must leave no trace in the image, in memory or on disk, or a later
            // request could be served from it.
            Assert.Null(image.Sprite);
            Assert.False(ImageLoader.IsCached(url));
            Assert.False(File.Exists(ImageLoader.getPath(url)));
        }

        Assert.Contains(Lines, l => l.Text.Contains("larger than 65536 bytes", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Text.Contains("100000 x 100000 pixels, more than 16777216", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Text.Contains(Server.UrlOf("gif.png") + " : the answer is not a PNG picture", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cached_file_that_is_not_a_png_is_not_decoded()
    {
        var url = Server.UrlOf("cached.png");
        Directory.CreateDirectory(ImageLoader.CacheFolder);
        File.WriteAllBytes(ImageLoader.getPath(url), Gif(12_000, 12_000));
        // The server has no picture either, so a true answer could only come from the planted
        // file.
        Server.PutStatus("cached.png", 404);

        var image = NewImage("Cached");
        Assert.Equal(new[] { false }, Show(image, url));

        Assert.Null(image.Sprite);
        Assert.Contains(Lines, l => l.Text.Contains("The cached picture of " + url + " is not used: the answer is not a PNG picture", StringComparison.Ordinal));
    }

    [Fact]
    public void Addresses_that_differ_only_outside_ascii_keep_files_of_their_own()
    {
        // If each Korean letter became the same substitute, the first two addresses would both end
        // in "??.png" and share one cache file.
        var names = new[] { "https://cdn.example/초상.png", "https://cdn.example/사진.png", "https://cdn.example/p.png" }
            .Select(ImageLoader.getName).ToList();

        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Prefetching_six_pictures_uses_five_workers_and_calls_back_once()
    {
        // Six addresses are one more than the five workers, so one worker has to take a second
        // picture.
        var urls = Enumerable.Range(0, 6).Select(i =>
        {
            Server.Put("p" + i + ".png", Png(8 + i, 8));
            return Server.UrlOf("p" + i + ".png");
        }).ToArray();
        var calls = 0;

        Run(async () =>
        {
            ImageLoader.CacheImages(urls, () => calls++);
            await tovask.Engine.Async.GameTask.WaitUntil(() => calls > 0);
            return true;
        });
        // The extra frames give a late second callback time to show up in the count.
        Host.Step(5);

        Assert.Equal(1, calls);
        Assert.All(urls, u => Assert.True(ImageLoader.IsCached(u)));
        var none = 0;
        Run(() =>
        {
            // An empty list still calls back, and does so before Run returns, so a caller waiting
            // on it is not left hanging.
            ImageLoader.CacheImages(Array.Empty<string>(), () => none++);
            return Task.FromResult(true);
        });
        Assert.Equal(1, none);
    }

    [Fact]
    public void Cache_files_untouched_for_more_than_a_week_are_swept_at_the_first_use()
    {
        Directory.CreateDirectory(ImageLoader.CacheFolder);
        var old = Path.Combine(ImageLoader.CacheFolder, "OLD");
        var fresh = Path.Combine(ImageLoader.CacheFolder, "FRESH");
        File.WriteAllBytes(old, Png(4, 4));
        File.WriteAllBytes(fresh, Png(4, 4));
        // Set after the write, so that the file's age is eight days, one past the limit; the other
        // file keeps its current time.
        File.SetLastAccessTime(old, DateTime.Now.AddDays(-8));

        // Merely reaching Instance starts the sweep; no picture is asked for.
        Run(() => Task.FromResult(ImageLoader.Instance != null));

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }
}
