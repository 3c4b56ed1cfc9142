namespace tovask.App;

/// <summary>
/// The record of the methods a start compiled (the runtime's profile), kept in the data folder: the runtime writes what
/// this start compiled when the game ends, and compiles the methods of the record it found on other cores before they
/// are first called (the code is the same, only compiled sooner). A Release build leaves a record of its own beside the
/// game, made by a start of its own from the title through a guest's sign-in into the first battle: a data folder
/// without a record, or with one older than the build's (an earlier build's, whose code it no longer names), starts
/// from the build's, so a player's first touch of the title finds the first battle's code ready too.
/// </summary>
public static class StartupJitProfile
{
    /// <summary>The record's file name, in the data folder and beside the game.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts the recording and the compiling ahead in <paramref name="dataFolder"/>. A data folder that does not exist
    /// yet is not made here (its checks come later): that start goes without.
    /// </summary>
    public static void Start(string dataFolder, string gameFolder)
    {
        if (!Directory.Exists(dataFolder))
        {
            return;
        }

        Seed(dataFolder, gameFolder);
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Puts the build's record (in <paramref name="gameFolder"/>) in <paramref name="dataFolder"/> when that has none
    /// or an older one; true when it did. A record that cannot be read or written leaves the start without it (nothing
    /// else depends on it).
    /// </summary>
    public static bool Seed(string dataFolder, string gameFolder)
    {
        var built = Path.Combine(gameFolder, FileName);
        var own = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(built) || (File.Exists(own) && File.GetLastWriteTimeUtc(own) >= File.GetLastWriteTimeUtc(built)))
            {
                return false;
            }

            File.Copy(built, own, overwrite: true);

            // The copy counts as this folder's own from now on: the next build's record is newer than it.
            File.SetLastWriteTimeUtc(own, DateTime.UtcNow);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
