namespace tovask;

/// <summary>The icon popup's data: what to run after a successful change.</summary>
public sealed record ProfileEditProfilePopupData(Action? onChanged) : IPopupData;
