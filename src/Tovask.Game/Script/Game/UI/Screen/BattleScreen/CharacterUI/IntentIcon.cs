using System.Numerics;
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
/// Kept whole: its texts, markers and animator sequences all follow the one bound intent and the free, bound or leaving
/// state that decides reuse.
/// </summary>
public class IntentIcon : UIBase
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

    private CancellationTokenSource? _baseChannel;
    private CancellationTokenSource? _buffChannel;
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
            PlayInSequenceAsync(GetHitCount(intent) > 1).Forget();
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
            PlayBuffLayerAsync().Forget();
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

    protected override void OnDestroy()
    {
        StopAnimationOperations();
        base.OnDestroy();
    }

    public void PlayOutAndHide(Action? onComplete) => PlayBaseExitAndHideAsync(outTrigger, outStateName, onComplete).Forget();

    public void PlayCancelAndHide(Action? onComplete) => PlayBaseExitAndHideAsync(cancelTrigger, cancelStateName, onComplete).Forget();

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

    // ---- animation ----

    private Animator? ResolveAnimatorReference()
    {
        if (intentAnimator?.Controller != null)
        {
            return intentAnimator;
        }

        var found = GameObject.GetComponentInChildren<Animator>(true);
        if (found?.Controller != null)
        {
            intentAnimator = found;
            return found;
        }

        return null;
    }

    private static bool IsAnimatorOperational(Animator? animator) =>
        animator is { Controller: not null, Enabled: true, IsDestroyed: false } && animator.GameObject.ActiveInHierarchy && animator.LayerCount > 0;

    private bool RefreshLayerIndices(Animator? animator)
    {
        if (!IsAnimatorOperational(animator))
        {
            _baseLayerIndex = _buffLayerIndex = -1;
            return false;
        }

        var layers = animator!.Controller!.Layers;
        _baseLayerIndex = IndexOfLayer(layers, baseLayerName);
        _buffLayerIndex = IndexOfLayer(layers, buffLayerName);
        return true;
    }

    private static int IndexOfLayer(List<AnimatorLayerDefinition> layers, string name)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private string ControllerName(Animator? animator) => animator?.Controller?.Name is { Length: > 0 } n ? n : "None";

    private bool PlayBaseTrigger(Animator? animator, string triggerName)
    {
        if (!IsAnimatorOperational(animator) || string.IsNullOrEmpty(triggerName) || !RefreshLayerIndices(animator))
        {
            return false;
        }

        if (_baseLayerIndex < 0)
        {
            if (!_warnedBaseLayer)
            {
                _warnedBaseLayer = true;
                Log.Warn("[IntentIcon] Base Layer가 없습니다. Controller:" + ControllerName(animator) + ", Layer:" + baseLayerName);
            }

            return false;
        }

        ResetBaseTriggers(animator!);
        animator!.SetTrigger(triggerName);
        return true;
    }

    private void ResetBaseTriggers(Animator animator)
    {
        ResetTrigger(animator, inTrigger);
        ResetTrigger(animator, outTrigger);
        ResetTrigger(animator, cancelTrigger);
    }

    private static void ResetTrigger(Animator animator, string trigger)
    {
        if (!string.IsNullOrEmpty(trigger))
        {
            animator.ResetTrigger(trigger);
        }
    }

    private bool PlayBuffTrigger(Animator? animator)
    {
        if (!IsAnimatorOperational(animator) || string.IsNullOrEmpty(buffTrigger) || string.IsNullOrEmpty(buffStateName) || !RefreshLayerIndices(animator))
        {
            return false;
        }

        if (_buffLayerIndex < 0)
        {
            if (!_warnedBuffLayer)
            {
                _warnedBuffLayer = true;
                Log.Warn("[IntentIcon] Buff Layer가 없습니다. Controller:" + ControllerName(animator) + ", Layer:" + buffLayerName);
            }

            return false;
        }

        animator!.SetLayerWeight(_buffLayerIndex, 1f);
        animator.ResetTrigger(buffTrigger);
        if (animator.GetCurrentAnimatorStateInfo(_buffLayerIndex).IsName(buffStateName))
        {
            animator.Play(buffStateName, _buffLayerIndex, 0f);
        }
        else
        {
            animator.SetTrigger(buffTrigger);
        }

        return true;
    }

    private void ResetAnimatorVisualStateSilently()
    {
        var animator = ResolveAnimatorReference();
        if (!IsAnimatorOperational(animator))
        {
            return;
        }

        ResetBaseTriggers(animator!);
        if (!string.IsNullOrEmpty(buffTrigger))
        {
            animator!.ResetTrigger(buffTrigger);
        }

        RefreshLayerIndices(animator);
        SetBuffLayerWeightSilently(animator, 0f);
    }

    private void SetBuffLayerWeightSilently(Animator? animator, float weight)
    {
        if (IsAnimatorOperational(animator) && _buffLayerIndex >= 0)
        {
            animator!.SetLayerWeight(_buffLayerIndex, weight);
        }
    }

    private CancellationToken RestartBaseAnimation()
    {
        CancelChannel(ref _baseChannel);
        _baseChannel = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _baseChannel.Token;
    }

    private CancellationToken RestartBuffAnimation()
    {
        CancelChannel(ref _buffChannel);
        _buffChannel = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _buffChannel.Token;
    }

    private static void CancelChannel(ref CancellationTokenSource? channel)
    {
        if (channel == null)
        {
            return;
        }

        channel.Cancel();
        channel.Dispose();
        channel = null;
    }

    private void StopAnimationOperations()
    {
        CancelChannel(ref _baseChannel);
        CancelChannel(ref _buffChannel);
        if (intentAnimator?.GameObject.GetComponent<tovask.Engine.UI.RectTransform>() is { } rt && !ReferenceEquals(intentAnimator.GameObject, GameObject))
        {
            rt.AnchoredPosition = Vector2.Zero;
        }
    }

    private async Task<Animator?> WaitForAnimatorReadyAsync(CancellationToken token)
    {
        var elapsed = 0f;
        while (elapsed < animatorReadyTimeout)
        {
            token.ThrowIfCancellationRequested();
            var animator = ResolveAnimatorReference();
            if (IsAnimatorOperational(animator))
            {
                RefreshLayerIndices(animator);
                return animator;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }

        if (!_warnedAnimator)
        {
            _warnedAnimator = true;
            Log.Warn("[IntentIcon] 재생 가능한 AnimatorController가 없습니다.");
        }

        return null;
    }

    private async Task WaitForStateCompletionAsync(Animator? animator, int layerIndex, string stateName, StateKind kind, CancellationToken token)
    {
        if (!IsAnimatorOperational(animator) || layerIndex < 0 || string.IsNullOrEmpty(stateName))
        {
            return;
        }

        await GameTask.NextFrame(token);
        var elapsed = 0f;
        var entered = false;
        while (elapsed < animationWaitTimeout)
        {
            token.ThrowIfCancellationRequested();
            if (!IsAnimatorOperational(animator))
            {
                return;
            }

            if (animator!.GetCurrentAnimatorStateInfo(layerIndex).IsName(stateName) && !animator.IsInTransition(layerIndex))
            {
                entered = true;
                break;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }

        if (!entered)
        {
            if (!_warnedState[(int)kind])
            {
                _warnedState[(int)kind] = true;
                Log.Warn("[IntentIcon] Animator State 진입 실패. Controller:" + ControllerName(animator) + ", State:" + stateName);
            }

            return;
        }

        elapsed = 0f;
        while (elapsed < animationWaitTimeout)
        {
            token.ThrowIfCancellationRequested();
            if (!IsAnimatorOperational(animator))
            {
                return;
            }

            var info = animator!.GetCurrentAnimatorStateInfo(layerIndex);
            if (!info.IsName(stateName) || (!animator.IsInTransition(layerIndex) && info.NormalizedTime >= 1f))
            {
                return;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }
    }

    private async Task PlayInSequenceAsync(bool playBuffAfterIn)
    {
        var token = RestartBaseAnimation();
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token);
            if (animator == null)
            {
                return;
            }

            if (PlayBaseTrigger(animator, inTrigger))
            {
                await WaitForStateCompletionAsync(animator, _baseLayerIndex, inStateName, StateKind.In, token);
            }

            if (playBuffAfterIn && _isBound && !token.IsCancellationRequested)
            {
                PlayBuffLayerAsync().Forget();
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled by a new show, a hide or the icon's destruction: the sequence ends quietly.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[IntentIcon] entry failed");
        }
    }

    private async Task PlayBuffLayerAsync()
    {
        var token = RestartBuffAnimation();
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token);
            if (animator == null || !PlayBuffTrigger(animator))
            {
                return;
            }

            await WaitForStateCompletionAsync(animator, _buffLayerIndex, buffStateName, StateKind.Buff, token);
            if (!token.IsCancellationRequested)
            {
                SetBuffLayerWeightSilently(animator, 0f);
            }
        }
        catch (OperationCanceledException)
        {
            // A newer pulse, an exit or a hide took over.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[IntentIcon] pulse failed");
        }
    }

    /// <summary>Plays the exit with <paramref name="triggerName"/>, then hides the icon and calls <paramref name="onComplete"/>.
    /// A request for an icon that is already leaving is dropped (its completion never comes).</summary>
    public async Task PlayBaseExitAndHideAsync(string triggerName, string stateName, Action? onComplete)
    {
        if (_isTransitioning)
        {
            return;
        }

        _isTransitioning = true;
        CancelChannel(ref _buffChannel);
        var token = RestartBaseAnimation();
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token);
            if (animator != null)
            {
                SetBuffLayerWeightSilently(animator, 0f);
                if (PlayBaseTrigger(animator, triggerName))
                {
                    await WaitForStateCompletionAsync(animator, _baseLayerIndex, stateName, triggerName == cancelTrigger ? StateKind.Cancel : StateKind.Out, token);
                }
            }

            if (token.IsCancellationRequested)
            {
                _isTransitioning = false;
                return;
            }

            _isTransitioning = false;
            HideUI();
            onComplete?.Invoke();
        }
        catch (OperationCanceledException)
        {
            _isTransitioning = false;
        }
        catch (Exception ex)
        {
            _isTransitioning = false;
            Log.Exception(ex, "[IntentIcon] exit failed");
        }
    }
}
