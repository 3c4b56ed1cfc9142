using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The row of intent icons of a unit's panel: the unit's planned actions in plan order (the enemy plan of the turn
/// engine for an enemy, the slot machine's plan for the player), following the plan change by change. A new intent
/// plays its entry, a changed value the pulse, an executed one leaves with "Out" and a cancelled one with "Cancel"
/// in place; the others slide into the gap when it has left. Icons are pooled and never destroyed. Main thread.
/// Kept whole: binding, exits and sliding share the bound icons and the count of leaving icons of one plan.
/// </summary>
public class CharacterIntentUI : CharacterSubUIBase
{
    public enum IntentExitType
    {
        Out = 0,
        Cancel = 1,
    }

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? intentBadgeGroup;
    public List<IntentIcon?>? intentIcons = new();
    public AnimatedLayoutGroup? animatedLayoutGroup;
    public IntentIcon? intentIconTemplate;
    public GameObject? intentIconRoot;
    private readonly Dictionary<long, IntentIcon> _boundIcons;
    private readonly Stack<List<IActionIntent>> _ownedLists = new();
    // Room for the ids of a cancel inside a cancel of a row of four intents (the most a unit plans in the chapters
    // played), so that a death or a stopped spin cancelling them grows nothing.
    private readonly List<long> _cancelledIds = new(8);
    private Action<IntentIcon>? _onIconExited;

    // The handlers given to the unit and the plan, made once: the row subscribes again at every binding.
    private Action<StageObject>? _onDie;
    private Action? _onBuffChanged;
    private Action<ActionIntentChange>? _onIntentChanged;
    private IActionIntentSource? _intentSource;
    private int _exitingIconCount;
#pragma warning restore IDE1006

    /// <summary>Finds the plan of a unit when the standard sources do not hold it (tests, the gallery).</summary>
    public Func<StageObject, IActionIntentSource?>? SourceResolver { get; set; }

    public CharacterIntentUI()
    {
        _boundIcons = new Dictionary<long, IntentIcon>();
    }

    public IReadOnlyDictionary<long, IntentIcon> BoundIcons => _boundIcons;

    public int ExitingIconCount => _exitingIconCount;

    public IActionIntentSource? IntentSource => _intentSource;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe) || _so == null)
        {
            return false;
        }

        if (subscribe)
        {
            _so.OnDie += _onDie ??= _OnDie;
            _onIconExited ??= OnIconExited;
            _so.OnChangeBuff += _onBuffChanged ??= OnOwnerBuffChanged;
            BindIntentSource();
            SyncSourceIntents(true);
        }
        else
        {
            _so.OnDie -= _onDie;
            _so.OnChangeBuff -= _onBuffChanged;
            UnbindIntentSource();
            ResetIconsImmediate();
        }

        return true;
    }

    private IActionIntentSource? ResolveIntentSource()
    {
        if (_so == null)
        {
            return null;
        }

        if (SourceResolver?.Invoke(_so) is { } custom)
        {
            return custom;
        }

        return _so.campType switch
        {
            CampType.Enemy => StageManager.HasInstance ? StageManager.Instance?.TurnEngine?.EnemyPlan : null,
            CampType.Player => SlotMachineController.HasInstance ? SlotMachineController.Instance?.PlayerPlan : null,
            _ => null,
        };
    }

    public void BindIntentSource()
    {
        UnbindIntentSource();
        _intentSource = ResolveIntentSource();
        if (_intentSource != null)
        {
            _intentSource.OnIntentChanged += _onIntentChanged ??= OnIntentChanged;
        }
    }

    public void UnbindIntentSource()
    {
        if (_intentSource != null)
        {
            _intentSource.OnIntentChanged -= _onIntentChanged;
        }

        _intentSource = null;
    }

    private bool IsOwnedByCurrentCharacter(IActionIntent? intent) =>
        intent != null && _so != null
        && (ReferenceEquals(intent.Owner?.characterObject, _so) || ReferenceEquals(intent.Action?.caster?.Primary, _so));

    /// <summary>The unit's intents in plan order, copied into a kept list (a copy: what runs over it may change the
    /// plan); hand it back with <see cref="ReturnOwned"/>. A redraw inside a walk takes a list of its own.</summary>
    private List<IActionIntent> GetOwnedIntents()
    {
        var owned = _ownedLists.Count > 0 ? _ownedLists.Pop() : new List<IActionIntent>();
        if (_intentSource == null)
        {
            return owned;
        }

        _intentSource.GetIntents(owned);
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            if (!IsOwnedByCurrentCharacter(owned[i]))
            {
                owned.RemoveAt(i);
            }
        }

        return owned;
    }

    private void ReturnOwned(List<IActionIntent> owned)
    {
        owned.Clear();
        _ownedLists.Push(owned);
    }

    // The index of the intent among the unit's intents; their count when it is none of them.
    private int GetOwnedIntentIndex(long intentId)
    {
        var owned = GetOwnedIntents();
        try
        {
            for (var i = 0; i < owned.Count; i++)
            {
                if (owned[i].IntentId == intentId)
                {
                    return i;
                }
            }

            return owned.Count;
        }
        finally
        {
            ReturnOwned(owned);
        }
    }

    public void OnIntentChanged(ActionIntentChange change)
    {
        var intent = change.Intent;
        switch (change.ChangeType)
        {
            case ActionIntentChangeType.Reset:
                SyncSourceIntents(true);
                break;
            case ActionIntentChangeType.Added when IsOwnedByCurrentCharacter(intent):
                AddIntentIcon(intent, GetOwnedIntentIndex(intent!.IntentId), true, true);
                break;
            case ActionIntentChangeType.Updated when IsOwnedByCurrentCharacter(intent):
                UpdateIntentIcon(intent, change.VisualValueChanged);
                break;
            case ActionIntentChangeType.Executed when IsOwnedByCurrentCharacter(intent):
                RemoveIntentIcon(intent!.IntentId, IntentExitType.Out);
                break;
            case ActionIntentChangeType.Canceled when IsOwnedByCurrentCharacter(intent):
                RemoveIntentIcon(intent!.IntentId, IntentExitType.Cancel);
                break;
            case ActionIntentChangeType.Cleared:
                PlayCancelAllIntents();
                break;
        }
    }

    public void SyncSourceIntents(bool playInAnimation)
    {
        ResetIconsImmediate();
        var owned = GetOwnedIntents();
        for (var i = 0; i < owned.Count; i++)
        {
            AddIntentIcon(owned[i], i, playInAnimation, false);
        }

        ReturnOwned(owned);
        RefreshBoundIntentOrder(false);
        RefreshIntentBadge();
        animatedLayoutGroup?.ApplyLayoutImmediate();
    }

    public void AddIntentIcon(IActionIntent? intent, int index, bool playInAnimation, bool updateLayout)
    {
        if (intent == null || intent.IntentId <= 0 || intent.Action == null)
        {
            return;
        }

        if (_boundIcons.TryGetValue(intent.IntentId, out var existing))
        {
            existing.UpdateIntent(intent, index, false);
            if (updateLayout)
            {
                RefreshBoundIntentOrder(false);
                animatedLayoutGroup?.AnimateLayout();
            }

            return;
        }

        var icon = AcquireIntentIcon();
        if (icon == null)
        {
            return;
        }

        _boundIcons[intent.IntentId] = icon;
        SetIconSiblingIndex(icon, index);
        icon.ShowUI(intent, index, playInAnimation);
        RefreshIntentBadge();
        if (updateLayout)
        {
            RefreshBoundIntentOrder(false);
            animatedLayoutGroup?.AnimateLayout(icon.GameObject);
        }
    }

    private IntentIcon? AcquireIntentIcon()
    {
        intentIcons ??= new List<IntentIcon?>();
        foreach (var candidate in intentIcons)
        {
            if (candidate != null && candidate.IsAvailableForReuse)
            {
                return candidate;
            }
        }

        IntentIcon? template = intentIconTemplate;
        if (template == null)
        {
            foreach (var candidate in intentIcons)
            {
                if (candidate != null)
                {
                    template = candidate;
                    break;
                }
            }
        }

        if (template == null)
        {
            return null;
        }

        var root = GetIntentIconRoot(template);
        var clone = IntentIconFactory?.Invoke(root);
        if (clone == null)
        {
            return null;
        }

        clone.HideUI();
        intentIcons.Add(clone);
        return clone;
    }

    /// <summary>Builds a new icon like the template under the given root; the look sets it. Without it the pool does not grow.</summary>
    public Func<GameObject, IntentIcon?>? IntentIconFactory { get; set; }

    private GameObject GetIntentIconRoot(IntentIcon? fallback)
    {
        if (intentIconRoot is { } root)
        {
            return root;
        }

        if (animatedLayoutGroup != null)
        {
            return animatedLayoutGroup.GameObject;
        }

        return fallback?.GameObject.Parent ?? GameObject;
    }

    private void SetIconSiblingIndex(IntentIcon icon, int index)
    {
        var root = GetIntentIconRoot(icon);
        if (!ReferenceEquals(icon.GameObject.Parent, root))
        {
            icon.GameObject.SetParent(root);
        }

        icon.GameObject.SetSiblingIndex(Math.Max(0, Math.Clamp(index, 0, Math.Max(0, root.ChildCount - 1))));
    }

    private void RefreshBoundIntentOrder(bool animateLayout)
    {
        var owned = GetOwnedIntents();
        for (var i = 0; i < owned.Count; i++)
        {
            if (_boundIcons.TryGetValue(owned[i].IntentId, out var icon))
            {
                icon.UpdateIntent(owned[i], i, false);
                SetIconSiblingIndex(icon, i);
            }
        }

        ReturnOwned(owned);

        if (animateLayout)
        {
            animatedLayoutGroup?.AnimateLayout();
        }
    }

    public void UpdateIntentIcon(IActionIntent? intent, bool visualValueChanged)
    {
        if (intent == null || !_boundIcons.TryGetValue(intent.IntentId, out var icon))
        {
            return;
        }

        var position = GetOwnedIntentIndex(intent.IntentId);
        icon.UpdateIntent(intent, position, visualValueChanged);
        SetIconSiblingIndex(icon, position);
    }

    public void RemoveIntentIcon(long intentId, IntentExitType exitType)
    {
        if (!_boundIcons.TryGetValue(intentId, out var icon))
        {
            return;
        }

        _boundIcons.Remove(intentId);
        _exitingIconCount++;
        RefreshIntentBadge();
        var (trigger, state) = exitType == IntentExitType.Cancel ? (icon.cancelTrigger, icon.cancelStateName) : (icon.outTrigger, icon.outStateName);
        icon.PlayExitAndHide(trigger, state, _onIconExited ??= OnIconExited);
    }

    private void OnIconExited(IntentIcon icon)
    {
        _exitingIconCount = Math.Max(0, _exitingIconCount - 1);
        icon.GameObject.SetAsLastSibling();
        RefreshIntentBadge();
        RefreshBoundIntentOrder(false);
        if (_boundIcons.Count > 0)
        {
            animatedLayoutGroup?.AnimateLayout();
        }
    }

    public void PlayCancelAllIntents()
    {
        // The ids are copied first: each removal changes the bound icons. A cancel inside a cancel starts after the
        // outer one's ids.
        var start = _cancelledIds.Count;
        foreach (var pair in _boundIcons)
        {
            // Walked by pair: a table's key view is made the first time it is asked for.
            _cancelledIds.Add(pair.Key);
        }
        for (var i = start; i < _cancelledIds.Count; i++)
        {
            RemoveIntentIcon(_cancelledIds[i], IntentExitType.Cancel);
        }

        _cancelledIds.RemoveRange(start, _cancelledIds.Count - start);

        RefreshIntentBadge();
    }

    private void _OnDie(StageObject unit) => PlayCancelAllIntents();

    public void ResetIconsImmediate()
    {
        _boundIcons.Clear();
        _exitingIconCount = 0;
        if (intentIcons != null)
        {
            foreach (var icon in intentIcons)
            {
                icon?.HideUI();
            }
        }

        RefreshIntentBadge();
    }

    private void RefreshIntentBadge() => intentBadgeGroup?.SetActive(_boundIcons.Count > 0 || _exitingIconCount > 0);

    public void OnOwnerBuffChanged()
    {
        var owned = GetOwnedIntents();
        for (var i = 0; i < owned.Count; i++)
        {
            if (_boundIcons.TryGetValue(owned[i].IntentId, out var icon))
            {
                icon.RefreshBlockedState(i);
            }
        }

        ReturnOwned(owned);
    }

    protected override void _DrawContents()
    {
        if (_so == null)
        {
            return;
        }

        intentIcons ??= new List<IntentIcon?>();
        if (_intentSource == null)
        {
            BindIntentSource();
            SyncSourceIntents(true);
        }

        RefreshIntentBadge();
    }
}
