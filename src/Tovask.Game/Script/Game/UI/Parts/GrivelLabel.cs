using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.UI;

namespace tovask;

/// <summary>
/// The run's scrap currency: shown while the run has a stage shop, redrawn when the run inventory's currency changes
/// (which the scrap fly raises when its icons land); the number counts to the new amount. Main thread.
/// </summary>
public class GrivelLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public RectTransform? layoutGroup;
    public NumberAnimator? currencyLabel;
    private SlotBattleInfo? _battleInfo;
#pragma warning restore IDE1006

    private bool _drawn;

    /// <summary>The battle drawn; the account's current battle when not set (the gallery sets its own).</summary>
    public Func<SlotBattleInfo?>? BattleSource { get; set; }

    public override void ShowUI()
    {
        SetSubscribe(false);
        _battleInfo = BattleSource != null ? BattleSource() : GameContext.Repository?.stageInfo?.BattleInfo;
        _drawn = false;
        SetSubscribe(true);
        base.ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (_battleInfo?.Shop != null)
        {
            if (subscribe)
            {
                _battleInfo.PlayerInventory.OnChangeCurrency += SetDirty;
            }
            else
            {
                _battleInfo.PlayerInventory.OnChangeCurrency -= SetDirty;
            }
        }

        return true;
    }

    protected override void _DrawContents()
    {
        if (_battleInfo?.Shop == null)
        {
            return;
        }

        var amount = _battleInfo.PlayerInventory.StageCurrency;
        if (currencyLabel != null)
        {
            if (_drawn)
            {
                currencyLabel.AnimateTo(amount, null);
            }
            else
            {
                currencyLabel.SetValueImmediate(amount);
            }
        }

        _drawn = true;
        if (layoutGroup != null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(layoutGroup);
        }
    }
}
