/// <summary>
/// A keyed holder count: a shared state (a loading indicator, an input blocker, a looping sound) is on while at least
/// one key holds it. Main thread only; no lock.
/// </summary>
public class KeyReferenceCounter : IKeyReferenceCounter
{
#pragma warning disable IDE1006 // private field names kept as the class is documented
    private readonly Dictionary<string, int> keyRefCountDict = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    /// <summary>Counts one more holder of <paramref name="name"/>.</summary>
    public void Enable(string name)
    {
        keyRefCountDict[name] = keyRefCountDict.TryGetValue(name, out var count) ? count + 1 : 1;
    }

    /// <summary>Counts one holder of <paramref name="name"/> less; a key without holders is forgotten.</summary>
    public void Disable(string name)
    {
        if (!keyRefCountDict.TryGetValue(name, out var count))
        {
            return;
        }

        if (count - 1 < 1)
        {
            keyRefCountDict.Remove(name);
        }
        else
        {
            keyRefCountDict[name] = count - 1;
        }
    }

    public bool IsContain(string key) => keyRefCountDict.TryGetValue(key, out var count) && count > 0;

    public bool IsEnable() => keyRefCountDict.Count > 0;

    public void Clear() => keyRefCountDict.Clear();
}
