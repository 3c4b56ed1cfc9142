/*
 * Runs one test pass from RunAsync in a fixed order: picture the live run, build the working copy
 * and compare it, change the copy, send it through JSON text into a second run, then compare that
 * run and the live one. Each comparison covers both the exported document and a derived picture
 * from CaptureDerivedState, which catches values that load correctly but compute differently.
 * CollectDiffs fills six separate lists, and the test passes only when all of them are empty. One
 * seeded generator feeds all Apply methods in turn, so their order is part of what a seed
 * reproduces.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Developer check that the battle-run save document is lossless: the live run is copied through its document into an
/// isolated test run, the copy is changed with a seeded generator, written, read back into a second isolated run, and
/// the two are compared (documents and derived values), as is the live run with its state before the test. The test
/// runs never follow the battle events of the bus, so nothing they do reaches the live battle. Results go to the log.
/// Scene component of the battle scene; main thread.
/// </summary>
public class BattleSaveRoundTripTester : Behaviour
{
    public bool enableF9Hotkey = true;
    /// <summary>
    /// The same seed repeats the same draws only with the same tables and the same starting run,
    /// since both shape the candidate lists.
    /// </summary>
    public int randomSeed = 421337;
    public int randomBuffCount = 2;
    public int randomCardCount = 2;
    public int randomStatEffectCount = 3;
    public int randomInventoryItemCount = 1;
    /// <summary>
    /// Limits each of the six lists separately, so a run can log up to six times this many
    /// differences. Keep it above zero: at zero nothing is recorded and every comparison looks
    /// equal.
    /// </summary>
    public int maxLoggedDiffCount = 30;

    private StageManager? _stageManager;
    /// <summary>
    /// Set once a stage and a live run have been found, and cleared in the finally block, so a
    /// failed test doesn't block the next one.
    /// </summary>
    private bool _isRunning;

    public bool IsRunning => _isRunning;

    protected override void Awake()
    {
        base.Awake();
        ResolveStageManager();
    }

    /// <summary>
    /// Prefers a stage manager on the same object, then the default battle context. A result once
    /// found is kept; RunAsync calls this again in case Awake came too early.
    /// </summary>
    private void ResolveStageManager() =>
        _stageManager ??= GameObject.GetComponent<StageManager>() ?? SceneBattleContext.Default.Stage;

    public void RunFromInspector()
    {
        if (_isRunning)
        {
            Log.Warn("[SaveRoundTrip][SKIP] Test is already running.");
            return;
        }

        // Nobody awaits the task; failures during the test are caught and logged inside RunAsync.
        RunAsync().Forget();
    }

    /// <summary>
    /// Formats with the invariant culture, so logs from machines with different regional settings
    /// can be compared.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public async Task RunAsync()
    {
        ResolveStageManager();
        if (_stageManager == null)
        {
            Log.Error("[SaveRoundTrip][FAIL] StageManager reference is missing.");
            return;
        }

        // Held in a local for the whole test, so the comparisons at the end look at the same run
        // as the picture taken at the start.
        var live = _stageManager.SlotBattle;
        if (live == null)
        {
            Log.Error("[SaveRoundTrip][FAIL] Active SlotBattleInfo is missing.");
            return;
        }

        _isRunning = true;
        var baselineJson = new List<string>();
        var baselineDerived = new List<string>();
        var randomJson = new List<string>();
        var randomDerived = new List<string>();
        var liveJson = new List<string>();
        var liveDerived = new List<string>();
        SlotBattleInfo? working = null;
        SlotBattleInfo? loaded = null;
        try
        {
            Log.Info(F("[SaveRoundTrip][START] Seed:{0} ", randomSeed) + F("Buffs:{0} Cards:{1} ", randomBuffCount, randomCardCount)
                     + F("StatEffects:{0} Items:{1}", randomStatEffectCount, randomInventoryItemCount));
            // The deep clone makes the picture independent of the live run, whatever ExportJson
            // hands out.
            var snapshot = CloneObject(live.ExportJson());
            // Taken before a test run exists, so a side effect of building one also shows up in
            // the live comparison.
            var liveBefore = CaptureDerivedState(live);
            // The run gets a clone of its own; the snapshot is needed unchanged for the live check
            // at the end.
            working = IsolatedRun(CloneObject(snapshot));
            // Compared before any random change: a difference here comes from loading and
            // exporting the run as it stood, not from the generated state.
            CollectDiffs(NormalizeObjectProperties(snapshot), NormalizeObjectProperties(working.ExportJson()), "$baseline", baselineJson, maxLoggedDiffCount);
            CollectDiffs(NormalizeObjectProperties(liveBefore), NormalizeObjectProperties(CaptureDerivedState(working)), "$baselineDerived", baselineDerived, maxLoggedDiffCount);

            // Shared by all the steps below. Adding, removing or moving a draw changes what each
            // later step picks for the same seed.
            var random = new Random(randomSeed);
            ApplyRandomPrimitiveState(working, random);
            ApplyRandomInventory(working, random, randomInventoryItemCount);
            ApplyRandomBuffs(working, random, randomBuffCount);
            ApplyRandomStatEffects(working, random, randomStatEffectCount);
            await ApplyRandomCardsAsync(working, random, randomCardCount);

            // Must follow the last change, including the awaited cards, or the loaded run would be
            // compared with an outdated state.
            var expected = CloneObject(working.ExportJson());
            var expectedDerived = CaptureDerivedState(working);
            // Going through text instead of another clone puts the JSON writer and parser into the
            // test, so a value that changes type or precision on the way is found.
            var text = expected.ToString(Formatting.None);
            loaded = IsolatedRun(JObject.Parse(text));
            CollectDiffs(NormalizeObjectProperties(expected), NormalizeObjectProperties(loaded.ExportJson()), "$", randomJson, maxLoggedDiffCount);
            CollectDiffs(NormalizeObjectProperties(expectedDerived), NormalizeObjectProperties(CaptureDerivedState(loaded)), "$derived", randomDerived, maxLoggedDiffCount);
            // Comes after all work on the test runs, so it covers everything they did. If the live
            // battle itself moves on during the card await, that is reported here as well.
            CollectDiffs(NormalizeObjectProperties(snapshot), NormalizeObjectProperties(live.ExportJson()), "$live", liveJson, maxLoggedDiffCount);
            CollectDiffs(NormalizeObjectProperties(liveBefore), NormalizeObjectProperties(CaptureDerivedState(live)), "$liveDerived", liveDerived, maxLoggedDiffCount);

            // Every category is logged before the verdict, so a failure in one doesn't hide the
            // others.
            LogDiffs("BASELINE_JSON", baselineJson);
            LogDiffs("BASELINE_DERIVED", baselineDerived);
            LogDiffs("RANDOM_JSON", randomJson);
            LogDiffs("RANDOM_DERIVED", randomDerived);
            LogDiffs("LIVE", liveJson);
            LogDiffs("LIVE_DERIVED", liveDerived);
            if (baselineJson.Count + baselineDerived.Count + randomJson.Count + randomDerived.Count + liveJson.Count + liveDerived.Count > 0)
            {
                Log.Error(F("[SaveRoundTrip][FAIL] Seed:{0} ", randomSeed) + F("BaselineJsonDiffs:{0} ", baselineJson.Count) + F("BaselineDerivedDiffs:{0} ", baselineDerived.Count)
                          + F("RandomJsonDiffs:{0} ", randomJson.Count) + F("RandomDerivedDiffs:{0} ", randomDerived.Count) + F("LiveDiffs:{0} ", liveJson.Count)
                          + F("LiveDerivedDiffs:{0}", liveDerived.Count));
            }
            else
            {
                Log.Info(F("[SaveRoundTrip][PASS] Seed:{0} ", randomSeed) + "Serialized state, derived stats, buffs, cards and modifiers match. Live battle remained unchanged.");
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            // The seed is logged again beside the exception so that the failing draws can be
            // repeated.
            Log.Error(F("[SaveRoundTrip][EXCEPTION] Seed:{0}", randomSeed));
        }
        finally
        {
            // Either run may still be null when an exception came early, and both are released on
            // success as well as on failure.
            loaded?.Dispose();
            working?.Dispose();
            _isRunning = false;
            Log.Info("[SaveRoundTrip][END] Isolated test battles disposed. The active battle was not replaced.");
        }
    }

    /// <summary>A run rebuilt from a document that does not follow the battle events of the bus.</summary>
    private static SlotBattleInfo IsolatedRun(JObject document)
    {
        var run = new SlotBattleInfo(document);
        // Done before the run is handed out, so no caller can change it while it still follows the
        // bus.
        run.DetachFromBattleEvents();
        return run;
    }

    /// <summary>
    /// Adds to the present values instead of setting them. Random.Next excludes its upper bound, so
    /// the turn grows by 1 to 3 and the currency by 1 to 20; no draw is zero, which keeps every
    /// counter changing.
    /// </summary>
    public static void ApplyRandomPrimitiveState(SlotBattleInfo battle, Random random)
    {
        var turn = random.Next(1, 4);
        var kill = random.Next(1, 5);
        var burst = random.Next(1, 4);
        var fullBurst = random.Next(1, 3);
        var currency = random.Next(1, 21);
        battle.CurrentTurn += turn;
        battle.killCount += kill;
        battle.burstCount += burst;
        battle.fullBurstCount += fullBurst;
        battle.PlayerInventory.AddCurrency(currency, false);
        ApplyRandomUnitValues(battle.Player, random);
        ApplyRandomUnitValues(battle.Enemy, random);
        Log.Info("[SaveRoundTrip][APPLY][PRIMITIVE] " + F("Turn:+{0} Kill:+{1} Burst:+{2} ", turn, kill, burst) + F("FullBurst:+{0} Currency:+{1}", fullBurst, currency));
    }

    /// <summary>
    /// The number of draws depends on the unit: none when it is missing, one without a maximum
    /// shield, two otherwise. Later draws shift accordingly.
    /// </summary>
    public static void ApplyRandomUnitValues(StageCharacter? unit, Random random)
    {
        if (unit == null)
        {
            return;
        }

        // Takes off 1 to 7 HP but leaves at least 1, so the unit counts as alive: 5 minus 7 gives
        // 1. Assigning the property raises no HP event, unlike the shield change below.
        unit.hp = Math.Max(1m, unit.hp - random.Next(1, 8));
        if (unit.maxShield > 0m)
        {
            unit.ChangeShield(Math.Min(unit.maxShield, unit.shield + random.Next(1, 6)));
        }
    }

    /// <summary>Draws from the symbol and support items and grants up to <paramref name="count"/> of them (a failed grant counts).</summary>
    public static void ApplyRandomInventory(SlotBattleInfo battle, Random random, int count)
    {
        // Duplicate ids are dropped so that none gets a double chance, and sorting makes a drawn
        // index mean the same item whatever the table order.
        var candidates = (TableBootstrap.SymbolItem.Datas.Select(r => r.id) ?? Enumerable.Empty<int>())
            .Concat(TableBootstrap.SupportItem.Datas.Select(r => r.id) ?? Enumerable.Empty<int>())
            .Distinct().OrderBy(id => id).ToList();
        for (var attempts = 0; attempts < count && candidates.Count > 0; attempts++)
        {
            var index = random.Next(candidates.Count);
            var dataId = candidates[index];
            // Drawing without putting back: an id is tried once at most, and the loop ends early
            // when the list runs out.
            candidates.RemoveAt(index);
            var vm = StageItemVMFactory.GetVM(dataId);
            // An id without a view model is logged as not granted and still uses up one attempt.
            var granted = vm != null && battle.PlayerInventory.GrantItem(vm);
            Log.Info("[SaveRoundTrip][APPLY][ITEM] " + F("DataId:{0} Granted:{1}", dataId, granted));
        }
    }

    /// <summary>
    /// True for the buffs a round trip can carry on a copied run: status buffs and debuffs, plain or strong. The others
    /// act on the slot machine of the scene, which belongs to the live battle.
    /// </summary>
    public static bool IsSafeRoundTripBuff(BuffData? buff) =>
        buff?.buffConfig?.buffType is BuffTypes.StatusBuff or BuffTypes.StatusDebuff or BuffTypes.StatusStrongBuff or BuffTypes.StatusStrongDebuff;

    /// <summary>Applies up to <paramref name="count"/> drawn status buffs, the first one with stat effects when any exists.</summary>
    public static void ApplyRandomBuffs(SlotBattleInfo battle, Random random, int count)
    {
        // Sorted by id so that the seed, not the order of the table, decides the pick.
        var candidates = (TableBootstrap.Buff.Datas ?? new List<BuffData>()).Where(IsSafeRoundTripBuff).OrderBy(b => b.id).ToList();
        for (var i = 0; i < count && candidates.Count > 0; i++)
        {
            var pool = candidates;
            // Makes sure that at least one applied buff has stat effects, if the table offers one,
            // which gives the derived stat comparison something to detect.
            if (i == 0 && candidates.Any(b => b.HasStatEffects))
            {
                pool = candidates.Where(b => b.HasStatEffects).ToList();
            }

            var buff = pool[random.Next(pool.Count)];
            // Removed from the full list, not from the pool, because the pool may be a filtered
            // copy that is gone after the first pass.
            candidates.Remove(buff);
            var camp = random.Next(2) == 0 ? CampType.Player : CampType.Enemy;
            var level = random.Next(1, 4);
            // The inner limits keep the highest count between 1 and 3, and the added 1 makes it
            // reachable. A maxCumulative of 5 gives 1 to 3 applications; a maxCumulative of 0
            // still gives exactly one.
            var applications = random.Next(1, Math.Max(1, Math.Min(3, buff.maxCumulative)) + 1);
            // Looked up after all draws, so a missing unit skips the application without shifting
            // the random sequence.
            var unit = camp == CampType.Player ? battle.Player : battle.Enemy;
            for (var n = 0; n < applications; n++)
            {
                unit?.BuffManager.ApplyBuffById(null, buff.id, level);
            }

            Log.Info("[SaveRoundTrip][APPLY][BUFF] " + F("Camp:{0} Buff:{1} Config:{2} ", camp, buff.id, buff.configId) + F("Level:{0} ApplyCount:{1} ", level, applications)
                     + F("StatEffectGroup:{0}", buff.statEffectGroupId));
        }
    }

    public static void ApplyRandomStatEffects(SlotBattleInfo battle, Random random, int count)
    {
        var rows = TableBootstrap.StageStatEffect.Datas ?? new List<StageStatEffectData>();
        // Works in two passes. The first collects groups with at least one fitting row; the second
        // drops a group if any of its rows isn't global or has no stat, because the applier is
        // given the whole group. A group with one global row and one row of another target mode is
        // therefore left out.
        var candidates = rows.Where(r => r.group > 0 && r.statusItem != StatusItem.None && r.targetMode == StageStatEffectTargetMode.Global
                                         && r.scope is StatModifierLifetime.Turn or StatModifierLifetime.Stage or StatModifierLifetime.Chapter)
            .Select(r => r.group).Distinct()
            .Where(g => rows.Where(r => r.group == g).All(r => r.targetMode == StageStatEffectTargetMode.Global && r.statusItem != StatusItem.None))
            .OrderBy(g => g).ToList();
        for (var i = 0; i < count && candidates.Count > 0; i++)
        {
            var index = random.Next(candidates.Count);
            var group = candidates[index];
            candidates.RemoveAt(index);
            var camp = random.Next(2) == 0 ? CampType.Player : CampType.Enemy;
            StageStatEffectApplier.Apply(battle, camp, group);
            Log.Info("[SaveRoundTrip][APPLY][STAT_EFFECT] " + F("Camp:{0} Group:{1}", camp, group));
        }
    }

    /// <summary>Adds up to <paramref name="count"/> drawn perk cards that the run does not own and that do not act at once.</summary>
    public static async Task ApplyRandomCardsAsync(SlotBattleInfo battle, Random random, int count)
    {
        var manager = battle.CardManager;
        // Ownership is tested once, before the loop; removing each drawn card from the list keeps
        // it from being added twice.
        var candidates = (TableBootstrap.BattleCard.Datas ?? new List<BattleCardData>())
            .Where(c => c.triggerType != CardTriggerType.Instant && !manager.IsOwned(c.id)).OrderBy(c => c.id).ToList();
        for (var i = 0; i < count && candidates.Count > 0; i++)
        {
            var index = random.Next(candidates.Count);
            var card = candidates[index];
            candidates.RemoveAt(index);
            // Awaited one by one, so the next card is drawn only after this one has been added.
            await manager.AddNewCard(card).Resume();
            Log.Info("[SaveRoundTrip][APPLY][CARD] " + F("Card:{0} Trigger:{1} ", card.id, card.triggerType) + F("Action:{0} Target:{1}", card.actionType, card.targetCamp));
        }
    }

    /// <summary>
    /// Collects computed results beside the stored ones. Card ids are sorted, so the order in which
    /// cards were gained doesn't count as a difference.
    /// </summary>
    public static JObject CaptureDerivedState(SlotBattleInfo battle) => new()
    {
        ["player"] = CaptureUnitDerivedState(battle, battle.Player, CampType.Player),
        ["enemy"] = CaptureUnitDerivedState(battle, battle.Enemy, CampType.Enemy),
        ["cards"] = new JArray(battle.CardManager?.OwnedCards.Select(c => c.id).OrderBy(id => id) ?? Enumerable.Empty<int>()),
        ["currency"] = battle.PlayerInventory.StageCurrency,
        ["inventory"] = battle.PlayerInventory.ExportJson(),
    };

    public static JObject CaptureUnitDerivedState(SlotBattleInfo battle, StageCharacter? unit, CampType camp)
    {
        if (unit == null)
        {
            // Two missing units compare as equal, while a unit missing on one side only yields a
            // difference for each member of the other.
            return new JObject();
        }

        var statuses = new JObject();
        // Walks the whole enum, so a newly added stat is covered without a change here. The
        // numeric value serves as the member name.
        foreach (var item in Enum.GetValues<StatusItem>().Where(i => i != StatusItem.None))
        {
            statuses[((int)item).ToString(CultureInfo.InvariantCulture)] = new JObject { ["value"] = unit.GetStatus(item), ["factor"] = unit.GetFactor(item) };
        }

        // Only totals other than zero are listed, in enum order. A total lost on one side
        // therefore changes the array length and can shift the entries after it, so one cause may
        // be reported several times.
        var manager = battle.statModifierManager.GetManager(camp);
        var totals = new JArray(Enum.GetValues<StatusItem>().Where(i => i != StatusItem.None)
            .Select(i => (item: i, value: manager.GetGlobalStat(i)))
            .Where(t => t.value != 0m)
            .Select(t => new JObject { ["statusItem"] = (int)t.item, ["value"] = t.value }));
        return new JObject
        {
            ["uuid"] = unit.uuid,
            ["hp"] = unit.hp,
            ["maxHp"] = unit.maxHP,
            ["shield"] = unit.shield,
            ["buffs"] = unit.BuffManager?.ExportJArray() ?? new JArray(),
            ["statuses"] = statuses,
            ["globalModifierTotals"] = totals,
        };
    }

    /// <summary>
    /// Turns null into an empty object, so callers can go on without a null check.
    /// </summary>
    public static JObject CloneObject(JObject? source) => source == null ? new JObject() : (JObject)source.DeepClone();

    /// <summary>
    /// Rebuilds the token with object members sorted by name at every depth, since member order
    /// carries no meaning: {"b":1,"a":2} becomes {"a":2,"b":1}. Arrays keep their order, so a
    /// changed order there is a difference. The input is left untouched.
    /// </summary>
    public static JToken NormalizeObjectProperties(JToken? token) => token switch
    {
        null => JValue.CreateNull(),
        JObject obj => new JObject(obj.Properties().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => new JProperty(p.Name, NormalizeObjectProperties(p.Value)))),
        JArray array => new JArray(array.Select(NormalizeObjectProperties)),
        _ => token.DeepClone(),
    };

    /// <summary>
    /// Tells an absent member apart from a JSON null, which prints as null.
    /// </summary>
    public static string FormatToken(JToken? token) => token == null ? "<missing>" : token.ToString(Formatting.None);

    /// <summary>
    /// Walks both trees together, depth first, and extends the path on the way down, as in
    /// $.player.hp. Each difference goes into the caller's list, which also serves as the counter
    /// for the limit across the whole recursion.
    /// </summary>
    public static void CollectDiffs(JToken? expected, JToken? actual, string path, List<string> diffs, int max)
    {
        if (diffs.Count >= max || (expected == null && actual == null))
        {
            return;
        }

        // Reached when a member exists on one side only, because the indexer returns null for an
        // unknown name. A member holding JSON null is a token of its own and so differs from an
        // absent one.
        if (expected == null || actual == null)
        {
            diffs.Add(path + " Expected:" + FormatToken(expected) + " Actual:" + FormatToken(actual));
            return;
        }

        // Equal numbers of different kinds, such as the integer 5 and the float 5.0, are reported
        // here. The check also guarantees the casts in the switch below.
        if (expected.Type != actual.Type)
        {
            diffs.Add(F("{0} Type Expected:{1} Actual:{2} ", path, expected.Type, actual.Type) + "Value Expected:" + FormatToken(expected) + " Actual:" + FormatToken(actual));
            return;
        }

        switch (expected)
        {
            case JObject e:
                var a = (JObject)actual;
                // Joins the names of both sides, so members that only the actual object has are
                // found too.
                foreach (var name in e.Properties().Select(p => p.Name).Union(a.Properties().Select(p => p.Name)).Distinct().OrderBy(n => n, StringComparer.Ordinal))
                {
                    if (diffs.Count >= max)
                    {
                        return;
                    }

                    CollectDiffs(e[name], a[name], path + "." + name, diffs, max);
                }

                break;
            case JArray ea:
                var aa = (JArray)actual;
                // A length difference gets one entry, and the shared part is still compared: with
                // 3 and 2 elements, indexes 0 and 1 are checked and the third shows only in the
                // count.
                if (ea.Count != aa.Count)
                {
                    diffs.Add(F("{0}.Count Expected:{1} ", path, ea.Count) + F("Actual:{0}", aa.Count));
                }

                for (var i = 0; i < Math.Min(ea.Count, aa.Count) && diffs.Count < max; i++)
                {
                    CollectDiffs(ea[i], aa[i], F("{0}[{1}]", path, i), diffs, max);
                }

                break;
            default:
                // Only plain values arrive here, already known to have the same token type.
                if (!JToken.DeepEquals(expected, actual))
                {
                    diffs.Add(path + " Expected:" + FormatToken(expected) + " Actual:" + FormatToken(actual));
                }

                break;
        }
    }

    /// <summary>
    /// Writes one pass line for an empty list, otherwise one error for each entry. The list may
    /// have been cut off at the limit, so its length is a lower bound of the real differences.
    /// </summary>
    public static void LogDiffs(string category, List<string> diffs)
    {
        if (diffs.Count == 0)
        {
            Log.Info("[SaveRoundTrip][" + category + "][PASS]");
            return;
        }

        foreach (var diff in diffs)
        {
            Log.Error("[SaveRoundTrip][" + category + "][DIFF] " + diff);
        }
    }
}
