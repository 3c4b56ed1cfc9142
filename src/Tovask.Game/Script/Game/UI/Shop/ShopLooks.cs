namespace tovask;

/// <summary>Registers the shop's templates: the shop screen, the shop popup, the gacha popup and the odds popup, each
/// built by its own look. Idempotent; main thread.</summary>
public static class ShopLooks
{
    public static void RegisterAll()
    {
        SharedWidgetLooks.RegisterAll();
        ShopScreenLook.Register();
        ShopPopupLook.Register();
        GachaPopupLook.Register();
        GachaPercentPopupLook.Register();
    }
}
