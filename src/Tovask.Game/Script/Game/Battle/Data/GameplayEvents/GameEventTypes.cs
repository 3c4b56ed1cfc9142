namespace tovask
{
    /// <summary>Kinds of <see cref="GameEvent"/>; none are defined yet.</summary>
    public enum GameEventTypes
    {
    }
}
