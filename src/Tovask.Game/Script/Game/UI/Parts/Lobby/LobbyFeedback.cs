using tovask.Audio;

namespace tovask;

/// <summary>The lobby's shared feedback: the button sounds and the warning with an OK popup or a toast. Static; main
/// thread.</summary>
public static class LobbyFeedback
{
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

    /// <summary>True when the popup's look ships with this version.</summary>
    public static bool HasPopup(UIPopupTypes type) => tovask.Engine.Assets.AssetSystem.IsRegistered(UIAssetKeys.Popup(type));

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
