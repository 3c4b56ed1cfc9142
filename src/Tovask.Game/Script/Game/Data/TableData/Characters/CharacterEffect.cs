namespace tovask;

/// <summary>One visual effect of a unit or a skill action: asset, height, sound and follow flag. A plain value, read-only once its row is loaded.</summary>
public struct CharacterEffect
{
    public string effectName;
    public TargetingInfo.TargetHeightPos effectPos;
    public string effectSound;
    public bool effectFollow;

    public CharacterEffect(string effectName, TargetingInfo.TargetHeightPos effectPos, string effectSound, bool effectFollow)
    {
        this.effectName = effectName;
        this.effectPos = effectPos;
        this.effectSound = effectSound;
        this.effectFollow = effectFollow;
    }

    /// <summary>No effect: empty name and sound, at the bottom, not following.</summary>
    public static CharacterEffect Default() => new(string.Empty, TargetingInfo.TargetHeightPos.Bottom, string.Empty, false);

    /// <summary>
    /// The position cell as <c>data.GetValue(column, TargetHeightPos.Hit)</c> reads it (a name in any case or a number;
    /// no text or other text gives Hit), through the names listed once for the process.
    /// </summary>
    private static TargetingInfo.TargetHeightPos ReadPosition(TSVRow data, string column) =>
        data.Get(column) is { Length: > 0 } text && SheetEnumNames.TryParse(text, true, out TargetingInfo.TargetHeightPos position)
            ? position
            : TargetingInfo.TargetHeightPos.Hit;

    /// <summary>Reads an effect from its four columns; the position defaults to Hit and the follow flag to false.</summary>
    public static CharacterEffect Read(TSVRow data, string nameColumn, string posColumn, string soundColumn, string followColumn) =>
        new(
            data.GetString(nameColumn),
            ReadPosition(data, posColumn),
            data.GetString(soundColumn),
            data.GetBoolean(followColumn));
}
