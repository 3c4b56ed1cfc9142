using tovask.Engine.Assets;
using tovask.Engine.Theme.Art;

namespace tovask;

/// <summary>
/// A sprite atlas as the interface loads it by key: pictures by name, found among the built-in atlases and loose
/// pictures (<see cref="AtlasSpriteLoader"/>). The game's icon names are mapped onto the art's own names
/// (<see cref="Aliases"/>); a name no atlas knows gives no picture.
/// Immutable; any thread.
/// </summary>
public sealed class UISpriteAtlas
{
    public const string IconAtlas = "IconAtlas";
    public const string ItemIconAtlas = "ItemIconAtlas";

    private readonly IReadOnlyDictionary<string, string> _aliases;

    public UISpriteAtlas(string key, IReadOnlyDictionary<string, string> aliases)
    {
        Key = key;
        _aliases = aliases;
    }

    public string Key { get; }

    /// <summary>The game's wallet and reward icon names and the art sprite each one is drawn with.</summary>
    public static IReadOnlyDictionary<string, string> Aliases { get; } = new Dictionary<string, string>
    {
        ["UI_Wealth_Gold"] = "coin",
        ["UI_Wealth_NeonStone"] = "gem",
        ["UI_Wealth_RankingPoint"] = "rank_point",
        ["UI_Wealth_Grivel"] = "icon_Grivel",
        ["UI_Exp"] = "spark",
        ["UI_Stamina"] = "heart",
        ["UI_RankingTicket"] = "ticket",
        ["Icon_Stat_atk"] = "icon_Atk",
        ["Icon_Stat_def"] = "icon_Def",
        ["Icon_Stat_maxHp"] = "heart",
        ["UI_Icon_DailyQuestPoint"] = "quest_point_daily",
        ["UI_Icon_WeeklyQuestPoint"] = "quest_point_weekly",
    };

    /// <summary>The picture of <paramref name="name"/>, or none.</summary>
    public SpriteRegion? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return AtlasSpriteLoader.GetSprite(_aliases.TryGetValue(name, out var art) ? art : name);
    }

    /// <summary>Registers the interface's atlases with the asset system (idempotent).</summary>
    public static void RegisterAll()
    {
        foreach (var key in new[] { IconAtlas, ItemIconAtlas, ProfileIconService.AtlasKey })
        {
            if (!AssetSystem.IsRegistered(key))
            {
                AssetSystem.Register(key, () => new UISpriteAtlas(key, Aliases));
            }
        }
    }
}
