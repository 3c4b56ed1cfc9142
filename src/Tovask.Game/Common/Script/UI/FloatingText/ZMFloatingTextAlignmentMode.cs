namespace tovask;

/// <summary>How a floating text's moving part is turned while it flies.</summary>
public enum ZMFloatingTextAlignmentMode
{
    Fixed = 0,
    MatchInitialDirection = 1,
    MatchMovementDirection = 2,
}
