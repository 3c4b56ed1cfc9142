using System.Globalization;
using System.Net.Http;

namespace tovask.Engine.Networking;

/// <summary>
/// One plain HTTP GET whose body streams block by block into a <see cref="DownloadReceiver"/>. <see cref="Send"/>
/// starts the transfer on a worker thread; the main loop polls <see cref="IsDone"/>, <see cref="DownloadedBytes"/>,
/// <see cref="Succeeded"/> and <see cref="Error"/> once per frame, and may <see cref="Abort"/> it. An optional
/// whole-request time-out (<see cref="TimeoutSeconds"/>, 0 for none) ends it with an error. A status outside 200-299,
/// a connection cut before the announced length, a refused block or a time-out all end it unsuccessfully with an
/// error text. Polled from the main loop; the counters are safe to read from any thread.
/// </summary>
public sealed class WebGetRequest : IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private long _downloadedBytes;
    private volatile bool _done;
    private volatile bool _aborted;
    private bool _sent;
    private bool _disposed;

    public WebGetRequest(string url, DownloadReceiver receiver)
    {
        Url = url ?? string.Empty;
        Receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
    }

    public string Url { get; }

    public DownloadReceiver Receiver { get; }

    /// <summary>Seconds the whole request may take; 0 or less means no time-out.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>True once the transfer ended, successfully or not.</summary>
    public bool IsDone => _done;

    /// <summary>True when the whole body arrived with a success status (read once <see cref="IsDone"/>).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why the request failed (read once <see cref="IsDone"/>); empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status code of the answer, 0 before the headers arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>Starts the transfer; only the first call acts.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
        {
            return;
        }

        _sent = true;
        _ = Task.Run(TransferAsync);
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
    }

    private async Task TransferAsync()
    {
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token);
        var token = linked.Token;
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Finish(false, "Not an http or https address: " + Url);
                return;
            }

            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Finish(false, "HTTP/1.1 " + StatusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
                return;
            }

            long? announced = response.Content.Headers.ContentLength;
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = Receiver.Buffer;
            while (true)
            {
                int read = await body.ReadAsync(buffer.AsMemory(0, buffer.Length), token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                if (!Receiver.ReceiveData(buffer, read))
                {
                    Finish(false, "The receiver refused the data");
                    return;
                }

                Interlocked.Add(ref _downloadedBytes, read);
            }

            if (announced is long length && DownloadedBytes != length)
            {
                Finish(false, "The connection closed after " + DownloadedBytes.ToString(CultureInfo.InvariantCulture) + " of "
                    + length.ToString(CultureInfo.InvariantCulture) + " bytes");
                return;
            }

            Receiver.CompleteContent();
            Finish(true, string.Empty);
        }
        catch (OperationCanceledException)
        {
            Finish(false, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(false, ex.Message);
        }
        finally
        {
            _abort.Dispose();
        }
    }

    private void Finish(bool succeeded, string error)
    {
        Succeeded = succeeded;
        Error = error;
        _done = true;
    }
}
