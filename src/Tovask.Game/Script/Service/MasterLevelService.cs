/*
 * Sums the levels of active characters into one level and looks up the stat row that level earns.
 * Container and character events only set a dirty flag; the next read of any property or stat goes
 * through EnsureCache, which recomputes level, required level and stats together, so a burst of
 * changes costs one recalculation. The stat lookup runs even when the level is 0, so the tables
 * must be available by the first read. Disposal detaches the handlers and freezes the reads at
 * their reset values.
 */
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// The account-wide master level (the sum of the effective levels of the owned characters) and the stat bonus it
/// unlocks for the player's unit in battle. Computed lazily and cached until the character container changes or a
/// character is activated, levelled or reset (reserved level-ups count at once). Created by the repository on its
/// character container and disposed with it; main thread only.
/// </summary>
public sealed class MasterLevelService : IStageStatus, IDisposable
{
    private readonly CharacterContainer? _characterContainer;
    private readonly IDisposable _subscription;
    private bool _dirty = true;
    private bool _disposed;
    private int _cachedLevel;
    private int _cachedRequiredLevel = -1;
    private StatValue _cachedStats = new();

    public MasterLevelService(CharacterContainer? characterContainer)
    {
        _characterContainer = characterContainer;
        if (_characterContainer != null)
        {
            _characterContainer.OnReset += Invalidate;
            _characterContainer.OnChanged += OnCharacterChanged;
        }

        _subscription = EventBus.Subscribe<CharacterVMEvent>(OnCharacterVMEvent);
    }

    public int Level
    {
        get
        {
            EnsureCache();
            return _cachedLevel;
        }
    }

    public int RequiredLevel
    {
        get
        {
            EnsureCache();
            return _cachedRequiredLevel;
        }
    }

    public MasterLevelState State
    {
        get
        {
            EnsureCache();
            // Wraps the cached stats in a new StatValue, so the cached instance itself is not
            // handed out.
            return new MasterLevelState(_cachedLevel, _cachedRequiredLevel, new StatValue(_cachedStats));
        }
    }

    public decimal GetStatus(StatusItem statusItem)
    {
        EnsureCache();
        return _cachedStats.GetStatus(statusItem);
    }

    public decimal GetFactor(StatusItem statusItem)
    {
        EnsureCache();
        return _cachedStats.GetFactor(statusItem);
    }

    public void Invalidate()
    {
        if (!_disposed)
        {
            _dirty = true;
        }
    }

    public void OnCharacterChanged(int characterId) => Invalidate();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the reset below: from here EnsureCache returns early, so later reads give
        // level 0, required level -1 and the fresh stats even though the dirty flag is set.
        _disposed = true;
        if (_characterContainer != null)
        {
            _characterContainer.OnReset -= Invalidate;
            _characterContainer.OnChanged -= OnCharacterChanged;
        }

        _subscription.Dispose();
        _dirty = true;
        _cachedLevel = 0;
        _cachedRequiredLevel = -1;
        _cachedStats = new StatValue();
    }

    private void OnCharacterVMEvent(CharacterVMEvent e)
    {
        if (e.EventType is CharacterVMEventTypes.Active or CharacterVMEventTypes.Levelup or CharacterVMEventTypes.LevelGrowthReset)
        {
            Invalidate();
        }
    }

    private void EnsureCache()
    {
        if (_disposed || !_dirty)
        {
            return;
        }

        _cachedLevel = CalculateMasterLevel();
        _cachedStats = TableBootstrap.MasterLevelStat.GetStats(_cachedLevel, out var required);
        _cachedRequiredLevel = required;

        // Cleared last, so if the sum or the table lookup throws, the next read tries again.
        _dirty = false;
    }

    private int CalculateMasterLevel()
    {
        if (_characterContainer == null)
        {
            return 0;
        }

        long sum = 0;
        foreach (var record in _characterContainer.hasItems.Values)
        {
            if (record == null || !record.active)
            {
                continue;
            }

            // An active character counts for at least 1: effective levels 0, 10 and 25 add up to 1
            // + 10 + 25 = 36.
            sum += Math.Max(1, GrowthSnapshotService.GetEffectiveLevel(GrowthSnapshotType.Character, record.id, record.level));
            // Checked after each addition: a sum of int.MaxValue or more is capped there, which
            // keeps the final cast to int from overflowing.
            if (sum > int.MaxValue - 1L)
            {
                return int.MaxValue;
            }
        }

        return (int)sum;
    }
}
