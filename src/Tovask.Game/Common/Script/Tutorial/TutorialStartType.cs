/*
 * Fixed start numbers; TutorialStartTypes computes those of the chapter stages.
 */
namespace tovask.Tutorial;

public enum TutorialStartType
{
    None = 0,
    Lobby = 100,
}
