using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The sell confirmation's data (copied into the popup when it is spawned).</summary>
public record struct GearSellPopupData(
    string title,
    string description,
    StageInventoryItem? item,
    ConsumeData? price,
    int buyCount,
    Func<bool>? checkAction,
    Action? okAction,
    Action? cancelAction) : IPopupData
{
    public static GearSellPopupData Default() => new(string.Empty, string.Empty, null, null, 1, null, null, null);
}

/// <summary>
/// The sell confirmation of a backpack item: its icon, name and the price the sale pays. Yes asks
/// <c>checkAction</c> first (a false answer keeps the popup open and runs nothing); only the first choice (yes, no or
/// back) runs a callback. Main thread.
/// </summary>
public class GearSellPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? title;
    public Label? description;
    public Label? nameLabel;
    public GearIcon? gearIcon;
    public PriceLabel? priceLabel;
    private bool process;
#pragma warning restore IDE1006

    public bool Processed => process;

    public override void ShowUI()
    {
        process = false;
        base.ShowUI();
    }

    public void OnClickYes()
    {
        if (process || popupData is not GearSellPopupData data)
        {
            return;
        }

        tovask.Audio.AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        if (data.checkAction != null && !data.checkAction())
        {
            return;
        }

        _StartCallBack(true);
        ClosePopup(true);
    }

    public void OnClickNo()
    {
        if (process)
        {
            return;
        }

        tovask.Audio.AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        _StartCallBack(false);
        ClosePopup(false);
    }

    public override Task<bool> OnBackRequestAsync()
    {
        _StartCallBack(false);
        return Task.FromResult(true);
    }

    protected override void _DrawContents()
    {
        if (popupData is not GearSellPopupData data)
        {
            return;
        }

        base._DrawContents();
        if (title != null && !string.IsNullOrEmpty(data.title))
        {
            title.Text = data.title;
        }

        if (description != null)
        {
            description.Text = data.description ?? string.Empty;
        }

        gearIcon?.ShowUI(data.item?.itemData);
        if (data.item?.itemData is { } row && nameLabel != null)
        {
            nameLabel.Text = row.name;
        }

        priceLabel?.ShowUI(data.price);
    }

    private void _StartCallBack(bool yes)
    {
        if (process || popupData is not GearSellPopupData data)
        {
            return;
        }

        process = true;
        (yes ? data.okAction : data.cancelAction)?.Invoke();
    }
}

/// <summary>The account level-up's data.</summary>
public record struct UserLevelupPopupData(int beforeLevel, int afterLevel) : IPopupData;

/// <summary>The account level-up announcement: shows the old level until its animation reaches the moment the number
/// changes, then the new one. Main thread.</summary>
public class UserLevelupPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? levelText;
#pragma warning restore IDE1006

    public override void ShowUI()
    {
        base.ShowUI();
        if (popupData is UserLevelupPopupData data && levelText != null)
        {
            levelText.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", data.beforeLevel);
        }
    }

    public void OnAnimationEvent()
    {
        if (popupData is UserLevelupPopupData data && levelText != null)
        {
            levelText.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", data.afterLevel);
        }
    }
}

/// <summary>A long help text's title and body. Shared by reference; never changed after creation.</summary>
public sealed class LongTextPopupData : IPopupData
{
    private LongTextPopupData(string title, string description)
    {
        Title = title;
        Description = description;
    }

    public string Title { get; }

    public string Description { get; }

    public static LongTextPopupData Create(string title, string description) => new(title, description);
}

/// <summary>A long help text in a scroll view that always opens at its beginning. Main thread.</summary>
public class LongTextPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleText;
    public Label? descriptionText;
    public ScrollRect? scrollRect;
#pragma warning restore IDE1006

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (popupData is not LongTextPopupData data)
        {
            return;
        }

        if (titleText != null)
        {
            titleText.Text = data.Title;
        }

        if (descriptionText != null)
        {
            descriptionText.Text = data.Description;
        }

        if (scrollRect?.Content is { } content)
        {
            tovask.Engine.UI.Layout.LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }

        if (scrollRect != null)
        {
            scrollRect.VerticalNormalizedPosition = 1;
        }
    }
}

/// <summary>The description of one reward entry: its slot, name and description; an empty state without one.</summary>
public class ItemDescPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
    public Label? titleText;
    public Label? descriptionText;
#pragma warning restore IDE1006

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (popupData is ItemDescPopupData { consumeData: { } entry })
        {
            rewardUI?.ShowUI(entry);
            SetText(titleText, entry.name);
            SetText(descriptionText, entry.description);
        }
        else
        {
            rewardUI?.HideUI();
            SetText(titleText, string.Empty);
            SetText(descriptionText, string.Empty);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
