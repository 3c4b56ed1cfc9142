/*
 * Checks the static LobbyPresentationQueue, which holds popups, tutorials and actions until a
 * lobby is entered and then plays them one at a time. Most tests show the lobby screen, enqueue
 * items inside Do, call EnterLobby with that same screen, and step frames to see what ran.
 * Recorded actions write their name and frame into a shared list, from which both order and
 * spacing are read. The last two tests need no lobby: they check the items' fallback names and the
 * state event of the tutorial screen.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Tests.Game.Tutorials;
using tovask.Tests.Game.UI;
using tovask.Tutorial;

namespace tovask.Tests.Game.Lobby;

/// <summary>The lobby presentation queue: priority order, one frame between items, only while the lobby shows.</summary>
public sealed class LobbyPresentationQueueTests : UITest
{
    /// <summary>
    /// Filled by the actions Record makes; the frame beside each name lets a test check the gap
    /// between items as well as their order.
    /// </summary>
    private readonly List<(string Name, int Frame)> _played = new();

    private UIScreen ShowLobby()
    {
        var screen = Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LobbyScreen))!;
        Settle();
        return screen;
    }

    /// <summary>
    /// The returned task is already complete, so a recorded item ends in the same call that starts
    /// it and adds no frames of its own.
    /// </summary>
    private Func<CancellationToken, Task> Record(string name) => _ =>
    {
        _played.Add((name, GameTime.FrameCount));
        return Task.CompletedTask;
    };

    [Fact]
    public void ItemsQueuedWhileHiddenPlayByPriorityOneFrameApartOnceTheLobbyEnters()
    {
        var lobby = ShowLobby();
        // Queued out of priority order on purpose. LevelUp must come first, the two ContentOpen
        // items must keep the order they were added in, and ProductPopup must come last.
        Do(() =>
        {
            LobbyPresentationQueue.EnqueueAction(Record("500"), LobbyPresentationPriority.ProductPopup, "500");
            LobbyPresentationQueue.EnqueueAction(Record("200"), LobbyPresentationPriority.LevelUp, "200");
            LobbyPresentationQueue.EnqueueAction(Record("300a"), LobbyPresentationPriority.ContentOpen, "300a");
            LobbyPresentationQueue.EnqueueAction(Record("300b"), LobbyPresentationPriority.ContentOpen, "300b");
            return 0;
        });
        // Showing the screen is not enough here: until EnterLobby is called, all four items stay
        // pending however many frames pass.
        Step(5);
        Assert.Empty(_played);
        Assert.Equal(4, LobbyPresentationQueue.GetPendingCount());

        Do(() =>
        {
            LobbyPresentationQueue.EnterLobby(lobby);
            return 0;
        });
        // The first item starts inside the call that entered the lobby.
        Assert.Equal(["200"], _played.Select(p => p.Name));
        Step(10);
        Assert.Equal(["200", "300a", "300b", "500"], _played.Select(p => p.Name));
        // Exactly one frame between neighbours: if "200" ran in frame 40, "300a" runs in 41,
        // "300b" in 42 and "500" in 43.
        for (var i = 1; i < _played.Count; i++)
        {
            Assert.Equal(1, _played[i].Frame - _played[i - 1].Frame);
        }

        Assert.False(LobbyPresentationQueue.IsProcessing);
    }

    [Fact]
    public void HidingTheLobbyAbandonsTheWaitingPopupAndKeepsTheRestForTheNextEntry()
    {
        var lobby = ShowLobby();
        Do(() =>
        {
            LobbyPresentationQueue.EnterLobby(lobby);
            // The lobby is already entered, so the popup starts at once and "after" has to wait
            // behind it for as long as it stays open.
            LobbyPresentationQueue.EnqueuePopup(UIPopupTypes.InfoPopup, null, LobbyPresentationPriority.LevelUp);
            LobbyPresentationQueue.EnqueueAction(Record("after"), LobbyPresentationPriority.ProductPopup, "after");
            return 0;
        });
        Settle();
        var popup = Assert.Single(Popups.ActivePopups);
        Assert.Equal("Popup:InfoPopup", LobbyPresentationQueue.CurrentItem?.DebugName);

        Do(() =>
        {
            LobbyPresentationQueue.ExitLobby(Screens.CurrentScreen); // another screen than the lobby: nothing changes
            lobby.HideUI();
            LobbyPresentationQueue.ExitLobby(lobby);
            return 0;
        });
        Assert.Null(LobbyPresentationQueue.CurrentItem);
        // Closing the abandoned popup must not wake the queue: the lobby has been left, so "after"
        // stays pending until the next EnterLobby.
        Do(() =>
        {
            popup.ClosePopup();
            return 0;
        });
        Settle();
        Assert.Empty(_played);
        Assert.True(LobbyPresentationQueue.ContainsDebugName("after"));

        Do(() =>
        {
            lobby.ShowUI();
            LobbyPresentationQueue.EnterLobby(lobby);
            return 0;
        });
        Step(2);
        Assert.Equal(["after"], _played.Select(p => p.Name));
        Assert.False(LobbyPresentationQueue.ContainsDebugName("after"));
    }

    [Fact]
    public void AFailingActionIsLoggedOnceAndTheNextItemPlays()
    {
        var lobby = ShowLobby();
        Do(() =>
        {
            // This action throws before it returns any task, so the queue must survive an
            // exception from the call itself, not only a faulted task.
            LobbyPresentationQueue.EnqueueAction(_ => throw new InvalidOperationException("boom"), LobbyPresentationPriority.LevelUp, "bad");
            LobbyPresentationQueue.EnqueueAction(Record("next"), LobbyPresentationPriority.ContentOpen, "next");
            LobbyPresentationQueue.EnterLobby(lobby);
            return 0;
        });
        Step(3);
        Assert.Equal(["next"], _played.Select(p => p.Name));
        Assert.Single(Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bad failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ATutorialItemWithNothingDueEndsOneFrameAfterItStarts()
    {
        var lobby = ShowLobby();
        new GameObject("TutorialScreen").AddComponent<TutorialScreen>();
        GameContext.Instance.Init();
        Do(() =>
        {
            LobbyPresentationQueue.EnqueueTutorial((int)TutorialStartType.Lobby);
            LobbyPresentationQueue.EnqueueAction(Record("after"), LobbyPresentationPriority.Normal, "after");
            LobbyPresentationQueue.EnterLobby(lobby);
            return 0;
        });
        // One frame for the tutorial item to end and one between items make two: entered in frame
        // 50, the recorded action runs in frame 52.
        var start = GameTime.FrameCount;
        Assert.True(LobbyPresentationQueue.ContainsDebugName("Tutorial:100"));
        Step(3);
        Assert.Equal(start + 2, Assert.Single(_played).Frame);
    }

    [Theory]
    [InlineData(null, "Popup:MenuUnlockPopup", "Tutorial:100", "LobbyActionPresentationItem")]
    [InlineData("", "Popup:MenuUnlockPopup", "Tutorial:100", "LobbyActionPresentationItem")]
    [InlineData("Named", "Named", "Named", "Named")]
    public void ItemsNameThemselvesWhenNotNamed(string? given, string popup, string tutorial, string action)
    {
        // Null and empty names both fall back to a default built from the popup type, the tutorial
        // number or the class name; the priority, passed first, is not part of it.
        Assert.Equal(popup, new LobbyPopupPresentationItem(300, given, UIPopupTypes.MenuUnlockPopup, null, true, true).DebugName);
        Assert.Equal(tutorial, new LobbyTutorialPresentationItem(50, given, 100).DebugName);
        Assert.Equal(action, new LobbyActionPresentationItem(1000, given, null).DebugName);
    }

    [Fact]
    public void TheTutorialStateIsReportedToHandlersStillAdded()
    {
        var screen = new GameObject("TutorialScreen").AddComponent<TutorialScreen>();
        var seen = new List<bool>();
        var removed = new List<bool>();
        Action<bool> keep = seen.Add;
        Action<bool> drop = removed.Add;
        screen.OnTutorialStateChanged += keep;
        screen.OnTutorialStateChanged += drop;
        TutorialGroups.Begin(screen);
        // Removed while the tutorial is running, so this handler has seen the start (true) but
        // must miss the end (false).
        screen.OnTutorialStateChanged -= drop;
        Assert.True(TutorialScreen.HasInstance && TutorialScreen.Instance!.IsOnTutorial);
        screen.HideTutorial();
        Assert.Equal([true, false], seen);
        Assert.Equal([true], removed);
        GameObject.Destroy(screen.GameObject);
        Step();
        Assert.False(TutorialScreen.HasInstance);
    }
}
