/*
 * Keeps one character's state behind private setters, so changes arrive only through SetLevel,
 * SetActivate or the JSON methods. Import and update both run Read, which keeps the present value
 * of each field the data leaves out. CharacterContainer creates these records from table rows or
 * JSON and raises its change events around them.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One of the player's characters: whether it is owned, its level and its unlocked potential step. Main thread only.</summary>
public sealed class Character : ServerData
{
    private int _potentialStep;

    public Character()
    {
    }

    public Character(JObject? data)
        : base(data)
    {
    }

    public Character(CharacterData row, int level, bool active)
    {
        id = row.id;
        this.level = Math.Max(1, level);
        this.active = active;
    }

    public int id { get; private set; }

    public int level { get; private set; } = 1;

    /// <summary>The player owns the character.</summary>
    public bool active { get; private set; }

    public int potentialStep
    {
        get => _potentialStep;
        // Read assigns through this setter too, so a negative step from JSON is stored as 0.
        private set => _potentialStep = Math.Max(0, value);
    }

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson() =>
        new() { ["id"] = id, ["level"] = level, ["active"] = active, ["potentialStep"] = potentialStep };

    public override bool CompareModel(JsonDataBase? other) => other is Character character && character.id == id;

    public void SetLevel(int newLevel) => level = Math.Max(1, newLevel);

    public void SetActivate() => active = true;

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        id = JsonValues.ReadInt(data, "id") ?? id;
        // The level is stored as read; CharacterContainer.GetLevelOrDefault raises it to at least
        // 1 for its callers.
        level = JsonValues.ReadInt(data, "level") ?? level;
        active = JsonValues.ReadBool(data, "active") ?? active;
        potentialStep = JsonValues.ReadInt(data, "potentialStep") ?? potentialStep;
        return true;
    }
}
