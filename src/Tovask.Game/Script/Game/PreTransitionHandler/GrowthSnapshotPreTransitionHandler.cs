namespace tovask;

/// <summary>Before any screen or popup opens while level-ups are reserved or being sent: sends them (with the loading
/// indicator) and lets the target open only when that succeeded. Stateless.</summary>
public sealed class GrowthSnapshotPreTransitionHandler : IUIPreTransitionHandler
{
    public bool CanHandle(UIPreTransitionRequest request) => request != null && GrowthSnapshotService.IsDirty;

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        return commit.success ? UIPreTransitionResult.Success() : UIPreTransitionResult.Fail(commit.errorCode);
    }
}
