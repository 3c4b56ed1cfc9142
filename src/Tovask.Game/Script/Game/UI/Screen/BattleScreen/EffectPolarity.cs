namespace tovask;

/// <summary>Whether an item of the battle screen's effect list helps or hurts. Plain values.</summary>
public enum EffectPolarity
{
    Neutral = 0,
    Buff = 1,
    Debuff = 2,
}
