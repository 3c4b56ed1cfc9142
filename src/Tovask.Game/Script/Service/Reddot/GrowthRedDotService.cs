/*
 * Works out which growth actions the player can take and afford, and switches the matching badges.
 * Each refresh first clears its own area, then goes through the character table, the owned gear or
 * the lab groups, applying tests that join a state check with CanPay. Characters and labs get one
 * badge per id, remembered in static sets for the next refresh. Gear shares a single badge, and
 * the state of one gear is worked out on demand by IsGearRedDotOn.
 */
namespace tovask;

/// <summary>
/// Decides the growth badges: characters that can be activated, levelled up or have their next potential step
/// unlocked, whether any gear can be activated or levelled up, and lab groups that can be upgraded, each judged against
/// the effective resources (uncommitted level-up reservations counted as spent). Keeps only the badge ids it switched
/// on, so a refresh switches exactly those off again. Static; main thread.
/// </summary>
public static class GrowthRedDotService
{
    private static readonly HashSet<RedDotId> _knownCharacterRedDots = new();
    private static readonly HashSet<RedDotId> _knownLaboRedDots = new();

    public static UserDataRepository? Repo => GameContext.Repository;

    public static void RefreshAll()
    {
        // Without a repository there is nothing to judge, so the badges stay as they are.
        if (Repo == null)
        {
            return;
        }

        RefreshCharacterRedDots();
        RefreshGearRedDots();
        RefreshLaboRedDots();
    }

    public static void RefreshCharacterRedDots()
    {
        // The loop below only switches badges on, so those of the last refresh must go off first.
        ClearKnown(_knownCharacterRedDots);
        var table = TableBootstrap.Character;
        foreach (var row in table.Datas)
        {
            var vm = CharacterVMFactory.CreatePlayer(row);
            if (CanActivateCharacter(vm))
            {
                SetAndTrack(_knownCharacterRedDots, RedDotKey.Character_Activate, row.id);
                // The other two tests require an active character, so one that can still be
                // activated needs no further check.
                continue;
            }

            if (CanLevelUpCharacter(vm))
            {
                SetAndTrack(_knownCharacterRedDots, RedDotKey.Character_LevelUp, row.id);
            }

            // Independent of the level-up test: a character can carry both badges at once.
            if (CanUnlockCharacterPotential(vm))
            {
                SetAndTrack(_knownCharacterRedDots, RedDotKey.Character_PotentialUnlock, row.id);
            }
        }
    }

    public static void RefreshGearRedDots()
    {
        var container = Repo?.stageItemContainer;
        if (container == null)
        {
            RedDotService.Set(RedDotKey.Gear, false);
            return;
        }

        // The two child keys are cleared as well, because a flag left on either would keep Gear on
        // even when the scan finds nothing.
        RedDotService.Clear(RedDotKey.Gear);
        RedDotService.Clear(RedDotKey.Gear_Activate);
        RedDotService.Clear(RedDotKey.Gear_LevelUp);
        var found = false;
        foreach (var record in container.hasItems.Values)
        {
            if (record?.Data == null || StageItemVMFactory.GetVM(record.id) is not { } vm)
            {
                continue;
            }

            if (CanActivateGear(vm) || CanLevelUpGear(vm))
            {
                found = true;
                // One gear is enough for the shared badge, so the scan stops at the first match.
                break;
            }
        }

        RedDotService.Set(RedDotKey.Gear, found);
        // If Gear was off and stays off, Set announces nothing; the request still makes badges
        // bound to Gear redraw.
        RedDotService.RequestRefresh(RedDotKey.Gear);
    }

    public static void RefreshLaboRedDots()
    {
        ClearKnown(_knownLaboRedDots);
        var table = TableBootstrap.Labo;
        foreach (var groupId in table.GroupDict.Keys)
        {
            // A group the player has no item for is judged as a newly created item, so its first
            // upgrade can show a badge too.
            if (CanUpgradeLabo(GetRuntimeOrDefaultLaboItem(groupId)))
            {
                SetAndTrack(_knownLaboRedDots, RedDotKey.Labo_LevelUp, groupId);
            }
        }
    }

    /// <summary>False for no list, an empty list or only empty entries; otherwise every entry is affordable.</summary>
    public static bool CanPay(List<ConsumeData>? prices)
    {
        // This also covers an empty list, for which All is true. Without the check, a missing
        // price would count as affordable.
        if (prices == null || prices.All(p => p == null))
        {
            return false;
        }

        return prices.Where(p => p != null).All(ResourceService.Check);
    }

    public static bool CanActivateCharacter(CharacterVM? vm) => vm != null && !vm.IsActive && CanPay(vm.GetActivePrice());

    /// <summary>
    /// The price is that of the level to be reached: at level 4 it is the price for level 5. The
    /// maximum is tested first, so no price is asked for beyond it.
    /// </summary>
    public static bool CanLevelUpCharacter(CharacterVM? vm) => vm != null && vm.IsActive && !vm.IsMaxLevel && CanPay(vm.GetLevelPrice(vm.Level + 1));

    /// <summary>
    /// A null next step means there is nothing left to unlock; otherwise the price is looked up by
    /// the step's order.
    /// </summary>
    public static bool CanUnlockCharacterPotential(CharacterVM? vm) =>
        vm != null && vm.IsActive && vm.GetNextPotentialStep() is { } step && CanPay(vm.GetPotentialUnlockPrice(step.stepOrder));

    /// <summary>
    /// Exclusive gear and gear without server data are ruled out here and in CanLevelUpGear.
    /// IsActive then splits the two, so one gear never passes both.
    /// </summary>
    public static bool CanActivateGear(StageItemVM? vm) =>
        vm != null && !vm.IsExclusive && vm.ServerData != null && !vm.IsActive && CanPay(vm.GetActivationPrice());

    public static bool CanLevelUpGear(StageItemVM? vm) =>
        vm != null && !vm.IsExclusive && vm.ServerData != null && vm.IsActive && vm.Level < vm.MaxLevel && CanPay(vm.GetLevelPrice(vm.Level + 1));

    /// <summary>
    /// The account level and the upgrade data are checked before the price, so an upgrade that is
    /// affordable but still locked shows no badge.
    /// </summary>
    public static bool CanUpgradeLabo(LaboItem? laboItem) =>
        laboItem != null && !laboItem.isMaxLevel && laboItem.CheckAccountLevel() && laboItem.GetCurrentUpgradeData() is { } data && CanPay(data.Prices);

    public static LaboItem GetRuntimeOrDefaultLaboItem(int groupId) => Repo?.laboContainer?.Get(groupId) ?? new LaboItem(groupId);

    /// <summary>
    /// Reads the badges as the last refresh left them, whereas IsGearRedDotOn judges the gear anew
    /// at each call.
    /// </summary>
    public static bool IsCharacterRedDotOn(int characterId) =>
        RedDotService.IsOn(RedDotKey.Character_Activate, characterId)
        || RedDotService.IsOn(RedDotKey.Character_LevelUp, characterId)
        || RedDotService.IsOn(RedDotKey.Character_PotentialUnlock, characterId);

    public static bool IsGearRedDotOn(int gearId) =>
        gearId >= 1 && StageItemVMFactory.GetVM(gearId) is { } vm && (CanActivateGear(vm) || CanLevelUpGear(vm));

    public static bool IsLaboRedDotOn(int groupId) => RedDotService.IsOn(RedDotKey.Labo_LevelUp, groupId);

    /// <summary>Forgets the tracked badges (tests).</summary>
    public static void Reset()
    {
        _knownCharacterRedDots.Clear();
        _knownLaboRedDots.Clear();
    }

    /// <summary>
    /// Switches off only the ids in the set, so badges set elsewhere under the same keys are left
    /// alone.
    /// </summary>
    private static void ClearKnown(HashSet<RedDotId> set)
    {
        foreach (var id in set)
        {
            RedDotService.Clear(id);
        }

        set.Clear();
    }

    private static void SetAndTrack(HashSet<RedDotId> set, RedDotKey key, int subId)
    {
        // Sub id 0 would address the key's own badge instead of one instance under it, so ids
        // below 1 are ignored.
        if (subId < 1)
        {
            return;
        }

        var id = new RedDotId(key, subId);
        RedDotService.Set(id, true);
        set.Add(id);
    }
}
