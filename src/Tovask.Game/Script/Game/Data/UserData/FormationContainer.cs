/*
 * Maps character ids to formations in one profile per content type, beside a single selected id
 * that the profiles share. Stored data enters through ImportJson or UpdateJson, passes Read and
 * ReadProfile, and is then repaired by EnsureValidFormationState; the selection and
 * current-formation getters run the same repair again, so they can change state. Selecting and
 * equipping go through GetOrCreate first and trigger a CharacterVMEvent afterwards. The inherited
 * hasItems is the chapter profile's own dictionary, so code that replaces the profiles must point
 * it at the new one, as ResetProfiles does.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Which character goes into battle and which gears each character carries: one formation set per battle content type,
/// one selected character shared by all. Client-only data, saved under its own user key ("formations"). Every read
/// repairs the data against the character table, so the selected character is always a playable one and a formation
/// holds at most three distinct gears. The keyed-container operations work on the chapter profile.
/// Main thread only; rebuilt with the repository.
/// Kept whole: the profiles, the selected character and the repair on every read are one state, and the keyed-container
/// members the repository calls work on the chapter profile of that same state.
/// </summary>
public sealed class FormationContainer : ServerContainer<int, FormationData>
{
    public const string CONTAINER_KEY = "formations";
    public const string FORMATION_PROFILES_KEY = "formationProfiles";
    public const string CONTENT_TYPE_KEY = "contentType";
    public const string SELECTED_CHARACTER_KEY = "selectedCharacterId";
    public const int DEFAULT_CHARACTER_ID = 101_000_001;

    /// <summary>
    /// Sorting by numeric value gives the export and the repair loops a fixed order.
    /// </summary>
    private static readonly BattleContentType[] ContentTypes = Enum.GetValues<BattleContentType>().OrderBy(t => (int)t).ToArray();

    private readonly Dictionary<BattleContentType, FormationProfileState> _profiles = new();
    private int _selectedCharacterId = DEFAULT_CHARACTER_ID;
    /// <summary>
    /// Cleared by the selectedCharacterId setter and checked against the id on use, so a view model
    /// of an earlier selection is not returned.
    /// </summary>
    private CharacterVM? _cachedSelectedCharacter;

    public FormationContainer()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
        StorageScope = LocalDataScope.User;
        // Also binds hasItems to the chapter formations, which the inherited keyed operations need
        // from the start.
        ResetProfiles();
    }

    public override string containerKey => CONTAINER_KEY;

    /// <summary>The selected character's id for every content type; setting it drops the cached view model.</summary>
    public int selectedCharacterId
    {
        get => _selectedCharacterId;
        set
        {
            // Code that changes the selection should assign the property, not the field, or the
            // cached view model is kept.
            _selectedCharacterId = value;
            _cachedSelectedCharacter = null;
        }
    }

    /// <summary>The selected character's view model for the chapters.</summary>
    public CharacterVM? selectedCharacter => GetSelectedCharacter(BattleContentType.Chapter);

    public FormationProfileState GetProfile(BattleContentType contentType)
    {
        // Rejects integers cast to the enum without a matching member; a profile under such a key
        // would be left out by ExportJson, which walks ContentTypes.
        if (!Enum.IsDefined(contentType))
        {
            throw new ArgumentException("Undefined battle content type.", nameof(contentType));
        }

        if (!_profiles.TryGetValue(contentType, out var profile))
        {
            profile = new FormationProfileState();
            _profiles[contentType] = profile;
        }

        return profile;
    }

    public FormationData GetOrCreate(BattleContentType contentType, int characterId)
    {
        var profile = GetProfile(contentType);
        // A null entry counts as missing and is replaced by a formation with the character's
        // default gears.
        if (!profile.formations.TryGetValue(characterId, out var formation) || formation == null)
        {
            formation = CreateFormation(characterId);
            profile.formations[characterId] = formation;
        }

        return formation;
    }

    public int GetSelectedCharacterId(BattleContentType contentType)
    {
        // Can replace an invalid selection with the default and create its formation before the id
        // is returned.
        EnsureValidFormationState(contentType);
        return _selectedCharacterId;
    }

    /// <summary>The view model of the selected character after validation; kept until the selection changes.</summary>
    public CharacterVM? GetSelectedCharacter(BattleContentType contentType)
    {
        EnsureValidFormationState(contentType);
        if (_cachedSelectedCharacter == null || _cachedSelectedCharacter.Id != _selectedCharacterId)
        {
            _cachedSelectedCharacter = CharacterVMFactory.CreatePlayer(_selectedCharacterId);
        }

        return _cachedSelectedCharacter;
    }

    public void SetSelectedCharacter(int characterId) => SetSelectedCharacter(BattleContentType.Chapter, characterId);

    public void SetSelectedCharacter(BattleContentType contentType, int characterId)
    {
        // An unknown or non-player id leaves the selection as it was and triggers no event.
        if (!IsValidPlayerCharacter(characterId))
        {
            return;
        }

        // Called for its check: an undefined content type throws here, before the shared selection
        // has changed.
        GetProfile(contentType);
        selectedCharacterId = characterId;
        GetOrCreate(contentType, characterId);
        // Triggered last, so handlers that read the container find the new selection and its
        // formation in place.
        CharacterVMEvent.Trigger(contentType, CharacterVMEventTypes.Equip, characterId);
    }

    public bool EquipGear(int charId, int gearId) => EquipGear(BattleContentType.Chapter, charId, gearId);

    public bool EquipGear(BattleContentType contentType, int charId, int gearId)
    {
        // The validity test comes first, so no formation is created for an id that is not a player
        // character.
        if (!IsValidPlayerCharacter(charId) || !GetOrCreate(contentType, charId).EquipGear(gearId))
        {
            return false;
        }

        CharacterVMEvent.Trigger(contentType, CharacterVMEventTypes.EquipGear, charId, gearId);
        return true;
    }

    public bool UnequipGear(int charId, int gearId) => UnequipGear(BattleContentType.Chapter, charId, gearId);

    public bool UnequipGear(BattleContentType contentType, int charId, int gearId)
    {
        // A character without a formation first gets one with its default gears, so a default gear
        // can be removed before anything was stored.
        if (!GetOrCreate(contentType, charId).UnequipGear(gearId))
        {
            return false;
        }

        // Removal shares the EquipGear event type; -1 takes the place of the gear id.
        CharacterVMEvent.Trigger(contentType, CharacterVMEventTypes.EquipGear, charId, -1);
        return true;
    }

    public FormationData GetCurrentFormation() => GetCurrentFormation(BattleContentType.Chapter);

    public FormationData GetCurrentFormation(BattleContentType contentType)
    {
        EnsureValidFormationState(contentType);
        var formation = GetOrCreate(contentType, _selectedCharacterId);
        NormalizeFormation(formation, _selectedCharacterId);
        return formation;
    }

    /// <summary>The snapshot of the content's current formation; without one, the selected character and no gears.</summary>
    public BattleFormationSnapshot CreateBattleFormationSnapshot(BattleContentType contentType)
    {
        var formation = GetCurrentFormation(contentType);
        return BattleFormationSnapshot.Create(formation?.characterId ?? _selectedCharacterId, formation?.gearIds);
    }

    public bool EnsureValidFormationState()
    {
        var changed = EnsureSelectedCharacter();
        foreach (var type in ContentTypes)
        {
            GetProfile(type);
        }

        foreach (var type in ContentTypes)
        {
            // The non-short-circuit |= matters: with || the remaining types would go unrepaired
            // after the first change.
            changed |= EnsureValidFormationState(type);
        }

        return changed;
    }

    public bool EnsureValidFormationState(BattleContentType contentType)
    {
        var profile = GetProfile(contentType);
        var changed = EnsureSelectedCharacter();
        // Bad keys are gathered here and removed after the loop, so the dictionary is not altered
        // while it is enumerated.
        var remove = new List<int>();
        foreach (var pair in profile.formations)
        {
            if (pair.Value == null || !IsValidPlayerCharacter(pair.Key))
            {
                remove.Add(pair.Key);
                changed = true;
                continue;
            }

            changed |= NormalizeFormation(pair.Value, pair.Key);
        }

        foreach (var key in remove)
        {
            profile.formations.Remove(key);
        }

        // Runs after the removals, so the selected character ends up with a formation even if its
        // entry was null and has just been dropped.
        changed |= NormalizeFormation(GetOrCreate(contentType, _selectedCharacterId), _selectedCharacterId);
        return changed;
    }

    public static bool IsValidPlayerCharacter(int characterId)
    {
        var row = TableBootstrap.Character.Get(characterId);
        // A table row alone is not enough, since the table can hold units of other types.
        return row != null && row.unitType == UnitTypes.Character;
    }

    public static int ResolveDefaultCharacterId()
    {
        var table = TableBootstrap.Character;
        if (IsValidPlayerCharacter(DEFAULT_CHARACTER_ID))
        {
            return DEFAULT_CHARACTER_ID;
        }

        // Takes the first player character in table order. Without one the constant comes back
        // although it is not valid, so callers get an id in every case.
        return table.Datas.FirstOrDefault(r => r.unitType == UnitTypes.Character)?.id ?? DEFAULT_CHARACTER_ID;
    }

    public static bool NormalizeFormation(FormationData? formation, int characterId)
    {
        if (formation == null)
        {
            return false;
        }

        // Both comparisons must precede the assignment they guard, or the change would go
        // unnoticed.
        var changed = formation.characterId != characterId;
        formation.characterId = characterId;
        var cleaned = Distinct(formation.gearIds);
        // Gears [7, 7, 0, 9] clean to [7, 9] and count as a change; [7, 9] stays as it is and does
        // not.
        changed |= !AreSameGearIds(formation.gearIds, cleaned);
        formation.SetGearIds(cleaned);
        return changed;
    }

    public static bool AreSameGearIds(IReadOnlyList<int>? a, IReadOnlyList<int>? b)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        // Order counts: [1, 2] and [2, 1] are different.
        return a.Count == b.Count && a.SequenceEqual(b);
    }

    public static FormationData CreateFormation(int characterId)
    {
        var formation = new FormationData(characterId);
        var defaults = TableBootstrap.Character.Get(characterId)?.defaultGearIds;
        if (defaults != null)
        {
            formation.SetGearIds(Distinct(defaults));
        }

        return formation;
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // Starting from empty profiles and the default selection means that content types missing
        // from the data do not keep their earlier formations.
        ResetProfiles();
        Read(data, replace: true);
        EnsureValidFormationState();
        return true;
    }

    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // Nothing is reset: a formation in the data replaces the one with the same character id,
        // and the others stay.
        Read(data, replace: false);
        EnsureValidFormationState();
        return true;
    }

    public override JObject ExportJson()
    {
        // Repairs the live state, not a copy, so exporting can itself change the selection and the
        // formations.
        EnsureValidFormationState();
        var profiles = new JArray();
        foreach (var type in ContentTypes)
        {
            var formations = new JArray();
            foreach (var formation in GetProfile(type).formations.Values)
            {
                if (formation != null)
                {
                    formations.Add(formation.ExportJson());
                }
            }

            profiles.Add(new JObject
            {
                [SELECTED_CHARACTER_KEY] = _selectedCharacterId,
                [CONTAINER_KEY] = formations,
                [CONTENT_TYPE_KEY] = (int)type,
            });
        }

        return new JObject { [FORMATION_PROFILES_KEY] = profiles };
    }

    /// <summary>
    /// Resets each content type and the selection as well, not just the chapter formations behind
    /// hasItems.
    /// </summary>
    public override void Clear() => ResetProfiles();

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonValues.ReadInt(data, "id") ?? 0;
        // An id of 0 stands for missing, so such an item is skipped by ReadProfile.
        return data != null && key != 0;
    }

    protected override FormationData? _CreateData(JObject data)
    {
        var formation = new FormationData(JsonValues.ReadInt(data, "id") ?? 0);
        formation.ImportJson(data);
        return formation;
    }

    protected override FormationData? _CreateData(int key) => CreateFormation(key);

    private static List<int> Distinct(IEnumerable<int> ids)
    {
        // A list keeps the first-seen order, which a set would not promise. With a limit of three,
        // [5, 0, 5, 8, 3, 9] gives [5, 8, 3].
        var result = new List<int>();
        foreach (var id in ids)
        {
            if (id >= 1 && !result.Contains(id))
            {
                result.Add(id);
                if (result.Count == FormationData.MAX_GEAR_COUNT)
                {
                    break;
                }
            }
        }

        return result;
    }

    private bool EnsureSelectedCharacter()
    {
        if (IsValidPlayerCharacter(_selectedCharacterId))
        {
            return false;
        }

        var resolved = ResolveDefaultCharacterId();
        // Stays false when the fallback equals the invalid id already held, as with a table that
        // has no player character.
        var changed = resolved != _selectedCharacterId;
        selectedCharacterId = resolved;
        return changed;
    }

    private void ResetProfiles()
    {
        _profiles.Clear();
        foreach (var type in ContentTypes)
        {
            _profiles[type] = new FormationProfileState();
        }

        selectedCharacterId = DEFAULT_CHARACTER_ID;
        // Must follow the loop: the old chapter dictionary is no longer in _profiles, and a stale
        // reference would split the inherited operations from the profile methods.
        hasItems = _profiles[BattleContentType.Chapter].formations;
    }

    private void Read(JObject data, bool replace)
    {
        // Zero means that no usable selection was found, in which case the current one is kept.
        var chosen = 0;
        var chapterSelected = 0;
        var firstSelected = 0;
        if (data[FORMATION_PROFILES_KEY] is JArray profiles)
        {
            foreach (var element in profiles.OfType<JObject>())
            {
                var type = JsonValues.ReadInt(element, CONTENT_TYPE_KEY);
                // An entry with a missing or undefined content type is skipped without stopping
                // the rest; GetProfile would throw on an undefined one.
                if (type == null || !Enum.IsDefined(typeof(BattleContentType), type.Value))
                {
                    continue;
                }

                var contentType = (BattleContentType)type.Value;
                var selected = JsonValues.ReadInt(element, SELECTED_CHARACTER_KEY) ?? 0;
                if (contentType == BattleContentType.Chapter)
                {
                    chapterSelected = selected;
                }

                if (firstSelected < 1 && selected >= 1)
                {
                    firstSelected = selected;
                }

                ReadProfile(GetProfile(contentType), element, replace);
            }
        }
        else
        {
            // Without a profile array the data itself is read as the chapter profile, with its
            // formations at the top level.
            ReadProfile(GetProfile(BattleContentType.Chapter), data, replace);
        }

        // Priority is the top-level id, then the chapter's, then, on import only, the first
        // positive one in list order. If only another type names 101000002, an import selects it
        // and an update keeps the current selection.
        var topLevel = JsonValues.ReadInt(data, SELECTED_CHARACTER_KEY) ?? 0;
        if (topLevel >= 1)
        {
            chosen = topLevel;
        }
        else if (chapterSelected >= 1)
        {
            chosen = chapterSelected;
        }
        else if (replace && firstSelected >= 1)
        {
            chosen = firstSelected;
        }

        if (chosen >= 1)
        {
            selectedCharacterId = chosen;
        }
    }

    private void ReadProfile(FormationProfileState profile, JObject element, bool replace)
    {
        if (replace)
        {
            // Emptied in place, so hasItems still refers to the chapter dictionary, and before the
            // array check, so an imported profile without formations ends up empty.
            profile.formations.Clear();
        }

        if (element[CONTAINER_KEY] is not JArray formations)
        {
            return;
        }

        foreach (var item in formations.OfType<JObject>())
        {
            if (_ExportKey(item, out var key))
            {
                // The item replaces the stored formation whole instead of merging into it; of two
                // items with the same id the later one wins.
                profile.formations[key] = _CreateData(item);
            }
        }
    }
}
