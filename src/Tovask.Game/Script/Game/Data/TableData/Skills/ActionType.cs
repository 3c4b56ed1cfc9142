/*
 * Names what a skill action does; 8 and 9 are unassigned.
 */
namespace tovask;

public enum ActionType
{
    None = 0,
    Attack = 1,
    Recovery = 2,
    ApplyBuff = 3,
    RemoveBuff = 4,
    AddShield = 5,
    RemoveShield = 6,
    Revival = 7,
    StealCurrency = 10,
}
