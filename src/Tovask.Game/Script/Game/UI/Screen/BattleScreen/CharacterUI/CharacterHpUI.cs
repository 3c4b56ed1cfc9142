using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A unit's HP bar with its current and maximum numbers: the bar animates losses and gains, a hit replays the hit
/// animation, and 0.3 s of unscaled time after a death the bar and numbers hide (a revive shows them again). Main thread.
/// </summary>
public class CharacterHpUI : CharacterBarUIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? hpTransform;
    public GameObject? hpCountTransform;
    public UIAnimateSlider? hpSlider;
    public Label? hpLabel;
    public Label? maxhpLabel;
#pragma warning restore IDE1006

    // The handlers given to the unit, made once: the bar subscribes again at every binding.
    private Action<StageObject, decimal>? _onDamage;
    private Action<StageObject, decimal>? _onRecovery;

    /// <summary>Current over maximum HP; 0 without a unit or a maximum.</summary>
    public float hpVal => _so?.unit != null ? BattleHudTexts.Ratio(_so.currentHP, _so.HP) : 0f;

    public override void ShowUI(StageObject? so)
    {
        StopPending();
        SetGroups(true);
        base.ShowUI(so);
        hpSlider?.ShowUI(Math.Clamp(hpVal, 0f, 1f));
    }

    protected override void Subscribe(StageObject unit, bool subscribe)
    {
        if (subscribe)
        {
            unit.OnDamage += _onDamage ??= OnDamage;
            unit.OnRecovery += _onRecovery ??= OnRecovery;
        }
        else
        {
            unit.OnDamage -= _onDamage;
            unit.OnRecovery -= _onRecovery;
        }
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

    protected override void SetGroups(bool active)
    {
        hpTransform?.SetActive(active);
        hpCountTransform?.SetActive(active);
    }

    private void OnDamage(StageObject unit, decimal amount)
    {
        PlayHit();
        SetDirty();
    }

    private void OnRecovery(StageObject unit, decimal amount) => SetDirty();
}
