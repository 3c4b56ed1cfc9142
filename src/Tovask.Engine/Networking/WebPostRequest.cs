using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;

namespace tovask.Engine.Networking;

/// <summary>
/// One HTTP POST of a body (an HTML form or raw bytes with a content type) whose answer is read into memory, at most
/// <see cref="MaxResponseBytes"/> of it: a larger answer is refused from its announced length before it is read, or
/// as soon as it grows past the bound. <see cref="Send"/> starts the transfer on a worker thread; the main loop polls
/// <see cref="IsDone"/> and then reads <see cref="Succeeded"/>, <see cref="StatusCode"/>, <see cref="ResponseText"/>
/// and <see cref="Error"/>. A connection failure, a status outside 200-299, a time-out or an abort end it
/// unsuccessfully with an error text; the body of an error status is kept. Polled from the main loop.
/// </summary>
public sealed class WebPostRequest : WebTransfer
{
    /// <summary>The answer size a request accepts unless told otherwise (1 MiB).</summary>
    public const long DefaultMaxResponseBytes = 1 << 20;

    private readonly byte[] _body;
    private readonly string _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = new();

    private WebPostRequest(string url, byte[] body, string contentType)
        : base(url)
    {
        _body = body;
        _contentType = contentType;
    }

    /// <summary>A POST of <paramref name="body"/> with the content type <paramref name="contentType"/>.</summary>
    public static WebPostRequest Bytes(string url, byte[] body, string contentType) =>
        new(url, body ?? Array.Empty<byte>(), string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType);

    /// <summary>A POST of the fields as an HTML form ("application/x-www-form-urlencoded"), in the order given.</summary>
    public static WebPostRequest Form(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var text = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value ?? string.Empty)));
        return new WebPostRequest(url, System.Text.Encoding.ASCII.GetBytes(text), "application/x-www-form-urlencoded");
    }

    /// <summary>The largest answer body read; a larger one fails the request without being read whole.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>The answer's body bytes (also of an error status), empty when none was read.</summary>
    public byte[] ResponseBytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The answer's body as UTF-8 text.</summary>
    public string ResponseText => System.Text.Encoding.UTF8.GetString(ResponseBytes);

    /// <summary>Adds a request header (before <see cref="WebTransfer.Send"/>).</summary>
    public WebPostRequest SetHeader(string name, string value)
    {
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    protected override async Task TransferAsync(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, uri);
        message.Content = new ByteArrayContent(_body);
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
        foreach (var header in _headers)
        {
            message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        StatusCode = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is long announced && announced > MaxResponseBytes)
        {
            Finish(false, "The answer of " + announced.ToString(CultureInfo.InvariantCulture) + " bytes is larger than the limit of "
                + MaxResponseBytes.ToString(CultureInfo.InvariantCulture));
            return;
        }

        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (memory.Length + read > MaxResponseBytes)
            {
                Finish(false, "The answer is larger than the limit of " + MaxResponseBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
                return;
            }

            memory.Write(buffer, 0, read);
        }

        ResponseBytes = memory.ToArray();
        if (!response.IsSuccessStatusCode)
        {
            Finish(false, "HTTP/1.1 " + StatusCode.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            return;
        }

        Finish(true, string.Empty);
    }
}
