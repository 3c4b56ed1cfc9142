/*
 * Names the product popups; 0 is a real popup, so there is no "none".
 */
namespace tovask;

public enum ProductPopupType
{
    EventPackagePopup = 0,
    LobbyProductInfoPopup = 1,
}
