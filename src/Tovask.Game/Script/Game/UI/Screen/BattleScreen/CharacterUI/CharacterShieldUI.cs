using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A unit's shield bar with its current and maximum numbers, shown only while the unit has shield. A loss replays
/// the hit animation; a death hides the bar 0.3 s of unscaled time later. The latest change wins: a new shield, a
/// revive or a new binding cancels a pending hide, so a stale timer never hides a fresh shield. Main thread.
/// </summary>
public class CharacterShieldUI : CharacterSubUIBase
{
    public const float HideAfterDeathSeconds = 0.3f;

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? shieldTransform;
    public UIAnimateSlider? shieldSlider;
    public GameObject? labelParent;
    public Label? shieldLabel;
    public Label? maxshieldLabel;
    public TweenAnimation? damageTween;
    private Tween? _activeTween;
#pragma warning restore IDE1006

    /// <summary>Current over maximum shield; 0 without a unit or a maximum.</summary>
    public float shieldVal => _so?.unit != null ? BattleHudTexts.Ratio(_so.currentShield, _so.maxShield) : 0f;

    /// <summary>Whether a hide after a death is pending.</summary>
    public bool IsHidePending => _activeTween is { IsActive: true };

    public override void ShowUI(StageObject? so)
    {
        StopPending();
        base.ShowUI(so);
        shieldSlider?.ShowUI(Math.Clamp(shieldVal, 0f, 1f));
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
            _so.OnChangeShield += OnChangeShield;
            _so.OnChangeStatus += SetDirty;
            _so.OnDie += OnDie;
            _so.OnRevive += OnRevive;
        }
        else
        {
            _so.OnChangeShield -= OnChangeShield;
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

        if (_so.currentShield > 0m)
        {
            // A shield that appears after none grows from empty instead of falling from the bar's last value.
            var appearing = shieldTransform != null && !shieldTransform.ActiveSelf;
            SetGroups(true);
            if (appearing)
            {
                shieldSlider?.ShowUI(0f);
            }

            shieldSlider?.SetNormalized(Math.Clamp(shieldVal, 0f, 1f));
            if (shieldLabel != null)
            {
                shieldLabel.Text = BattleHudTexts.AmountText(_so.currentShield);
            }

            if (maxshieldLabel != null)
            {
                maxshieldLabel.Text = BattleHudTexts.AmountText(_so.maxShield);
            }
        }
        else
        {
            SetGroups(false);
        }
    }

    private void OnChangeShield(bool decrease)
    {
        if (decrease)
        {
            damageTween?.Restart();
        }
        else
        {
            // A shield gained after a death outlives the hide the death started.
            StopPending();
        }

        SetDirty();
    }

    private void OnDie(StageObject unit)
    {
        StopPending();
        _activeTween = Tweens.DelayedCall(HideAfterDeathSeconds, () =>
        {
            _activeTween = null;
            SetGroups(false);
            if (shieldLabel != null)
            {
                shieldLabel.Text = string.Empty;
            }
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
        shieldTransform?.SetActive(active);
        labelParent?.SetActive(active);
    }

    private void StopPending()
    {
        _activeTween?.Kill();
        _activeTween = null;
    }
}
