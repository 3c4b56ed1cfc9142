/*
 * Names the sale kinds that ProductData casts from its saleType column.
 */
namespace tovask;

public enum SaleType
{
    None = 0,
    Sale = 1,
}
