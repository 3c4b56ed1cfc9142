namespace tovask;

/// <summary>The sound keys the shared widgets play (rows of the sound table). Constants.</summary>
public static class UISounds
{
    public const string MainButton = "SFX_MainBtn";
    public const string WarningMessage = "SFX_WarningMessage";
    public const string CommonPopup = "SFX_CommonPopup";
    public const string Reward = "SFX_Reward";
}
