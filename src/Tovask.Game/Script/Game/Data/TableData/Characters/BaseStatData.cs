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
