/*
 * ClassColorsUnitTypes uses these numbers as palette indexes, so both must keep one order.
 */
namespace tovask;

public enum ClassTypes
{
    Tanker = 0,
    Dealer = 1,
    Healer = 2,
    Supporter = 3,
}
