/*
 * Builds, saves and reloads the potential state of one run's character. The Create overloads
 * settle level and policy, then meet in the four-argument one, which walks the step rows in order,
 * fills the replacement map and effect groups, and only then passes the starting gears through the
 * finished map. ResolveGearId and ResolveSourceGearId query that map in the two directions.
 * ExportJson and WriteJson save the state, and ImportJson refills the same collections, checking
 * gears and links against the tables again.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// What a character's potential unlocks give a run, fixed at its start: the steps in force, the level fought at, the
/// conditional effect groups of passive and burst steps, the starting gears after replacement (one per gear family)
/// and the gear replacements of gear steps. Main thread only; owned by the run.
/// </summary>
public sealed class CharacterPotentialBattleSnapshot
{
    /// <summary>
    /// Ids of 1 or more without repeats, in the order first added; AddConditionalEffectGroup keeps
    /// both rules.
    /// </summary>
    private readonly List<int> _conditionalEffectGroupIds = new();
    private readonly List<int> _startingGearIds = new();
    /// <summary>
    /// Single links from source to replacement, each checked by IsValidReplacement before it is
    /// stored. Links may join into a chain, so read the final gear through ResolveGearId rather
    /// than from here.
    /// </summary>
    private readonly Dictionary<int, int> _gearReplacementMap = new();

    public int characterId { get; private set; }

    public int potentialStep { get; private set; }

    /// <summary>
    /// At least 1 when built for a character; 0 in the empty snapshot made for a null one.
    /// </summary>
    public int characterLevel { get; private set; }

    public IReadOnlyList<int> conditionalEffectGroupIds => _conditionalEffectGroupIds;

    public IReadOnlyList<int> startingGearIds => _startingGearIds;

    public IReadOnlyDictionary<int, int> gearReplacementMap => _gearReplacementMap;

    /// <summary>The account's view: the character's level and its equipped chapter gears.</summary>
    public static CharacterPotentialBattleSnapshot Create(CharacterVM? characterVM, IEnumerable<int>? equippedGearIds = null) =>
        characterVM == null
            ? new CharacterPotentialBattleSnapshot()
            : Create(characterVM, characterVM.Level, equippedGearIds ?? Array.Empty<int>(), BattlePotentialPolicy.OwnedUnlockedSteps);

    public static CharacterPotentialBattleSnapshot Create(CharacterVM? characterVM, int battleCharacterLevel, IEnumerable<int>? startingGearIds) =>
        Create(characterVM, battleCharacterLevel, startingGearIds, BattlePotentialPolicy.OwnedUnlockedSteps);

    public static CharacterPotentialBattleSnapshot Create(CharacterVM? characterVM, BattleRuleSnapshot? rule, IEnumerable<int>? startingGearIds)
    {
        // Only a Fixed rule supplies its own level; under other level policies the character's
        // level counts, while the rule's potential policy still applies.
        if (rule != null && rule.characterLevelPolicy == BattleLevelPolicy.Fixed)
        {
            return Create(characterVM, rule.characterLevel, startingGearIds, rule.potentialPolicy);
        }

        // The fallback level of 1 never reaches a snapshot, because a null character yields an
        // empty one.
        return Create(characterVM, characterVM?.Level ?? 1, startingGearIds, rule?.potentialPolicy ?? BattlePotentialPolicy.OwnedUnlockedSteps);
    }

    public static CharacterPotentialBattleSnapshot Create(CharacterVM? characterVM, int battleCharacterLevel, IEnumerable<int>? startingGearIds,
        BattlePotentialPolicy potentialPolicy)
    {
        var snapshot = new CharacterPotentialBattleSnapshot();
        if (characterVM == null)
        {
            // The starting gears are dropped too: without a character nothing is filled in.
            return snapshot;
        }

        snapshot.characterId = characterVM.Id;
        // Under None the step is 0, so the loop below stops at the first row with an order above
        // 0, whatever the character has unlocked.
        snapshot.potentialStep = potentialPolicy == BattlePotentialPolicy.None ? 0 : Math.Max(0, characterVM.PotentialStep);
        snapshot.characterLevel = Math.Max(1, battleCharacterLevel);
        var steps = TableBootstrap.CharacterPotentialStep.GetListByCharacter(characterVM.Id);
        if (steps != null)
        {
            // The break below relies on this sort: with potentialStep 2 and orders 1, 2, 3, it
            // stops at 3 and nothing later can still apply. The id settles ties, so the outcome
            // does not depend on table order.
            foreach (var step in steps.OrderBy(s => s.stepOrder).ThenBy(s => s.id))
            {
                if (step.stepOrder > snapshot.potentialStep)
                {
                    break;
                }

                switch (step.potentialType)
                {
                    case CharacterPotentialType.ActionGear:
                    case CharacterPotentialType.SupportGear:
                        if (IsValidReplacement(step.sourceGearId, step.replacementGearId))
                        {
                            // A later step with the same source overwrites the earlier link, so
                            // the highest step in force wins.
                            snapshot._gearReplacementMap[step.sourceGearId] = step.replacementGearId;
                        }

                        break;
                    case CharacterPotentialType.Passive:
                    case CharacterPotentialType.Burst:
                        snapshot.AddConditionalEffectGroup(step.conditionalEffectGroupId);
                        break;
                }
            }
        }

        // Must follow the step loop, since gears resolve through the complete map. With links 10
        // to 11 and 11 to 12, a starting gear 10 is stored as 12, and families are compared after
        // that replacement.
        var seenFamilies = new HashSet<int>();
        foreach (var id in startingGearIds ?? Array.Empty<int>())
        {
            snapshot.AddStartingGear(snapshot.ResolveGearId(id), seenFamilies);
        }

        return snapshot;
    }

    /// <summary>Both rows exist with one item type, share a gear family above 0, and the source ranks lower.</summary>
    public static bool IsValidReplacement(int sourceGearId, int replacementGearId)
    {
        var source = GetStageItemData(sourceGearId);
        var replacement = GetStageItemData(replacementGearId);
        // The strict rank rise rules out a gear replacing itself and any cycle of valid links.
        // Requiring a family above 0 keeps two gears without a family from matching each other.
        return source != null && replacement != null && source.itemType == replacement.itemType && source.gearFamilyId > 0
               && source.gearFamilyId == replacement.gearFamilyId && source.variantRank < replacement.variantRank;
    }

    public static StageItemData? GetStageItemData(int gearId) => StageItemVMFactory.GetTableData(gearId);

    /// <summary>The end of the replacement chain from the id; the id itself on a cycle or an invalid link.</summary>
    public int ResolveGearId(int gearId)
    {
        if (gearId <= 0 || !_gearReplacementMap.TryGetValue(gearId, out var first) || first < 1)
        {
            // Most gear is replaced by nothing: no chain to walk.
            return gearId;
        }

        // The set is reused between walks on a thread, so it still holds the last walk's ids until
        // cleared.
        var visited = t_visited ??= new HashSet<int>();
        visited.Clear();
        visited.Add(gearId);
        var current = gearId;
        var next = first;
        do
        {
            // One bad link voids the whole chain, not just its tail: if 10 to 11 is valid but 11
            // to 12 is not, gear 10 resolves to 10, not 11.
            if (!visited.Add(next) || !IsValidReplacement(current, next))
            {
                return gearId;
            }

            current = next;
        }
        while (_gearReplacementMap.TryGetValue(current, out next) && next >= 1);

        return current;
    }

    // The ids a chain walk has passed, kept for the next walk (one game's main thread at a time uses it).
    [ThreadStatic]
    private static HashSet<int>? t_visited;

    /// <summary>
    /// Finds a source by resolving each key until one ends at the given gear. With 10 to 11 to 12,
    /// asking for 12 gives 10 or 11, whichever is enumerated first; asking for 11 gives 11 back, as
    /// no chain ends there.
    /// </summary>
    public int ResolveSourceGearId(int gearId)
    {
        if (gearId <= 0)
        {
            return gearId;
        }

        foreach (var source in _gearReplacementMap.Keys)
        {
            if (ResolveGearId(source) == gearId)
            {
                return source;
            }
        }

        return gearId;
    }

    public bool HasConditionalEffectGroup(int groupId) => groupId >= 1 && _conditionalEffectGroupIds.Contains(groupId);

    public JObject ExportJson()
    {
        // Links go out as an array of source and replacement pairs, the shape ImportJson reads.
        var replacements = new JArray();
        foreach (var (source, replacement) in _gearReplacementMap)
        {
            replacements.Add(new JObject { ["sourceGearId"] = source, ["replacementGearId"] = replacement });
        }

        return new JObject
        {
            ["characterId"] = characterId,
            ["potentialStep"] = potentialStep,
            ["characterLevel"] = characterLevel,
            ["conditionalEffectGroupIds"] = new JArray(_conditionalEffectGroupIds),
            ["startingGearIds"] = new JArray(_startingGearIds),
            ["gearReplacements"] = replacements,
        };
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        // Names and order mirror ExportJson; a member changed here must change there and in
        // ImportJson as well.
        writer.WriteStartObject();
        RunJsonWriter.Member(writer, "characterId", characterId);
        RunJsonWriter.Member(writer, "potentialStep", potentialStep);
        RunJsonWriter.Member(writer, "characterLevel", characterLevel);
        RunJsonWriter.Ints(writer, "conditionalEffectGroupIds", _conditionalEffectGroupIds);
        RunJsonWriter.Ints(writer, "startingGearIds", _startingGearIds);
        writer.WritePropertyName("gearReplacements");
        writer.WriteStartArray();
        foreach (var (source, replacement) in _gearReplacementMap)
        {
            writer.WriteStartObject();
            RunJsonWriter.Member(writer, "sourceGearId", source);
            RunJsonWriter.Member(writer, "replacementGearId", replacement);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            // A null record leaves the present state untouched; any other record replaces all of
            // it, with missing lists read as empty.
            return false;
        }

        characterId = RunJson.Int(data, "characterId");
        potentialStep = Math.Max(0, RunJson.Int(data, "potentialStep"));
        // The floor is 0, not 1, so an empty snapshot keeps its level through a save.
        characterLevel = Math.Max(0, RunJson.Int(data, "characterLevel"));
        _conditionalEffectGroupIds.Clear();
        foreach (var id in RunJson.Ints(data["conditionalEffectGroupIds"]) ?? new List<int>())
        {
            AddConditionalEffectGroup(id);
        }

        _startingGearIds.Clear();
        var seenFamilies = new HashSet<int>();
        foreach (var id in RunJson.Ints(data["startingGearIds"]) ?? new List<int>())
        {
            // Saved gears were already resolved before saving, so they are not resolved again;
            // those without a table row drop out.
            AddStartingGear(id, seenFamilies);
        }

        _gearReplacementMap.Clear();
        if (data["gearReplacements"] is JArray replacements)
        {
            foreach (var element in replacements.OfType<JObject>())
            {
                var source = RunJson.Int(element, "sourceGearId");
                var replacement = RunJson.Int(element, "replacementGearId");
                // Links are judged by the current tables, so a saved link that no longer qualifies
                // is left out.
                if (IsValidReplacement(source, replacement))
                {
                    _gearReplacementMap[source] = replacement;
                }
            }
        }

        return true;
    }

    private void AddConditionalEffectGroup(int groupId)
    {
        if (groupId >= 1 && !_conditionalEffectGroupIds.Contains(groupId))
        {
            _conditionalEffectGroupIds.Add(groupId);
        }
    }

    private void AddStartingGear(int gearId, HashSet<int> seenFamilies)
    {
        var data = gearId < 1 ? null : GetStageItemData(gearId);
        if (data == null)
        {
            return;
        }

        // The first gear of a family wins. Family 0 skips the check, so gears of families 5, 5, 0,
        // 0 leave three entries.
        if (data.gearFamilyId >= 1 && !seenFamilies.Add(data.gearFamilyId))
        {
            return;
        }

        _startingGearIds.Add(gearId);
    }
}
