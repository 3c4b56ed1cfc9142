using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The lobby standing still (its start button breathing, its bars shown) costs nothing per frame: no
/// allocation at all, headless and on a device that keeps layers as the window's does, where its chapter panel is
/// drawn from its copy.</summary>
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

    [Fact]
    public void A_lobby_standing_still_draws_its_chapter_panel_from_its_copy_until_a_text_in_it_changes()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        LobbyScene.Register();
        LobbyStart.Bring(game);
        var device = new RecordingGraphics { Listing = false };

        long Over(int frames) => FrameAllocations.Over(game, frames, device);

        Over(600);
        var selector = GameObject.FindObjectOfType<UIChapterSelector>()!;
        var panel = selector.GameObject.GetComponent<CachedLayer>()!;
        var copies = panel.FramesFromCopy;
        var renders = panel.Renders;
        Assert.Equal(0, Over(1000));
        // Every frame from the copy, the breathing start button, the nudging arrow and the stage dots drawn over it.
        Assert.Equal(copies + 1000, panel.FramesFromCopy);
        Assert.Equal(renders, panel.Renders);

        // The chapter's name changes: the next frame draws it, the one after keeps it in the copy again.
        selector._chapterText!.Text = "Renamed chapter";
        device.Listing = true;
        game.Host.Step();
        device.Calls.Clear();
        device.DrawFrame();
        Assert.Contains("text Renamed chapter", device.Calls);
        Assert.Equal(copies + 1000, panel.FramesFromCopy);
        game.Host.Step();
        device.DrawFrame();
        Assert.Equal(renders + 1, panel.Renders);
        game.Host.Step();
        device.DrawFrame();
        Assert.Equal(copies + 1001, panel.FramesFromCopy);
    }
}
