using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The stat modifiers of a battle run, one <see cref="StatModifierManager"/> per camp: batches on all camps at once,
/// one change event for the whole run, lifetime resets across camps, and the run-save form with one member per camp.
/// Owned by the run state for the whole run. Main thread only.
/// </summary>
public class CampStatModifierManager
{
    private static readonly CampType[] SavedCamps = { CampType.Player, CampType.Enemy };

    private readonly Dictionary<CampType, StatModifierManager> _managers = new();

    // The two camps every stat read asks for, without a dictionary lookup (managers are never replaced or removed).
    private StatModifierManager? _player;
    private StatModifierManager? _enemy;
    private int _batchDepth;
    private bool _pendingChange;

    public CampStatModifierManager()
    {
        GetManager(CampType.Player);
        GetManager(CampType.Enemy);
    }

    /// <summary>Raised after any camp's modifiers change: at once outside a batch, at the end of the outermost batch inside one.</summary>
    public event Action? OnChange;

    /// <summary>The camp's manager, created on first use; <see cref="CampType.None"/> is read as the player's camp.</summary>
    public StatModifierManager GetManager(CampType camp)
    {
        if (camp == CampType.None || camp == CampType.Player)
        {
            if (_player != null)
            {
                return _player;
            }

            camp = CampType.Player;
        }
        else if (camp == CampType.Enemy && _enemy != null)
        {
            return _enemy;
        }

        if (_managers.TryGetValue(camp, out var manager))
        {
            return manager;
        }

        manager = new StatModifierManager(camp);
        manager.OnChange += HandleManagerChange;
        // A manager born inside an open batch is inside it too.
        for (var i = 0; i < _batchDepth; i++)
        {
            manager.BeginBatch();
        }

        _managers.Add(camp, manager);
        if (camp == CampType.Player)
        {
            _player = manager;
        }
        else if (camp == CampType.Enemy)
        {
            _enemy = manager;
        }

        return manager;
    }

    /// <summary>
    /// Makes room ahead, at a battle's set-up, for the passive stats of <paramref name="cards"/> cards to come in each
    /// camp: a card adds one chapter-long entry per stat of its passive, so as many as the most a card row has; and room
    /// for them in each camp's kept save record.
    /// </summary>
    public void KeepRoomForCardStats(int cards)
    {
        var most = 0;
        foreach (var card in TableBootstrap.BattleCard.Rows)
        {
            most = Math.Max(most, card.passiveStat.GetStatusPairs().Count());
        }

        foreach (var camp in SavedCamps)
        {
            GetManager(camp).KeepRoom(cards * most);
            GetManager(camp).KeepRecordRoom(cards * most);
        }
    }

    /// <summary>The camp-wide sum of a stat in one camp.</summary>
    public decimal GetGlobalStat(CampType camp, StatusItem statusItem, StatModifierOrigin origins = StatModifierOrigin.All) =>
        GetManager(camp).GetStat(0, statusItem, origins);

    /// <summary>Opens a batch on this object and on every camp.</summary>
    public void BeginBatch()
    {
        _batchDepth++;
        var managers = TakeSnapshot();
        try
        {
            foreach (var manager in managers)
            {
                manager.BeginBatch();
            }
        }
        finally
        {
            GiveBack(managers);
        }
    }

    /// <summary>Closes a batch on every camp; the outermost end raises <see cref="OnChange"/> once when something changed and <paramref name="notify"/> is true.</summary>
    public void EndBatch(bool notify = true)
    {
        if (_batchDepth == 0)
        {
            return;
        }
        // Pending camp changes arrive at the handler while this depth is still at least 1. Every camp's batch is
        // closed even when a listener fails; the first failure travels on afterwards.
        Exception? failure = null;
        var managers = TakeSnapshot();
        foreach (var manager in managers)
        {
            try
            {
                manager.EndBatch(true);
            }
            catch (Exception ex)
            {
                failure ??= ex;
            }
        }

        GiveBack(managers);
        _batchDepth--;
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        if (_batchDepth > 0)
        {
            return;
        }

        var pending = _pendingChange;
        _pendingChange = false;
        if (pending && notify)
        {
            OnChange?.Invoke();
        }
    }

    /// <summary>Removes every entry of a lifetime in every camp, in one batch.</summary>
    public void ResetLifetime(StatModifierLifetime lifetime)
    {
        BeginBatch();
        var managers = TakeSnapshot();
        try
        {
            foreach (var manager in managers)
            {
                manager.RemoveLifetime(lifetime);
            }
        }
        finally
        {
            GiveBack(managers);
            EndBatch(true);
        }
    }

    // The camps are walked over a copy (a listener may add one); the copies are kept for the next walks, a stack of
    // them because a walk's listeners can start another (every turn resets its turn-long entries in a batch).
    private readonly Stack<List<StatModifierManager>> _snapshots = new();

    private List<StatModifierManager> TakeSnapshot()
    {
        var list = _snapshots.Count > 0 ? _snapshots.Pop() : new List<StatModifierManager>();
        list.AddRange(_managers.Values);
        return list;
    }

    private void GiveBack(List<StatModifierManager> list)
    {
        list.Clear();
        _snapshots.Push(list);
    }

    /// <summary>{"Player": {"entries": [...]}, "Enemy": {"entries": [...]}} in camp order.</summary>
    public JObject ExportJson()
    {
        var json = new JObject();
        foreach (var pair in _managers)
        {
            json[EnumHelper.FastToString(pair.Key)] = pair.Value.ExportJson();
        }

        return json;
    }

    /// <summary>Writes the object <see cref="ExportJson"/> builds straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var pair in _managers)
        {
            writer.WritePropertyName(EnumHelper.FastToString(pair.Key));
            pair.Value.WriteJson(writer);
        }

        writer.WriteEndObject();
    }

    /// <summary>Restores each camp that the object names; a camp without a member keeps its entries. False for a missing object.</summary>
    public bool ImportJson(JObject? json) => ImportCamps(json, static (manager, camp) => manager.ImportJson(camp));

    /// <summary>Restores each camp from the layout of old run saves.</summary>
    public bool ImportLegacyJson(JObject? json) => ImportCamps(json, static (manager, camp) => manager.ImportLegacyJson(camp));

    /// <summary>Diagnostics hook; does nothing.</summary>
    public void DumpDebugState(string reason)
    {
    }

    private bool ImportCamps(JObject? json, Func<StatModifierManager, JObject, bool> import)
    {
        if (json == null)
        {
            return false;
        }

        BeginBatch();
        try
        {
            foreach (var camp in SavedCamps)
            {
                if (json[EnumHelper.FastToString(camp)] is JObject campJson)
                {
                    import(GetManager(camp), campJson);
                }
            }
        }
        finally
        {
            EndBatch(true);
        }
        return true;
    }

    private void HandleManagerChange()
    {
        if (_batchDepth < 1)
        {
            OnChange?.Invoke();
        }
        else
        {
            _pendingChange = true;
        }
    }
}
