using System.Globalization;
using tovask.Engine.Theme.Art;

namespace tovask;

/// <summary>
/// Finds the generated-art sprite for an icon name that comes from the tables (a buff's icon, a stat row's icon, an
/// action tag's icon): the art's own name, a known alias, or the picture of its family; a name that could reach
/// outside the icon set (rooted, "..", a path separator) or that no picture fits gives the placeholder icon, never an
/// empty box. Stateless; main thread (reads the buff tables).
/// </summary>
public static class BattleHudIcons
{
    public const string Placeholder = "icon_placeholder";
    public const string UpgradeArrow = "Icon_UpgradeArrow";
    public const string DowngradeArrow = "Icon_Downgrade_Arrow";
    public const string BossMark = "Battle_Start_Name_Boss";
    public const string EliteMark = "Battle_Start_Name_Elite";

    private const string BuffPrefix = "Icon_Buff_";
    private const string StatPrefix = "Icon_Stat_";

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["Icon_Buff_Paralyze"] = "buff_paralyze",
        ["Icon_Buff_AtkUp"] = "buff_atk_up",
        ["Icon_Buff_Enrage"] = "buff_atk_up",
        ["Icon_Buff_DefUp"] = "buff_def_up",
        ["Icon_Buff_Fortify"] = "buff_def_up",
        ["Icon_Buff_Regen"] = "buff_regen",
        ["Icon_Buff_AtkDown"] = "buff_atk_down",
        ["Icon_Buff_Weaken"] = "buff_atk_down",
        ["Icon_Buff_Corrode"] = "buff_def_down",
        ["Icon_Buff_Vulnerable"] = "buff_def_down",
        ["Icon_Buff_Burn"] = "buff_burn",
        ["Icon_Buff_Cleanse"] = "buff_cleanse",
        ["Icon_Buff_SymbolLock"] = "buff_lock",
        ["Icon_Buff_ReelJam"] = "buff_jam",
        ["Icon_Buff_PierceCharge"] = "icon_PierceAtk",
        ["Icon_Tag_debuff"] = "buff_atk_down",
        ["Icon_Tag_multi"] = "tag_multi",
        ["Icon_Tag_lock"] = "buff_lock",
        [UpgradeArrow] = "arrow_up",
        [DowngradeArrow] = "arrow_down",
        [BossMark] = "mark_boss",
        [EliteMark] = "mark_elite",
    };

    /// <summary>True for a name that may be looked up: not empty, not rooted, no "..", no path separator.</summary>
    public static bool IsSafeKey(string? key) =>
        !string.IsNullOrEmpty(key)
        && !Path.IsPathRooted(key)
        && !key.Contains("..", StringComparison.Ordinal)
        && key.AsSpan().IndexOfAny('/', '\\', ':') < 0;

    /// <summary>The art sprite that shows <paramref name="key"/>; <see cref="Placeholder"/> when none may or can.</summary>
    public static string Resolve(string? key)
    {
        if (!IsSafeKey(key))
        {
            return Placeholder;
        }

        var name = key!;
        if (ArtLibrary.FindSprite(name) != null)
        {
            return name;
        }

        if (Aliases.TryGetValue(name, out var alias))
        {
            return alias;
        }

        if (name.StartsWith(BuffPrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(BuffPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var buffId)
            && TableBootstrap.IsCreated
            && TableBootstrap.Buff.Get(buffId)?.buffConfig?.icon is { Length: > 0 } configIcon
            && Aliases.TryGetValue(configIcon, out var byConfig))
        {
            return byConfig;
        }

        if (name.StartsWith(StatPrefix, StringComparison.Ordinal))
        {
            return StatFamily(name[StatPrefix.Length..]);
        }

        return UISpriteAtlas.Aliases.TryGetValue(name, out var shared) ? shared : Placeholder;
    }

    /// <summary>The picture of a stat by the family its name belongs to.</summary>
    private static string StatFamily(string stat)
    {
        var s = stat.ToLowerInvariant();
        if (s.Contains("pierce", StringComparison.Ordinal))
        {
            return "icon_PierceAtk";
        }

        if (s.Contains("currency", StringComparison.Ordinal) || s.Contains("grivel", StringComparison.Ordinal))
        {
            return "icon_Grivel";
        }

        if (s.Contains("crit", StringComparison.Ordinal) || s.Contains("burst", StringComparison.Ordinal))
        {
            return "icon_Special";
        }

        if (s.Contains("paralyze", StringComparison.Ordinal) || s.Contains("stun", StringComparison.Ordinal))
        {
            return "icon_Stun";
        }

        if (s.Contains("drain", StringComparison.Ordinal))
        {
            return "icon_Drain";
        }

        if (s.Contains("shield", StringComparison.Ordinal) || s.Contains("def", StringComparison.Ordinal) || s.Contains("resist", StringComparison.Ordinal))
        {
            return "icon_Def";
        }

        if (s.Contains("hp", StringComparison.Ordinal) || s.Contains("recovery", StringComparison.Ordinal) || s.Contains("heal", StringComparison.Ordinal))
        {
            return "icon_Heal";
        }

        if (s.Contains("atk", StringComparison.Ordinal) || s.Contains("damage", StringComparison.Ordinal))
        {
            return "icon_Atk";
        }

        return "stat_generic";
    }
}
