using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// What a view that has just taken the screen (a scene after its switch, a screen of the interface) no longer needs:
/// once it has drawn a few frames of its own, the sheets it has not drawn since go back to the device (those of the
/// view before it and of the loading view: a battle's sheet in the lobby, the growth screens' 8 MB sheet once the
/// lobby is back), and the C library's free memory to the system. A sheet drawn again is uploaded again from its file.
/// Main thread.
/// </summary>
public static class UndrawnArt
{
    // Frames the new view draws before the art it has not drawn goes back.
    private const int SettleFrames = 3;

    /// <summary>Lets the new view draw <see cref="SettleFrames"/> frames, then gives back what it did not draw from now on.</summary>
    public static async Task ReleaseWhenSettledAsync()
    {
        var shownFrom = GameTime.FrameCount;
        for (var i = 0; i < SettleFrames; i++)
        {
            await GameTask.NextFrame();
        }

        var released = ArtLibrary.ReleaseUnusedSince(shownFrom);
        if (released > 0)
        {
            Log.Info("[Art] Released " + released + " art sheet(s) the new view does not draw.");
        }

        // What the view before and the switch freed in the native heaps goes back to the system too.
        NativeHeap.GiveBackFree();
    }
}
