namespace tovask;

/// <summary>The sound table ("03_sound") by sound type; a later row of a type replaces an earlier one. Owned by the
/// audio manager; main thread.</summary>
public class SoundTable : KeyedTable<SoundType, SoundData>
{
    public const string SheetName = "03_sound";

    public SoundTable(string tableName = SheetName)
        : base(tableName)
    {
    }

    protected override SoundData ParseJson(TSVRow json) => new(json);

    protected override SoundType GetKey(SoundData data) => data.soundType;
}
