/*
 * Checks small engine values and helpers: hex colours, the letterbox fit, rectangle intersection,
 * and a generated sound taken through the wave format and the silent audio device. The cases are
 * independent; only the sound test touches shared state, the static game clock, which it replaces
 * and puts back.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Audio;
using tovask.Engine.Hosting;

namespace tovask.Tests.Engine;

[Collection("Global")]
public sealed class ValueTypesTests
{
    /// <summary>
    /// The hash is optional and a missing alpha means 255. Short form doubles each digit, so the 8
    /// in "#F80" becomes 88 hex, which is 136.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    public void Hex_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void Bad_hex_colours_are_refused(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1280, 960, 0.5f, 370f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void The_canvas_is_fitted_whole_and_centred(float w, float h, float scale, float ox, float oy)
    {
        // The smaller ratio wins: 1280 × 960 gives 960 / 1920 = 0.5, the canvas is 540 wide, and
        // (1280 - 540) / 2 = 370 is left on each side.
        var box = Letterbox.Fit(w, h, 1080, 1920);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The far corner of the fitted box must map back to the canvas's full size.
        Assert.Equal(new Vector2(1080, 1920), box.ToCanvas(new Vector2(ox + (540 * 2 * scale), oy + (960 * 2 * scale))));
        Assert.False(box.Contains(new Vector2(ox - 1, oy + 10)));
    }

    [Fact]
    public void Rect_intersection_of_disjoint_rects_is_empty()
    {
        Assert.Equal(new Rect(5, 5, 5, 5), new Rect(0, 0, 10, 10).Intersect(new Rect(5, 5, 10, 10)));
        Assert.True(new Rect(0, 0, 10, 10).Intersect(new Rect(20, 20, 5, 5)).IsEmpty);
    }

    [Fact]
    public void Generated_sound_round_trips_through_wav_and_the_null_device_plays_it_for_its_length()
    {
        // 22,050 frames of two channels at 22,050 Hz last one second.
        var samples = new short[22050 * 2];
        var wav = WaveFile.Encode(samples, 22050, 2);
        Assert.Equal((22050, 2, 22050L), WaveFile.ReadFormat(wav));
        Assert.Throws<InvalidDataException>(() => WaveFile.ReadFormat(new byte[20]));

        var device = new NullAudioDevice();
        var clip = device.LoadSound(wav, ".wav", "tick");
        Assert.Equal(1.0, clip.Duration, 6);
        var voice = device.Play(clip);
        var looping = device.Play(clip, loop: true);
        Assert.True(voice.IsPlaying);
        var clock = new DrivenClock();
        GameTime.Use(clock);
        try
        {
            // Eleven steps of 0.1 make 1.1 seconds, just past the clip's end.
            for (var i = 0; i < 11; i++)
            {
                clock.Advance(0.1);
                // The frame has to begin after the clock moves and before the device updates, so
                // that the update sees the new time.
                GameTime.BeginFrame();
                device.Update();
            }
        }
        finally
        {
            GameTime.Use(new StopwatchClock());
        }

        Assert.False(voice.IsPlaying);
        Assert.True(looping.IsPlaying);
    }
}
