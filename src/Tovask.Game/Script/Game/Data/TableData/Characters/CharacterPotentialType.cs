/*
 * Selects which id columns of a potential step are checked; None is rejected.
 */
namespace tovask;

public enum CharacterPotentialType
{
    None = 0,
    ActionGear = 1,
    SupportGear = 2,
    Passive = 3,
    Burst = 4,
}
