/*
 * Shows one ConsumeData through whichever widgets are assigned, each being optional. ShowUI stores
 * the entry, _DrawContents turns it into an icon and texts with SharedLabelText and
 * ResourceService, and a click on the description button hands the same entry to a popup. Without
 * an entry, drawing leaves the widgets as they were and a click does nothing.
 */
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One reward or cost entry: icon, name, amount and the amount owned. Its item-description button opens the
/// description popup of the entry. Main thread.</summary>
public class RewardUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
    public Label? nameLabel;
    public Label? countLabel;
    public Label? hasCountLabel;
    public LayoutGroup? layoutGroup;
    public bool showSymbolNumber;
    public bool showOneCount;
    public string countFormat = "{0}";
    public string rangeCountFormat = "{0}~{1}";
    public Button? itemDescButton;
#pragma warning restore IDE1006

    public ConsumeData? ConsumeData { get; private set; }

    /// <summary>The entry is a random box or a drop.</summary>
    public bool IsRandomReward => ConsumeData?.consumeType is ConsumeType.RandomBox or ConsumeType.Drop;

    public void ShowUI(ConsumeData? consumeData)
    {
        ConsumeData = consumeData;
        ShowUI();
    }

    /// <summary>The entry's name comes from the text tables, so it is drawn again after a language switch.</summary>
    protected override bool FollowsLanguage => true;

    public void SetItemDescriptionEnabled(bool enabled)
    {
        if (itemDescButton != null)
        {
            itemDescButton.Enabled = enabled;
        }
    }

    public void OnClickItemDescButton()
    {
        if (ConsumeData == null)
        {
            return;
        }

        tovask.Audio.AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ItemDescPopup, ItemDescPopupData.Create(ConsumeData), true, true);
        }
    }

    protected override void Awake()
    {
        if (itemDescButton != null)
        {
            // Attached here and not while drawing, so repeated draws do not stack handlers and
            // open several popups per click.
            itemDescButton.Clicked += OnClickItemDescButton;
        }
    }

    protected override void _DrawContents()
    {
        if (ConsumeData is not { } entry)
        {
            return;
        }

        base._DrawContents();
        if (icon != null)
        {
            var iconName = entry.icon;
            if (!string.IsNullOrEmpty(iconName))
            {
                icon.SetAtlasSprite(entry.atlas, iconName);
                // Undoes the 0 that an earlier entry without an icon may have left on this widget.
                icon.alpha = 1;
            }
            else
            {
                icon.alpha = 0;
            }
        }

        if (nameLabel != null)
        {
            nameLabel.Text = entry.name;
        }

        if (countLabel != null)
        {
            // With the default formats a random entry of 10 to 20 gives "10~20"; a fixed amount of
            // 0 gives an empty text unless showOneCount is set, while 1 is still written.
            countLabel.Text = SharedLabelText.RewardCount(entry, showSymbolNumber, showOneCount, countFormat, rangeCountFormat);
        }

        if (hasCountLabel != null)
        {
            // The limit here is 2, so owning 1 shows nothing without showOneCount;
            // showSymbolNumber is not applied, and with the default format 1500 stays "1500".
            hasCountLabel.Text = SharedLabelText.OwnedCount(entry.consumeType, ResourceService.Get(entry), showOneCount, countFormat);
        }

        // Runs last because the layout has to measure the texts written above.
        if (layoutGroup?.GetComponent<tovask.Engine.UI.RectTransform>() is { } layoutRect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRect);
        }
    }
}
