/*
 * Numbers nine anchor points row by row from the top left, so MiddleCenter is 4.
 */
namespace tovask.Tutorial;

public enum FocusAnchor
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
