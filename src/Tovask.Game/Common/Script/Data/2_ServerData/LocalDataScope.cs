namespace tovask;

/// <summary>Which binding a stored value's key needs: none (one per device), the environment, or environment and user.</summary>
public enum LocalDataScope
{
    Device = 0,
    Environment = 1,
    User = 2,
}
