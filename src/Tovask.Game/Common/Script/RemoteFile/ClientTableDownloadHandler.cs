using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Writes one table-file response to its temporary file as the blocks arrive (8192-byte receive and stream buffers,
/// sequential access), keeping nothing in memory. The request's transfer thread calls <see cref="ReceiveData"/> and
/// <see cref="CompleteContent"/>; the main loop closes it when the request is done or aborted, so its state is guarded.
/// A body longer than the entry's declared size is refused at the block that would pass it: nothing past the declared
/// size is written, and the transfer ends (<see cref="Oversized"/>).
/// </summary>
public sealed class ClientTableDownloadHandler : FileDownloadReceiver
{
    private readonly string _tempPath;
    private readonly long _maxBytes;
    private long _written;
    private volatile bool _oversized;

    /// <summary>Opens <paramref name="tempPath"/> for writing (its folder created, an old file replaced); at most
    /// <paramref name="maxBytes"/> bytes are written.</summary>
    public ClientTableDownloadHandler(string tempPath, int bufferSize, long maxBytes = long.MaxValue)
        : base(ClearPlace(tempPath), bufferSize)
    {
        _tempPath = tempPath;
        _maxBytes = maxBytes;
        OpenNow();
    }

    public string TempPath => _tempPath;

    /// <summary>True once the body went past the declared size (the transfer was refused there).</summary>
    public bool Oversized => _oversized;

    public override bool ReceiveData(byte[] data, int dataLength)
    {
        if (dataLength > 0 && _written > _maxBytes - dataLength)
        {
            _oversized = true;
            return false;
        }

        if (!base.ReceiveData(data, dataLength))
        {
            return false;
        }

        _written += dataLength;
        return true;
    }

    /// <summary>Makes the folder of <paramref name="tempPath"/> and deletes an old file there; returns the path.</summary>
    private static string ClearPlace(string tempPath)
    {
        string? folder = Path.GetDirectoryName(tempPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(tempPath))
        {
            File.Delete(tempPath);
        }

        return tempPath;
    }
}
