using System.Reflection;

namespace tovask.Tests.Game.Stats;

/// <summary>Installs small master-data tables, written as tab-separated text, into the table registry for a test.</summary>
internal static class StatsTables
{
    private static readonly string[] Properties = { "StatData", "Buff", "BuffConfig", "BuffGrowth", "StageStatEffect", "BattleCard" };

    /// <summary>A sheet from a header line and data lines whose cells are separated by '|'.</summary>
    public static string Sheet(params string[] lines) => string.Join("\n", lines.Select(l => l.Replace('|', '\t')));

    public static T Load<T>(T table, string tsv) where T : TableBase
    {
        var insert = typeof(TableBase).GetMethod("InsertData", BindingFlags.Instance | BindingFlags.NonPublic)!;
        insert.Invoke(table, new object?[] { TSVRow.FromTsv(tsv) });
        return table;
    }

    public static void Install(string property, object? table)
    {
        var info = typeof(TableBootstrap).GetProperty(property, BindingFlags.Static | BindingFlags.Public)!;
        info.SetValue(null, table);
    }

    public static void Clear()
    {
        foreach (var property in Properties)
        {
            Install(property, null);
        }
    }

    public static void InstallStatData(string tsv) => Install("StatData", Load(new StatDataTable("11_statData"), tsv));

    public static void InstallStageStatEffects(string tsv) =>
        Install("StageStatEffect", Load(new StageStatEffectTable("112_stageStatEffect"), tsv));
}
