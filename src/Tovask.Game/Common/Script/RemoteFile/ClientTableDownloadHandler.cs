using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Writes one table-file response to its temporary file as the blocks arrive (8192-byte receive and stream buffers,
/// sequential access), keeping nothing in memory. The request's transfer thread calls <see cref="ReceiveData"/> and
/// <see cref="CompleteContent"/>; the main loop closes it when the request is done or aborted, so its state is guarded.
/// </summary>
public sealed class ClientTableDownloadHandler : DownloadReceiver
{
    private readonly object _gate = new();
    private readonly string _tempPath;
    private FileStream? _fileStream;
    private bool _closed;

    /// <summary>Opens <paramref name="tempPath"/> for writing (its folder created, an old file replaced).</summary>
    public ClientTableDownloadHandler(string tempPath, int bufferSize)
        : base(bufferSize)
    {
        _tempPath = tempPath;
        string? folder = Path.GetDirectoryName(tempPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(tempPath))
        {
            File.Delete(tempPath);
        }

        _fileStream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize, FileOptions.SequentialScan);
    }

    /// <summary>The first failure met while writing or flushing, or none.</summary>
    public Exception? WriteException { get; private set; }

    public string TempPath => _tempPath;

    public override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data == null || dataLength <= 0)
        {
            return false;
        }

        lock (_gate)
        {
            if (_fileStream == null)
            {
                return false;
            }

            try
            {
                _fileStream.Write(data, 0, dataLength);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteException ??= ex;
                return false;
            }
        }
    }

    public override byte[]? GetData() => null;

    public override void CompleteContent() => Close();

    /// <summary>Flushes and closes the file; only the first call acts.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            try
            {
                _fileStream?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteException ??= ex;
            }
            finally
            {
                _fileStream?.Dispose();
                _fileStream = null;
            }
        }
    }
}
