using tovask.Audio;

namespace tovask;

/// <summary>The lobby's shared feedback: the button sounds, the warning with an OK popup or a toast, and the notice that a
/// screen is not in the game yet. Static; main thread.</summary>
public static class LobbyFeedback
{
    /// <summary>The "ui" text of a screen or popup that is not in this version of the game.</summary>
    public const string NotBuiltKey = "Lobby_NotBuiltYet";

    public static void Click() => AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);

    public static void GearInfoClick() => AudioEvents.PlaySfx.Trigger(SoundType.gearInfoClick, 1f, 1f, false);

    public static void Warning() => AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);

    /// <summary>Warning sound and an OK popup with the text.</summary>
    public static void Alert(string text)
    {
        Warning();
        if (!UIManager.HasInstance)
        {
            return;
        }

        var data = YesNoPopupData.Default();
        data.description = text;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data);
    }

    /// <summary>Warning sound and a toast with the text (empty title).</summary>
    public static void Toast(string text)
    {
        Warning();
        ToastMessageUI.ShowToast.Show(0, 0, string.Empty, text);
    }

    public static void ToastUi(string key) => Toast(LocalizationManager.GetLoc("ui", key));

    /// <summary>True when the screen's look ships with this version.</summary>
    public static bool HasScreen(UIScreenTypes type) => tovask.Engine.Assets.AssetSystem.IsRegistered(UIAssetKeys.Screen(type));

    /// <summary>True when the popup's look ships with this version.</summary>
    public static bool HasPopup(UIPopupTypes type) => tovask.Engine.Assets.AssetSystem.IsRegistered(UIAssetKeys.Popup(type));

    /// <summary>Tells the player that what the button leads to is not in the game yet.</summary>
    public static void NotBuilt() => ToastUi(NotBuiltKey);

    /// <summary>The "ui" text when no browser takes a web page.</summary>
    public const string NoBrowserKey = "Lobby_NoBrowser";

    /// <summary>Opens a web page in the browser; when none opens, a toast says so instead of nothing happening.</summary>
    public static bool OpenWebPage(string? url)
    {
        if (SystemUrlOpener.OpenWebPage(url))
        {
            return true;
        }

        Warning();
        ToastUi(NoBrowserKey);
        return false;
    }
}
