namespace tovask;

/// <summary>
/// One reel of the slot machine. This smallest form holds the lock count that debuffs set: a reel is locked while
/// the count is above 0, and the count never goes below 0. Main thread only.
/// </summary>
public class SlotReel
{
    private int _lockCount;

    /// <summary>Raised with true when the first lock is taken.</summary>
    public event Action<SlotReel, bool>? OnLockChanged;

    public bool IsLocked => _lockCount > 0;

    /// <summary>Raises the lock count by 1; the first lock raises <see cref="OnLockChanged"/>.</summary>
    public void AddLock()
    {
        _lockCount++;
        if (_lockCount == 1)
            OnLockChanged?.Invoke(this, true);
    }

    /// <summary>Lowers the lock count by 1, never below 0.</summary>
    public void RemoveLock() => _lockCount = Math.Max(0, _lockCount - 1);
}
