namespace tovask;

/// <summary>The kind of a buff; a unit's buff manager holds one attribute per kind.</summary>
public enum BuffTypes
{
    None = 0,
    Paralyze = 100,
    StatusBuff = 301,
    StatusDebuff = 302,
    StatusStrongBuff = 303,
    StatusStrongDebuff = 304,
    Dispel = 401,
    LockSymbol = 501,
    BrokenReel = 502,
    NextPierceDamageUp = 503,
}
