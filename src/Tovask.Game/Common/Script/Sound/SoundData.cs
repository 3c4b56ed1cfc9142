namespace tovask;

/// <summary>One row of the sound table: a named sound and its sound key. Read-only after load; main thread.</summary>
public class SoundData : TableData
{
    public SoundType soundType;
    public string soundName = string.Empty;

    public SoundData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        soundType = (SoundType)data.GetInt("soundType");
        soundName = data.GetString("soundName");
    }
}
