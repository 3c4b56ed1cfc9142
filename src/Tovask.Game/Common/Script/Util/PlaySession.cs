using tovask.Engine;

/// <summary>
/// The application-wide cancellation source: its token ends the game's asynchronous work when the application quits.
/// The boot code calls <see cref="Init"/> once at start-up, before the first scene loads. Main thread.
/// </summary>
public static class PlaySession
{
    private static CancellationTokenSource? _cts;

    /// <summary>The session's token, or a token that is never cancelled when there is no session.</summary>
    public static CancellationToken Token => _cts?.Token ?? CancellationToken.None;

    /// <summary>Starts a session (cancelling any earlier one) that ends when the application quits.</summary>
    public static void Init()
    {
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
        }

        _cts = new CancellationTokenSource();
        Application.Quitting -= OnQuit;
        Application.Quitting += OnQuit;
    }

    /// <summary>Cancels the current session's token; the session stays in place.</summary>
    public static void Cancel() => _cts?.Cancel();

    private static void OnQuit()
    {
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }

        Application.Quitting -= OnQuit;
    }
}
