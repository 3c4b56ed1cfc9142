namespace tovask;

/// <summary>Prepares the data of the screens or popups it claims before they open. Main thread.</summary>
public interface IUIPreTransitionHandler
{
    /// <summary>Whether the handler claims this target; starts no work.</summary>
    bool CanHandle(UIPreTransitionRequest request);

    /// <summary>Does the handler's work for a claimed target; none counts as success.</summary>
    Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request);
}
