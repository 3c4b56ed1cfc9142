namespace tovask;

/// <summary>The play resources by id.</summary>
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
