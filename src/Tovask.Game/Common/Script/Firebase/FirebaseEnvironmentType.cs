namespace tovask;

/// <summary>The game back end a client uses.</summary>
public enum FirebaseEnvironmentType
{
    Live = 0,
    Stage = 1,
}
