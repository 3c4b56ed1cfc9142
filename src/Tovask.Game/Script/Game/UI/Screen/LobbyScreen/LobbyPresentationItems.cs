using System.Globalization;
using tovask.Engine.Async;
using tovask.Tutorial;

namespace tovask;

/// <summary>An arbitrary awaitable action played by the lobby queue. Main thread.</summary>
public sealed class LobbyActionPresentationItem : ILobbyPresentationItem
{
    private readonly Func<CancellationToken, Task>? _action;

    public LobbyActionPresentationItem(int priority, string? debugName, Func<CancellationToken, Task>? action)
    {
        Priority = priority;
        DebugName = string.IsNullOrEmpty(debugName) ? nameof(LobbyActionPresentationItem) : debugName;
        _action = action;
    }

    public int Priority { get; set; }

    public string DebugName { get; set; }

    public Task PlayAsync(CancellationToken cancellationToken) => _action != null ? _action(cancellationToken) : Task.CompletedTask;
}

/// <summary>Starts a due tutorial group of one start type and waits for it (and for a battle-ready popup it left open)
/// to end. Main thread.</summary>
public sealed class LobbyTutorialPresentationItem : ILobbyPresentationItem
{
    private readonly int _startType;

    public LobbyTutorialPresentationItem(int priority, string? debugName, int startType)
    {
        Priority = priority;
        _startType = startType;
        DebugName = string.IsNullOrEmpty(debugName) ? string.Format(CultureInfo.InvariantCulture, "Tutorial:{0}", startType) : debugName;
    }

    public int Priority { get; set; }

    public string DebugName { get; set; }

    public async Task PlayAsync(CancellationToken cancellationToken)
    {
        // The first wait lets the screen that queued the item finish its own showing; it does not observe the token.
        await GameTask.NextFrame();
        if (cancellationToken.IsCancellationRequested || !GameContext.HasInstance || !TutorialScreen.HasInstance)
        {
            return;
        }

        if (!GameContext.Instance.TryStartTutorial(_startType))
        {
            return;
        }

        while (!cancellationToken.IsCancellationRequested && TutorialScreen.HasInstance && TutorialScreen.Instance!.IsOnTutorial)
        {
            await GameTask.NextFrame(cancellationToken);
        }

        if (cancellationToken.IsCancellationRequested || !UIManager.HasInstance || UIManager.Instance?.popupManager is not { } popups)
        {
            return;
        }

        if (popups.FindPopup(UIPopupTypes.BattleReadyPopup) is { } battleReady)
        {
            await battleReady.CloseWait().WaitAsync(cancellationToken);
        }
    }
}

/// <summary>Opens a popup through the popup manager and waits for it to close. Main thread.</summary>
public sealed class LobbyPopupPresentationItem : ILobbyPresentationItem
{
    private readonly UIPopupTypes _popupType;
    private readonly IPopupData? _popupData;
    private readonly bool _checkSamePopup;
    private readonly bool _doAddToList;

    public LobbyPopupPresentationItem(int priority, string? debugName, UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup, bool doAddToList)
    {
        Priority = priority;
        DebugName = string.IsNullOrEmpty(debugName) ? string.Format(CultureInfo.InvariantCulture, "Popup:{0}", popupType) : debugName;
        _popupType = popupType;
        _popupData = popupData;
        _checkSamePopup = checkSamePopup;
        _doAddToList = doAddToList;
    }

    public int Priority { get; set; }

    public string DebugName { get; set; }

    public UIPopupTypes PopupType => _popupType;

    public IPopupData? PopupData => _popupData;

    public async Task PlayAsync(CancellationToken cancellationToken)
    {
        if (!UIManager.HasInstance || UIManager.Instance?.popupManager is not { } popups)
        {
            return;
        }

        var popup = await popups.RequestPopup(_popupType, _popupData, _checkSamePopup, _doAddToList).WaitAsync(cancellationToken);
        if (popup == null)
        {
            return;
        }

        try
        {
            await popup.CloseWait().WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The popup went away without a result (closed at once or destroyed): the item is done all the same.
        }
    }
}
