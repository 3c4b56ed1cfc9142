using System.Numerics;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;

namespace tovask;

/// <summary>
/// The player unit's stat rows: every row is shown for the current battle's player and redrawn when the run
/// inventory or the run's stat modifiers change and when a stage gets ready or starts. Main thread.
/// </summary>
public class BattleStatusWindow : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public List<BattleStatusLabel> statLabels = new();
    public RectTransform? container;
    private SlotBattleInfo? _battleInfo;
#pragma warning restore IDE1006

    /// <summary>The battle drawn; the account's current battle when not set (the gallery sets its own).</summary>
    public Func<SlotBattleInfo?>? BattleSource { get; set; }

    public override void ShowUI()
    {
        SetSubscribe(false);
        _battleInfo = BattleSource != null ? BattleSource() : GameContext.Repository?.stageInfo?.BattleInfo;
        foreach (var row in statLabels)
        {
            row.Init(_battleInfo);
        }

        SetSubscribe(true);
        base.ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (_battleInfo != null)
        {
            if (subscribe)
            {
                _battleInfo.PlayerInventory.OnChange += OnDataChanged;
                _battleInfo.statModifierManager.OnChange += OnDataChanged;
            }
            else
            {
                _battleInfo.PlayerInventory.OnChange -= OnDataChanged;
                _battleInfo.statModifierManager.OnChange -= OnDataChanged;
            }
        }

        if (subscribe)
        {
            EventBus.Subscribe<BattleEvent>(OnBusEvent);
        }
        else
        {
            EventBus.Unsubscribe<BattleEvent>(OnBusEvent);
        }

        return true;
    }

    public void OnBusEvent(BattleEvent e)
    {
        if (e.EventType is BattleEventTypes.StageStart or BattleEventTypes.StageReady)
        {
            OnDataChanged();
        }
    }

    public void OnDataChanged()
    {
        foreach (var row in statLabels)
        {
            row.SetDirty();
        }

        if (container != null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(container);
        }
    }
}

/// <summary>
/// One stat row of the player unit: the first draw shows the value as it is; a later rise pulses the value and
/// flashes it up, a fall pulses it and flashes it down. Main thread.
/// </summary>
public class BattleStatusLabel : StatusLabel
{
    public const string StateScaleTweenId = "State_Scale";
    public const string StateUpTweenId = "State_Up";
    public const string StateDownTweenId = "State_Down";

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public TweenAnimation? scaleTween;
    public TweenAnimation? stateUpTween;
    public TweenAnimation? stateDownTween;
    private SlotBattleInfo? _battleInfo;
    private decimal _lastValue;
    private bool _hasLastValue;
    private Vector2 _baseScale = Vector2.One;
    private Color _baseColor = Color.White;
    private bool _hasBaseVisual;
#pragma warning restore IDE1006

    /// <summary>How many value changes were shown (up, down).</summary>
    public (int Up, int Down) ShownChanges { get; private set; }

    protected override void Awake() => CaptureBaseVisual();

    public void Init(SlotBattleInfo? battleInfo)
    {
        _battleInfo = battleInfo;
        _hasLastValue = false;
        ResetTweenVisual();
        ShowUI(battleInfo?.Player, targetStat);
    }

    protected override decimal _GetValue()
    {
        var value = base._GetValue();
        if (!_hasLastValue)
        {
            _lastValue = value;
            _hasLastValue = true;
        }
        else if (value != _lastValue)
        {
            TriggerValueChanged(value > _lastValue);
            _lastValue = value;
        }

        return value;
    }

    public void CaptureBaseVisual()
    {
        if (valueLabel?.RectTransform is not { } rt)
        {
            return;
        }

        _baseScale = rt.LocalScale;
        _baseColor = valueLabel.Color;
        _hasBaseVisual = true;
    }

    public void TriggerValueChanged(bool increased)
    {
        if (valueLabel == null)
        {
            return;
        }

        ResetTweenVisual();
        scaleTween?.CreateTween(true);
        (increased ? stateUpTween : stateDownTween)?.CreateTween(true);
        RestartById(StateScaleTweenId);
        RestartById(increased ? StateUpTweenId : StateDownTweenId);
        ShownChanges = increased ? (ShownChanges.Up + 1, ShownChanges.Down) : (ShownChanges.Up, ShownChanges.Down + 1);
    }

    private void RestartById(string id)
    {
        // Walked by index over the object's components: a copied list per change was made for nothing.
        var components = valueLabel!.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TweenAnimation { IsDestroyed: false } tween && tween.Id == id)
            {
                tween.Restart();
            }
        }
    }

    public void ResetTweenVisual()
    {
        if (valueLabel == null)
        {
            return;
        }

        if (!_hasBaseVisual)
        {
            CaptureBaseVisual();
        }

        var components = valueLabel.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is TweenAnimation { IsDestroyed: false } tween)
            {
                tween.Pause();
            }
        }

        if (_hasBaseVisual)
        {
            valueLabel.RectTransform.LocalScale = _baseScale;
            valueLabel.Color = _baseColor;
        }
    }
}
