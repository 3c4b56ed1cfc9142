/*
 * Choice settings cast a sheet integer to this; zero means None.
 */
namespace tovask;

public enum BattleChoiceType
{
    None = 0,
    Card = 1,
}
