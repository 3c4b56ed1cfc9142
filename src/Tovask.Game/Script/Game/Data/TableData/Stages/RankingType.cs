/*
 * Table rows cast their sheet numbers to these values, so renumbering changes what rows mean.
 */
namespace tovask;

public enum RankingType
{
    None = 0,
    RankingEndless = 1,
}
