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
public sealed class WebGetRequest : WebTransfer
{
    private long _downloadedBytes;

    public WebGetRequest(string url, DownloadReceiver receiver)
        : base(url)
    {
        Receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
    }

    public DownloadReceiver Receiver { get; }

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    protected override async Task TransferAsync(Uri uri, CancellationToken token)
    {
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
}
