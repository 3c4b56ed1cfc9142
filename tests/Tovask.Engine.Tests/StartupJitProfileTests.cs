/*
 * Checks when StartupJitProfile copies the record shipped in the game folder into the data folder,
 * and that a missing folder or a failed copy does not stop a start. Tests work on real files in a
 * temporary directory, with Folders making the two subfolders and Dispose removing everything.
 * Records hold the word "build" or "own", so the text shows which one ended up in place, and write
 * times decide which is older.
 */
using tovask.App;

namespace tovask.Tests.Engine;

public sealed class StartupJitProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so cases do not see one another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tovask-jitprofile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The record lying in the data folder before Seed runs, by its write time against the build's.
    /// </summary>
    public enum Own
    {
        None,
        OlderThanBuild,
        NewerThanBuild,
    }

    [Theory]
    [InlineData(true, Own.None, true)]
    [InlineData(true, Own.OlderThanBuild, true)]
    [InlineData(true, Own.NewerThanBuild, false)]
    [InlineData(false, Own.None, false)]
    [InlineData(false, Own.OlderThanBuild, false)]
    public void A_data_folder_starts_from_the_builds_record_only_when_it_has_none_or_an_older_one(bool built, Own own, bool seeded)
    {
        var (game, data) = Folders();
        // An hour back, so that both the copy's later stamp and the "newer" record's extra minute
        // lie clearly after it.
        var buildTime = DateTime.UtcNow.AddHours(-1);
        if (built)
        {
            File.WriteAllText(Path.Combine(game, StartupJitProfile.FileName), "build");
            File.SetLastWriteTimeUtc(Path.Combine(game, StartupJitProfile.FileName), buildTime);
        }

        var ownFile = Path.Combine(data, StartupJitProfile.FileName);
        if (own != Own.None)
        {
            File.WriteAllText(ownFile, "own");
            // Set after writing, since the write itself stamps the current time.
            File.SetLastWriteTimeUtc(ownFile, own == Own.OlderThanBuild ? buildTime.AddDays(-1) : buildTime.AddMinutes(1));
        }

        Assert.Equal(seeded, StartupJitProfile.Seed(data, game));
        // Null stands for no file: with neither a build record nor an own one, Seed must not
        // create any.
        Assert.Equal(seeded ? "build" : own == Own.None ? null : "own", File.Exists(ownFile) ? File.ReadAllText(ownFile) : null);
        if (seeded)
        {
            // From now on the copy is the folder's own: the same build does not put it back over what a start records.
            Assert.True(File.GetLastWriteTimeUtc(ownFile) > buildTime);
            Assert.False(StartupJitProfile.Seed(data, game));
        }
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_is_not_made_for_the_record()
    {
        var (game, data) = Folders();
        File.WriteAllText(Path.Combine(game, StartupJitProfile.FileName), "build");
        // Folders has just made it, so it is removed again before the start.
        Directory.Delete(data);

        StartupJitProfile.Start(data, game);

        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_record_that_cannot_be_put_in_place_leaves_the_start_without_it()
    {
        var (game, data) = Folders();
        File.WriteAllText(Path.Combine(game, StartupJitProfile.FileName), "build");
        // A file cannot be written over a directory, so the copy fails; Seed must answer false and
        // let no exception out.
        Directory.CreateDirectory(Path.Combine(data, StartupJitProfile.FileName)); // a folder where the record goes

        Assert.False(StartupJitProfile.Seed(data, game));
    }

    private (string Game, string Data) Folders()
    {
        var game = Directory.CreateDirectory(Path.Combine(_dir, "game")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        return (game, data);
    }
}
