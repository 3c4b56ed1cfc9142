/*
 * Tells cards that are used up from lasting ones; the zero default is Consumable.
 */
namespace tovask;

public enum CardConsumeType
{
    Consumable = 0,
    Nonconsumable = 1,
}
