namespace tovask
{
    /// <summary>Kinds of <see cref="CharacterEvent"/>. Plain value.</summary>
    public enum CharacterEventTypes
    {
        ShowObject = 0,
        HideObject = 1,
        UseSkill = 2,
    }
}
