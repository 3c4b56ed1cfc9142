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

    /// <summary>
    /// The window's clock advances by <see cref="FixedStep"/> every frame instead of following the machine's real time,
    /// so a scripted run sees the same game at the same frame however fast the machine draws (a slow machine plays it
    /// in slow motion). Input scripts count frames, so the window plays them on this clock.
    /// </summary>
    public bool WindowFrameClock { get; init; }

    /// <summary>
    /// Headless fast mode: the game's time advances this many fixed steps per frame (every delay, animation, tween and
    /// timer, scaled or unscaled), so a wait of up to that long takes one frame, and the same seed plays the same game
    /// in far fewer frames. The real-time clock (<see cref="GameTime.RealtimeSinceStartup"/>, the server time) keeps one
    /// fixed step per frame. 1 plays at the normal pace. See <see cref="FastForwardFactor"/>.
    /// </summary>
    public double FastForward { get; init; } = 1;

    /// <summary>
    /// Headless sub-steps: each frame of the host (<see cref="HeadlessHost.Step"/>) runs this many game steps and draws
    /// once, after the last. A game step is a whole frame without the drawing and the audio upkeep: the clock advances
    /// one fixed step (the game's time <see cref="FastForward"/> of them), input is read, the scheduler resumes due
    /// awaits, and the behaviours, hooks and end-of-frame waits run, so several waits of a flow can end within one
    /// host frame while every delay, animation, tween and timer still advances through each of them in order. The
    /// game plays exactly as with that many frames of one step. 1 (the default) draws every step. The window honours
    /// it only on its frame clock (<see cref="WindowFrameClock"/>).
    /// </summary>
    public int SubSteps { get; init; } = 1;

    /// <summary>The fast-mode factor that simulations use: at the default step one frame covers a second of game time,
    /// as long as most single waits of a battle.</summary>
    public const double FastForwardFactor = 60;

    /// <summary>Overrides the built-in asset folder (tests); null uses "assets" next to the executable.</summary>
    public string? AssetPath { get; init; }
}
