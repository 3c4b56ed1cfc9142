namespace tovask;

/// <summary>One thing the lobby presents on arrival, played by <see cref="LobbyPresentationQueue"/>. Main thread.</summary>
public interface ILobbyPresentationItem
{
    int Priority { get; }

    string DebugName { get; }

    /// <summary>Plays the item; ends when what it showed is done. Cancellation ends only the wait.</summary>
    Task PlayAsync(CancellationToken cancellationToken);
}
