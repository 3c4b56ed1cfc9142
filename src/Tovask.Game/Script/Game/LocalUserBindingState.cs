namespace tovask;

/// <summary>How far the sign-in of the player whose data is bound has got.</summary>
public enum LocalUserBindingState
{
    None = 0,
    Preview = 1,
    PendingAuthentication = 2,
    Authenticated = 3,
}
