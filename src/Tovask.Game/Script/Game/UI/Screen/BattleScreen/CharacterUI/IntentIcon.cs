using System.Numerics;
using System.Reflection;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One planned action drawn as an icon: the symbol's picture in its colour, small option icons, the name and value
/// texts, and markers for several hits, paralysis and burst. Its animator plays the entry ("In"), the two exits
/// ("Out" after execution, "Cancel" after cancellation) on the base layer and a highlight pulse ("Buff") on the buff
/// layer; the sequences wait for the states in unscaled time with time-outs and end quietly when cancelled. Free,
/// bound or leaving; only a free icon is reused. Main thread.
/// Its animator sequences are in IntentIcon.Animation.cs.
/// </summary>
public partial class IntentIcon : UIBase
{
    private enum StateKind
    {
        In = 0,
        Out = 1,
        Cancel = 2,
        Buff = 3,
    }

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Image? icon;
    public List<Image?> smallIcons = new();
    public Label? power;
    public Label? intentName;
    public GameObject? paralyzeDimObj;
    public GameObject? addTurnObj;
    public GameObject? burstObj;
    public GameObject? fullBurstObj;
    public Animator? intentAnimator;
    public string baseLayerName = "Base Layer";
    public string buffLayerName = "Buff Layer";
    public string inTrigger = "In";
    public string outTrigger = "Out";
    public string cancelTrigger = "Cancel";
    public string inStateName = "In";
    public string outStateName = "Out";
    public string cancelStateName = "Cancel";
    public string buffTrigger = "Buff";
    public string buffStateName = "Buff";
    public float animatorReadyTimeout = 0.25f;
    public float animationWaitTimeout = 2f;
    private IActionIntent? _intent;
    private int _actionIndex;
    private bool _isTransitioning;
    private bool _isBound;
    private int _baseLayerIndex = -1;
    private int _buffLayerIndex = -1;
#pragma warning restore IDE1006

    private readonly AnimationChannel _baseChannel = new();
    private readonly AnimationChannel _buffChannel = new();
    private Color? _defaultPowerColor;
    private bool _warnedAnimator;
    private bool _warnedBaseLayer;
    private bool _warnedBuffLayer;
    private readonly bool[] _warnedState = new bool[4];

    public IActionIntent? Intent => _intent;

    public int ActionIndex => _actionIndex;

    public bool IsBound => _isBound;

    public bool IsTransitioning => _isTransitioning;

    public bool IsAvailableForReuse => !_isBound && !_isTransitioning;

    /// <summary>The intent's hit count, or 1 without an intent or below 2.</summary>
    public static int GetHitCount(IActionIntent? intent) => intent == null || intent.Context.hitCnt < 2 ? 1 : intent.Context.hitCnt;

    public void ShowUI(IActionIntent? intent, int actionIndex, bool playInAnimation)
    {
        StopAnimationOperations();
        _intent = intent;
        _isTransitioning = false;
        _isBound = true;
        _actionIndex = actionIndex;
        base.ShowUI();
        ResetAnimatorVisualStateSilently();
        if (playInAnimation)
        {
            PlayInSequenceAsync(GetHitCount(intent) > 1).Detach();
        }
    }

    public void UpdateIntent(IActionIntent? intent, int actionIndex, bool visualValueChanged)
    {
        if (!_isBound || (intent?.IntentId ?? 0) != (_intent?.IntentId ?? 0))
        {
            return;
        }

        _intent = intent;
        _actionIndex = actionIndex;
        base.ShowUI();
        if (visualValueChanged)
        {
            PlayBuffLayerAsync().Detach();
        }
    }

    public void RefreshBlockedState(int actionIndex)
    {
        if (!_isBound || _intent == null)
        {
            return;
        }

        _actionIndex = actionIndex;
        paralyzeDimObj?.SetActive(_intent.IsBlocked(actionIndex));
    }

    public override void HideUI()
    {
        StopAnimationOperations();
        _intent = null;
        _isTransitioning = false;
        _isBound = false;
        _actionIndex = 0;
        paralyzeDimObj?.SetActive(false);
        addTurnObj?.SetActive(false);
        burstObj?.SetActive(false);
        fullBurstObj?.SetActive(false);
        if (power != null && _defaultPowerColor is { } colour)
        {
            power.Color = colour;
        }

        if (intentName != null)
        {
            intentName.Text = string.Empty;
            intentName.GameObject.SetActive(false);
        }

        ResetAnimatorVisualStateSilently();
        base.HideUI();
    }

    // Icons not destroyed: each plays one exit at a time, so the exit routine keeps as many boxes, made with the icons
    // (an icon cancelled in play takes a kept one).
    private static int _liveIcons;

    private static readonly MethodInfo ExitRoutine =
        typeof(IntentIcon).GetMethod(nameof(PlayBaseExitAndHideAsync), BindingFlags.Instance | BindingFlags.NonPublic)!;

    public IntentIcon()
    {
        MainLoopRoutineBuilder.KeepBoxes(ExitRoutine, ++_liveIcons);
    }

    protected override void OnDestroy()
    {
        _liveIcons--;
        StopAnimationOperations();
        _baseChannel.Close();
        _buffChannel.Close();
        base.OnDestroy();
    }

    public void PlayOutAndHide(Action? onComplete) => PlayBaseExitAndHideAsync(outTrigger, outStateName, onComplete, null).Detach();

    public void PlayCancelAndHide(Action? onComplete) => PlayBaseExitAndHideAsync(cancelTrigger, cancelStateName, onComplete, null).Detach();

    /// <summary>Plays the exit with <paramref name="triggerName"/>, then hides the icon and hands it to
    /// <paramref name="onExited"/>. A request for an icon that is already leaving is dropped (its completion never comes).</summary>
    public void PlayExitAndHide(string triggerName, string stateName, Action<IntentIcon>? onExited) =>
        PlayBaseExitAndHideAsync(triggerName, stateName, null, onExited).Detach();

    /// <summary>The symbol whose picture stands for the intent: its own, or for a skill without one (the enemies'
    /// skills) the symbol of what the skill does first, so an announced attack shows a sword, never an empty icon.</summary>
    public static SymbolType ShownSymbolType(IActionIntent intent)
    {
        if (intent.SymbolType != SymbolType.None)
        {
            return intent.SymbolType;
        }

        return intent.Action?.skill?.actionType switch
        {
            ActionType.Attack => SymbolType.Atk,
            ActionType.AddShield => SymbolType.Def,
            ActionType.Recovery => SymbolType.Heal,
            ActionType.ApplyBuff => SymbolType.Buff,
            ActionType.StealCurrency => SymbolType.Grivel,
            _ => SymbolType.None,
        };
    }

    protected override void _DrawContents()
    {
        var intent = _intent;
        if (intent?.Action == null)
        {
            return;
        }

        addTurnObj?.SetActive(GetHitCount(intent) > 1);
        paralyzeDimObj?.SetActive(intent.IsBlocked(_actionIndex));
        burstObj?.SetActive(intent.BurstKind == ActionBurstKind.Burst);
        fullBurstObj?.SetActive(intent.BurstKind == ActionBurstKind.FullBurst);

        var tags = intent.ActionTagIds;
        if (icon != null)
        {
            var shown = ShownSymbolType(intent);
            icon.SetSprite(BattleHudIcons.Resolve(SymbolIconRegistry.GetIcon(shown)));
            icon.Color = shown == SymbolType.Buff && tags is { Count: > 0 } && SymbolIconRegistry.TryGetActionTag(tags[0], out var tag) && tag != null
                ? tag.color
                : SymbolIconRegistry.GetColor(shown);
        }

        var hasOption0 = false;
        var option0Colour = Color.White;
        for (var i = 0; i < smallIcons.Count; i++)
        {
            var found = SymbolIconRegistry.TryGetOption(tags, intent.SymbolType, i, out var key, out var colour);
            if (i == 0)
            {
                hasOption0 = found;
                option0Colour = colour;
            }

            var slot = smallIcons[i];
            if (slot == null)
            {
                continue;
            }

            slot.GameObject.SetActive(found);
            if (found)
            {
                slot.SetSprite(BattleHudIcons.Resolve(key));
                slot.Color = colour;
            }
        }

        if (!hasOption0 && smallIcons.Count == 0)
        {
            hasOption0 = SymbolIconRegistry.TryGetOption(tags, intent.SymbolType, 0, out _, out option0Colour);
        }

        if (power != null && _defaultPowerColor == null)
        {
            _defaultPowerColor = power.Color;
        }

        var textColour = intent.SymbolType == SymbolType.Buff && hasOption0 ? option0Colour : _defaultPowerColor ?? Color.White;
        var display = ActionIntentUtility.GetExpectedActionDisplay(intent, null);
        var showName = display.Mode is EffectIntentDisplayMode.NameOnly or EffectIntentDisplayMode.NameAndValue && !string.IsNullOrEmpty(display.NameText);
        var showValue = display.Mode is EffectIntentDisplayMode.ValueOnly or EffectIntentDisplayMode.NameAndValue && !string.IsNullOrEmpty(display.ValueText);
        if (intentName != null)
        {
            intentName.GameObject.SetActive(showName);
            intentName.Text = showName ? display.NameText : string.Empty;
            intentName.Color = textColour;
        }

        if (power != null)
        {
            power.GameObject.SetActive(showValue);
            power.Text = showValue ? display.ValueText : string.Empty;
            power.Color = textColour;
        }
    }
}
