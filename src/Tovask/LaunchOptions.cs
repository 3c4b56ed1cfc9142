using System.Globalization;

namespace tovask.App;

/// <summary>
/// The command line. Each flag is one row of <see cref="Flags"/>: name, value placeholder (null for a switch), help
/// text and how it sets the options; add a row (and a property) to add a flag. Parsed once on the main thread at start.
/// </summary>
public sealed class LaunchOptions
{
    public static readonly IReadOnlyList<Flag> Flags =
    [
        new("--headless", null, "run without a window or sound, on a fixed-step clock", (o, _) => o.Headless = true),
        new("--data-dir", "DIR", "keep saves and logs in DIR (default: $" + tovask.Engine.Application.DataDirEnvironmentVariable +
            ", else $XDG_DATA_HOME/Tovask or ~/.local/share/Tovask)", (o, v) => o.DataDir = v),
        new("--seed", "N", "seed the game's random numbers with the integer N", (o, v) => o.Seed = ParseInt("--seed", v, int.MinValue)),
        new("--quit-after-frames", "N", "quit after N frames", (o, v) => o.QuitAfterFrames = ParseInt("--quit-after-frames", v, 1)),
        new("--screenshot", "FILE", "write the canvas as a PNG to FILE when quitting (window only)", (o, v) => o.ScreenshotPath = v),
        new("--scene", "NAME", "start in the registered scene NAME instead of the default", (o, v) => o.SceneName = v),
        new("--frame-cap", "N", "cap the window at N frames a second (default 60; 0 draws as fast as it can, without vsync)",
            (o, v) => o.FrameCap = ParseInt("--frame-cap", v, 0)),
        new("--script", "FILE", "play the input script FILE (click, drag, back, wait, screenshot, quit; one step per line)", (o, v) => o.ScriptPath = v),
        new("--steps-per-frame", "N", "with --script in the window, play N game steps of 1/60 s for each frame drawn (1 to " + MaxStepsPerFrame + ", default 1)",
            (o, v) => o.StepsPerFrame = ParseInt("--steps-per-frame", v, 1, MaxStepsPerFrame)),
        new("--help", null, "show this help and exit", (o, _) => o.ShowHelp = true),
    ];

    public bool Headless { get; set; }

    public string? DataDir { get; set; }

    public int? Seed { get; set; }

    public int? QuitAfterFrames { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? SceneName { get; set; }

    public string? ScriptPath { get; set; }

    /// <summary>Game steps the window plays for each frame it draws while a script plays (1 draws every step).</summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>The most game steps one drawn frame may play: a second of game time, so a frame still answers a quit.</summary>
    public const int MaxStepsPerFrame = 60;

    /// <summary>Frames a second the window aims at; null keeps <see cref="tovask.Engine.Application.TargetFrameRate"/>.</summary>
    public int? FrameCap { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Parses <paramref name="args"/>; throws <see cref="LaunchOptionsException"/> with a plain message on a
    /// bad command line.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg.Substring(eq + 1);
                arg = arg.Substring(0, eq);
            }

            var flag = Flags.FirstOrDefault(f => f.Name == arg)
                       ?? throw new LaunchOptionsException("Unknown option \"" + args[i] + "\".");
            string? value = null;
            if (flag.Value != null)
            {
                if (inlineValue != null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
                else
                {
                    throw new LaunchOptionsException(flag.Name + " needs a value: " + flag.Name + " " + flag.Value + ".");
                }

                if (value.Length == 0)
                {
                    throw new LaunchOptionsException(flag.Name + " needs a non-empty value.");
                }
            }
            else if (inlineValue != null)
            {
                throw new LaunchOptionsException(flag.Name + " takes no value.");
            }

            flag.Apply(options, value);
        }

        return options;
    }

    /// <summary>The help text listing every flag.</summary>
    public static string Usage()
    {
        var lines = new List<string> { "Usage: Tovask [options]", string.Empty, "Options:" };
        foreach (var f in Flags)
        {
            var left = f.Value == null ? f.Name : f.Name + " " + f.Value;
            lines.Add("  " + left.PadRight(26) + f.Help);
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static int ParseInt(string flag, string? value, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            var wanted = max < int.MaxValue
                ? "a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture)
                : min > 0 ? "a positive whole number" : min == 0 ? "a whole number of 0 or more" : "a whole number";
            throw new LaunchOptionsException(flag + " needs " + wanted + ", not \"" + value + "\".");
        }

        return n;
    }

    /// <summary>One command-line flag.</summary>
    public sealed record Flag(string Name, string? Value, string Help, Action<LaunchOptions, string?> Apply);
}
