namespace tovask
{
    /// <summary>The base animation a unit template starts with (a template setting; the battle picks animations by name). Plain value.</summary>
    public enum CharacterAnimationTypes
    {
        Idle = 0,
        Attack = 1,
        Casting = 2,
        Walk = 3,
        LevelUP = 4,
        Die = 5,
        Appear = 6,
    }
}
