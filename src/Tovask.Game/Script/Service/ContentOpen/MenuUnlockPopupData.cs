namespace tovask;

/// <summary>One unlocked content's announcement: its icon and message. Compared by reference, so two announcements are
/// never merged into one popup. Immutable.</summary>
public sealed class MenuUnlockPopupData : IPopupData
{
    public const string FORMAT_KEY = "UnlockMenu";

    public MenuUnlockPopupData(ContentOpenData row)
    {
        icon = row.icon;
        text = Format(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UnlockMenu_{0}", row.contentId));
    }

    public MenuUnlockPopupData(ProductData product)
    {
        icon = product.icon;
        text = Format(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UnlockPackage_{0}", product.id));
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public string icon { get; }

    public string text { get; }
#pragma warning restore IDE1006

    private static string Format(string nameKey) =>
        LocalizationManager.GetLocFormat("ui", FORMAT_KEY, LocalizationManager.GetLoc("ui", nameKey));
}
