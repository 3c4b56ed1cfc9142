using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace tovask.Tools.ContentServer;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 (a free port unless one is given) that answers GET requests for the
/// files put into it, one connection per request ("Connection: close"). For trying downloads: a file can be served
/// whole, cut off after some bytes (the connection closes before the announced length), stalled after some bytes (the
/// connection stays open, sending nothing, until <see cref="ReleaseStalls"/> or disposal) or refused with a status.
/// Counts the requests per path. Thread-safe; the listener runs on worker threads.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Served> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _stalledNow = new(StringComparer.Ordinal);
    private CancellationTokenSource _stallRelease = new();

    public LoopbackContentServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The address of <paramref name="path"/> (no leading slash) on this server.</summary>
    public string UrlOf(string path) => BaseUrl + path.TrimStart('/');

    /// <summary>Serves <paramref name="bytes"/> at <paramref name="path"/> as they are.</summary>
    public void Put(string path, byte[] bytes) => _files[Key(path)] = new Served(bytes, Fault.None, 0, 200);

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Announces the whole length of <paramref name="bytes"/> but closes the connection after <paramref name="sentBytes"/>.</summary>
    public void PutCut(string path, byte[] bytes, int sentBytes) => _files[Key(path)] = new Served(bytes, Fault.Cut, sentBytes, 200);

    /// <summary>Announces the whole length, sends <paramref name="sentBytes"/>, then sends nothing more until released.</summary>
    public void PutStalled(string path, byte[] bytes, int sentBytes) => _files[Key(path)] = new Served(bytes, Fault.Stall, sentBytes, 200);

    /// <summary>Answers <paramref name="path"/> with <paramref name="statusCode"/> and no body.</summary>
    public void PutStatus(string path, int statusCode) => _files[Key(path)] = new Served([], Fault.None, 0, statusCode);

    public void Remove(string path) => _files.TryRemove(Key(path), out _);

    /// <summary>GET requests received for <paramref name="path"/>.</summary>
    public int RequestCount(string path) => _requests.TryGetValue(Key(path), out int n) ? n : 0;

    /// <summary>All GET requests received.</summary>
    public int TotalRequests => _requests.Values.Sum();

    /// <summary>Connections of <paramref name="path"/> that have sent their first bytes and are now holding.</summary>
    public int StalledNow(string path) => _stalledNow.TryGetValue(Key(path), out int n) ? n : 0;

    /// <summary>Ends every stalled connection (closing it before the announced length).</summary>
    public void ReleaseStalls()
    {
        var previous = Interlocked.Exchange(ref _stallRelease, new CancellationTokenSource());
        previous.Cancel();
        previous.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        ReleaseStalls();
    }

    private static string Key(string path) => "/" + path.TrimStart('/');

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream).ConfigureAwait(false);
                if (path == null)
                {
                    return;
                }

                _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (!_files.TryGetValue(path, out Served? served))
                {
                    await WriteHeadAsync(stream, 404, "Not Found", 0).ConfigureAwait(false);
                    return;
                }

                if (served.Status != 200)
                {
                    await WriteHeadAsync(stream, served.Status, "Refused", 0).ConfigureAwait(false);
                    return;
                }

                await WriteHeadAsync(stream, 200, "OK", served.Bytes.Length).ConfigureAwait(false);
                int send = served.Fault == Fault.None ? served.Bytes.Length : Math.Clamp(served.SentBytes, 0, served.Bytes.Length);
                await stream.WriteAsync(served.Bytes.AsMemory(0, send), _stop.Token).ConfigureAwait(false);
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                if (served.Fault == Fault.Stall)
                {
                    _stalledNow.AddOrUpdate(path, 1, (_, n) => n + 1);
                    try
                    {
                        using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, _stallRelease.Token);
                        await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        // Released or stopped: the connection closes short of its announced length.
                    }
                    finally
                    {
                        _stalledNow.AddOrUpdate(path, 0, (_, n) => n - 1);
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (an aborted download) or the server stops: nothing to answer.
            }
        }
    }

    private async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
            if (read == 0 || head.Length > 16 * 1024)
            {
                return null;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        string[] first = head.ToString().Split("\r\n", 2)[0].Split(' ');
        if (first.Length < 2 || first[0] != "GET")
        {
            await WriteHeadAsync(stream, 405, "Method Not Allowed", 0).ConfigureAwait(false);
            return null;
        }

        string path = first[1];
        int query = path.IndexOf('?', StringComparison.Ordinal);
        return Uri.UnescapeDataString(query >= 0 ? path[..query] : path);
    }

    private async Task WriteHeadAsync(NetworkStream stream, int status, string reason, long length)
    {
        string head = "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " " + reason + "\r\n"
            + "Content-Type: application/octet-stream\r\n"
            + "Content-Length: " + length.ToString(CultureInfo.InvariantCulture) + "\r\n"
            + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
    }

    private enum Fault
    {
        None,
        Cut,
        Stall,
    }

    private sealed record Served(byte[] Bytes, Fault Fault, int SentBytes, int Status);
}
