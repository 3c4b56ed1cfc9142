using System.Net.Http;

namespace tovask.Engine.Networking;

/// <summary>
/// What every HTTP transfer of the engine shares: one shared client, a start that acts once (<see cref="Send"/>), an
/// abort, an optional whole-request time-out, and an outcome the main loop polls (<see cref="IsDone"/>, then
/// <see cref="Succeeded"/>, <see cref="StatusCode"/> and <see cref="Error"/>). An abort ends it with "Request aborted",
/// the time-out with "Request timeout", a connection or protocol failure with its message. The transfer itself runs on
/// a worker thread; the outcome is safe to read from the main loop once it is done.
/// </summary>
public abstract class WebTransfer : IDisposable
{
    /// <summary>The client every transfer goes through (pooled connections, no time-out of its own).</summary>
    protected static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private volatile bool _aborted;
    private bool _sent;
    private bool _disposed;

    protected WebTransfer(string url) => Url = url ?? string.Empty;

    public string Url { get; }

    /// <summary>Seconds the whole request may take; 0 or less means no time-out.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>True once the transfer ended, successfully or not.</summary>
    public bool IsDone => _done;

    /// <summary>True when the answer arrived whole with a success status (read once <see cref="IsDone"/>).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why the request failed (read once <see cref="IsDone"/>); empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status code of the answer, 0 before the headers arrived.</summary>
    public int StatusCode { get; protected set; }

    /// <summary>Starts the transfer; only the first call acts.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
        {
            return;
        }

        _sent = true;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Stops a running transfer; it ends unsuccessfully with "Request aborted".</summary>
    public void Abort()
    {
        if (_done)
        {
            return;
        }

        _aborted = true;
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Disposed meanwhile: the transfer is already being stopped.
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Abort();
        if (!_sent)
        {
            _abort.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>The transfer of an absolute http(s) address; it ends by calling <see cref="Finish"/>.</summary>
    protected abstract Task TransferAsync(Uri uri, CancellationToken token);

    protected void Finish(bool succeeded, string error)
    {
        Succeeded = succeeded;
        Error = error;
        _done = true;
    }

    private async Task RunAsync()
    {
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token);
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Finish(false, "Not an http or https address: " + Url);
                return;
            }

            await TransferAsync(uri, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Finish(false, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or FormatException)
        {
            Finish(false, ex.Message);
        }
        finally
        {
            _abort.Dispose();
        }
    }
}
