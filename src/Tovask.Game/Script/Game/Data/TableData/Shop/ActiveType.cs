/*
 * Names the values that ProductData casts from its activeType column.
 */
namespace tovask;

public enum ActiveType
{
    None = 0,
    Condition = 1,
}
