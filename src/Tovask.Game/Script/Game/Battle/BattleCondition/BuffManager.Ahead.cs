using System.Globalization;

namespace tovask;

/// <summary>What a buff manager's stat-modifier sync makes ahead: room in its scratch and the units' source keys.</summary>
public partial class BuffManager
{
    // The source keys made at the battle's set-up for the units present and to come, by uuid and configuration id;
    // per thread, as the battles of tests run on several at once.
    [ThreadStatic]
    private static Dictionary<(string Uuid, int ConfigId), string>? t_sourceKeysAhead;

    // The buff table the room below was measured on, its configurations and the most rows one of them has.
    private static BuffConfigTable? _measuredConfigs;
    private static int _configCount;
    private static int _rowsPerConfig;

    /// <summary>
    /// Makes at the battle's set-up the source keys of every buff configuration for the run's units and for the units
    /// its stages to come renew (their uuids are drawn ahead), so that a unit's first buffs format none.
    /// </summary>
    internal static void KeepSourceKeysAhead(SlotBattleInfo run)
    {
        var keys = t_sourceKeysAhead ??= new Dictionary<(string Uuid, int ConfigId), string>();
        keys.Clear();
        AddSourceKeys(keys, run.Player?.uuid);
        AddSourceKeys(keys, run.Enemy?.uuid);
        AddSourceKeys(keys, run.RetiredEnemy?.uuid);
        foreach (var uuid in run.UnitIdsToCome)
        {
            AddSourceKeys(keys, uuid);
        }
    }

    private static void AddSourceKeys(Dictionary<(string Uuid, int ConfigId), string> keys, string? uuid)
    {
        if (string.IsNullOrEmpty(uuid))
        {
            return;
        }

        foreach (var config in TableBootstrap.BuffConfig.Rows)
        {
            keys.TryAdd((uuid, config.id), string.Format(CultureInfo.InvariantCulture, SourceKeyFormat, uuid, config.id));
        }
    }

    // The key made ahead for the owner's uuid and configuration, if any.
    private static string? SourceKeyMadeAhead(string uuid, int configId) =>
        t_sourceKeysAhead is { } keys && keys.TryGetValue((uuid, configId), out var key) ? key : null;

    /// <summary>
    /// Room for a sync over every buff configuration: the source keys of one uuid, and the inputs of a stack of each
    /// configuration with one application (its key and the application), and the effective units of a stack, one a
    /// row of its configuration. A manager is made with its unit, at the battle's set-up or ahead of it.
    /// </summary>
    private void ReserveSyncRoom()
    {
        var configs = TableBootstrap.BuffConfig;
        if (configs == null || TableBootstrap.Buff == null)
        {
            return;
        }

        if (!ReferenceEquals(configs, _measuredConfigs))
        {
            var perConfig = new Dictionary<int, int>();
            foreach (var row in TableBootstrap.Buff.Rows)
            {
                perConfig[row.configId] = perConfig.GetValueOrDefault(row.configId) + 1;
            }

            _rowsPerConfig = perConfig.Count == 0 ? 1 : perConfig.Values.Max();
            _configCount = configs.Dict.Count;
            _measuredConfigs = configs;
        }

        _sourceKeys.EnsureCapacity(_configCount);
        _unitScratch.EnsureCapacity(_rowsPerConfig);
        _syncInputs.EnsureCapacity(_configCount * 2);
        _syncedInputs.EnsureCapacity(_configCount * 2);
    }
}
