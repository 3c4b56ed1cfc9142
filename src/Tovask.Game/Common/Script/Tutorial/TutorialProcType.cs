/*
 * Must match the type being rolled for a proc pattern to apply.
 */
namespace tovask.Tutorial;

public enum TutorialProcType
{
    None = 0,
    DoubleAction = 1,
}
