using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The interface framework's sections of the widget gallery's second page: the confirmation popup as a question and
/// as a message, the loading indicator and a fader transition, all through the real UI manager (made from its
/// template when the gallery builds). While a popup is open or coming, the back key closes it instead of leaving the
/// gallery. Main thread, from the executable's start-up and the gallery's build.
/// </summary>
public static class UIGallerySections
{
    public const string QuestionKey = "Gallery_Question";
    public const string MessageKey = "Gallery_Message";
    public const string LoadingKey = "Gallery_Loading";
    public const string FadeKey = "Gallery_Fade";

    /// <summary>The key the gallery holds the loading indicator under.</summary>
    public const string LoadingIndicatorKey = "Gallery";

    public static void Register()
    {
        GalleryScene.AddSection("ConfirmationPopup", "CONFIRMATION POPUP", 200, panel =>
        {
            EnsureRoot();
            Row(panel, "QuestionButton", QuestionKey, "Question", ButtonStyle.Primary, 28, OpenQuestion);
            Row(panel, "MessageButton", MessageKey, "Message", ButtonStyle.Secondary, 508, OpenMessage);
        });
        GalleryScene.AddSection("LoadingAndFader", "LOADING INDICATOR AND FADER", 200, panel =>
        {
            Row(panel, "LoadingButton", LoadingKey, "Loading", ButtonStyle.Secondary, 28, ShowLoading);
            Row(panel, "FadeButton", FadeKey, "Fade", ButtonStyle.Accent, 508, Fade);
        });
        GalleryScene.BackKeyTaken = () => UIManager.HasInstance && UIManager.Instance is { } ui
            && (ui.popupManager.GetTopPopup() != null || ui.popupManager.HasPendingRequests || ui.IsFading);
    }

    /// <summary>The yes/no question the back key asks on the first screen.</summary>
    public static void OpenQuestion()
    {
        var data = YesNoPopupData.Default();
        data.description = LocalizationManager.GetLoc("ui", "gameExit");
        data.okAction = Application.Quit;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data);
    }

    /// <summary>The one-button message a failed request shows.</summary>
    public static void OpenMessage()
    {
        var data = YesNoPopupData.Default();
        data.description = LocalizationManager.GetLoc("msg", "NetworkFail");
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data);
    }

    private static void ShowLoading() => HoldLoading().Forget();

    private static async Task HoldLoading()
    {
        LoadingIndicator.Show(LoadingIndicatorKey);
        try
        {
            await GameTask.Delay(1.5, unscaled: true);
        }
        finally
        {
            LoadingIndicator.Hide(LoadingIndicatorKey);
        }
    }

    private static void Fade() => UIManager.Instance?.FadeInOutScreen(() => GameTask.Delay(0.3, unscaled: true), null, UiTheme.Night, 0.3f);

    private static void EnsureRoot()
    {
        if (!UIManager.HasInstance)
        {
            UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null).Forget();
        }
    }

    private static void Row(GameObject panel, string name, string key, string fallback, ButtonStyle style, float x, Action click)
    {
        var button = UiFactory.Button(panel, name, fallback, style, new Vector2(464, 120));
        button.RectTransform.Place(Vector2.Zero, new Vector2(x, 28), new Vector2(464, 120), Vector2.Zero);
        button.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", key, fallback);
        button.Clicked += click;
    }
}
