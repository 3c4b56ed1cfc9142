using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the gear and card cheat opens with: which list it shows.</summary>
public sealed record CheatPopupData(CheatPopup.CheatType CheatType) : IPopupData;

/// <summary>One entry of a cheat list.</summary>
public sealed record CheatEntry(ConsumeData Reward) : IListData;

/// <summary>One stage of the stage cheat's list.</summary>
public sealed record CheatStageEntry(BattleStageData Stage) : IListData;
