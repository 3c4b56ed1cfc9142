using System.Globalization;
using System.Numerics;
using tovask.Backend.Store;
using tovask.Engine.Motion;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The game's own purchase sheet for the local store: opens <see cref="StorePurchaseDialog"/>. Main thread.</summary>
public sealed class StorePurchaseDialogSheet : IStorePurchaseSheet
{
    public void Show(StoreProduct product, Action<StorePurchaseChoice> answer)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answer);
        var dialog = StorePurchaseDialog.Show(product);
        dialog.Answered += answer;
    }
}

/// <summary>
/// The store's purchase sheet, drawn by the game in the theme's look above every screen and popup: a sheet that rises
/// from the bottom edge with the store's name and a test badge, the product's name and price, a line saying that no
/// real money moves here, and the buttons "StorePay", "StoreDefer" and "StoreCancel" (stable names for input scripts). Texts come from the string tables in the selected language. It answers exactly
/// once (the back key cancels), then goes away. Main thread.
/// </summary>
public sealed class StorePurchaseDialog : Behaviour
{
    public const string ObjectName = "StorePurchaseDialog";
    public const string PayButtonName = "StorePay";
    public const string CancelButtonName = "StoreCancel";
    public const string DeferButtonName = "StoreDefer";
    public const string TitleKey = "Store_PurchaseTitle";
    public const string NoRealMoneyKey = "Store_NoRealMoney";
    public const string PayKey = "Store_Pay";
    public const string CancelKey = "Store_Cancel";
    public const string DeferKey = "Store_Defer";
    public const string PriceKey = "Store_Price";
    public const string SheetNameKey = "Store_SheetName";
    public const string TestBadgeKey = "Store_TestBadge";
    public const float RiseSeconds = 0.22f;
    public const float SheetBottom = 24;
    public static readonly Vector2 SheetSize = new(1032, 880);

    /// <summary>Above every screen, popup and the loading indicator.</summary>
    public const int SortingOrder = 30000;

    private bool _answered;
    private UIPopupManager? _popups;
    private bool _destroying;

    /// <summary>Raised once with the player's choice.</summary>
    public event Action<StorePurchaseChoice>? Answered;

    /// <summary>The dialog waiting for the player, or null.</summary>
    public static StorePurchaseDialog? Open { get; private set; }

    public string ProductName { get; private set; } = string.Empty;

    public string PriceText { get; private set; } = string.Empty;

    public static StorePurchaseDialog Show(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var canvas = UiFactory.Canvas(ObjectName, SortingOrder);
        var root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(root);
        // Dark enough that what waits underneath (the screen, the busy spinner) stays in the background.
        var dim = UiFactory.Fill(root, "Dim", new Color(0, 0, 0, 1));
        dim.Color = dim.Color.WithAlpha(0.72f);

        // The store's sheet rises from the bottom edge, as a platform's purchase sheet does.
        var sheet = UiFactory.Panel(root, "Sheet", SheetSize);
        sheet.Place(new Vector2(0.5f, 0), new Vector2(0, SheetBottom), SheetSize, new Vector2(0.5f, 0));
        var s = sheet.GameObject;
        const float inner = 936;

        var storeIcon = UiFactory.Icon(s, "StoreIcon", "coin", 56);
        storeIcon.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -40), new Vector2(56, 56), new Vector2(0, 1));
        var storeName = UiFactory.Label(s, "StoreName", Text("ui", SheetNameKey), UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        storeName.RectTransform.Place(new Vector2(0, 1), new Vector2(124, -40), new Vector2(560, 56), new Vector2(0, 1));
        var badge = UiFactory.Panel(s, "TestBadge", new Vector2(200, 56), UiTheme.Accent, shadow: false);
        badge.Place(new Vector2(1, 1), new Vector2(-48, -40), new Vector2(200, 56), new Vector2(1, 1));
        var badgeText = UiFactory.Label(badge.GameObject, "Label", Text("ui", TestBadgeKey), UiTheme.SmallSize, UiTheme.Background, bold: true);
        badgeText.RectTransform.Stretch();
        var line = UiFactory.Fill(s, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(inner, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;

        var heading = UiFactory.Label(s, "Heading", Text("ui", TitleKey), UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(inner, 48), new Vector2(0.5f, 1));
        var name = ProductNameOf(product);
        var title = UiFactory.Label(s, "ProductName", name, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(inner, 72), new Vector2(0.5f, 1));

        var priceRow = UiFactory.Panel(s, "PriceRow", new Vector2(inner, 120), UiTheme.PanelHigh, shadow: false);
        priceRow.Place(new Vector2(0.5f, 1), new Vector2(0, -296), new Vector2(inner, 120), new Vector2(0.5f, 1));
        var priceCaption = UiFactory.Label(priceRow.GameObject, "Caption", Text("ui", PriceKey), UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        priceCaption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(400, 72), new Vector2(0, 0.5f));
        var priceText = product.Metadata?.LocalizedPriceString ?? string.Empty;
        var price = UiFactory.Label(priceRow.GameObject, "Price", priceText, UiTheme.TitleSize, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(520, 96), new Vector2(1, 0.5f));

        var noteIcon = UiFactory.Icon(s, "NoteIcon", "spark", 44);
        noteIcon.RectTransform.Place(new Vector2(0, 1), new Vector2(48, -452), new Vector2(44, 44), new Vector2(0, 1));
        noteIcon.Color = UiTheme.Accent;
        var note = UiFactory.Label(s, "NoRealMoney", Text("ui", NoRealMoneyKey), UiTheme.CaptionSize, UiTheme.Text, TextAnchor.UpperLeft);
        note.RectTransform.Place(new Vector2(0, 1), new Vector2(112, -448), new Vector2(inner - 64, 96), new Vector2(0, 1));
        note.WordWrap = true;
        note.LineSpacing = 1.2f;

        var pay = UiFactory.Button(s, PayButtonName, Text("ui", PayKey), ButtonStyle.Primary, new Vector2(inner, 120), "check");
        pay.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 192), new Vector2(inner, 120), new Vector2(0.5f, 0));
        var half = (inner - 24) / 2;
        var defer = UiFactory.Button(s, DeferButtonName, Text("ui", DeferKey), ButtonStyle.Secondary, new Vector2(half, 120));
        defer.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-(half + 24) / 2, 48), new Vector2(half, 120), new Vector2(0.5f, 0));
        var cancel = UiFactory.Button(s, CancelButtonName, Text("ui", CancelKey), ButtonStyle.Secondary, new Vector2(half, 120));
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2((half + 24) / 2, 48), new Vector2(half, 120), new Vector2(0.5f, 0));

        // What lies under the sheet holds still behind its dim: the frame up to the sheet is shown from one kept copy.
        root.AddComponent<CachedFrame>();
        var dialog = root.AddComponent<StorePurchaseDialog>();
        dialog.ProductName = name;
        dialog.PriceText = priceText;
        pay.Clicked += dialog.Pay;
        defer.Clicked += dialog.Defer;
        cancel.Clicked += dialog.Cancel;
        var rise = Tweens.Float(-SheetSize.Y, SheetBottom, RiseSeconds, y => sheet.AnchoredPosition = new Vector2(0, y));
        rise.Ease = Ease.OutCubic;
        rise.IsUnscaled = true;
        Open = dialog;
        if (UIManager.HasInstance && UIManager.Instance is { } ui)
        {
            ui.popupManager.SetOverlayOpen(true);
            dialog._popups = ui.popupManager;
        }

        return dialog;
    }

    public void Pay() => Answer(StorePurchaseChoice.Pay);

    public void Defer() => Answer(StorePurchaseChoice.Defer);

    public void Cancel() => Answer(StorePurchaseChoice.Cancel);

    /// <summary>The back key cancels, as a store's purchase sheet does.</summary>
    protected override void Update()
    {
        if (tovask.Engine.Input.GameInput.BackPressed)
        {
            Cancel();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Open, this))
        {
            Open = null;
        }

        _popups?.SetOverlayOpen(false);
        _popups = null;

        // A sheet that goes away unanswered (its scene torn down) is a cancel, so the purchase always ends.
        _destroying = true;
        Answer(StorePurchaseChoice.Cancel);
        base.OnDestroy();
    }

    private static string ProductNameOf(StoreProduct product)
    {
        var name = Text(TableData.NAME_COLLECTION, product.Definition.Id);
        return string.IsNullOrEmpty(name) ? product.Definition.StoreSpecificId : name;
    }

    private static string Text(string table, string key) => LocalizationManager.GetLoc(table, key, true);

    private void Answer(StorePurchaseChoice choice)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        if (ReferenceEquals(Open, this))
        {
            Open = null;
        }

        if (!_destroying && !((Component)this).IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }

        Answered?.Invoke(choice);
    }
}
