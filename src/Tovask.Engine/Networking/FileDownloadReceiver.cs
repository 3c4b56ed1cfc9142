namespace tovask.Engine.Networking;

/// <summary>
/// Writes the body straight to a file (created or truncated when the transfer starts its first block, closed when the
/// body is complete, the request fails or <see cref="Close"/> is called). Thread-safe: the transfer thread writes, the
/// main loop may close. A derived receiver may open the file at once (<see cref="OpenNow"/>).
/// </summary>
public class FileDownloadReceiver : DownloadReceiver
{
    private readonly object _gate = new();
    private readonly string _path;
    private FileStream? _stream;
    private bool _closed;

    public FileDownloadReceiver(string path, int bufferSize = 64 * 1024)
        : base(bufferSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
    }

    /// <summary>The first failure met while writing, or none.</summary>
    public Exception? WriteException { get; private set; }

    public override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data == null || dataLength <= 0)
        {
            return false;
        }

        lock (_gate)
        {
            if (_closed)
            {
                return false;
            }

            try
            {
                _stream ??= Open();
                _stream.Write(data, 0, dataLength);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteException ??= ex;
                return false;
            }
        }
    }

    public override void CompleteContent()
    {
        lock (_gate)
        {
            // An empty body still leaves its (empty) file behind.
            if (!_closed && _stream == null && WriteException == null)
            {
                try
                {
                    _stream = Open();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    WriteException = ex;
                }
            }
        }

        Close();
    }

    /// <summary>Creates (or truncates) the file now rather than with the first block; a failure is thrown to the
    /// caller, not kept in <see cref="WriteException"/>.</summary>
    protected void OpenNow()
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _stream ??= Open();
            }
        }
    }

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
                _stream?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteException ??= ex;
            }
            finally
            {
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    private FileStream Open() =>
        new(_path, FileMode.Create, FileAccess.Write, FileShare.None, Buffer.Length, FileOptions.SequentialScan);
}
