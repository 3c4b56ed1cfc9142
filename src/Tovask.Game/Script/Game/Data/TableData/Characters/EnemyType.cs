/*
 * Sorts enemies into three kinds; the zero default is Normal.
 */
namespace tovask;

public enum EnemyType
{
    Normal = 0,
    Elite = 1,
    Boss = 2,
}
