using System.Globalization;
using System.Text;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The row of effect icons of a unit's panel: its active buffs and its camp's accumulated stat modifiers, one item
/// per key, sorted by sort order and handed to a fixed number of icon slots (items beyond the last slot are not
/// shown). The sort is stable: items of equal sort order keep the order they were collected in (buffs first, then
/// modifiers, each in their source's order), so icons never swap places between frames. A buff whose active effect
/// is a visible stat change is shown by that stat's modifier item instead of an icon of its own. Empty while the unit
/// is dead. Main thread.
/// Kept whole: collecting, sorting and slotting the items share the display cache and the key sets that keep icons in
/// place between frames.
/// </summary>
public class CharacterBuffUI : CharacterSubUIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public List<BuffIcon?> buffIcons = new();
    public AnimatedLayoutGroup? animatedLayoutGroup;
    public BattleEffectTooltipUI? tooltipUI;
    public bool showStatModifierEffects = true;
    private readonly Dictionary<string, IBattleEffectDisplayable> _displayCache = new();
    private readonly List<IBattleEffectDisplayable> _displayItems = new();
    private readonly HashSet<string> _aliveKeys = new();
    private Predicate<string>? _isGone;
    private readonly List<string> _prevDisplayKeys = new();
    private readonly List<string> _currentDisplayKeys = new();
    private readonly List<string> _collectionOrder = new();
    private StatModifierManager? _statModifierManager;
    private bool _isHiddenByDeath;
#pragma warning restore IDE1006

    private readonly List<string> _staleKeys = new();

    // The handlers given to the unit and its camp's modifiers, made once: the row subscribes again at every binding.
    private Action? _onChangeBuffs;
    private Action<baseStageUnit>? _onChangeHP;
    private readonly Dictionary<string, IBattleEffectDisplayable> _spareItems = new();
    private readonly List<(StatusItem, decimal)> _statPairs = new();

    /// <summary>The valid items of the last refresh, in display order.</summary>
    public IReadOnlyList<IBattleEffectDisplayable> DisplayItems => _displayItems;

    public bool IsHiddenByDeath => _isHiddenByDeath;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe) || _so == null)
        {
            return false;
        }

        var character = _so.stageCharacter;
        if (subscribe)
        {
            _so.OnChangeBuff += _onChangeBuffs ??= _OnChangeBuffs;
            if (character != null)
            {
                character.OnChangeHP += _onChangeHP ??= _OnChangeHP;
                _isHiddenByDeath = character.hp <= 0m;
                if (_statModifierManager == null && character.statModifierManager != null)
                {
                    _statModifierManager = character.statModifierManager.GetManager(character.side);
                    _statModifierManager.OnChange += _onChangeBuffs ??= _OnChangeBuffs;
                }
            }
        }
        else
        {
            _so.OnChangeBuff -= _onChangeBuffs;
            if (character != null)
            {
                character.OnChangeHP -= _onChangeHP;
            }

            _isHiddenByDeath = false;
            if (_statModifierManager != null)
            {
                _statModifierManager.OnChange -= _onChangeBuffs;
                _statModifierManager = null;
            }

            ClearDisplayCache();
        }

        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    public void ShowTooltip(IBattleEffectDisplayable? displayable)
    {
        if (displayable != null && tooltipUI != null)
        {
            tooltipUI.ShowUI(displayable);
        }
    }

    public void HideTooltip(IBattleEffectDisplayable? displayable)
    {
        if (tooltipUI != null && displayable != null && ReferenceEquals(tooltipUI.currentDisplayable, displayable))
        {
            tooltipUI.HideUI();
        }
    }

    public void ClearDisplayCache()
    {
        _displayCache.Clear();
        _spareItems.Clear();
        _displayItems.Clear();
        _aliveKeys.Clear();
        _prevDisplayKeys.Clear();
        _currentDisplayKeys.Clear();
        _collectionOrder.Clear();
        if (tooltipUI != null && tooltipUI.IsVisible)
        {
            tooltipUI.HideUI();
        }
    }

    private void _OnChangeBuffs()
    {
        if (StatModifierManager.DebugLogsEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[BuffUI][DIRTY] Camp:{0} Owner:{1} Reason:BuffOrStatModifierChanged", CampName(), _so?.uuid));
        }

        SetDirty();
        tooltipUI?.Refresh();
    }

    private void _OnChangeHP(baseStageUnit? unit)
    {
        if (unit != null)
        {
            var dead = unit.hp <= 0m;
            if (dead == _isHiddenByDeath)
            {
                return;
            }

            _isHiddenByDeath = dead;
            if (dead)
            {
                HideBuffIcons();
            }
            else
            {
                Refresh();
            }

            return;
        }

        if (!_isHiddenByDeath)
        {
            _isHiddenByDeath = true;
            HideBuffIcons();
        }
    }

    private void HideBuffIcons()
    {
        foreach (var icon in buffIcons)
        {
            icon?.HideUI();
        }
    }

    protected override void _DrawContents()
    {
        if (_so == null || buffIcons == null)
        {
            return;
        }

        if (_isHiddenByDeath)
        {
            HideBuffIcons();
            return;
        }

        var changed = RefreshDisplayItems();
        for (var i = 0; i < buffIcons.Count; i++)
        {
            var icon = buffIcons[i];
            if (icon == null)
            {
                continue;
            }

            if (i < _displayItems.Count)
            {
                icon.ShowUI(_displayItems[i], this);
            }
            else if (icon.IsVisible || icon.Displayable != null)
            {
                icon.HideUI();
            }
        }

        if (changed && animatedLayoutGroup != null)
        {
            animatedLayoutGroup.AnimateLayout();
        }

        WriteDiagnostics("Draw");
    }

    /// <summary>Collects, sorts and keys the items; true when the shown keys changed.</summary>
    public bool RefreshDisplayItems()
    {
        _aliveKeys.Clear();
        CollectBuffItems();
        CollectStatModifierItems();
        _staleKeys.Clear();
        foreach (var key in _displayCache.Keys)
        {
            if (!_aliveKeys.Contains(key))
            {
                _staleKeys.Add(key);
            }
        }

        foreach (var key in _staleKeys)
        {
            // Kept for the key's next showing: an effect that ends and comes back is rebound, not made anew.
            if (_displayCache.Remove(key, out var gone))
            {
                _spareItems[key] = gone;
            }
        }

        _collectionOrder.RemoveAll(_isGone ??= k => !_aliveKeys.Contains(k));
        _displayItems.Clear();
        foreach (var key in _collectionOrder)
        {
            if (_displayCache.TryGetValue(key, out var item) && item.IsValid)
            {
                _displayItems.Add(item);
            }
        }

        SortStable(_displayItems);

        _currentDisplayKeys.Clear();
        foreach (var item in _displayItems)
        {
            _currentDisplayKeys.Add(item.Key);
        }

        if (_prevDisplayKeys.Count == _currentDisplayKeys.Count)
        {
            var same = true;
            for (var i = 0; i < _currentDisplayKeys.Count && same; i++)
            {
                same = _prevDisplayKeys[i] == _currentDisplayKeys[i];
            }

            if (same)
            {
                return false;
            }
        }

        _prevDisplayKeys.Clear();
        _prevDisplayKeys.AddRange(_currentDisplayKeys);
        return true;
    }

    /// <summary>Sorts by sort order, ascending; items of equal sort order keep their relative order.</summary>
    public static void SortStable(List<IBattleEffectDisplayable> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].SortOrder > item.SortOrder)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private void Keep(string key)
    {
        if (_aliveKeys.Add(key) && !_collectionOrder.Contains(key))
        {
            _collectionOrder.Add(key);
        }
    }

    /// <summary>The item of <paramref name="key"/> in the display cache, or the one it last had, put back into the cache.</summary>
    private IBattleEffectDisplayable? Cached(string key)
    {
        if (_displayCache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        if (_spareItems.Remove(key, out var spare))
        {
            _displayCache[key] = spare;
            return spare;
        }

        return null;
    }

    private void CollectBuffItems()
    {
        var manager = _so?.BuffManager;
        if (manager == null)
        {
            return;
        }

        // The entered attributes in the manager's order, walked in place (its list of them is made anew per call).
        foreach (var pair in manager.m_battleStatusDic)
        {
            var attribute = pair.Value;
            if (attribute == null || !attribute.mIsEnter)
            {
                continue;
            }

            if (!ShouldDisplayBuffAttribute(attribute))
            {
                if (StatModifierManager.DebugLogsEnabled)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture,
                        "[BuffUI][MERGED_BUFF] Camp:{0} Owner:{1} BuffType:{2} Reason:VisibleStatEffectMergedIntoStatModifier", CampName(), _so?.uuid, attribute.buffType));
                }

                continue;
            }

            var key = BuffEffectDisplayAdapter.KeyOf(attribute.buffType);
            Keep(key);
            if (Cached(key) is BuffEffectDisplayAdapter adapter)
            {
                adapter.Bind(attribute);
            }
            else
            {
                _displayCache[key] = new BuffEffectDisplayAdapter(attribute);
            }
        }
    }

    /// <summary>False for a buff all of whose active stacks change a visible stat (the stat's item shows it).</summary>
    public bool ShouldDisplayBuffAttribute(BuffAttribute attribute)
    {
        if (!showStatModifierEffects)
        {
            return true;
        }

        var any = false;
        foreach (var pair in attribute.mBuffStacks)
        {
            var stack = pair.Value;
            if (stack == null || !stack.IsActive())
            {
                continue;
            }

            any = true;
            if (!HasVisibleStatEffect(stack.buffData))
            {
                return true;
            }
        }

        return !any;
    }

    private static bool HasVisibleStatEffect(BuffData? buff)
    {
        if (buff == null || !buff.HasStatEffects)
        {
            return false;
        }

        var effects = buff.GetStatEffects();
        if (effects == null)
        {
            return false;
        }

        foreach (var effect in effects)
        {
            if (effect != null && effect.statusItem != StatusItem.None && TableBootstrap.StatData.Get((int)effect.statusItem) is { visible: not 0 })
            {
                return true;
            }
        }

        return false;
    }

    private void CollectStatModifierItems()
    {
        if (!showStatModifierEffects || _statModifierManager == null)
        {
            return;
        }

        _statModifierManager.GetTotalGlobalStatPairs(StatModifierOrigin.All, _statPairs);
        foreach (var (stat, value) in _statPairs)
        {
            var key = StatModifierEffectDisplayAdapter.KeyOf(stat);
            Keep(key);
            if (Cached(key) is not StatModifierEffectDisplayAdapter adapter)
            {
                adapter = new StatModifierEffectDisplayAdapter(stat, value);
                _displayCache[key] = adapter;
            }

            adapter.SetValue(stat, value);
            CollectStatSources(stat, adapter);
        }
    }

    /// <summary>The unit's effects in play that change <paramref name="stat"/> (an enemy's Burn on the player's maximum
    /// HP, a Focus on its Attack), named on the stat's item so the player reads why the stat moved.</summary>
    private void CollectStatSources(StatusItem stat, StatModifierEffectDisplayAdapter adapter)
    {
        adapter.LoweredBy.Clear();
        adapter.RaisedBy.Clear();
        var manager = _so?.BuffManager;
        if (manager == null)
        {
            return;
        }

        foreach (var pair in manager.m_battleStatusDic)
        {
            var attribute = pair.Value;
            if (attribute == null || !attribute.mIsEnter)
            {
                continue;
            }

            foreach (var stackPair in attribute.mBuffStacks)
            {
                var stack = stackPair.Value;
                var buff = stack?.buffData;
                if (stack == null || !stack.IsActive() || buff == null || !buff.HasStatEffects || buff.buffConfig?.name is not { Length: > 0 } name)
                {
                    continue;
                }

                foreach (var effect in buff.GetStatEffects())
                {
                    if (effect == null || effect.statusItem != stat || effect.statValue == 0m)
                    {
                        continue;
                    }

                    var into = effect.statValue < 0m ? adapter.LoweredBy : adapter.RaisedBy;
                    if (!into.Contains(name))
                    {
                        into.Add(name);
                    }
                }
            }
        }
    }

    private string CampName() => _so == null ? string.Empty : EnumHelper.FastToString(_so.campType);

    private void WriteDiagnostics(string reason)
    {
        if (!StatModifierManager.DebugLogsEnabled)
        {
            return;
        }

        var slots = buffIcons.Count;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[BuffUI][STATE] Reason:{0} Camp:{1} Owner:{2} Cache:{3} ValidItems:{4} Slots:{5}",
            reason, CampName(), _so?.uuid, _displayCache.Count, _displayItems.Count, slots));
        var index = 0;
        foreach (var (key, item) in _displayCache)
        {
            var final = _displayItems.IndexOf(item);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[BuffUI][ITEM] CacheIndex:{0} FinalIndex:{1} Assigned:{2} Key:{3} Valid:{4} Icon:{5} Count:{6} Polarity:{7} Sort:{8}",
                index++, final, final >= 0 && final < slots, key, item.IsValid, item.IconKey, item.CountText, item.Polarity, item.SortOrder));
        }

        if (_displayItems.Count > slots)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[BuffUI][OVERFLOW] Camp:{0} Owner:{1} ValidItems:{2} Slots:{3} HiddenCount:{4}",
                CampName(), _so?.uuid, _displayItems.Count, slots, _displayItems.Count - slots));
        }
    }
}
