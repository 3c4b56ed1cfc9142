namespace tovask;

/// <summary>Why the server stopped accepting the client's requests.</summary>
public enum FirebaseServerInterruptionType
{
    SessionInvalid = 0,
    Maintenance = 1,
}
