/*
 * The values are explicit and leave gaps, as from 7 to 10 and from 10 to 100, so a member's
 * position does not give its number.
 */
namespace tovask;

/// <summary>What a battle card does.</summary>
public enum CardActionType
{
    None = 0,
    Skill = 1,
    Buff = 2,
    Revive = 3,
    GainGrivel = 4,
    GainSymbol = 5,
    GainSupportGear = 6,
    UpgradeSupportGear = 7,
    StatEffect = 10,
    ConvertShieldToAtkMul = 100,
    ConvertGrivelToHPAndShield = 101,
    TransformMostOwnedSymbol = 102,
    SellAllSupportGear = 103,
    ConsumeAllGrivelAndApplyStatEffect = 104,
}
