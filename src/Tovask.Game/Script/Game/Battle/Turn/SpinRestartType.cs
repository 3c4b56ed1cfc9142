namespace tovask;

/// <summary>Why a spin of a turn happens. Plain value; any thread.</summary>
public enum SpinRestartType
{
    None = 0,
    Natural = 1,
    Potential = 2,
}
