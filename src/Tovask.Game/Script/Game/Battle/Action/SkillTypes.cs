namespace tovask
{
    /// <summary>The role a skill plays for its unit. Plain value; any thread.</summary>
    public enum SkillTypes
    {
        BasicSkill = 0,
        ActiveSkill = 1,
        AutoSkill = 2,
        PassiveSkill = 3,
        GuardSkill = 4,
    }
}
