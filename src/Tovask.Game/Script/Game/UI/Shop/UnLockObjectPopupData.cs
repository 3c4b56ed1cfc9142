namespace tovask;

/// <summary>What the unlock popup presents: a newly owned character's view model or a gear's.</summary>
public sealed record UnLockObjectPopupData(object masterItem) : IPopupData;
