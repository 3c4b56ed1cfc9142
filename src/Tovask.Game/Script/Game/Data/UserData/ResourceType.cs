namespace tovask;

/// <summary>Resource ids: wealth (1-5), play resources (101, 102) and account experience (200).</summary>
public enum ResourceType
{
    None = 0,
    gold = 1,
    neonStone = 2,
    normalKey = 3,
    specialKey = 4,
    rankingEndlessPoint = 5,
    stamina = 101,
    rankingTicket = 102,
    exp = 200,
}
