using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The effects of a battle unit: the looping effects attached to it (at most one per key, until released), among them
/// those of its buffs, and the one-shot effects its actions start with. Owned by one unit object, whose anchors it plays at. Main thread only.
/// </summary>
public sealed class UnitEffects
{
    private readonly StageObject _owner;
#pragma warning disable IDE1006 // the field name is kept as the unit object documents it
    private readonly Dictionary<string, EffectHandle> mAttatchEffects;
#pragma warning restore IDE1006

    // The buff table whose effect keys were counted last, and that count (tables can be loaded again).
    private static BuffConfigTable? _countedTable;
    private static int _buffEffectKeys;

    internal UnitEffects(StageObject owner)
    {
        _owner = owner;

        // Room for every buff's looping effect at once and a few of the actions' own: attaching one in play then finds
        // room instead of growing the dictionary.
        mAttatchEffects = new Dictionary<string, EffectHandle>(BuffEffectKeyCount() + ActionEffectRoom, StringComparer.Ordinal);
    }

    private const int ActionEffectRoom = 4;

    private static int BuffEffectKeyCount()
    {
        BuffConfigTable? table = TableBootstrap.BuffConfig;
        if (table == null || ReferenceEquals(table, _countedTable))
        {
            return _buffEffectKeys;
        }

        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in table.Rows)
        {
            if (!string.IsNullOrEmpty(row.effect))
            {
                keys.Add(row.effect);
            }
        }

        _countedTable = table;
        _buffEffectKeys = keys.Count;
        return _buffEffectKeys;
    }

    /// <summary>The keys of the effects attached to this unit, in the order they were attached.</summary>
    public IReadOnlyCollection<string> Keys => mAttatchEffects.Keys;

    public EffectHandle? Get(string effectType) =>
        mAttatchEffects.TryGetValue(effectType, out var handle) && IsLive(handle) ? handle : null;

    /// <summary>
    /// Attaches a looping effect under the anchor of a height unless one of that key already is (then that handle is
    /// answered and nothing new plays); remembers the handle the effect manager gives back.
    /// </summary>
    public EffectHandle? Attach(string effectType, int skin, int animation, TargetingInfo.TargetHeightPos targetHeightPos,
        Vector3 offset, Vector3 scale, Action? endCallback)
    {
        if (mAttatchEffects.TryGetValue(effectType, out var attached) && IsLive(attached))
        {
            return attached;
        }

        var parent = targetHeightPos switch
        {
            TargetingInfo.TargetHeightPos.Top => _owner.topTransform,
            TargetingInfo.TargetHeightPos.Middle => _owner.centerTransform,
            TargetingInfo.TargetHeightPos.Skill => _owner.skillTransform,
            _ => _owner.model != null ? SceneTransform.Of(_owner.model.GameObject) : null,
        };
        var parentObject = parent != null && !parent.IsDestroyed ? parent.GameObject : _owner.GameObject;
        var request = new EffectRequest(effectType, skin, animation, true, string.Empty, 0, false, parentObject, offset, scale,
            callBack: endCallback);
        var handle = _owner.BattleContext.Presenter.PlayEffect(request);
        if (handle != null)
        {
            mAttatchEffects[effectType] = handle;
        }

        return handle;
    }

    /// <summary>Releases the attached effect of that key; the empty key releases every attached effect.</summary>
    public void Release(string effectType)
    {
        // One type (a buff's effect when it ends, several times a turn) without a list of it.
        if (!string.IsNullOrEmpty(effectType))
        {
            ReleaseOne(effectType);
            return;
        }

        foreach (var key in mAttatchEffects.Keys.ToList())
        {
            ReleaseOne(key);
        }
    }

    private void ReleaseOne(string key)
    {
        if (mAttatchEffects.Remove(key, out var handle) && IsLive(handle))
        {
            _owner.BattleContext.Presenter.DespawnEffect(handle);
        }
    }

    public void Release(EffectHandle? effectObject)
    {
        var key = mAttatchEffects.FirstOrDefault(pair => pair.Value == effectObject).Key;
        if (effectObject != null && key != null)
        {
            Release(key);
        }
    }

    /// <summary>Runs <paramref name="handler"/> for every unit of every entered buff of the bound unit, once a model is loaded.</summary>
    public void RestoreBuffEffects(Action<BuffUnit, bool> handler)
    {
        var manager = _owner.unit?.BuffManager;
        if (manager == null || _owner.model == null)
        {
            return;
        }

        // Without an entered attribute there is nothing to show (and no list to take of them).
        var entered = false;
        foreach (var (_, attribute) in manager.m_battleStatusDic)
        {
            entered |= attribute.mIsEnter;
        }

        if (!entered)
        {
            return;
        }

        foreach (var attribute in manager.m_battleStatusDic.Values.Where(a => a.mIsEnter).ToList())
        {
            foreach (var stack in attribute.BuffStacks.Values.ToList())
            {
                foreach (var buffUnit in stack.list.Values.ToList())
                {
                    handler(buffUnit, true);
                }
            }
        }
    }

    /// <summary>Attaches (with a model) or releases the looping effect of a buff unit, at its configured height.</summary>
    public void ShowBuffEffect(BuffUnit buffInfo, bool active)
    {
        var config = buffInfo.buffData.buffConfig;
        var key = config?.effect;
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        if (!active)
        {
            Release(key);
            return;
        }

        if (_owner.model != null)
        {
            var height = config!.effectPosition == BuffConfigData.EffectPosition.Hit
                ? TargetingInfo.TargetHeightPos.Hit
                : TargetingInfo.TargetHeightPos.Root;
            Attach(key, 0, 0, height, Vector3.Zero, Vector3.One, null);
        }
    }

    /// <summary>
    /// The effect an action shows when its use starts: the character's own action effect for a basic skill, else the
    /// use's context effect, falling back to the skill's.
    /// </summary>
    public CharacterEffect ResolveActionEffect(ActionExecutionIntent actionIntent)
    {
        var effect = CharacterEffect.Default();
        var action = actionIntent.Action;
        if (action?.skill == null)
        {
            return effect;
        }

        if (action.skillType == SkillTypes.BasicSkill)
        {
            return _owner.stageCharacter?.characterVM?.Data?.actionEffect ?? effect;
        }

        effect = actionIntent.Context.actionEffect;
        return string.IsNullOrEmpty(effect.effectName) ? action.skill.actionEffect : effect;
    }

    /// <summary>Plays the start effect of an action at the unit (see <see cref="ResolveActionEffect"/>).</summary>
    public void PlayActionEffect(ActionExecutionIntent actionIntent)
    {
        var effect = ResolveActionEffect(actionIntent);
        if (string.IsNullOrEmpty(effect.effectName))
        {
            return;
        }

        PlayEffectAt(effect, _owner);
        _owner.BattleContext.Presenter.PlaySound(effect.effectSound);
    }

    /// <summary>Plays a one-shot effect at a unit's height; a following effect is parented to that anchor at the same spot.</summary>
    public static EffectHandle? PlayEffectAt(CharacterEffect effect, StageObject target)
    {
        var position = target.GetPosition(effect.effectPos);
        GameObject? parent = null;
        if (effect.effectFollow)
        {
            var anchor = target.GetHeightTransform(effect.effectPos);
            parent = anchor.GameObject;
            position -= anchor.Position;
        }

        var request = new EffectRequest(effect.effectName, 0, 0, false, string.Empty, 0, false, parent, position);
        return target.BattleContext.Presenter.PlayEffect(request);
    }

    /// <summary>A handle still serving the play it was remembered for (not destroyed, not back in its pool).</summary>
    private static bool IsLive(EffectHandle handle) => !handle.IsDestroyed && !handle.GameObject.IsDestroyed && !handle.IsIdle;
}
