namespace tovask.Engine.Hosting;

/// <summary>How a host sets up the engine. Read once when the host starts.</summary>
public sealed class HostOptions
{
    /// <summary>Name of the key-value store file in the data folder.</summary>
    public const string StoreFileName = "prefs.db";

    /// <summary>The log file, relative to the data folder.</summary>
    public const string LogFileName = "logs/tovask.log";

    /// <summary>The data folder for saves and logs. Null keeps the key-value store in memory and writes no log file
    /// (unit tests); the executable passes <see cref="Application.ResolveDataPath"/>.</summary>
    public string? DataPath { get; init; }

    /// <summary>Write the log file into the data folder (when there is one).</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>Seed of <see cref="GlobalRandom"/>; null leaves it as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>Seconds the headless clock advances per frame.</summary>
    public double FixedStep { get; init; } = 1.0 / 60.0;

    /// <summary>Overrides the built-in asset folder (tests); null uses "assets" next to the executable.</summary>
    public string? AssetPath { get; init; }
}
