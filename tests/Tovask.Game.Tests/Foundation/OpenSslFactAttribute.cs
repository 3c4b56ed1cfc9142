/*
 * Lets tests call the openssl program and skips them when it cannot be found. OpenSsl.Path is
 * searched for in the PATH folders when the class is initialised; the attribute turns a null path
 * into a skip, and Run starts the program at that path.
 */
using System.Diagnostics;

namespace tovask.Tests.Game.Foundation;

/// <summary>A fact that needs the openssl command; skipped only where it is not installed.</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    public OpenSslFactAttribute()
    {
        // xUnit skips a fact whose Skip text is set; leaving it null lets the test run.
        if (OpenSsl.Path == null)
        {
            Skip = "openssl is not installed";
        }
    }
}

/// <summary>Runs the openssl command line.</summary>
public static class OpenSsl
{
    public static readonly string? Path = Find();

    /// <summary>
    /// Needs a non-null Path, which the attribute ensures for the facts it marks. A non-zero exit
    /// code fails the calling test with the error text.
    /// </summary>
    public static byte[] Run(byte[] input, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Works on the raw streams because the data is bytes, which text decoding could alter.
        process.StandardInput.BaseStream.Write(input);
        // Closing the input signals its end to a command that reads until then.
        process.StandardInput.Close();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "openssl failed: " + error);
        return output.ToArray();
    }

    private static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator))
        {
            var candidate = System.IO.Path.Combine(folder, "openssl");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
