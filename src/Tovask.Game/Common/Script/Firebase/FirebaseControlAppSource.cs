namespace tovask;

/// <summary>Which environment's settings the control app uses.</summary>
public enum FirebaseControlAppSource
{
    Default = 0,
    Live = 1,
    Stage = 2,
}
