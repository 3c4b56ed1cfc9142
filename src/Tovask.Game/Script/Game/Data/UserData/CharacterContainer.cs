using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's characters ("userCharacters"), saved in the repository's blob. Seeded with one record per row of the
/// character table; a whole import replaces the records and then seeds again the characters the import did not name,
/// so a character added to the table later still has a record. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class CharacterContainer : TableSeededContainer<int, Character>
{
    public const string CONTAINER_KEY = "userCharacters";

    /// <summary>Characters with an id below this are owned from the start.</summary>
    public const int FirstUnownedCharacterId = 101_000_004;

    public CharacterContainer()
    {
        SetUp();
        InitDefault();
    }

    public CharacterContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    /// <summary>After every whole import or merge of the list.</summary>
    public event Action? OnReset;

    /// <summary>After each record was imported or updated.</summary>
    public event Action<int>? OnChanged;

    public override string containerKey => CONTAINER_KEY;

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        if (result)
        {
            OnReset?.Invoke();
        }

        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        var result = base.UpdateJson(data);
        if (result)
        {
            OnReset?.Invoke();
        }

        return result;
    }

    public void InitDefaultCharacter() => InitDefault();

    /// <summary>Adds a record for every character-table row that has none (level 1, the first characters owned).</summary>
    public override void InitDefault()
    {
        var table = TableBootstrap.Character;
        foreach (var row in table.Datas)
        {
            if (!hasItems.ContainsKey(row.id))
            {
                hasItems[row.id] = new Character(row, 1, row.id < FirstUnownedCharacterId);
            }
        }
    }

    public void UpdateData(int key, JObject element) => _UpdateData(key, element);

    public int GetLevelOrDefault(int id, int defaultLv) => Get(id) is { } character ? Math.Max(1, character.level) : defaultLv;

    protected override void _ImportData(int key, JObject containData)
    {
        base._ImportData(key, containData);
        OnChanged?.Invoke(key);
    }

    protected override void _UpdateData(int key, JObject containData)
    {
        base._UpdateData(key, containData);
        OnChanged?.Invoke(key);
    }

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonValues.ReadInt(data, "id") ?? -1;
        return key >= 0;
    }

    protected override Character? _CreateData(JObject data) => new(data);

    protected override Character? _CreateData(int key)
    {
        var row = TableBootstrap.Character.Get(key);
        return row == null ? null : new Character(row, 1, false);
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
