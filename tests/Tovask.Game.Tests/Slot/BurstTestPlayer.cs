namespace tovask.Tests.Game.Slot;

/// <summary>A player unit whose stats are the given bag, carried by a run stat modifier of chapter lifetime.</summary>
internal static class BurstTestPlayer
{
    public static StageCharacter With(StatValue stats, CampStatModifierManager? manager = null)
    {
        manager ??= new CampStatModifierManager();
        var unit = new StageCharacter(null, FormationSlot.Front, CampType.Player);
        foreach (var (id, value) in stats.StatusMap ?? new Dictionary<int, decimal>())
        {
            manager.GetManager(CampType.Player).SetModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Chapter, "test", (StatusItem)id, value);
        }

        unit.SetStatModifierManager(manager);
        return unit;
    }
}
