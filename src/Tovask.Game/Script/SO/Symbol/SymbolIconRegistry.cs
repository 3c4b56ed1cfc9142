using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Theme;

namespace tovask;

/// <summary>The icon key and colour of one symbol type.</summary>
public sealed record SymbolTypeIconData(SymbolType SymbolType, string IconKey, Color IconColor);

/// <summary>The designer-made list of symbol icons and colours, loaded once by its address. The first entry of a type
/// wins. Immutable after load; main thread.</summary>
public sealed class SymbolTypeIconDatabase
{
    public List<SymbolTypeIconData> dataList { get; } = new();

    public bool TryGetData(SymbolType type, out SymbolTypeIconData? data)
    {
        // A loop (an intent icon looks its type up at every redraw): the first entry of the type.
        foreach (var entry in dataList)
        {
            if (entry.SymbolType == type)
            {
                data = entry;
                return true;
            }
        }

        data = null;
        return false;
    }

    public string GetIcon(SymbolType type) => TryGetData(type, out var d) ? d!.IconKey : string.Empty;

    public Color GetColor(SymbolType type) => TryGetData(type, out var d) ? d!.IconColor : Color.White;

    /// <summary>The database drawn from the generated art: each type's icon and its palette colour.</summary>
    public static SymbolTypeIconDatabase FromArt()
    {
        var db = new SymbolTypeIconDatabase();
        (SymbolType Type, string Colour, string Fallback)[] types =
        {
            (SymbolType.Atk, "atk", "#EF5A5F"), (SymbolType.Def, "def", "#4F8CFF"), (SymbolType.Heal, "heal", "#37C58A"),
            (SymbolType.Buff, "buff", "#FFB648"), (SymbolType.Grivel, "grivel", "#9AA3B8"), (SymbolType.PierceAtk, "pierce", "#FF7A45"),
            (SymbolType.Stun, "stun", "#F5D547"), (SymbolType.Drain, "drain", "#B35CFF"), (SymbolType.Special, "special", "#33C7D6"),
        };
        foreach (var (type, colour, fallback) in types)
        {
            db.dataList.Add(new SymbolTypeIconData(type, UiTheme.SymbolIcon(type.ToString()), UiTheme.C(colour, fallback)));
        }

        return db;
    }
}

/// <summary>
/// Icons and colours of symbol types (from <see cref="SymbolTypeIconDatabase"/>, loaded once by address) and of action
/// tags (from the action-tag table). Lookups give defaults (empty key, white, false) instead of failing; a symbol
/// lookup before initialisation is logged. Static; main thread.
/// </summary>
public static class SymbolIconRegistry
{
    public const string DatabaseAddress = "SymbolTypeIconDatabase";

    private static SymbolTypeIconDatabase? database;

    public static bool IsInitialized => database != null;

    /// <summary>Registers the database built from the generated art under its address (idempotent).</summary>
    public static void RegisterDatabase()
    {
        if (!AssetSystem.IsRegistered(DatabaseAddress))
        {
            AssetSystem.Register(DatabaseAddress, SymbolTypeIconDatabase.FromArt);
        }
    }

    public static async Task<bool> InitializeAsync()
    {
        if (database != null)
        {
            return true;
        }

        try
        {
            var handle = AssetSystem.LoadAssetAsync<SymbolTypeIconDatabase>(DatabaseAddress);
            await handle.Task;
            database = handle.ResultAs<SymbolTypeIconDatabase>();
            if (handle.Status != AssetStatus.Succeeded || database == null)
            {
                Log.Error(string.Format("SymbolTypeIconDatabase 로드 실패. Address:{0}, Status:{1}, Exception:{2}", DatabaseAddress, handle.Status, handle.OperationException));
                database = null;
                return false;
            }

            return true;
        }
        catch (Exception ex)
        {
            database = null;
            Log.Error(string.Format("SymbolTypeIconDatabase 로드 예외. Address:{0}, Exception:{1}", DatabaseAddress, ex));
            return false;
        }
    }

    public static string GetIcon(SymbolType type) => Database()?.GetIcon(type) ?? string.Empty;

    public static Color GetColor(SymbolType type) => Database()?.GetColor(type) ?? Color.White;

    public static bool TryGetActionTag(int actionTagId, out ActionTagData? data)
    {
        data = null;
        try
        {
            data = TableBootstrap.ActionTag.Get(actionTagId);
        }
        catch (InvalidOperationException)
        {
            // The action-tag table is not registered: no tag.
        }

        return data != null;
    }

    public static string GetTagName(int actionTagId) => TryGetActionTag(actionTagId, out var d) ? d!.name : string.Empty;

    public static string GetTagIcon(int actionTagId) => TryGetActionTag(actionTagId, out var d) ? d!.icon : string.Empty;

    public static Color GetTagColor(int actionTagId) => TryGetActionTag(actionTagId, out var d) ? d!.color : Color.White;

    /// <summary>Option <paramref name="optionIndex"/> of a symbol: its action tags that do not belong to its main
    /// type, in list order. True when found with a non-empty icon.</summary>
    public static bool TryGetOption(IReadOnlyList<int>? actionTagIds, SymbolType mainSymbolType, int optionIndex, out string iconKey, out Color iconColor)
    {
        iconKey = string.Empty;
        iconColor = Color.White;
        if (actionTagIds == null || optionIndex < 0)
        {
            return false;
        }

        var n = 0;
        for (var i = 0; i < actionTagIds.Count; i++)
        {
            if (!TryGetActionTag(actionTagIds[i], out var row))
            {
                continue;
            }

            if (row!.symbolType != SymbolType.None && row.symbolType == mainSymbolType)
            {
                continue;
            }

            if (n == optionIndex)
            {
                iconKey = row.icon;
                iconColor = row.color;
                return iconKey.Length > 0;
            }

            n++;
        }

        return false;
    }

    /// <summary>Forgets the loaded database (tests).</summary>
    public static void Reset() => database = null;

    private static SymbolTypeIconDatabase? Database()
    {
        if (database == null)
        {
            Log.Error("SymbolIconRegistry가 초기화되지 않았습니다. InitializeAsync()를 먼저 호출해야 합니다.");
        }

        return database;
    }
}

/// <summary>The front for initialising the designer-made data assets. Static; main thread.</summary>
public static class SODatabaseRegistry
{
    public static bool IsInitialized => SymbolIconRegistry.IsInitialized;

    public static async Task InitializeAsync()
    {
        if (!SymbolIconRegistry.IsInitialized)
        {
            await SymbolIconRegistry.InitializeAsync();
        }

        if (!SymbolIconRegistry.IsInitialized)
        {
            Log.Error("[SODatabaseRegistry] SymbolIconRegistry 초기화에 실패했습니다.");
        }
    }
}
