namespace tovask;

/// <summary>A snapshot of the saved run the resume check looks at. Immutable value.</summary>
public sealed record BattleResumeBattleState(BattleContentType ContentType, SlotBattleInfo.StageStateTypes StageState, string BattleKey, int SeasonId);
