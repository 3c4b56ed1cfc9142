/*
 * Names the section kinds; None makes a section inactive.
 */
namespace tovask;

public enum ShopSectionType
{
    None = 0,
    Package = 1,
    Gacha = 2,
    Currency = 3,
    RankingEndless = 4,
}
