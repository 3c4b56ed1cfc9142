/*
 * Checks how a unit's buff manager applies, refuses, dispels, counts down, saves and restores
 * buffs, and how it keeps a camp's stat modifiers in step with them. Most tests get their manager
 * from BuffFixture.Manager, which binds it to the player's camp, so a buff's effect is read from
 * that camp's global stats. Mutations run in batches: when the outermost one ends, the modifiers
 * are synced and OnBuffStateCommitted reports a change, with a flag for whether a status kind
 * changed. Saves go out through ExportJArray and back through ImportJarray.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Stats;

/// <summary>
/// The engine state and the installed tables are shared by the whole process; classes in one xUnit
/// collection do not run in parallel, so they cannot replace each other's tables.
/// </summary>
[Collection("Global")]
public sealed class BuffManagerTests : IDisposable
{
    /// <summary>
    /// The reset comes before the install, so the tables go into an engine without leftovers of an
    /// earlier test.
    /// </summary>
    public BuffManagerTests()
    {
        EngineTestReset.ResetAll();
        BuffFixture.Install();
    }

    public void Dispose()
    {
        StatsTables.Clear();
        EngineTestReset.ResetAll();
    }

    [Fact]
    public void A_stack_buff_applied_three_times_is_saved_as_buffs_and_restored_equal()
    {
        var camps = new CampStatModifierManager();
        var manager = BuffFixture.Manager(camps);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(manager.TryApplyBuffById(null, BuffFixture.StackBuff, 2));
        }

        var unit = manager.FindBuffAttribute(BuffTypes.StatusBuff)!.GetBuffStack()!.list[BuffFixture.StackBuff];
        // Three applications give three stacks with one stat application each, while the remaining
        // turn ends stay at 2: a new application renews the duration and does not add to it.
        Assert.Equal((3, 3, 2f), (unit.cumulative, unit.StatEffectApplications.Count, unit.GetRemainValue(BuffApplyTypes.TurnEnd)));
        Assert.Equal(18m, camps.GetGlobalStat(CampType.Player, StatusItem.atk)); // (5 + 1) per stack at level 2
        // Def has no growth per level, so level 2 still gives 2 per stack: 2 × 3 = 6.
        Assert.Equal(6m, camps.GetGlobalStat(CampType.Player, StatusItem.def));
        // The buff row's own value is 0, so this comes from the stat effects; it equals the atk
        // sum and leaves out the 6 of def.
        Assert.Equal(18m, manager.GetValue(BuffTypes.StatusBuff));

        // Passing through text makes the restore work on parsed JSON, as a loaded save would, and
        // not on tokens shared with the first manager.
        var save = new JObject { ["buffs"] = manager.ExportJArray() }.ToString();

        var restoredCamps = new CampStatModifierManager();
        var restored = BuffFixture.Manager(restoredCamps);
        // The second manager has its own camps, so the stats checked below can only come from the
        // restore.
        restored.ImportJarray((JArray)JObject.Parse(save)["buffs"]!);

        Assert.True(JToken.DeepEquals(manager.ExportJArray(), restored.ExportJArray()));
        Assert.Equal(18m, restoredCamps.GetGlobalStat(CampType.Player, StatusItem.atk));
        Assert.Equal(6m, restoredCamps.GetGlobalStat(CampType.Player, StatusItem.def));
        Assert.Empty((JArray)restoredCamps.ExportJson()["Player"]!["entries"]!); // buff modifiers are never saved

        // Both run down alike: two turn ends take one stack of the Stack rule.
        foreach (var m in new[] { manager, restored })
        {
            m.TurnEnd();
            m.TurnEnd();
        }
        Assert.True(JToken.DeepEquals(manager.ExportJArray(), restored.ExportJArray()));
        // Two of the three stacks are left: (5 + 1) × 2 = 12.
        Assert.Equal(12m, restoredCamps.GetGlobalStat(CampType.Player, StatusItem.atk));
    }

    [Fact]
    public void One_commit_per_outermost_mutation_and_none_without_a_change()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        var commits = new List<bool>();
        manager.OnBuffStateCommitted += commits.Add;

        // Both applications run inside one outer batch, so their own batches are nested and only
        // the outer one commits.
        manager.ExecuteMutation(() =>
        {
            manager.ApplyBuffById(null, BuffFixture.Paralysis, 1);
            manager.ApplyBuffById(null, BuffFixture.Debuff, 1);
        });
        Assert.Equal(new[] { true }, commits); // a status kind changed

        manager.Hit(); // nothing counts hits
        Assert.Single(commits);

        manager.TurnEnd(); // paralysis ends, the debuff only counts down: no status kind changed
        // The first entry is the batch's, the second the turn end's: paralysis leaving is a change
        // to commit, but not one of a status kind. The debuff lasts 2 turn ends and has 1 left, so
        // it is still there.
        Assert.Equal(new[] { true, false }, commits);
        Assert.False(manager.IsEnterBuff(BuffTypes.Paralyze));
        Assert.True(manager.IsEnterBuff(BuffTypes.StatusDebuff));
    }

    [Fact]
    public void A_trigger_on_a_unit_left_without_buffs_outside_a_batch_still_takes_their_modifiers_off()
    {
        var camps = new CampStatModifierManager();
        var manager = BuffFixture.Manager(camps);
        var commits = new List<bool>();
        manager.OnBuffStateCommitted += commits.Add;
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        Assert.True(camps.GetGlobalStat(CampType.Player, StatusItem.atk) > 0m);
        // Drops the commit of the application, so the list below holds only what the trigger
        // causes.
        commits.Clear();

        // A restore's reset drops the stacks with no batch around it: nothing listens to the triggers any more, and
        // the modifiers still stand until the next outermost batch ends.
        manager.FindBuffAttribute(BuffTypes.StatusBuff)!.ResetForRestore();
        Assert.True(camps.GetGlobalStat(CampType.Player, StatusItem.atk) > 0m);

        // The hit changes no buff itself, but it opens an outermost batch, and the end of that
        // batch takes the leftover modifiers off and commits.
        manager.Hit();
        Assert.Equal(0m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        Assert.Equal(new[] { true }, commits);

        // Then without buffs, and synced: a trigger changes and commits nothing.
        var version = camps.GetManager(CampType.Player).EntryVersion;
        manager.Hit();
        manager.TurnEnd();
        // An unchanged entry version shows that nothing was written at all; comparing the stat
        // alone would miss a rewrite of the same value.
        Assert.Equal(version, camps.GetManager(CampType.Player).EntryVersion);
        Assert.Single(commits);
    }

    [Fact]
    public void Refused_applications_change_nothing()
    {
        var camps = new CampStatModifierManager();
        var manager = BuffFixture.Manager(camps);
        var boss = BuffFixture.Manager(camps, "boss", boss: true);

        Assert.False(manager.TryApplyBuffById(null, 12345, 1)); // no row
        Assert.False(manager.TryApplyBuffById(null, BuffFixture.MissingConfig, 1));
        Assert.False(boss.TryApplyBuffById(null, BuffFixture.Paralysis, 1)); // bosses have no paralysis
        Assert.False(boss.IsEnterBuff(BuffTypes.Paralyze));
        // None counts as entered even on a unit without buffs, and its value is 0.
        Assert.True(manager.IsEnterBuff(BuffTypes.None));
        Assert.Equal(0m, manager.GetValue(BuffTypes.None));

        // Immunity: an active strong buff keeps debuffs away.
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.Immunity, 1));
        // The immunity's configuration lists kind 302, which is StatusDebuff, so the debuff is
        // refused before it can enter.
        Assert.True(manager.CheckImmuneBuff(BuffTypes.StatusDebuff));
        Assert.False(manager.TryApplyBuffById(null, BuffFixture.Debuff, 1));
        Assert.False(manager.IsEnterBuff(BuffTypes.StatusDebuff));

        // High: a weaker application is resisted, an equal or stronger one replaces.
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.High10, 1));
        Assert.False(manager.TryApplyBuffById(null, BuffFixture.High8, 1));
        // The immunity is still active here but names only kind 302; these strong debuffs are kind
        // 304 and get past it. The application of 8 against 10 left the value alone.
        Assert.Equal(10m, manager.GetValue(BuffTypes.StatusStrongDebuff));
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.High12, 1));
        // The stronger buff takes the place of the old one: the value is 12, not 10 + 12.
        Assert.Equal(12m, manager.GetValue(BuffTypes.StatusStrongDebuff));
    }

    [Fact]
    public void A_dispel_removes_that_many_stacks_of_each_release_kind()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        manager.ApplyBuffById(null, BuffFixture.NoOverlap, 1);
        manager.ApplyBuffById(null, BuffFixture.Debuff, 1);
        // Both buffs are of kind StatusBuff but have different configurations, 1 and 8, and stacks
        // are kept per configuration.
        Assert.Equal(2, manager.FindBuffAttribute(BuffTypes.StatusBuff)!.mBuffStacks.Count);

        Assert.True(manager.TryApplyBuffById(null, BuffFixture.Dispel, 1));

        // The dispel's value is 1, so one stack goes from each of its release kinds: StatusBuff
        // drops from 2 to 1, and StatusDebuff from 1 to 0, which ends the kind.
        Assert.Single(manager.FindBuffAttribute(BuffTypes.StatusBuff)!.mBuffStacks);
        Assert.False(manager.IsEnterBuff(BuffTypes.StatusDebuff));
        Assert.False(manager.IsEnterBuff(BuffTypes.Dispel)); // carried out, never carried
    }

    [Fact]
    public void Enter_apply_and_leave_events_follow_the_overlap_rules()
    {
        var events = new List<string>();
        var owner = BuffFixture.Owner("p1");
        // The first callback reports units applied or cleared, the second reports a buff kind
        // entered or left.
        var manager = new BuffManager(owner, (u, on) => events.Add($"apply {u.buffData.id} {on}"),
            (a, on) => events.Add($"enter {a.buffType} {on}"));

        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1); // refresh of the same unit
        manager.ApplyBuffById(null, BuffFixture.Debuff, 1);
        manager.ApplyBuffById(null, BuffFixture.Debuff, 1); // overwrite: old cleared first
        // A kind is entered only with its first buff, so four applications give two enter events.
        // The refresh reports one more apply, while the overwrite reports a clear and then an
        // apply.
        Assert.Equal(new[]
        {
            "enter StatusBuff True", "apply 101 True", "apply 101 True",
            "enter StatusDebuff True", "apply 201 True", "apply 201 False", "apply 201 True",
        }, events);
        Assert.Equal(new[] { "fx_buff" }, owner.AttachedEffectKeys); // one effect for the refreshed unit

        events.Clear();
        manager.ClearBuff();
        // Within each kind the unit is cleared before the kind is left, so a listener to the leave
        // event finds the unit's own event already sent.
        Assert.Equal(new[] { "apply 101 False", "enter StatusBuff False", "apply 201 False", "enter StatusDebuff False" }, events);
        Assert.Empty(owner.AttachedEffectKeys);
    }

    /// <summary>
    /// Ended buffs leave unit and stack objects behind for reuse. This test fills them with
    /// distinct values first, then compares a manager that reuses them with one that applied the
    /// same buffs earlier.
    /// </summary>
    [Fact]
    public void Units_and_stacks_kept_from_ended_buffs_are_applied_as_new_ones()
    {
        // A unit's buffs with stacks, refreshes (each leaving the applied unit it read from), a higher value and
        // run-down counters.
        var worn = BuffFixture.Manager(new CampStatModifierManager(), "p2");
        for (var i = 0; i < 3; i++)
        {
            worn.ApplyBuffById(null, BuffFixture.StackBuff, 3);
            worn.ApplyBuffById(null, BuffFixture.Debuff, 2);
        }

        // The strongest of the three High rows, so a value left behind would stand out when High8
        // is applied later.
        worn.ApplyBuffById(null, BuffFixture.High12, 1);
        worn.TurnEnd();
        var wornSave = worn.ExportJArray().ToString();

        // Another unit's applications take what the refreshes left and leave the worn unit's buffs as they were.
        var firstCamps = new CampStatModifierManager();
        var first = BuffFixture.Manager(firstCamps, "p1");
        Apply(first);
        // Had the new applications taken an object the worn unit still uses, its export would have
        // changed.
        Assert.Equal(wornSave, worn.ExportJArray().ToString());

        // Cleared, the worn unit's units and stacks are kept and taken by the next applications, which save and run
        // down as the first ones do.
        var wornUnits = Units(worn);
        // Collected before ClearBuff, because afterwards the manager no longer lists them.
        var wornStacks = worn.m_battleStatusDic.Values.SelectMany(a => a.mBuffStacks.Values).ToList();
        worn.ClearBuff();
        var camps = new CampStatModifierManager();
        var renewed = BuffFixture.Manager(camps, "p1");
        Apply(renewed);
        // This and the next check prove that reuse really took place; without them the equal
        // exports below could come from new objects alone.
        Assert.Contains(Units(renewed), wornUnits.Contains);
        Assert.Contains(renewed.m_battleStatusDic.Values.SelectMany(a => a.mBuffStacks.Values), wornStacks.Contains);
        // Reused objects must not bring along their old level, stack count, caster or counters,
        // any of which would make the saves differ.
        Assert.Equal(first.ExportJArray().ToString(), renewed.ExportJArray().ToString());
        Assert.Equal(firstCamps.GetGlobalStat(CampType.Player, StatusItem.atk), camps.GetGlobalStat(CampType.Player, StatusItem.atk));

        // One more turn end on both sides compares how the counters run down, not just how they
        // start.
        first.TurnEnd();
        renewed.TurnEnd();
        Assert.Equal(first.ExportJArray().ToString(), renewed.ExportJArray().ToString());

        // Uses level 1 where the worn unit had levels 3 and 2, and one application each where it
        // had three, so leftovers would show.
        static void Apply(BuffManager manager)
        {
            manager.ApplyBuffById(null, BuffFixture.Debuff, 1);
            manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
            manager.ApplyBuffById(null, BuffFixture.High8, 1);
        }

        // Returns a list made at once, so it still holds the units after the manager is cleared.
        static List<BuffUnit> Units(BuffManager manager) =>
            manager.m_battleStatusDic.Values.SelectMany(a => a.mBuffStacks.Values).SelectMany(s => s.list.Values).ToList();
    }

    [Fact]
    public void The_None_overlap_rule_answers_false_and_keeps_nothing_of_the_second_application()
    {
        var owner = BuffFixture.Owner("p1");
        var applies = 0;
        // Counts only applications, not removals, so a refused second application leaves it at 1.
        var manager = new BuffManager(owner, (_, on) => applies += on ? 1 : 0, null);

        Assert.True(manager.TryApplyBuffById(null, BuffFixture.NoOverlap, 1));
        Assert.False(manager.TryApplyBuffById(null, BuffFixture.NoOverlap, 1));
        Assert.Equal(1, applies);

        manager.RemoveBuff(TableBootstrap.Buff.Get(BuffFixture.NoOverlap));
        Assert.Empty(owner.AttachedEffectKeys); // the effect goes with the one unit that showed it
        Assert.False(manager.IsEnterBuff(BuffTypes.StatusBuff));
    }

    [Fact]
    public void Restore_skips_what_no_longer_fits_the_tables_with_its_warning()
    {
        // Each entry but one fails for its own reason: a kind this boss lacks, an unknown kind, a
        // buff without a row, a saved configuration 7 where the row has 1, a buff saved under the
        // wrong kind, and a plain string. Only the last StatusBuff stack fits the tables.
        var save = JArray.Parse("""
            [
              {"buffType": 100, "stacks": [{"configId": 3, "units": [{"buffDataId": 301, "level": 1}]}]},
              {"buffType": 999, "stacks": []},
              {"buffType": 301, "stacks": [
                {"configId": 1, "units": [{"buffDataId": 12345}]},
                {"configId": 7, "units": [{"buffDataId": 101}]},
                {"configId": 1, "units": [{"buffDataId": 101, "cumulative": 2, "level": 1}]}
              ]},
              {"buffType": 302, "stacks": [{"configId": 1, "units": [{"buffDataId": 101}]}]},
              "not an object"
            ]
            """);
        var warnings = new List<string>();
        // A boss has no paralysis, so the first entry is skipped although its row 301 and
        // configuration 3 exist.
        var boss = BuffFixture.Manager(new CampStatModifierManager(), "boss", boss: true);
        using (Log.Capture(e => { if (e.Level == LogLevel.Warn) { warnings.Add(e.Text); } }))
        {
            boss.ImportJarray(save);
        }

        // Warnings follow the order of the save. Each refused stack holds a single unit, so
        // skipping the unit leaves the stack empty and adds a second warning. The plain string is
        // passed over without one.
        Assert.Equal(new[]
        {
            "[BuffRestore][SKIP_ATTRIBUTE] BuffType:Paralyze Reason:MissingAttribute",
            "[BuffRestore][SKIP_ATTRIBUTE] BuffType:999 Reason:MissingAttribute",
            "[BuffRestore][SKIP_UNIT] BuffData:12345 Reason:MissingTableData",
            "[BuffRestore][SKIP_STACK] BuffType:StatusBuff Config:1",
            "[BuffRestore][SKIP_UNIT] BuffData:101 SavedConfig:7 CurrentConfig:1 Reason:ConfigChanged",
            "[BuffRestore][SKIP_STACK] BuffType:StatusBuff Config:7",
            "[BuffRestore][SKIP_UNIT] BuffData:101 SavedType:StatusDebuff CurrentType:StatusBuff Reason:BuffTypeChanged",
            "[BuffRestore][SKIP_STACK] BuffType:StatusDebuff Config:1",
        }, warnings);
        // The valid stack is restored although two stacks before it in the same kind were skipped.
        var restored = boss.FindBuffAttribute(BuffTypes.StatusBuff)!.GetBuffStack()!.list[BuffFixture.StackBuff];
        Assert.Equal(2, restored.cumulative);
        Assert.Equal(2f, restored.GetRemainValue(BuffApplyTypes.TurnEnd)); // no durations saved: fresh ones
        Assert.Equal(2, restored.StatEffectApplications.Count); // none saved: rebuilt at the saved level

        boss.ImportJarray(null);
        Assert.True(boss.IsEnterBuff(BuffTypes.StatusBuff)); // an absent array changes nothing
        // An empty array, unlike null, is a save without buffs, so it clears what the unit has.
        boss.ImportJarray(new JArray());
        Assert.Empty(boss.ActiveAttributes);
    }

    [Fact]
    public void Restored_casters_are_bound_again_by_their_uuid()
    {
        var caster = BuffFixture.Owner("enemy-1");
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        manager.ApplyBuffById(caster, BuffFixture.Debuff, 1);

        // Puts the caster on the battlefield, where ResolveCasterReferences can find it by its
        // uuid.
        BuffFixture.Stage(null, caster);
        {
            var restored = BuffFixture.Manager(new CampStatModifierManager());
            restored.ImportJarray(manager.ExportJArray());
            var unit = restored.FindBuffAttribute(BuffTypes.StatusDebuff)!.GetBuffStack()!.list[BuffFixture.Debuff];
            // The import alone leaves the caster unset; binding is a separate step, to be called
            // once the units are on the field.
            Assert.Null(unit.caster);
            restored.ResolveCasterReferences();
            Assert.Same(caster, unit.caster);

            // Removing by caster compares against the bound reference, so this also shows that the
            // binding is usable.
            restored.RemoveBuff(caster);
            Assert.False(restored.IsEnterBuff(BuffTypes.StatusDebuff));
        }
    }

    [Fact]
    public void Rebinding_moves_the_buff_modifiers_between_camps()
    {
        var camps = new CampStatModifierManager();
        var manager = BuffFixture.Manager(camps);
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        Assert.Equal(5m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        // The source key joins the owner's uuid with the given number, which keeps the entries of
        // two units in one camp apart.
        Assert.Equal("Buff:p1:1", manager.BuildBuffModifierSourceKey(1));

        // Binding to another camp takes the modifiers off the old one and writes them to the new
        // one, so the 5 never counts twice.
        manager.BindStatModifierManager(camps.GetManager(CampType.Enemy));
        Assert.Equal((0m, 5m), (camps.GetGlobalStat(CampType.Player, StatusItem.atk), camps.GetGlobalStat(CampType.Enemy, StatusItem.atk)));

        // Binding to null only takes the modifiers off. The buff itself stays, but a later sync
        // has nowhere to write and answers false.
        manager.BindStatModifierManager(null);
        Assert.Equal(0m, camps.GetGlobalStat(CampType.Enemy, StatusItem.atk));
        Assert.False(manager.SyncStatModifiers());
    }

    [Fact]
    public void A_sync_after_its_modifiers_were_changed_elsewhere_or_its_source_moved_writes_them_again()
    {
        var camps = new CampStatModifierManager();
        var player = camps.GetManager(CampType.Player);
        var manager = BuffFixture.Manager(camps);
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        Assert.False(manager.SyncStatModifiers()); // nothing changed since the apply's own sync
        Assert.Equal(5m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));

        // The camp's entries written behind the buff manager's back: its next sync puts its value back.
        player.SetModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, "Buff:p1:1", StatusItem.atk, 7m);
        Assert.Equal(7m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        // No buff counts hits, so nothing changes here, yet the end of the batch still syncs and
        // sees that the camp's entries were altered.
        manager.Hit();
        Assert.Equal(5m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        player.RemoveModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, "Buff:p1:1", StatusItem.atk);
        Assert.False(manager.SyncStatModifiers()); // the registered set is the same; the entry is back all the same
        Assert.Equal(5m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));

        // A new owner makes new source keys: the old key's entry goes, the new one comes.
        manager.owner = BuffFixture.Owner("p2");
        // True this time, because the set of registered keys changed from p1 to p2.
        Assert.True(manager.SyncStatModifiers());
        Assert.Equal(5m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        // Taking off the p2 entry alone brings the stat to 0, which shows that no p1 entry was
        // left beside it.
        player.RemoveModifier(StatModifierOrigin.Buff, StatModifierLifetime.OwnerManaged, "Buff:p2:1", StatusItem.atk);
        Assert.Equal(0m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        // The answer tells whether the registered set changed, not whether anything was written,
        // so it is false although the entry was missing.
        Assert.False(manager.SyncStatModifiers());

        // A second stack joins the sums.
        manager.ApplyBuffById(null, BuffFixture.StackBuff, 1);
        // Two stacks at level 1 give 5 × 2 = 10.
        Assert.Equal(10m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
    }
}
