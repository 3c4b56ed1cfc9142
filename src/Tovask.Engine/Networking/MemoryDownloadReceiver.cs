namespace tovask.Engine.Networking;

/// <summary>Keeps the whole body in memory (small text files). Transfer thread, then read after the request is done.</summary>
public sealed class MemoryDownloadReceiver : DownloadReceiver
{
    private readonly MemoryStream _body = new();

    public MemoryDownloadReceiver()
        : base(16 * 1024)
    {
    }

    public override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data == null || dataLength <= 0)
        {
            return false;
        }

        _body.Write(data, 0, dataLength);
        return true;
    }

    public override byte[] GetData() => _body.ToArray();
}
