using System.Globalization;
using tovask.Audio;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask.UI;

/// <summary>
/// One perk card as a small icon in its grade's frame. A tap plays the button sound and hands the card to the
/// tooltip callback when one was given (the support-gear toasts show cards without one). Main thread.
/// </summary>
public class BattleOwnedCardItem : UIBase, IPointerClickHandler
{
    public const string BuffFrameKeyPrefix = "Frame_Card_Buff_";

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Image? icon;
    public Image? frame;
    private BattleCardData? _cardData;
    private Action<BattleCardData>? _onShowTooltip;
#pragma warning restore IDE1006

    public BattleCardData? CardData => _cardData;

    /// <summary>The frame picture of a card grade.</summary>
    public static string FrameSprite(int grade) => BuffFrameKeyPrefix + grade.ToString(CultureInfo.InvariantCulture);

    public void ShowUI(BattleCardData? cardData, Action<BattleCardData>? onShowTooltip)
    {
        _cardData = cardData;
        _onShowTooltip = onShowTooltip;
        base.ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_cardData == null)
        {
            return;
        }

        icon?.SetSprite(_cardData.icon);
        frame?.SetSprite(FrameSprite(_cardData.grade));
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    /// <summary>The tap: the button sound, then the tooltip callback when there is one.</summary>
    public void OnClick()
    {
        if (_cardData == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        _onShowTooltip?.Invoke(_cardData);
    }
}
