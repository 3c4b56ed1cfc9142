using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The look of the interface root ("UIManager") and the registration of the confirmation popups ("UIPopup_OkPopup",
/// "UIPopup_YesNoPopup", built by the classes named after their keys) as object templates. Each builder composes the
/// engine's widgets and theme on the 1080x1920 canvas; the behaviour lives in <see cref="UIManager"/> and
/// <see cref="YesNoPopup"/>. Objects are built inactive and activated last, so that components wake with their
/// references set. Main thread.
/// </summary>
public static class UITemplates
{
    /// <summary>Sorting orders of the root's layers, bottom to top (the HUD layer moves between 90 and 140).</summary>
    public const int ScreenOrder = 10;
    public const int PopupOrder = 100;
    public const int EffectOrder = 160;
    public const int LoadingOrder = 180;
    public const int FaderOrder = 190;
    public const int BlockerOrder = 300;

    /// <summary>The caption keys of the confirmation popup's template (table "ui").</summary>
    public const string TitleKey = "CommonPopup_Title";
    public const string YesKey = "CommonPopup_Yes";
    public const string NoKey = "CommonPopup_No";
    public const string OkKey = "CommonPopup_Ok";

    public static void Register()
    {
        AssetSystem.RegisterTemplate(UIAssetKeys.UIManager, BuildUIManager);
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.OkPopup), UIPopup_OkPopup.Build);
        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.YesNoPopup), () => UIPopup_YesNoPopup.Build());
    }

    /// <summary>The interface root: UI camera, screen, HUD, popup (with its dimming backboard), effect and loading
    /// layers, the fader and the full-screen input blocker.</summary>
    public static GameObject BuildUIManager()
    {
        var root = new GameObject(UIAssetKeys.UIManager);
        root.SetActive(false);
        var camera = new GameObject("UICamera", root).AddComponent<Camera>();
        var screens = Layer(root, "ScreenRoot", ScreenOrder);
        var huds = Layer(root, "HudRoot", UIManager.ScreenHudOrder);
        var popups = Layer(root, "PopupRoot", PopupOrder);
        var backboard = UiFactory.Fill(popups, UIPopupManager.BACKBOARD_NAME, UiTheme.Dim);
        backboard.GameObject.SetActive(false);
        var effects = Layer(root, "EffectRoot", EffectOrder);
        var loading = Layer(root, "LoadingRoot", LoadingOrder);
        BuildLoadingIndicator(loading);

        var faderObject = Layer(root, "Fader", FaderOrder);
        var cover = UiFactory.Fill(faderObject, "Cover", new Color(0, 0, 0, 0));
        cover.RaycastTarget = false;
        var fader = faderObject.AddComponent<UIFader>();
        fader.fadeCanvas = faderObject.GetComponent<Canvas>();
        fader.fadeImage = cover;

        var blocker = Layer(root, "InputBlocker", BlockerOrder);
        UiFactory.Fill(blocker, "Catcher", new Color(0, 0, 0, 0));
        blocker.SetActive(false);

        var ui = root.AddComponent<UIManager>();
        ui.uiCamera = camera;
        ui.screenRoot = screens;
        ui.hudRoot = huds;
        ui.popupRoot = popups;
        ui.effectRoot = effects;
        ui.loadingRoot = loading;
        ui.blockObject = blocker;
        ui.uiFader = fader;
        root.SetActive(true);
        return root;
    }

    /// <summary>The busy spinner over a light dim, centred, held by <see cref="LoadingIndicator"/>.</summary>
    public static LoadingIndicator BuildLoadingIndicator(GameObject parent)
    {
        var view = UiFactory.Rect(parent, "LoadingView", Vector2.Zero).Stretch();
        var dim = view.GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.35f);
        var plate = UiFactory.Panel(view.GameObject, "Plate", new Vector2(200, 200), UiTheme.Night);
        plate.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var spinnerObject = new GameObject("Spinner", plate.GameObject);
        var spinner = spinnerObject.AddComponent<AdaptiveLoadingSpinner>();
        spinner.Color = UiTheme.Accent;
        spinner.relativeSize = 0.6f;
        spinner.maxSize = 120f;
        spinner.maxThickness = 14f;
        spinner.thicknessRatio = 0.12f;
        var viewUi = view.GameObject.AddComponent<UIBase>();
        view.GameObject.SetActive(false);
        var indicator = parent.AddComponent<LoadingIndicator>();
        indicator.Indicator = viewUi;
        return indicator;
    }

    private static GameObject Layer(GameObject root, string name, int order)
    {
        var layer = new GameObject(name, root);
        layer.AddComponent<RectTransform>();
        var canvas = layer.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.OverrideSorting = true;
        return layer;
    }
}
