using System.Globalization;

namespace tovask.Engine.UI.Scripting;

/// <summary>
/// Parses an input script: one step per line, blank lines ignored; '#' at the start of a word (outside quotes) starts
/// a comment that runs to the end of the line, also after a step.
/// <list type="bullet">
/// <item><c>click TARGET</c>: press and release on the object (a name, or a '/'-separated path of names).</item>
/// <item><c>drag FROM TO [FRAMES]</c>: press on FROM, move to TO over FRAMES frames (default 10), release; FROM and TO
/// may name alternatives separated by '|' as for waitfor.</item>
/// <item><c>back</c>: the back key.</item>
/// <item><c>wait N</c> frames, or <c>wait Ns</c> seconds of real time (for example "wait 0.5s").</item>
/// <item><c>waitfor TARGET [FRAMES]</c>: wait until the object is active (at most FRAMES frames, default 3600); a
/// target may name alternatives separated by '|' ("Card0|NextStageButton").</item>
/// <item><c>clickuntil TARGET UNTIL [EVERY]</c>: press TARGET (the first of its alternatives that is active) every EVERY
/// frames (default 30) until UNTIL (alternatives allowed) is active, at most 18000 frames.</item>
/// <item><c>minimise [FRAMES]</c>: the window is minimised for FRAMES frames (default 30) and restored: the
/// application pauses and resumes as it does when a player sends the game to the background.</item>
/// <item><c>screenshot FILE</c>: write the canvas to FILE (windowed host).</item>
/// <item><c>hook NAME [ARG]</c>: run the developer hook the game registered under NAME (<see cref="ScriptHooks"/>),
/// for what no pointer can do, such as the local back end sending the player a mail.</item>
/// <item><c>type TEXT</c>: type TEXT into the text field that has the focus, as the keyboard would.</item>
/// <item><c>quit</c>: end the run.</item>
/// </list>
/// Targets with spaces are written in double quotes. Pure; any thread.
/// </summary>
public static class InputScript
{
    /// <summary>The steps of <paramref name="text"/>; throws <see cref="FormatException"/> naming the line of the first mistake.</summary>
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            var line = lines[i].Trim();
            var words = Split(line, number);
            if (words.Count == 0)
            {
                continue;
            }

            string verb = words[0].ToLowerInvariant();
            steps.Add(verb switch
            {
                "click" => new ScriptStep(number, ScriptStepKind.Click, Arg(words, 1, number, "click needs a target")),
                "drag" => Drag(words, number),
                "back" => NoArgs(words, number, ScriptStepKind.Back),
                "wait" => Wait(words, number),
                "screenshot" => new ScriptStep(number, ScriptStepKind.Screenshot, Arg(words, 1, number, "screenshot needs a file")),
                "quit" => NoArgs(words, number, ScriptStepKind.Quit),
                "type" => new ScriptStep(number, ScriptStepKind.Type, Arg(words, 1, number, "type needs a text")),
                "hook" => new ScriptStep(number, ScriptStepKind.Hook, Arg(words, 1, number, "hook needs a name"), words.Count > 2 ? words[2] : string.Empty),
                "waitfor" => new ScriptStep(number, ScriptStepKind.WaitFor, Arg(words, 1, number, "waitfor needs a target"),
                    Amount: Frames(words, 2, number, DefaultWaitForFrames)),
                "clickuntil" => new ScriptStep(number, ScriptStepKind.ClickUntil, Arg(words, 1, number, "clickuntil needs a target and what to wait for"),
                    Arg(words, 2, number, "clickuntil needs a target and what to wait for"), Frames(words, 3, number, DefaultClickEveryFrames)),
                "minimise" => new ScriptStep(number, ScriptStepKind.Minimise, Amount: Frames(words, 1, number, DefaultMinimiseFrames)),
                _ => throw new FormatException($"line {number}: unknown step \"{words[0]}\" (click, drag, back, wait, waitfor, clickuntil, minimise, screenshot, hook, type, quit)"),
            });
            int expected = verb switch
            {
                "click" or "screenshot" or "wait" or "type" => 2,
                "drag" => words.Count == 4 ? 4 : 3,
                "waitfor" => 3,
                "minimise" => 2,
                "clickuntil" => 4,
                "hook" => 3,
                _ => 1,
            };
            if (words.Count > expected)
            {
                throw new FormatException($"line {number}: too many words for \"{verb}\"");
            }
        }
        return steps;
    }

    private static ScriptStep Drag(List<string> words, int line)
    {
        string from = Arg(words, 1, line, "drag needs a start and an end");
        string to = Arg(words, 2, line, "drag needs a start and an end");
        int frames = 10;
        if (words.Count > 3 && (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            throw new FormatException($"line {line}: drag frames must be a positive whole number, not \"{words[3]}\"");
        }

        return new ScriptStep(line, ScriptStepKind.Drag, from, to, frames);
    }

    private static ScriptStep Wait(List<string> words, int line)
    {
        string amount = Arg(words, 1, line, "wait needs a number of frames or seconds");
        bool seconds = amount.EndsWith('s');
        string number = seconds ? amount[..^1] : amount;
        if (seconds)
        {
            if (!double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s < 0)
            {
                throw new FormatException($"line {line}: \"{amount}\" is not a number of seconds");
            }

            return new ScriptStep(line, ScriptStepKind.WaitSeconds, Amount: s);
        }
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int f))
        {
            throw new FormatException($"line {line}: \"{amount}\" is not a number of frames (add 's' for seconds)");
        }

        return new ScriptStep(line, ScriptStepKind.WaitFrames, Amount: f);
    }

    /// <summary>The longest a "waitfor" waits by default, in frames.</summary>
    public const int DefaultWaitForFrames = 3600;

    /// <summary>How often "clickuntil" presses by default, in frames, and the longest it keeps pressing.</summary>
    public const int DefaultClickEveryFrames = 30;

    public const int ClickUntilLimitFrames = 18000;

    /// <summary>How long "minimise" keeps the game in the background by default, in frames.</summary>
    public const int DefaultMinimiseFrames = 30;

    private static double Frames(List<string> words, int index, int line, int fallback)
    {
        if (index >= words.Count)
        {
            return fallback;
        }

        if (!int.TryParse(words[index], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
        {
            throw new FormatException($"line {line}: \"{words[index]}\" is not a positive number of frames");
        }

        return frames;
    }

    private static ScriptStep NoArgs(List<string> words, int line, ScriptStepKind kind) =>
        words.Count > 1 ? throw new FormatException($"line {line}: \"{words[0]}\" takes nothing after it") : new ScriptStep(line, kind);

    private static string Arg(List<string> words, int index, int line, string message) =>
        index < words.Count ? words[index] : throw new FormatException($"line {line}: {message}");

    private static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '#')
            {
                break;
            }

            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new FormatException($"line {number}: a quote is not closed");
                }

                words.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            words.Add(line[start..i]);
        }
        return words;
    }
}
