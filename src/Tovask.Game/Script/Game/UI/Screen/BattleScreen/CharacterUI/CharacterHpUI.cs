using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A unit's HP bar with its current and maximum numbers: the bar animates losses and gains, a hit replays the hit
/// animation, and 0.3 s of unscaled time after a death the bar and numbers hide (a revive shows them again). Main thread.
/// </summary>
public class CharacterHpUI : CharacterSubUIBase
{
    public const float HideAfterDeathSeconds = 0.3f;

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? hpTransform;
    public GameObject? hpCountTransform;
    public UIAnimateSlider? hpSlider;
    public Label? hpLabel;
    public Label? maxhpLabel;
    public TweenAnimation? damageTween;
    private Tween? _activeTween;
#pragma warning restore IDE1006

    /// <summary>Current over maximum HP; 0 without a unit or a maximum.</summary>
    public float hpVal => _so?.unit != null ? BattleHudTexts.Ratio(_so.currentHP, _so.HP) : 0f;

    public override void ShowUI(StageObject? so)
    {
        StopPending();
        SetGroups(true);
        base.ShowUI(so);
        hpSlider?.ShowUI(Math.Clamp(hpVal, 0f, 1f));
    }

    public override void HideUI()
    {
        StopPending();
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        StopPending();
        base.OnDestroy();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe) || _so == null)
        {
            return false;
        }

        if (subscribe)
        {
            _so.OnDamage += OnDamage;
            _so.OnRecovery += OnRecovery;
            _so.OnChangeStatus += SetDirty;
            _so.OnDie += OnDie;
            _so.OnRevive += OnRevive;
        }
        else
        {
            _so.OnDamage -= OnDamage;
            _so.OnRecovery -= OnRecovery;
            _so.OnChangeStatus -= SetDirty;
            _so.OnDie -= OnDie;
            _so.OnRevive -= OnRevive;
        }

        return true;
    }

    protected override void _DrawContents()
    {
        if (_so?.unit == null)
        {
            return;
        }

        hpSlider?.SetNormalized(Math.Clamp(hpVal, 0f, 1f));
        if (hpLabel != null)
        {
            hpLabel.Text = BattleHudTexts.AmountText(_so.currentHP);
        }

        if (maxhpLabel != null)
        {
            maxhpLabel.Text = BattleHudTexts.AmountText(_so.HP);
        }
    }

    private void OnDamage(StageObject unit, decimal amount)
    {
        damageTween?.Restart();
        SetDirty();
    }

    private void OnRecovery(StageObject unit, decimal amount) => SetDirty();

    private void OnDie(StageObject unit)
    {
        StopPending();
        _activeTween = Tweens.DelayedCall(HideAfterDeathSeconds, () =>
        {
            _activeTween = null;
            SetGroups(false);
        }, unscaled: true);
    }

    private void OnRevive(StageObject unit)
    {
        StopPending();
        SetGroups(true);
        SetDirty();
    }

    private void SetGroups(bool active)
    {
        hpTransform?.SetActive(active);
        hpCountTransform?.SetActive(active);
    }

    private void StopPending()
    {
        _activeTween?.Kill();
        _activeTween = null;
    }
}
