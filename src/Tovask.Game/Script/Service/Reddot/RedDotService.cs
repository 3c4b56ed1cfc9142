using tovask.Engine;

namespace tovask;

/// <summary>
/// The application-wide badge model. Owners switch the own flag of an id on and off; an id is on when its own flag
/// or the flag of any descendant is on. Ids hang under at most one parent: the default links between keys, links that
/// owners register, and the links an id of a per-instance key gets when it is first set. Every change of a resolved
/// state is announced bottom-up (<see cref="OnChanged"/>) and followed by one <see cref="OnAnyChanged"/>; queries
/// always resolve afresh. A cycle of parent links is reported and cut where it is met, never walked twice. Static;
/// main thread only; listeners run synchronously inside the call that caused them. Nothing is persisted.
/// </summary>
public static class RedDotService
{
    public const string CycleWarning = "[RedDotService] 순환 부모 구조 감지: {0}";

    private static readonly (RedDotKey Child, RedDotKey Parent)[] DefaultLinks =
    {
        (RedDotKey.Mail, RedDotKey.NoticeMail),
        (RedDotKey.Notice, RedDotKey.NoticeMail),
        (RedDotKey.Shop_Free, RedDotKey.Shop),
        (RedDotKey.Shop_Conditional, RedDotKey.Shop),
        (RedDotKey.Quest_Daily_Data, RedDotKey.Quest_Daily),
        (RedDotKey.Quest_Daily_Notification, RedDotKey.Quest_Daily),
        (RedDotKey.Quest_Weekly_Data, RedDotKey.Quest_Weekly),
        (RedDotKey.Quest_Weekly_Notification, RedDotKey.Quest_Weekly),
        (RedDotKey.Quest_Daily, RedDotKey.Quest_DailyWeekly),
        (RedDotKey.Quest_Weekly, RedDotKey.Quest_DailyWeekly),
        (RedDotKey.Quest_DailyWeekly, RedDotKey.Quest),
        (RedDotKey.Quest_Achievement, RedDotKey.Quest),
        (RedDotKey.Quest_Attendance, RedDotKey.Quest),
        (RedDotKey.Quest_Start, RedDotKey.Quest),
        (RedDotKey.Quest_Group, RedDotKey.Quest),
        (RedDotKey.Pass_Normal, RedDotKey.Pass),
        (RedDotKey.Pass_Premium, RedDotKey.Pass),
        (RedDotKey.Pass_Notification, RedDotKey.Pass),
        (RedDotKey.Character_Activate, RedDotKey.Character),
        (RedDotKey.Character_LevelUp, RedDotKey.Character),
        (RedDotKey.Character_PotentialUnlock, RedDotKey.Character),
        (RedDotKey.Gear_Activate, RedDotKey.Gear),
        (RedDotKey.Gear_LevelUp, RedDotKey.Gear),
        (RedDotKey.Labo_LevelUp, RedDotKey.Labo),
    };

    private static readonly RedDotKey[] AllKeys = Enum.GetValues<RedDotKey>().Where(k => k != RedDotKey.None).OrderBy(k => (int)k).ToArray();

    private static bool _initialized;
    private static readonly Dictionary<RedDotId, bool> _selfStates = new();
    private static readonly Dictionary<RedDotId, bool> _resolvedStates = new();
    private static readonly Dictionary<RedDotId, RedDotId> _parentMap = new();
    private static readonly Dictionary<RedDotId, List<RedDotId>> _childrenMap = new();

    /// <summary>The resolved state of an id changed; raised bottom-up along the changed chain.</summary>
    public static event Action<RedDotId, bool>? OnChanged;

    /// <summary>Raised once after a propagation or recomputation in which at least one resolved state changed.</summary>
    public static event Action? OnAnyChanged;

    /// <summary>Badges bound to exactly this id should redraw.</summary>
    public static event Action<RedDotId>? OnRefreshRequested;

    /// <summary>Every badge should redraw.</summary>
    public static event Action? OnRefreshAllRequested;

    /// <summary>Builds the default hierarchy once.</summary>
    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        foreach (var (child, parent) in DefaultLinks)
        {
            RegisterParent(RedDotId.Of(child), RedDotId.Of(parent));
        }

        RecomputeAll();
    }

    public static void Set(RedDotKey key, bool value) => Set(RedDotId.Of(key), value);

    public static void Set(RedDotKey key, int subId, bool value) => Set(RedDotId.Of(key, subId), value);

    public static void Set(RedDotId id, bool value)
    {
        Initialize();
        if (!id.IsValid)
        {
            return;
        }

        EnsureDynamicParent(id);
        var previous = _selfStates.TryGetValue(id, out var stored) && stored;
        if (previous == value)
        {
            return;
        }

        _selfStates[id] = value;
        Propagate(id);
    }

    public static void Clear(RedDotId id) => Set(id, false);

    public static void Clear(RedDotKey key) => Set(RedDotId.Of(key), false);

    public static void Clear(RedDotKey key, int subId) => Set(RedDotId.Of(key, subId), false);

    public static bool IsOn(RedDotKey key) => IsOn(RedDotId.Of(key));

    public static bool IsOn(RedDotKey key, int subId) => IsOn(RedDotId.Of(key, subId));

    /// <summary>The resolved state, computed afresh: its own flag or any descendant's.</summary>
    public static bool IsOn(RedDotId id)
    {
        Initialize();
        return id.IsValid && Resolve(id, new HashSet<RedDotId>());
    }

    public static void RegisterParent(RedDotKey child, RedDotKey parent) => RegisterParent(RedDotId.Of(child), RedDotId.Of(parent));

    public static void RegisterParent(RedDotKey child, int childSubId, RedDotKey parent, int parentSubId = 0) =>
        RegisterParent(RedDotId.Of(child, childSubId), RedDotId.Of(parent, parentSubId));

    /// <summary>Hangs <paramref name="child"/> under <paramref name="parent"/> (moving it from an earlier parent) and
    /// re-resolves the child's chain. Refused silently for key <c>None</c> on either side and for an id under itself.</summary>
    public static void RegisterParent(RedDotId child, RedDotId parent)
    {
        Initialize();
        if (!child.IsValid || !parent.IsValid || child == parent)
        {
            return;
        }

        if (_parentMap.TryGetValue(child, out var old) && _childrenMap.TryGetValue(old, out var oldChildren))
        {
            oldChildren.Remove(child);
        }

        _parentMap[child] = parent;
        if (!_childrenMap.TryGetValue(parent, out var children))
        {
            children = new List<RedDotId>();
            _childrenMap[parent] = children;
        }

        if (!children.Contains(child))
        {
            children.Add(child);
        }

        Propagate(child);
    }

    public static void ClearChildren(RedDotKey parentKey, int parentSubId = 0, bool recursive = false) =>
        ClearChildren(RedDotId.Of(parentKey, parentSubId), recursive);

    /// <summary>Switches off the own flag of every child (and, when <paramref name="recursive"/>, of every descendant).</summary>
    public static void ClearChildren(RedDotId parent, bool recursive = false)
    {
        Initialize();
        ClearChildren(parent, recursive, new HashSet<RedDotId>());
    }

    /// <summary>Drops every own flag and re-resolves; the parent links, default and dynamic, stay.</summary>
    public static void ResetAll()
    {
        Initialize();
        _selfStates.Clear();
        RecomputeAll();
    }

    public static void RequestRefresh(RedDotKey key) => RequestRefresh(RedDotId.Of(key));

    public static void RequestRefresh(RedDotKey key, int subId) => RequestRefresh(RedDotId.Of(key, subId));

    public static void RequestRefresh(RedDotId id)
    {
        Initialize();
        OnRefreshRequested?.Invoke(id);
    }

    public static void RequestRefreshAll()
    {
        Initialize();
        OnRefreshAllRequested?.Invoke();
    }

    /// <summary>Forgets every flag, link and listener and the initialisation (tests).</summary>
    public static void Reset()
    {
        _initialized = false;
        _selfStates.Clear();
        _resolvedStates.Clear();
        _parentMap.Clear();
        _childrenMap.Clear();
        OnChanged = null;
        OnAnyChanged = null;
        OnRefreshRequested = null;
        OnRefreshAllRequested = null;
    }

    private static void EnsureDynamicParent(RedDotId id)
    {
        if (_parentMap.ContainsKey(id))
        {
            return;
        }

        RedDotId? parent = id.key switch
        {
            RedDotKey.Shop_Tab or RedDotKey.Shop_Product => RedDotId.Of(RedDotKey.Shop),
            RedDotKey.Quest_Group => RedDotId.Of(RedDotKey.Quest),
            RedDotKey.Pass_Group or RedDotKey.Pass_Mission_Normal or RedDotKey.Pass_Mission_Premium => RedDotId.Of(RedDotKey.Pass),
            RedDotKey.Character_Activate or RedDotKey.Character_LevelUp or RedDotKey.Character_PotentialUnlock
                or RedDotKey.Gear_Activate or RedDotKey.Gear_LevelUp or RedDotKey.Labo_LevelUp when id.subId >= 1 => RedDotId.Of(id.key),
            _ => null,
        };
        if (parent is { } p)
        {
            RegisterParent(id, p);
        }
    }

    /// <summary>Re-resolves the id and each ancestor; stops at a root, or with the cycle warning at an id met twice.</summary>
    private static void Propagate(RedDotId from)
    {
        var changed = false;
        var walked = new HashSet<RedDotId>();
        var current = from;
        while (current.IsValid)
        {
            if (!walked.Add(current))
            {
                Log.Warn(string.Format(CycleWarning, current));
                break;
            }

            changed |= Reresolve(current);
            if (!_parentMap.TryGetValue(current, out var parent))
            {
                break;
            }

            current = parent;
        }

        if (changed)
        {
            OnAnyChanged?.Invoke();
        }
    }

    private static bool Reresolve(RedDotId id)
    {
        var state = Resolve(id, new HashSet<RedDotId>());
        var previous = _resolvedStates.TryGetValue(id, out var stored) && stored;
        if (state == previous)
        {
            return false;
        }

        _resolvedStates[id] = state;
        OnChanged?.Invoke(id, state);
        return true;
    }

    private static bool Resolve(RedDotId id, HashSet<RedDotId> visited)
    {
        if (!visited.Add(id))
        {
            Log.Warn(string.Format(CycleWarning, id));
            return false;
        }

        if (_selfStates.TryGetValue(id, out var own) && own)
        {
            return true;
        }

        if (_childrenMap.TryGetValue(id, out var children))
        {
            foreach (var child in children)
            {
                if (Resolve(child, visited))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void ClearChildren(RedDotId parent, bool recursive, HashSet<RedDotId> cleared)
    {
        if (!cleared.Add(parent))
        {
            Log.Warn(string.Format(CycleWarning, parent));
            return;
        }

        if (!_childrenMap.TryGetValue(parent, out var children))
        {
            return;
        }

        foreach (var child in children.ToArray())
        {
            _selfStates[child] = false;
            if (recursive)
            {
                ClearChildren(child, true, cleared);
            }

            Propagate(child);
        }

        Propagate(parent);
    }

    private static void RecomputeAll()
    {
        var changed = false;
        foreach (var key in AllKeys)
        {
            changed |= Reresolve(RedDotId.Of(key));
        }

        foreach (var id in _selfStates.Keys.ToArray())
        {
            changed |= Reresolve(id);
        }

        if (changed)
        {
            OnAnyChanged?.Invoke();
        }
    }
}
