/*
 * Draws one effect item into a slot and animates its arrival. ShowUI stores the item and its
 * owning row, and _DrawContents then reads the item's live values, so a redraw picks up changes
 * without a new bind. An item that is missing or no longer valid at draw time sends the slot
 * through HideUI, which drops the item, the owner and the remembered key. That key decides whether
 * a draw also plays the pop, whose tween and callbacks are kept and reused.
 */
using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One slot of a unit's effect row: the item's icon on a background in the polarity's colour, an up or down arrow,
/// and its count. Pops in when it starts showing a new item; a tap opens the row's tooltip for the item. Hidden for
/// no item or an invalid one. Main thread.
/// </summary>
public class BuffIcon : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Color buffColor = Color.White;
    public Color debuffColor = Color.White;
    public Image? icon;
    public Image? bg;
    public Image? arrow;
    public Label? countLabel;
    public GameObject? countPlate;
    private IBattleEffectDisplayable? _displayable;
    private CharacterBuffUI? _owner;
#pragma warning restore IDE1006

    /// <summary>
    /// Key of the item last drawn, empty after a hide. A redraw with the same key, say "Buff_" plus
    /// the same type with a new count, updates the slot without popping again.
    /// </summary>
    private string _shownKey = string.Empty;
    private Tween? _pop;

    // The pop, kept and played again at each show.
    private Tweener<float>? _keptPop;
    private Action? _popKilled;
    /// <summary>
    /// The rectangle the pop callbacks scale. Pop sets it before starting the tween, because PopAt
    /// and PopEnded use it without a null check.
    /// </summary>
    private tovask.Engine.UI.RectTransform? _popped;

    public IBattleEffectDisplayable? Displayable => _displayable;

    // The pop and its end are made with the slot, stopped: the first effect a slot shows in play makes nothing.
    protected override void Awake()
    {
        base.Awake();
        _keptPop ??= Tweens.KeptFloat(PopAt);
        _popKilled ??= PopEnded;
    }

    private void PopAt(float s) => _popped!.LocalScale = new Vector2(s, s);

    private void PopEnded() => _popped!.LocalScale = Vector2.One;

    /// <summary>
    /// Identity hash of this instance, used only to tell slots apart in the debug logs.
    /// </summary>
    private int SlotId => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public void ShowUI(IBattleEffectDisplayable? displayable, CharacterBuffUI? owner)
    {
        _displayable = displayable;
        _owner = owner;
        if (StatModifierManager.DebugLogsEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[BuffIcon][BIND] Slot:{0} Key:{1} Valid:{2} Icon:{3} Count:{4} Polarity:{5}",
                SlotId, displayable?.Key, displayable?.IsValid.ToString() ?? string.Empty, displayable?.IconKey,
                displayable?.CountText, displayable?.Polarity.ToString() ?? string.Empty));
        }

        // Both fields are set first, so a draw started from here sees the new item and owner.
        base.ShowUI();
    }

    public override void HideUI()
    {
        if (_displayable != null && StatModifierManager.DebugLogsEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[BuffIcon][HIDE] Slot:{0} Key:{1} Icon:{2}", SlotId, _displayable.Key, _displayable.IconKey));
        }

        // Must run before the fields are cleared, since the owner needs the item to know whose
        // tooltip to close.
        if (_owner != null && _displayable != null)
        {
            _owner.HideTooltip(_displayable);
        }

        _displayable = null;
        _owner = null;
        _shownKey = string.Empty;
        _pop?.Kill();
        base.HideUI();
    }

    public void OnClickIcon()
    {
        // Validity is asked again at the tap because an adapter can be rebound or its buff can end
        // after the last draw.
        if (_displayable is { IsValid: true } && _owner != null)
        {
            _owner.ShowTooltip(_displayable);
        }
    }

    protected override void _DrawContents()
    {
        if (_displayable is not { IsValid: true } item)
        {
            if (StatModifierManager.DebugLogsEnabled)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[BuffIcon][INVALID] Slot:{0} HasDisplayable:{1} Key:{2} Icon:{3}",
                    SlotId, _displayable != null, _displayable?.Key, _displayable?.IconKey));
            }

            HideUI();
            return;
        }

        // Only Debuff takes the debuff colour and down arrow; Neutral is drawn like Buff.
        var debuff = item.Polarity == EffectPolarity.Debuff;
        if (!string.IsNullOrEmpty(item.IconKey))
        {
            if (StatModifierManager.DebugLogsEnabled)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[BuffIcon][SPRITE_REQUEST] Slot:{0} Key:{1} Icon:{2}", SlotId, item.Key, item.IconKey));
            }

            icon?.SetSprite(BattleHudIcons.Resolve(item.IconKey));
        }
        else if (StatModifierManager.DebugLogsEnabled)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[BuffIcon][SPRITE_MISSING] Slot:{0} Key:{1}", SlotId, item.Key));
        }

        if (bg != null)
        {
            bg.Color = debuff ? debuffColor : buffColor;
        }

        arrow?.SetSprite(BattleHudIcons.Resolve(debuff ? BattleHudIcons.DowngradeArrow : BattleHudIcons.UpgradeArrow));
        if (countLabel != null)
        {
            countLabel.Text = item.CountText;
            // An empty count hides the label and its plate. For a buff, 1.2 turns left shows "2",
            // and 0 gives an empty text.
            countLabel.GameObject.SetActive(item.CountText.Length > 0);
        }

        countPlate?.SetActive(item.CountText.Length > 0);

        if (item.Key != _shownKey)
        {
            _shownKey = item.Key;
            Pop();
        }
    }

    private void Pop()
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return;
        }

        // Kill comes before the scale is set: its callback puts the scale back to 1, which would
        // otherwise overwrite the 0.4 start.
        _pop?.Kill();
        rt.LocalScale = new Vector2(0.4f, 0.4f);
        _popped = rt;
        _keptPop ??= Tweens.KeptFloat(PopAt);
        _pop = _keptPop = Tweens.Replay(_keptPop, 0.4f, 1f, 0.28f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this)
            .OnKill(_popKilled ??= PopEnded);
    }
}
