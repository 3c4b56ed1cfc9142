using System.Diagnostics;
using tovask.Engine.Async;
using tovask.Engine.Rendering;

namespace tovask.Tests.Engine;

/// <summary>The window device's font atlases made off the main thread: the mipmap chain and the glyphs prepared ahead
/// (those use Raylib's native library, which this process never loads: a child process checks them).</summary>
public sealed class FontRasterTests
{
    [Fact]
    public void Mipmaps_average_each_rows_pair_then_the_two_rounding_half_up_down_to_one_pixel()
    {
        // Grey and alpha of a 4x2 image; each channel holds cases where a plain rounded mean of four would differ.
        byte[] level0 = [0, 1, 1, 1, 255, 10, 254, 20, 0, 0, 0, 1, 255, 30, 255, 41];
        Assert.Equal((3, 16 + 4 + 2), RaylibFontRaster.MipmapChain(4, 2, 2));
        var chain = new byte[22];
        level0.CopyTo(chain, 0);
        RaylibFontRaster.FillMipmaps(chain, 4, 2, 2);

        // Level 1 (2x1): grey (0,1 | 0,0) -> (1 + 0 + 1) >> 1 = 1, (255,254 | 255,255) -> 255; alpha (1,1 | 0,1) -> 1,
        // (10,20 | 30,41) -> (15 + 36 + 1) >> 1 = 26. Level 2 (1x1): grey 128, alpha 14. Level 0 stays as it was.
        Assert.Equal(level0, chain[..16]);
        Assert.Equal(new byte[] { 1, 1, 255, 26, 128, 14 }, chain[16..]);

        // An odd edge repeats its last row and column: 3x1 -> 1x1 from (9, 3) alone.
        Assert.Equal((2, 4), RaylibFontRaster.MipmapChain(3, 1, 1));
        byte[] odd = [9, 3, 200, 0];
        RaylibFontRaster.FillMipmaps(odd, 3, 1, 1);
        Assert.Equal(6, odd[3]);
    }

    [Fact]
    public async Task A_font_prepared_ahead_is_the_same_atlas_taken_once_and_only_for_the_same_file_and_glyphs()
    {
        var helper = typeof(HelperProgram).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "exec", helper, "font-prepared", Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansKR-Regular.ttf") })
        {
            psi.ArgumentList.Add(argument);
        }

        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = await child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000));
        Assert.True(child.ExitCode == 0, "exit " + child.ExitCode + ": " + errors);
        Assert.Equal("taken same; glyphs as Raylib's; taken once; other glyphs refused; then gone; other file refused; other size refused",
            (await output).Trim());
    }

    [Fact]
    public void A_font_file_let_go_is_read_again_for_each_use_and_one_that_cannot_be_read_gives_nothing()
    {
        byte[] file = [7, 1, 2, 3, 250];
        Font.FileUse<int> sum = bytes =>
        {
            var total = 0;
            foreach (var b in bytes)
            {
                total = (total * 31) + b;
            }

            return total;
        };
        var expected = sum(file);

        var kept = new Font("kept", 24, [65], file, null);
        Assert.Same(file, kept.Data);
        Assert.Equal(expected, kept.UseFile(sum));

        var opened = 0;
        var reread = new Font("reread", 24, [65], (byte[])file.Clone(), null);
        reread.ReadAgainFrom(() =>
        {
            opened++;
            return new MemoryStream(file, false);
        });
        Assert.Null(reread.Data);
        Assert.Equal(expected, reread.UseFile(sum));
        Assert.Equal(expected, reread.UseFile(sum));
        Assert.Equal(2, opened);

        // Gone, unreadable, or shorter than it says: nothing, and the caller keeps what it drew so far.
        foreach (Func<Stream?> broken in new Func<Stream?>[]
                 {
                     () => null,
                     () => throw new IOException("gone"),
                     () => new MemoryStream([]),
                     () => new ShortStream(file),
                 })
        {
            var font = new Font("broken", 24, [65], file, null);
            font.ReadAgainFrom(broken);
            Assert.Null(font.UseFile(sum));
        }
    }

    [Fact]
    public void A_worker_result_is_taken_when_done_and_a_workers_failure_is_rethrown_as_itself()
    {
        using var release = new ManualResetEventSlim(false);
        var value = WorkerResult<int>.Start(() =>
        {
            release.Wait();
            return 42;
        });
        Assert.False(value.IsDone);
        release.Set();
        Assert.Equal(42, value.Take());
        Assert.True(value.IsDone);

        var failed = WorkerResult<int>.Start(() => throw new InvalidDataException("broken"));
        Assert.Equal("broken", Assert.Throws<InvalidDataException>(() => failed.Take()).Message);
    }

    /// <summary>A stream that says it is longer than what it gives.</summary>
    private sealed class ShortStream(byte[] bytes) : MemoryStream(bytes, false)
    {
        public override long Length => base.Length + 10;
    }
}
