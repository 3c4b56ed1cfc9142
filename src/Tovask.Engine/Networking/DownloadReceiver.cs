namespace tovask.Engine.Networking;

/// <summary>
/// Receives the body of a <see cref="WebGetRequest"/> block by block, through a receive buffer it supplies. The request
/// calls <see cref="ReceiveData"/> and <see cref="CompleteContent"/> on its transfer thread, one call at a time and never
/// after it is done; a receiver that is also closed from the main loop (an abort) guards its own state.
/// </summary>
public abstract class DownloadReceiver
{
    protected DownloadReceiver(int bufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferSize, 1);
        Buffer = new byte[bufferSize];
    }

    /// <summary>The receive buffer every block is read into.</summary>
    public byte[] Buffer { get; }

    /// <summary>Takes the first <paramref name="dataLength"/> bytes of <paramref name="data"/>; false stops the transfer.</summary>
    public abstract bool ReceiveData(byte[] data, int dataLength);

    /// <summary>Called once when the whole body has arrived.</summary>
    public virtual void CompleteContent()
    {
    }

    /// <summary>The body kept in memory, or none when the receiver keeps nothing.</summary>
    public virtual byte[]? GetData() => null;
}
