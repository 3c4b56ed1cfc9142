using System.Globalization;
using System.Numerics;
using tovask.Backend.Store;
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
/// The store's purchase sheet, drawn by the game in the theme's look above every screen and popup: the product's name
/// and price, a line saying that no real money moves here, and the buttons "StorePay", "StoreDefer" and "StoreCancel"
/// (stable names for input scripts). Texts come from the string tables in the selected language. It answers exactly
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

    /// <summary>Above every screen, popup and the loading indicator.</summary>
    public const int SortingOrder = 30000;

    private bool _answered;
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
        var dim = UiFactory.Fill(root, "Dim", UiTheme.Background);
        dim.Color = dim.Color.WithAlpha(0.8f);
        var size = new Vector2(900, 760);
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var heading = UiFactory.Label(panel.GameObject, "Heading", Text("ui", TitleKey), UiTheme.BodySize, UiTheme.TextDim, bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 56), new Vector2(0.5f, 1));
        var name = ProductNameOf(product);
        var title = UiFactory.Label(panel.GameObject, "ProductName", name, UiTheme.HeadingSize, UiTheme.Text, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(820, 80), new Vector2(0.5f, 1));
        var priceText = product.Metadata?.LocalizedPriceString ?? string.Empty;
        var price = UiFactory.Label(panel.GameObject, "Price", priceText, UiTheme.HeadingSize, UiTheme.Accent, bold: true);
        price.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(820, 80), new Vector2(0.5f, 1));
        var note = UiFactory.Label(panel.GameObject, "NoRealMoney", Text("ui", NoRealMoneyKey), UiTheme.BodySize, UiTheme.TextDim);
        note.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(800, 120), new Vector2(0.5f, 1));
        var pay = UiFactory.Button(panel.GameObject, PayButtonName, Text("ui", PayKey), ButtonStyle.Primary, new Vector2(780, UiTheme.ButtonHeight));
        pay.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(780, UiTheme.ButtonHeight), new Vector2(0.5f, 0));
        var defer = UiFactory.Button(panel.GameObject, DeferButtonName, Text("ui", DeferKey), ButtonStyle.Secondary, new Vector2(380, UiTheme.ButtonHeight));
        defer.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 48), new Vector2(380, UiTheme.ButtonHeight), new Vector2(0.5f, 0));
        var cancel = UiFactory.Button(panel.GameObject, CancelButtonName, Text("ui", CancelKey), ButtonStyle.Secondary, new Vector2(380, UiTheme.ButtonHeight));
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 48), new Vector2(380, UiTheme.ButtonHeight), new Vector2(0.5f, 0));
        var dialog = root.AddComponent<StorePurchaseDialog>();
        dialog.ProductName = name;
        dialog.PriceText = priceText;
        pay.Clicked += dialog.Pay;
        defer.Clicked += dialog.Defer;
        cancel.Clicked += dialog.Cancel;
        Open = dialog;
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
