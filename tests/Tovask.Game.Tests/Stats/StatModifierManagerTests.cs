/*
 * Checks the store that sums stat modifiers by target, stat and origin, and the two-camp wrapper
 * around it. Tests write entries through set, add, remove, lifetime reset or import, then compare
 * sums, change counts, exported JSON or allocated bytes. Several compare a manager with a second
 * one given the same entries, so they prove that the two agree as well as checking plain numbers.
 * The display adapter and the change log line are tested here too. Both rely on static tables or
 * switches, which the tests put back in a finally block.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Stats;

/// <summary>
/// Some of these tests change process-wide state: the stat tables, the localization tables and the
/// debug log switch. xUnit does not run tests of one collection in parallel with each other, so a
/// test class that touches the same state belongs in this collection.
/// </summary>
[Collection("Global")]
public sealed class StatModifierManagerTests
{
    private const StatModifierOrigin Buff = StatModifierOrigin.Buff;
    private const StatModifierOrigin Stage = StatModifierOrigin.StageStatEffect;
    private const StatModifierOrigin Card = StatModifierOrigin.BattleCard;

    /// <summary>
    /// The event handler and the returned function capture the same local, so calling changes()
    /// gives the count at that moment and not a copy taken when the pair was made.
    /// </summary>
    private static (StatModifierManager manager, Func<int> changes) Counted(CampType camp = CampType.Player)
    {
        var manager = new StatModifierManager(camp);
        var count = 0;
        manager.OnChange += () => count++;
        return (manager, () => count);
    }

    /// <summary>
    /// At target 0 the atk entries are 3 (Buff), 2 and 4 (Stage) and 4 (Card): all origins give 13,
    /// without Buff 10, Stage alone 6. Target 4 holds only -2. A mask that matches no entry gives
    /// 0. The expected sums are strings because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData(StatModifierOrigin.All, 0, "13")]
    [InlineData(StatModifierManager.GearRuntimeOrigins, 0, "10")] // everything but Buff
    [InlineData(StatModifierOrigin.Buff, 0, "3")]
    [InlineData(StatModifierOrigin.StageStatEffect, 0, "6")]
    [InlineData(StatModifierOrigin.All, 4, "-2")]
    [InlineData(StatModifierOrigin.Legacy, 0, "0")]
    public void Sums_add_every_entry_of_a_target_and_stat_whose_origin_is_in_the_mask(
        StatModifierOrigin mask, int target, string expected)
    {
        var manager = new StatModifierManager();
        manager.SetModifier(Buff, StatModifierLifetime.OwnerManaged, "Buff:u:1", StatusItem.atk, 3m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "StageEffect:1:none:0", StatusItem.atk, 2m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "StageEffect:2:none:0", StatusItem.atk, 4m); // other source: summed
        manager.SetModifier(Card, StatModifierLifetime.Chapter, "Card:x:7", StatusItem.atk, 4m);
        // The same source key and origin as the line above but another stat. If the key ignored
        // the stat, this 50 would replace the 4 or join the atk sum.
        manager.SetModifier(Card, StatModifierLifetime.Chapter, "Card:x:7", StatusItem.def, 50m);
        // A sum for one target leaves out the others: this -2 must not lower the 13 of target 0,
        // and target 4 must not pick up the entries of target 0.
        manager.SetModifier(Stage, StatModifierLifetime.Stage, "StageEffect:3:none:4", StatusItem.atk, -2m, 4);

        Assert.Equal(decimal.Parse(expected), manager.GetStat(target, StatusItem.atk, mask));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name added here without an arm
    /// there makes that case throw.
    /// </summary>
    public static TheoryData<string> Writes => new()
    {
        "set", "set to zero", "add", "add to zero", "add new", "remove", "remove source", "lifetime end", "restore",
    };

    /// <summary>Kept sums are dropped by target and stat: after any write, every sum read before it reads as a manager
    /// given the same writes and read only afterwards.</summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Kept_sums_read_after_any_write_as_freshly_taken_ones(string write)
    {
        // Gives both managers the same start: atk 3 + 2 and def 50 at target 0, atk -2 at target
        // 4. Each write below changes or removes one of these, or adds a new entry beside them.
        static void Fill(StatModifierManager m)
        {
            m.SetModifier(Buff, StatModifierLifetime.OwnerManaged, "Buff:u:1", StatusItem.atk, 3m);
            m.SetModifier(Stage, StatModifierLifetime.Turn, "StageEffect:1:none:0", StatusItem.atk, 2m);
            m.SetModifier(Card, StatModifierLifetime.Chapter, "Card:x:7", StatusItem.def, 50m);
            m.SetModifier(Stage, StatModifierLifetime.Stage, "StageEffect:3:none:4", StatusItem.atk, -2m, 4);
        }

        // The document for the "restore" case comes from a separate manager, and its one entry
        // (atk 9 at target 4) is not in the starting set. A sum kept from before the import would
        // therefore differ from a new one.
        var saved = new StatModifierManager();
        saved.SetModifier(Card, StatModifierLifetime.Chapter, "Card:y:8", StatusItem.atk, 9m, 4);
        var save = saved.ExportJson();
        // The write is held as a delegate so that exactly the same call runs on both managers.
        // "set" takes atk at target 0 from 5 to 8, "add to zero" brings target 4 from -2 to 0, and
        // "add new" brings it from -2 to 5.
        Action<StatModifierManager> apply = write switch
        {
            "set" => m => m.SetModifier(Stage, StatModifierLifetime.Turn, "StageEffect:1:none:0", StatusItem.atk, 5m),
            "set to zero" => m => m.SetModifier(Stage, StatModifierLifetime.Turn, "StageEffect:1:none:0", StatusItem.atk, 0m),
            "add" => m => m.AddModifier(Card, StatModifierLifetime.Chapter, "Card:x:7", StatusItem.def, 5m),
            "add to zero" => m => m.AddModifier(Stage, StatModifierLifetime.Stage, "StageEffect:3:none:4", StatusItem.atk, 2m, 4),
            "add new" => m => m.AddModifier(Card, StatModifierLifetime.Chapter, "Card:z:9", StatusItem.atk, 7m, 4),
            "remove" => m => m.RemoveModifier(Buff, StatModifierLifetime.OwnerManaged, "Buff:u:1", StatusItem.atk),
            "remove source" => m => m.RemoveSource(StatModifierOrigin.All, "Card:x:7"),
            "lifetime end" => m => m.RemoveLifetime(StatModifierLifetime.Turn),
            "restore" => m => m.ImportJson(save),
            _ => throw new ArgumentOutOfRangeException(nameof(write), write, null),
        };
        (int target, StatusItem stat, StatModifierOrigin mask)[] reads =
        {
            (0, StatusItem.atk, StatModifierOrigin.All), (0, StatusItem.atk, Buff), (0, StatusItem.atk, Stage),
            (0, StatusItem.def, StatModifierOrigin.All), (4, StatusItem.atk, StatModifierOrigin.All), (4, StatusItem.def, Card),
        };

        // These reads come before the write so that sums are already kept when it happens. Without
        // them both managers would sum for the first time afterwards, and the test could not catch
        // a stale value.
        var kept = new StatModifierManager();
        Fill(kept);
        foreach (var (target, stat, mask) in reads)
        {
            _ = kept.GetStat(target, stat, mask);
        }

        apply(kept);
        // This manager is not read until after its write, so it has no earlier sums to return and
        // can serve as the expected result.
        var fresh = new StatModifierManager();
        Fill(fresh);
        apply(fresh);

        foreach (var (target, stat, mask) in reads)
        {
            Assert.Equal(fresh.GetStat(target, stat, mask), kept.GetStat(target, stat, mask));
        }
    }

    [Fact]
    public void Pairs_skip_stats_that_sum_to_zero_and_combine_global_with_symbol_entries()
    {
        var manager = new StatModifierManager();
        // The two def entries come from different sources and cancel out, 2 - 2 = 0, so def is
        // missing from the pairs although both entries still exist.
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "a", StatusItem.def, 2m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "b", StatusItem.def, -2m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "a", StatusItem.atk, 1m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "a", StatusItem.atkMul, 5m, 9);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "a", StatusItem.atk, 2m, 9);

        Assert.Equal(new[] { (StatusItem.atk, 1m) }, manager.GetTotalGlobalStatPairs());
        // The combined value adds the global entry and the one for symbol 9, atk 1 + 2 = 3. atkMul
        // exists only for the symbol and is passed through as 5.
        Assert.Equal(new[] { (StatusItem.atk, 3m), (StatusItem.atkMul, 5m) }, manager.GetTotalCombinedStatPairs(9));

        // Collected into a kept list through the kept table, refilled after the entries change: the same pairs in order.
        var kept = new List<(StatusItem, decimal)>();
        manager.GetStatPairs(9, StatModifierOrigin.All, kept);
        Assert.Equal(manager.GetTotalSymbolStatPairs(9), kept);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "b", StatusItem.def, 3m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "a", StatusItem.atk, 0m);
        // The list still holds the pairs of symbol 9 from the call above. The result must contain
        // global pairs only, so the call has to empty the list before filling it. Source "b" went
        // from -2 to 3, so def is now 2 + 3 = 5, and atk set to 0 drops out.
        manager.GetTotalGlobalStatPairs(StatModifierOrigin.All, kept);
        Assert.Equal(new[] { (StatusItem.def, 5m) }, kept);
        Assert.Equal(manager.GetTotalGlobalStatPairs(), kept);
    }

    [Fact]
    public void Writes_notify_only_when_they_change_something()
    {
        var (manager, changes) = Counted();
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 5m);
        // The same value again leaves the entry as it was, so no second change is raised.
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 5m);
        Assert.Equal(1, changes());

        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.def, 0m); // absent: nothing
        manager.RemoveModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.def);
        // An origin of None, an empty source key and a stat of None are each refused without an
        // event. The sum of 5 checked further down shows that they stored nothing either.
        manager.SetModifier(StatModifierOrigin.None, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "", StatusItem.atk, 1m);
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.None, 1m);
        Assert.Equal(1, changes());

        // Two changes, from 1 to 3: the first add creates the entry, and the second brings it to
        // 0. An entry at zero is removed and not kept, so source "t" must be missing from the
        // export while source "s" still gives 5.
        manager.AddModifier(Stage, StatModifierLifetime.Turn, "t", StatusItem.atk, 3m);
        manager.AddModifier(Stage, StatModifierLifetime.Turn, "t", StatusItem.atk, -3m);
        Assert.Equal(3, changes());
        Assert.Equal(5m, manager.GetGlobalStat(StatusItem.atk));
        Assert.DoesNotContain((JArray)manager.ExportJson()["entries"]!, e => (string?)e["sourceKey"] == "t");
    }

    [Fact]
    public void Batches_raise_one_change_at_the_end_of_the_outermost_batch()
    {
        var (manager, changes) = Counted();
        // Batches count their depth. The first EndBatch only goes back from 2 to 1 and raises
        // nothing; the second reaches 0 and raises one change for the three writes made at both
        // depths.
        manager.BeginBatch();
        manager.BeginBatch();
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        manager.AddModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.def, 1m);
        manager.EndBatch();
        Assert.Equal(0, changes());
        manager.RemoveModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk);
        manager.EndBatch();
        Assert.Equal(1, changes());

        manager.BeginBatch();
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.hp, 1m);
        // Passing false discards the pending notification. The empty batch that follows would
        // raise it if the pending mark were still set, so the count has to stay at 1.
        manager.EndBatch(false); // dropped
        manager.BeginBatch();
        manager.EndBatch();
        manager.EndBatch(); // at depth 0: nothing
        Assert.Equal(1, changes());
    }

    [Fact]
    public void Lifetime_resets_remove_only_their_lifetime_in_both_camps()
    {
        var camps = new CampStatModifierManager();
        var changes = 0;
        camps.OnChange += () => changes++;
        // Each lifetime gets its own power of ten, so the sum shows which entries are left: all
        // four give 1111, and 1110 means that only the Turn entry is gone.
        foreach (var camp in new[] { CampType.Player, CampType.Enemy })
        {
            var manager = camps.GetManager(camp);
            manager.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
            manager.SetModifier(Stage, StatModifierLifetime.Stage, "s", StatusItem.atk, 10m);
            manager.SetModifier(Stage, StatModifierLifetime.Chapter, "s", StatusItem.atk, 100m);
            manager.SetModifier(Buff, StatModifierLifetime.OwnerManaged, "b", StatusItem.atk, 1000m);
        }
        // The writes above raised changes of their own, as they were made outside a batch. Only
        // those of the reset are to be counted.
        changes = 0;

        camps.ResetLifetime(StatModifierLifetime.Turn);
        // Both camps lose an entry, yet the wrapper raises one change for the whole reset.
        Assert.Equal(1, changes);
        Assert.Equal(1110m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));
        Assert.Equal(1110m, camps.GetGlobalStat(CampType.Enemy, StatusItem.atk));

        // The next lifetime's end removes its own entries only, not again the keys the last one gathered.
        camps.GetManager(CampType.Player).SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        // The Turn entry was written again under the same key, giving 1111. Ending Stage must take
        // only the 10 and leave 1101; if the Turn keys gathered earlier were still listed, the
        // result would be 1100.
        camps.ResetLifetime(StatModifierLifetime.Stage);
        Assert.Equal(1101m, camps.GetGlobalStat(CampType.Player, StatusItem.atk));

        // The run's own reset must reach the enemy camp as well, so the entry is placed there and
        // not on the player.
        var run = new SlotBattleInfo();
        run.statModifierManager.GetManager(CampType.Enemy).SetModifier(Stage, StatModifierLifetime.Stage, "s", StatusItem.def, 4m);
        run.ResetStatLifetime(StatModifierLifetime.Stage);
        Assert.Equal(0m, run.statModifierManager.GetGlobalStat(CampType.Enemy, StatusItem.def));
    }

    [Fact]
    public void Entries_written_again_after_their_removal_carry_nothing_of_the_removed_ones()
    {
        // Removed by a lifetime reset, by a remove, by adding to zero and by a source removal; then new entries.
        var (manager, _) = Counted();
        // The entries to be removed use targets, keys and values that the later ones do not share,
        // such as 7 at target 3 and 2 at target 9. Anything carried over would then show in the
        // export or in a sum.
        manager.SetModifier(Stage, StatModifierLifetime.Turn, "old", StatusItem.atk, 7m, 3);
        manager.SetModifier(Card, StatModifierLifetime.Stage, "old", StatusItem.def, 5m);
        manager.AddModifier(Stage, StatModifierLifetime.Chapter, "gone", StatusItem.hp, 2m, 9);
        manager.SetModifier(Card, StatModifierLifetime.Chapter, "src", StatusItem.atk, 4m);
        manager.RemoveLifetime(StatModifierLifetime.Turn);
        manager.RemoveModifier(Card, StatModifierLifetime.Stage, "old", StatusItem.def);
        manager.AddModifier(Stage, StatModifierLifetime.Chapter, "gone", StatusItem.hp, -2m, 9);
        manager.RemoveSource(Card, "src");

        var fresh = new StatModifierManager(CampType.Player);
        // Both managers get the same three entries, through add as well as set, since either call
        // can create an entry. Only the first manager has a past of removed ones.
        foreach (var target in new[] { manager, fresh })
        {
            target.AddModifier(Card, StatModifierLifetime.Chapter, "new", StatusItem.def, 1m);
            target.SetModifier(Stage, StatModifierLifetime.Stage, "next", StatusItem.atk, 2m, 4);
            target.AddModifier(Stage, StatModifierLifetime.Chapter, "third", StatusItem.hp, 6m);
        }

        // The same entries (the map's order after removals is its own).
        Assert.Equal(Entries(fresh), Entries(manager));
        foreach (var item in new[] { StatusItem.atk, StatusItem.def, StatusItem.hp })
        {
            // Targets 3 and 9 held only removed entries and must read 0 again, while 0 and 4 hold
            // the new ones. This checks the sums apart from the export above.
            foreach (var target in new[] { 0, 3, 4, 9 })
            {
                Assert.Equal(fresh.GetStat(target, item, StatModifierOrigin.All), manager.GetStat(target, item, StatModifierOrigin.All));
            }
        }

        // Each entry becomes one line of compact text and the lines are sorted by ordinal, so two
        // managers compare equal whatever order their entries are exported in.
        static string[] Entries(StatModifierManager m) =>
            ((JArray)m.ExportJson()["entries"]!).Select(e => e.ToString(Newtonsoft.Json.Formatting.None)).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void A_record_with_room_kept_for_its_entries_makes_no_text_as_they_come_and_reads_as_a_plain_one()
    {
        const int cards = 12;
        var keys = Enumerable.Range(0, cards).Select(i => "card_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var kept = new StatModifierManager(CampType.Player);
        var plain = new StatModifierManager(CampType.Player);
        // Room is reserved for exactly as many entries as the loop adds. With fewer, the later
        // rounds could have to grow something inside the measured call and the zero at the end
        // would no longer hold.
        kept.KeepRoom(cards);
        kept.KeepRecordRoom(cards);

        // The writer's own buffer is grown first by a record as long as the last one (the saves keep it for the thread).
        var writer = new CompactJsonWriter();
        // Holds all 12 entries, so writing it grows the shared buffer to the longest record of the
        // loop. Otherwise the buffer's growth would be counted against the manager under test.
        var longest = new StatModifierManager(CampType.Player);
        foreach (var key in keys)
        {
            longest.SetModifier(Card, StatModifierLifetime.Chapter, key, StatusItem.atk, 123.5m, 100001);
        }

        longest.WriteJson(writer);
        writer.Reset();
        kept.WriteJson(writer); // as the battle's set-up saves the run before its turns

        long bytes = 0;
        for (var i = 0; i < cards; i++)
        {
            foreach (var manager in new[] { kept, plain })
            {
                manager.SetModifier(Card, StatModifierLifetime.Chapter, keys[i], StatusItem.atk, 123.5m, 100001);
            }

            writer.Reset();
            // The counter covers the current thread only, so work on other threads does not
            // disturb it. The window holds nothing but the write: the entry is set before it, and
            // the comparison, which makes text of its own, runs after it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            kept.WriteJson(writer);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(LocalStorageCodec.Encode(plain.WriteJson), LocalStorageCodec.Encode(kept.WriteJson));
        }

        // The sum over all 12 record lengths must be zero, so one allocation in any round fails
        // the test, not just one in the last.
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_manager_with_room_kept_makes_nothing_at_its_first_writes()
    {
        // The first writes of a battle's manager come in play (a perk card's stats after a clear); the same writes on
        // another manager first, so that only what a manager makes for itself is counted.
        var kept = new StatModifierManager(CampType.Player);
        kept.KeepRoom(4);
        // The order matters: the new manager goes first and takes the one-time costs of the code
        // paths, and only the manager with reserved room is held to zero.
        foreach (var manager in new[] { new StatModifierManager(CampType.Player), kept })
        {
            // Reading first puts whatever the first read makes outside the count. It also means a
            // sum is already kept for atk, so the final check shows that the write replaced the
            // old 0 with 5.
            _ = manager.GetStat(0, StatusItem.atk, StatModifierOrigin.All);
            var before = GC.GetAllocatedBytesForCurrentThread();
            manager.AddModifier(Card, StatModifierLifetime.Chapter, "card", StatusItem.atk, 5m);
            manager.SetModifier(Stage, StatModifierLifetime.Stage, "stage", StatusItem.def, 2m);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (manager == kept)
            {
                Assert.Equal(0, made);
            }

            Assert.Equal(5m, manager.GetStat(0, StatusItem.atk, StatModifierOrigin.All));
        }
    }

    [Fact]
    public void Camp_batches_nest_and_count_camp_managers_created_inside_them()
    {
        var camps = new CampStatModifierManager();
        // A camp of None is served by the player's manager, the same instance and not a copy.
        Assert.Same(camps.GetManager(CampType.Player), camps.GetManager(CampType.None));
        var changes = 0;
        camps.OnChange += () => changes++;

        camps.BeginBatch();
        camps.BeginBatch();
        // This manager does not exist until two batches are open. It has to start at the same
        // depth, or its write would raise lateChanges at once and the (0, 0) check after the first
        // EndBatch would fail.
        var late = camps.GetManager((CampType)3);
        var lateChanges = 0;
        late.OnChange += () => lateChanges++;
        late.SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        camps.GetManager(CampType.Player).SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        camps.GetManager(CampType.Enemy).SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 1m);
        camps.EndBatch();
        Assert.Equal((0, 0), (changes, lateChanges));
        camps.EndBatch();
        // Three managers were written, but the wrapper raises one change for all of them, and the
        // late manager also raises its own once.
        Assert.Equal((1, 1), (changes, lateChanges));

        camps.GetManager(CampType.Enemy).SetModifier(Stage, StatModifierLifetime.Turn, "s", StatusItem.atk, 2m);
        Assert.Equal(2, changes); // outside a batch: at once
    }

    [Fact]
    public void Export_and_import_of_both_camps_never_write_owner_managed_entries_and_keep_them()
    {
        var camps = new CampStatModifierManager();
        var enemy = camps.GetManager(CampType.Enemy);
        enemy.SetModifier(Card, StatModifierLifetime.Chapter, "Card:1:7", StatusItem.atk, 2.5m, 3);
        enemy.SetModifier(Buff, StatModifierLifetime.OwnerManaged, "Buff:e:1", StatusItem.def, 9m);

        var json = camps.ExportJson();
        // A camp without entries is still written, with an empty array, and the player comes
        // before the enemy.
        Assert.Equal(new[] { "Player", "Enemy" }, json.Properties().Select(p => p.Name));
        Assert.Empty((JArray)json["Player"]!["entries"]!);
        // The enemy holds two entries but one is saved. Owner-managed entries are left out, so
        // whatever owns such an entry has to set it again after a load.
        var saved = Assert.Single((JArray)json["Enemy"]!["entries"]!);
        Assert.True(JToken.DeepEquals(JObject.Parse(
            "{\"sourceKey\":\"Card:1:7\",\"origin\":16,\"lifetime\":2,\"statusItem\":11001002,\"targetId\":3,\"value\":2.5}"), saved));

        var restored = new CampStatModifierManager();
        restored.GetManager(CampType.Player).SetModifier(Stage, StatModifierLifetime.Turn, "p", StatusItem.hp, 1m);
        var restoredEnemy = restored.GetManager(CampType.Enemy);
        restoredEnemy.SetModifier(Stage, StatModifierLifetime.Turn, "old", StatusItem.hp, 1m);
        // The save does not mention this entry, and the import must leave it alone. The "old" Turn
        // entry beside it is just as absent from the save but has to go.
        restoredEnemy.SetModifier(Buff, StatModifierLifetime.OwnerManaged, "Buff:e:1", StatusItem.def, 9m);
        var changes = 0;
        restored.OnChange += () => changes++;

        var partial = JObject.Parse(json.ToString());
        partial.Remove("Player");
        // Replacing the old enemy entry with the saved one removes and adds, yet the listener sees
        // a single change.
        Assert.True(restored.ImportJson(partial));
        Assert.Equal(1, changes);
        Assert.Equal(1m, restored.GetGlobalStat(CampType.Player, StatusItem.hp)); // no member: untouched
        Assert.Equal(0m, restoredEnemy.GetGlobalStat(StatusItem.hp));
        Assert.Equal(2.5m, restoredEnemy.GetSymbolStat(3, StatusItem.atk));
        Assert.Equal(9m, restoredEnemy.GetGlobalStat(StatusItem.def));
        Assert.False(restored.ImportJson(null));
    }

    [Fact]
    public void The_legacy_layout_becomes_legacy_entries_under_legacy_source_keys()
    {
        var camps = new CampStatModifierManager();
        // The member name gives scope and lifetime: turnGlobal becomes lifetime 0 at target 0,
        // symbolStageStats lifetime 1 at the target named by its key. Those two numbers form the
        // source key, as in Legacy:1:12. A zero value, a target that is no number ("x") and a
        // member that is no object (chapterGlobal) are skipped without failing the import.
        var legacy = JObject.Parse(
            "{\"Enemy\":{\"turnGlobal\":{\"sMap\":{\"11001002\":5}}," +
            "\"symbolStageStats\":{\"12\":{\"sMap\":{\"11001004\":2,\"11001001\":0}},\"x\":{\"sMap\":{\"11001004\":7}}}," +
            "\"chapterGlobal\":3}}");

        Assert.True(camps.ImportLegacyJson(legacy));

        var entries = (JArray)camps.ExportJson()["Enemy"]!["entries"]!;
        Assert.True(JToken.DeepEquals(JArray.Parse(
            "[{\"sourceKey\":\"Legacy:0:0\",\"origin\":8,\"lifetime\":0,\"statusItem\":11001002,\"targetId\":0,\"value\":5.0}," +
            " {\"sourceKey\":\"Legacy:1:12\",\"origin\":8,\"lifetime\":1,\"statusItem\":11001004,\"targetId\":12,\"value\":2.0}]"),
            Normalize(entries)));
    }

    /// <summary>
    /// In the first case both layouts are present and the current one wins with 3, not 7 or 10. In
    /// the second it is null, so the legacy 7 is read. In the third neither can be used, and the
    /// entry already in the run stays at 1.
    /// </summary>
    [Theory]
    [InlineData("{\"statModifierManager\":{\"Player\":{\"entries\":[{\"sourceKey\":\"s\",\"origin\":2,\"lifetime\":2,\"statusItem\":11001002,\"value\":3}]}}," +
                "\"multiplierManager\":{\"Player\":{\"chapterGlobal\":{\"sMap\":{\"11001002\":7}}}}}", "3")]
    [InlineData("{\"statModifierManager\":null,\"multiplierManager\":{\"Player\":{\"chapterGlobal\":{\"sMap\":{\"11001002\":7}}}}}", "7")]
    [InlineData("{\"multiplierManager\":[]}", "1")]
    public void A_run_document_restores_the_current_layout_before_the_legacy_one(string document, string atk)
    {
        var run = new SlotBattleInfo();
        run.statModifierManager.GetManager(CampType.Player).SetModifier(Stage, StatModifierLifetime.Chapter, "kept", StatusItem.atk, 1m);
        var changes = 0;
        run.statModifierManager.OnChange += () => changes++;

        run.ImportStatModifiers(JObject.Parse(document));

        Assert.Equal(decimal.Parse(atk), run.statModifierManager.GetGlobalStat(CampType.Player, StatusItem.atk));
        // A restore raises one change whichever layout it came from. When nothing could be read
        // there is no change at all.
        Assert.Equal(atk == "1" ? 0 : 1, changes);
    }

    /// <summary>
    /// The sign picks the polarity and the text format. Zero is neutral, still uses the "Up" format
    /// and counts as not valid.
    /// </summary>
    [Theory]
    [InlineData("-4", EffectPolarity.Debuff, "Down: Attack -4", true)]
    [InlineData("6", EffectPolarity.Buff, "Up: Attack 6", true)]
    [InlineData("0", EffectPolarity.Neutral, "Up: Attack 0", false)]
    public void A_summed_modifier_is_shown_by_its_stat_row(string value, EffectPolarity polarity, string description, bool valid)
    {
        StatsTables.InstallStatData(StatsTables.Sheet("id|sort|visible|icon|nameKey", "11001002|3|1|icon_atk|name_atk"));
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string> { ["StatBuffFormat"] = "Up: {0} {1}", ["StatDebuffFormat"] = "Down: {0} {1}" },
            ["name"] = new Dictionary<string, string> { ["name_atk"] = "Attack" },
        });
        try
        {
            var item = new StatModifierEffectDisplayAdapter(StatusItem.atk, decimal.Parse(value));
            Assert.Equal(("StatModifier_atk", polarity, description, valid, 3, "icon_atk"),
                (item.Key, item.Polarity, item.GetDescription(), item.IsValid, item.SortOrder, item.IconKey));

            // A reused item writes its count again when the value changes, to its last digit, as a new one would.
            _ = item.CountText;
            // The value is the same number with one more decimal, such as -4 and -4.0. Decimals
            // compare these as equal, so a reused item that only tested for equality would keep
            // its old text; reading CountText beforehand makes sure there is one to keep.
            var tenths = decimal.Parse(value + ".0", CultureInfo.InvariantCulture);
            item.SetValue(StatusItem.atk, tenths);
            Assert.Equal(new StatModifierEffectDisplayAdapter(StatusItem.atk, tenths).CountText, item.CountText);

            // Only atk has a row in the installed sheet. For def the item falls back to a default
            // title, an empty description and a sort order of 99999, and is not valid even though
            // its value is not zero.
            item.SetValue(StatusItem.def, 1m); // no row
            Assert.Equal((false, 99999, "스탯 효과", string.Empty), (item.IsValid, item.SortOrder, item.GetTitle(), item.GetDescription()));
        }
        finally
        {
            StatsTables.Clear();
            LocalizationManager.SetStringTables(null);
        }
    }

    [Fact]
    public void The_change_log_line_names_operation_camp_origin_and_totals()
    {
        var lines = new List<string>();
        StatModifierManager.DebugLogsEnabled = true;
        try
        {
            using var capture = Log.Capture(e => lines.Add(e.Text));
            var manager = new StatModifierManager(CampType.Enemy);
            manager.AddModifier(Stage, StatModifierLifetime.Stage, "StageEffect:1:none:0", StatusItem.atk, 2.5m);
            manager.AddModifier(Stage, StatModifierLifetime.Stage, "StageEffect:1:none:0", StatusItem.atk, -2.5m);
            // Importing an object without entries must add no line, as the expected list ends with
            // the two adds.
            manager.ImportJson(new JObject());
        }
        finally
        {
            // The switch is static and would go on logging in later tests if an assertion or a
            // call above threw, so it is turned off in a finally block.
            StatModifierManager.DebugLogsEnabled = false;
        }

        Assert.Equal(new[]
        {
            "[StatModifier][ADD] Camp:Enemy Origin:StageStatEffect Lifetime:Stage Target:0 Stat:atk Entry:0->2.5 Delta:+2.5 CombinedTotal:2.5 Source:StageEffect:1:none:0",
            "[StatModifier][ADD] Camp:Enemy Origin:StageStatEffect Lifetime:Stage Target:0 Stat:atk Entry:2.5->0 Delta:-2.5 CombinedTotal:0 Source:StageEffect:1:none:0",
        }, lines);
    }

    /// <summary>
    /// Changes the array it is given and returns that same array, so pass it an export made for the
    /// comparison. A value written as 5 and one written as 5.0 then both count as floating-point
    /// tokens.
    /// </summary>
    private static JArray Normalize(JArray entries)
    {
        // Values compare as numbers, whatever their written scale.
        foreach (var entry in entries)
        {
            entry["value"] = (double)entry["value"]!;
        }

        return entries;
    }
}
