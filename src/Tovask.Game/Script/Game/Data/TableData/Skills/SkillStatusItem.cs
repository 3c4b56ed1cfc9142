/*
 * Member names double as the column names SkillStatus reads, so renaming one changes its column.
 */
namespace tovask;

public enum SkillStatusItem
{
    skillPower = 0,
    penetration = 1,
    drain = 2,
    drainAll = 3,
}
