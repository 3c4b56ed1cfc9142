namespace tovask;

/// <summary>The kind of a reel symbol.</summary>
public enum SymbolType
{
    None = 0,
    Atk = 1,
    Def = 2,
    Heal = 3,
    Buff = 4,
    Grivel = 5,
    PierceAtk = 6,
    Stun = 7,
    Drain = 8,
    Special = 9,
}
