/*
 * Selects where TryResolve looks for the drag source; None finds nothing.
 */
namespace tovask.Tutorial;

public enum TutorialPlacementSourceType
{
    None = 0,
    ShopSlot = 1,
    DeckItem = 2,
}
