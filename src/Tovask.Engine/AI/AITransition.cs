namespace tovask.Engine.AI;

/// <summary>A decision and the states it leads to when true or false (null or empty: stay). Main thread.</summary>
public sealed class AITransition
{
    public AITransition(AIDecision decision, string trueState, string? falseState = null)
    {
        Decision = decision;
        TrueState = trueState;
        FalseState = falseState;
    }

    public AIDecision Decision { get; }

    public string TrueState { get; }

    public string? FalseState { get; }
}
