namespace tovask
{
    /// <summary>Kinds of <see cref="RouletteEvent"/>. Plain value.</summary>
    public enum RouletteEventTypes
    {
        StartRoulette = 0,
        StopRoulette = 1,
        KnifeChange = 2,
        KnifeEmbedded = 3,
        RimHit = 4,
        AppearBoardQuest = 5,
    }
}
