namespace tovask.Engine.Motion;

/// <summary>How a looping tween starts its next cycle. Plain values.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart = 0,
    /// <summary>Odd cycles run forwards, even cycles backwards.</summary>
    Yoyo = 1,
}
