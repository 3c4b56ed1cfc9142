namespace tovask
{
    /// <summary>A skill that a stage effect added to a unit at run time, under its source key. Immutable record.</summary>
    public sealed record RuntimeSkillRegistration(string sourceKey, int skillId, int cooldownTurns, int initialCooldownTurns);
}
