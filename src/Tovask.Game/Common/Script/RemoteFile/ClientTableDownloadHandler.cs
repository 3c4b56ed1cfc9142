using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Writes one table-file response to its temporary file as the blocks arrive (8192-byte receive and stream buffers,
/// sequential access), keeping nothing in memory. The request's transfer thread calls <see cref="ReceiveData"/> and
/// <see cref="CompleteContent"/>; the main loop closes it when the request is done or aborted, so its state is guarded.
/// </summary>
public sealed class ClientTableDownloadHandler : FileDownloadReceiver
{
    private readonly string _tempPath;

    /// <summary>Opens <paramref name="tempPath"/> for writing (its folder created, an old file replaced).</summary>
    public ClientTableDownloadHandler(string tempPath, int bufferSize)
        : base(ClearPlace(tempPath), bufferSize)
    {
        _tempPath = tempPath;
        OpenNow();
    }

    public string TempPath => _tempPath;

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
