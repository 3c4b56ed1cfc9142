namespace tovask.Backend.Apps;

/// <summary>Whether the SDK's platform dependencies are usable.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
