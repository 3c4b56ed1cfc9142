namespace tovask;

/// <summary>
/// The gears a content bans. Gears are banned by family: the ban key of a gear is its family id when it has one,
/// else its own id, so banning one member bans the whole family. Immutable after construction; main thread only.
/// </summary>
public sealed class BattleReadyGearPolicy
{
    public const string RankingEndlessBanReasonKey = "Endless_BanGear";

    private readonly HashSet<int> _bannedGearKeys = new();

    public BattleReadyGearPolicy(IEnumerable<int>? bannedGearIds, string? reasonLocalizationKey)
    {
        reasonLocalizationKey ??= string.Empty;
        this.reasonLocalizationKey = reasonLocalizationKey;
        if (bannedGearIds == null)
        {
            return;
        }

        foreach (var id in bannedGearIds)
        {
            if (id > 0)
            {
                _bannedGearKeys.Add(ResolveBanKey(id));
            }
        }
    }

    public IReadOnlySet<int> bannedGearKeys => _bannedGearKeys;

    /// <summary>The "ui" key of the reason a gear is denied; never null, empty when none.</summary>
    public string reasonLocalizationKey { get; }

    public static BattleReadyGearPolicy AllowAll() => new(null, string.Empty);

    /// <summary>The public gears the endless content bans (none without content), with the endless reason text.</summary>
    public static BattleReadyGearPolicy CreateRankingEndless(RankingEndlessContentData? content) =>
        new(content?.bannedPublicGearIds, RankingEndlessBanReasonKey);

    /// <summary>The gear's family id when its symbol or support item row has one, else the id itself.</summary>
    public static int ResolveBanKey(int gearId)
    {
        StageItemData? row = TableBootstrap.SymbolItem.Get(gearId);
        row ??= TableBootstrap.SupportItem.Get(gearId);
        return row is { gearFamilyId: >= 1 } ? row.gearFamilyId : gearId;
    }

    public GearRestrictionResult Evaluate(int gearId) =>
        gearId > 0 && _bannedGearKeys.Contains(ResolveBanKey(gearId))
            ? GearRestrictionResult.Denied(reasonLocalizationKey)
            : GearRestrictionResult.Allowed();
}
