using tovask.Engine.Scene;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The lobby standing still (its start button breathing, its bars shown) costs nothing per frame: no
/// allocation at all.</summary>
[Collection("Global")]
public sealed class LobbyFrameCostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-frames-lobby-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    [Fact]
    public void A_lobby_standing_still_allocates_nothing_per_frame()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        LobbyScene.Register();
        LobbyStart.Bring(game);
        Assert.Equal(UIScreenTypes.LobbyScreen, UIManager.Instance!.screenManager.CurrentScreen?.ScreenType);

        // Warm-up: the entrance motion ends, the start button's breathing loops, and the runtime compiles the loop.
        FrameAllocations.Over(game, 600);
        var bytes = FrameAllocations.Over(game, 1000);

        Assert.Equal(0, bytes);
    }
}
