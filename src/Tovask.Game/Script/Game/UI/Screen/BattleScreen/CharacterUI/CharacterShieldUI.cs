using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A unit's shield bar with its current and maximum numbers, shown only while the unit has shield. A loss replays
/// the hit animation; a death hides the bar 0.3 s of unscaled time later, and a shield gained after the death
/// outlives that hide. Main thread.
/// </summary>
public class CharacterShieldUI : CharacterBarUIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? shieldTransform;
    public UIAnimateSlider? shieldSlider;
    public GameObject? labelParent;
    public Label? shieldLabel;
    public Label? maxshieldLabel;
#pragma warning restore IDE1006

    // The handler given to the unit, made once: the bar subscribes again at every binding.
    private Action<bool>? _onChangeShield;

    /// <summary>Current over maximum shield; 0 without a unit or a maximum.</summary>
    public float shieldVal => _so?.unit != null ? BattleHudTexts.Ratio(_so.currentShield, _so.maxShield) : 0f;

    protected override void OnEnable()
    {
        base.OnEnable();
        WakeHidden();
    }

    // Whether the hidden bar and numbers have been woken once (see WakeHidden).
    private bool _woken;

    public override void ShowUI(StageObject? so)
    {
        base.ShowUI(so);
        shieldSlider?.ShowUI(Math.Clamp(shieldVal, 0f, 1f));
    }

    protected override void Subscribe(StageObject unit, bool subscribe)
    {
        if (subscribe)
        {
            unit.OnChangeShield += _onChangeShield ??= OnChangeShield;
        }
        else
        {
            unit.OnChangeShield -= _onChangeShield;
        }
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

    /// <summary>
    /// The bar and its numbers are built hidden and stay so until the unit first gains shield, mid-battle; their first
    /// showing would set their parts up then (the slider's motions and fills, the first enabling of its images and
    /// labels, the numbers' first layouts: 3.6 kB in the frame of the first shield). They are shown and hidden again
    /// once, when the panel is first enabled at the battle screen's opening, so that a shield's first appearance
    /// allocates no more than a later one.
    /// </summary>
    private void WakeHidden()
    {
        if (_woken || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        _woken = true;
        var bar = shieldTransform is { ActiveSelf: false } ? shieldTransform : null;
        var numbers = labelParent is { ActiveSelf: false } ? labelParent : null;
        bar?.SetActive(true);
        numbers?.SetActive(true);
        if (labelParent != null)
        {
            foreach (var child in labelParent.Children)
            {
                child.GetComponent<Label>()?.LayOutAhead();
            }
        }

        bar?.SetActive(false);
        numbers?.SetActive(false);
    }

    protected override void SetGroups(bool active)
    {
        shieldTransform?.SetActive(active);
        labelParent?.SetActive(active);
    }

    protected override void OnHiddenAfterDeath()
    {
        if (shieldLabel != null)
        {
            shieldLabel.Text = string.Empty;
        }
    }

    private void OnChangeShield(bool decrease)
    {
        if (decrease)
        {
            PlayHit();
        }
        else
        {
            // A shield gained after a death outlives the hide the death started.
            StopPending();
        }

        SetDirty();
    }
}
