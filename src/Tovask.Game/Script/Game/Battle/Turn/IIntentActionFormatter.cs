namespace tovask
{
    /// <summary>Writes the expected effect of an action as one line of text. Main thread.</summary>
    public interface IIntentActionFormatter
    {
        string GetActionText(IStageStatus? caster, BattleAction? action);
    }
}
