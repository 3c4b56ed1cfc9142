/// <summary>A keyed holder count that a shared state (such as the loading overlay) follows. Main thread only.</summary>
public interface IKeyReferenceCounter
{
    bool IsContain(string key);

    bool IsEnable();

    void Disable(string key);

    void Enable(string key);
}
