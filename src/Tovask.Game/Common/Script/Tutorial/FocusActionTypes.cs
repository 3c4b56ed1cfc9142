/*
 * Numbers the player actions of a guide step; GuideData casts the sheet's "action" to them.
 */
namespace tovask.Tutorial;

public enum FocusActionTypes
{
    Memo = 0,
    Touch = 1,
    Drag = 2,
    Wait = 3,
    FocusMemo = 4,
}
