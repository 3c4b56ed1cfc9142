using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

internal static class FrameAllocations
{
    /// <summary>Bytes this thread allocates in <paramref name="frames"/> frames of the game, counted frame by frame (so
    /// what the runtime does to the loop driving them is not counted).</summary>
    public static long Over(LocalGame game, int frames)
    {
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return total;
    }
}
