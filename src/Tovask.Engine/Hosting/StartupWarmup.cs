using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;

namespace tovask.Engine.Hosting;

/// <summary>
/// The start-up's reading ahead, begun before anything else: while the main thread opens the data folder and the
/// window, workers load the database library, catalogue the built-in assets and load the art and, for a window,
/// rasterise the shipped fonts' glyphs (the window device uploads them on its first load of each). What they make is
/// the same whenever they finish: a caller that needs a part first waits for it.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the workers; the result is the art's load, which the caller takes before the first scene starts
    /// (so its failure is the start's, as if loaded in place). The fonts are waited for by their first load.</summary>
    public static WorkerResult<bool> Begin(bool window)
    {
        // The first connection loads the database library and its provider; the saves and the account store then open
        // at once on the main thread.
        WorkerResult<bool>.Start(PrepareDatabase);
        if (window)
        {
            foreach (var key in new[] { Fonts.RegularKey, Fonts.BoldKey })
            {
                WorkerResult<bool>.Start(() => PrepareFont(key));
            }
        }

        return WorkerResult<bool>.Start(() =>
        {
            ArtLibrary.Preload();
            return true;
        });
    }

    private static bool PrepareDatabase()
    {
        try
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
        catch (Exception ex)
        {
            // Nothing is lost: the saves' own opening then loads the library and reports what fails there.
            Log.Debug("[Engine] The database library was not loaded ahead: " + ex.Message);
        }

        return true;
    }

    private static bool PrepareFont(string key)
    {
        try
        {
            if (AssetRegistry.ReadAhead(key) is { Length: > 0 } ttf)
            {
                RaylibGraphics.PrepareFont(key, ttf, Fonts.BaseSize, Fonts.Charset());
            }
        }
        catch (Exception ex)
        {
            // Nothing is lost: the device then rasterises the font when it first loads it, and reports what fails there.
            Log.Debug("[Engine] The font " + key + " was not prepared ahead: " + ex.Message);
        }

        return true;
    }
}
