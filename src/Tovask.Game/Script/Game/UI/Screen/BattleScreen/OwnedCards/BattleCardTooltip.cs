using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask.UI;

/// <summary>
/// The tooltip of an owned perk card: its name and description. It starts hidden, listens only while shown, and
/// closes by itself when the very card it shows is consumed. The close button plays the button sound. Main thread.
/// </summary>
public class BattleCardTooltip : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Label? nameLabel;
    public Label? descLabel;
    private BattleCardData? _cardData;
#pragma warning restore IDE1006

    private IDisposable? _cardEvents;

    public BattleCardData? CardData => _cardData;

    protected override bool FollowsLanguage => true;

    protected override void Awake() => OnCreate();

    /// <summary>The creation hook: the tooltip starts hidden.</summary>
    protected virtual void OnCreate() => HideUI();

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _cardEvents = EventBus.Subscribe<BattleCardEvent>(OnBusEvent);
        }
        else
        {
            _cardEvents?.Dispose();
            _cardEvents = null;
        }

        return true;
    }

    public void ShowTooltip(BattleCardData cardData)
    {
        _cardData = cardData;
        ShowUI();
    }

    public void HideTooltip() => HideUI();

    public void OnClickClose()
    {
        AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        HideUI();
    }

    public void OnBusEvent(BattleCardEvent e)
    {
        if (e.EventType == BattleCardEventTypes.ConsumeCard && _cardData != null && e.datas is { Length: > 0 } && ReferenceEquals(e.datas[0], _cardData))
        {
            HideUI();
        }
    }

    protected override void _DrawContents()
    {
        if (_cardData == null)
        {
            return;
        }

        if (nameLabel != null)
        {
            nameLabel.Text = _cardData.name;
        }

        if (descLabel != null)
        {
            descLabel.Text = _cardData.description;
        }
    }

    protected override bool ClosesOnBack => true;
}
