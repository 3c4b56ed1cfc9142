/*
 * Checks LaunchOptions.Parse against good and bad command lines. Accepted arguments are read back
 * through the properties, refused ones must raise a LaunchOptionsException, and the last two tests
 * tie the step limit and the usage text to MaxStepsPerFrame and Flags.
 */
using tovask.App;

namespace tovask.Tests.Engine;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // A value may come as the next argument or after an equals sign, so --seed=-7 yields -7.
        var o = LaunchOptions.Parse(["--headless", "--data-dir", "/tmp/d", "--seed=-7", "--quit-after-frames", "90",
            "--screenshot", "out/s.png", "--scene=Battle", "--frame-cap", "0"]);
        Assert.True(o.Headless);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(90, o.QuitAfterFrames);
        Assert.Equal("out/s.png", o.ScreenshotPath);
        Assert.Equal("Battle", o.SceneName);
        Assert.Equal(0, o.FrameCap);
        Assert.False(LaunchOptions.Parse([]).Headless);
        // An absent frame cap is null, distinct from the explicit 0 accepted above.
        Assert.Null(LaunchOptions.Parse([]).FrameCap);
    }

    /// <summary>
    /// Covers unknown flags, missing or empty values, text for numbers and values out of range: 61
    /// is one past the accepted 60.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--seed", "abc")]
    [InlineData("--quit-after-frames", "0")]
    [InlineData("--quit-after-frames", "--headless")]
    [InlineData("--frame-cap", "-1")]
    [InlineData("--steps-per-frame", "0")]
    [InlineData("--steps-per-frame", "61")]
    [InlineData("--steps-per-frame", "2147483647")]
    [InlineData("--headless=yes")]
    [InlineData("--data-dir=")]
    [InlineData("headless")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public void Steps_per_frame_take_up_to_a_second_of_game_time() =>
        Assert.Equal(LaunchOptions.MaxStepsPerFrame, LaunchOptions.Parse(["--steps-per-frame", "60"]).StepsPerFrame);

    [Fact]
    public void The_usage_lists_every_flag() =>
        Assert.All(LaunchOptions.Flags, f => Assert.Contains(f.Name, LaunchOptions.Usage()));
}
