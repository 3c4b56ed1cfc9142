namespace tovask;

/// <summary>One level (or one stack) of a stat group: the group id and a stat bag read from the stat columns. Read-only after load.</summary>
public class BaseStatData : TableData
{
    public int group;

    // The bag is made from the row's stat cells when it is first asked for: the stat sheets hold every level of every
    // group and a game reads few of them. Init (which the base constructor runs) reads the cells, reporting those
    // that hold no number, and keeps their values; a row made without data has an empty bag.
    private StatValue? _value;
    private (int Id, decimal Value)[]? _entries;

    public BaseStatData(TSVRow data)
        : base(data)
    {
    }

    public StatValue Value => _value ?? MakeValue();

    /// <summary>What <see cref="Value"/> answers for the stat, read from the row's values while no bag is made: a
    /// unit built from the row reads every stat once, and needs no bag for it.</summary>
    public decimal GetStatus(StatusItem statusItem) => _value?.GetStatus(statusItem) ?? Find((int)statusItem);

    /// <summary>What <see cref="Value"/> answers for the stat's factor, read as <see cref="GetStatus"/> is.</summary>
    public decimal GetFactor(StatusItem statusItem)
    {
        if (_value != null)
        {
            return _value.GetFactor(statusItem);
        }

        var slot = statusItem.GetFactorSlot();
        return slot == 0 ? 0m : Find(slot);
    }

    // The row's value of a stat id (the ids are distinct), 0 without a cell for it.
    private decimal Find(int id)
    {
        if (_entries is { } entries)
        {
            foreach (var (entryId, value) in entries)
            {
                if (entryId == id)
                {
                    return value;
                }
            }
        }

        return 0m;
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        _entries = StatValue.ReadEntries(data);
        _value = null;
    }

    private StatValue MakeValue()
    {
        // Rows are read on the main thread; should two threads ask at once, both get the one bag kept.
        var made = _entries is { } entries ? StatValue.FromEntries(entries) : new StatValue();
        return Interlocked.CompareExchange(ref _value, made, null) ?? made;
    }
}
