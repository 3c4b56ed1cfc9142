namespace tovask;

/// <summary>The nickname popup's data: what to run after a successful rename.</summary>
public sealed record ProfileEditNamePopupData(Action? onChanged) : IPopupData;
