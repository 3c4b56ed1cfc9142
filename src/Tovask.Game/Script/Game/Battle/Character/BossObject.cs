namespace tovask
{
    /// <summary>The battle unit of a boss: a character unit spawned from its own template. Main thread.</summary>
    public class BossObject : CharacterObject
    {
    }
}
