namespace tovask;

/// <summary>What a <see cref="UIEvent"/> reports.</summary>
public enum UIEventTypes
{
    SpawnPopup = 0,
    ClosePopup = 1,
}
