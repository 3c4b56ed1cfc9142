/*
 * Tells unit kinds apart; unset fields read None.
 */
namespace tovask;

public enum UnitTypes
{
    None = 0,
    Character = 1,
    Enemy = 2,
    /// <summary>
    /// A test for Enemy alone misses this.
    /// </summary>
    Boss = 3,
}
