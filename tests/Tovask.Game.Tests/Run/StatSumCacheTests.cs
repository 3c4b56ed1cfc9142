/*
 * Checks that stat sums kept between reads follow their inputs. Graph builds a player whose deck
 * holds one blade and ties it to camp modifiers, and Read takes four sums from it as one Reading.
 * The main theory prepares a change, reads twice, applies the change, reads again and compares the
 * result with the first reading plus a predicted difference. A second theory does the same for
 * writes made straight to a symbol's stat bag, and a fact covers the owner's hp and shield. The
 * first read must come before the change, since only then is there a kept sum that could be out of
 * date.
 */
namespace tovask.Tests.Game.Run;

/// <summary>
/// Stat sums are kept between reads: after a change of any of their inputs a read must give the new sum. Each case
/// reads the player's and a deck symbol's sums (so they are kept), changes one input and reads again.
/// </summary>
[Collection("Global")]
public sealed class StatSumCacheTests : IDisposable
{
    private const int PackGear = 105000018; // support gear: global inventorySize 2
    private const int AdjacentAtkGear = 105000007; // 1 x 2 support gear: adjacent atkMul 20

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a fixture lives for one case
    /// only.
    /// </summary>
    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A player unit owning a deck with one blade, bound to the run's camp modifiers.</summary>
    private sealed class Graph
    {
        /// <summary>
        /// The Camps initializer runs before this body, so the manager exists when it is bound to
        /// the player. The blade lies at (1, 0), which leaves (2, 0) free beside it for the
        /// adjacent gear case.
        /// </summary>
        public Graph()
        {
            Inventory = RunFixture.Inventory();
            Blade = RunFixture.Item(Inventory, RunFixture.RustyBlade);
            Assert.True(Deck.AddItem(Blade, new GridCell(1, 0)));
            Player = new StageCharacter(null, FormationSlot.Front, CampType.Player, Deck, null, null);
            Player.SetStatModifierManager(Camps);
        }

        public StageInventory Inventory { get; }

        public TuningDeck Deck => Inventory.Deck;

        public StageInventoryItem Blade { get; }

        public StageCharacter Player { get; }

        public CampStatModifierManager Camps { get; } = new();

        public StatModifierManager PlayerCamp => Camps.GetManager(CampType.Player);

        /// <summary>
        /// Looked up at each use, and non-null only while the blade lies in the deck. Read does its
        /// own lookup and tolerates a missing symbol.
        /// </summary>
        public SymbolInfo Symbol => Deck.GetSymbolInfo(RunFixture.RustyBlade)!;
    }

    /// <summary>
    /// Each name must match a case label of the switch below: an unknown name throws and fails the
    /// test, and a case whose name is not listed here does not run.
    /// </summary>
    public static TheoryData<string> Inputs => new()
    {
        "battle-start bag", "camp modifier added", "camp modifier set", "modifier aimed at the symbol", "modifier source removed",
        "modifier lifetime ended", "modifiers restored from a save", "modifier factor", "deck gear", "adjacent gear",
        "symbol copies", "symbol's own bag", "item replaced", "deck owner", "unit's deck", "unit's modifiers", "unit's camp",
        "the other camp's modifier",
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_read_after_a_change_of_any_input_gives_the_new_sum(string input)
    {
        var g = new Graph();
        // The baseline of 6 gives the set, remove, lifetime and restore cases something to replace
        // or take away. Their expected differences are worked out from it, so changing it means
        // changing them too.
        g.PlayerCamp.AddModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Turn, "turn", StatusItem.atkMul, 6m);

        // Everything a change needs is made before the first read, so that the change itself is one call. The delta is
        // what it adds to the unit's atkMul, the symbol's atkMul, the symbol's atkMul factor and the unit's inventory
        // size, given the first read.
        Action change;
        Func<Reading, Reading> delta;
        var symbolKept = true;
        switch (input)
        {
            // A symbol's sum includes its owner's atkMul, so the unit's 5 shows up in both of the
            // first two numbers. The same holds for the camp modifiers below that have no target.
            case "battle-start bag":
                change = () => g.Player.BattleStartStatus.AddValue(StatusItem.atkMul, 5m);
                delta = _ => new Reading(5m, 5m, 0m, 0m);
                break;
            case "camp modifier added":
                change = () => g.PlayerCamp.AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card", StatusItem.atkMul, 7m);
                delta = _ => new Reading(7m, 7m, 0m, 0m);
                break;
            // Origin, lifetime and source are those of the baseline, so the value is replaced
            // rather than added: 2 - 6 = -4.
            case "camp modifier set":
                change = () => g.PlayerCamp.SetModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Turn, "turn", StatusItem.atkMul, 2m);
                delta = _ => new Reading(-4m, -4m, 0m, 0m);
                break;
            // The trailing item id limits the modifier to that symbol, so the unit's own sum stays
            // put while the symbol gains 3.
            case "modifier aimed at the symbol":
                change = () => g.PlayerCamp.AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Stage, "card", StatusItem.atkMul, 3m,
                    RunFixture.RustyBlade);
                delta = _ => new Reading(0m, 3m, 0m, 0m);
                break;
            case "modifier source removed":
                change = () => g.PlayerCamp.RemoveSource(StatModifierOrigin.All, "turn");
                delta = _ => new Reading(-6m, -6m, 0m, 0m);
                break;
            case "modifier lifetime ended":
                change = () => g.Camps.ResetLifetime(StatModifierLifetime.Turn);
                delta = _ => new Reading(-6m, -6m, 0m, 0m);
                break;
            // An import replaces what the manager held, so the baseline goes as well: 10 - 6 = 4.
            // The JSON is exported beforehand to keep the change down to the import.
            case "modifiers restored from a save":
                var saved = new CampStatModifierManager();
                saved.GetManager(CampType.Player).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card",
                    StatusItem.atkMul, 10m);
                var save = saved.ExportJson();
                change = () => g.Camps.ImportJson(save);
                delta = _ => new Reading(4m, 4m, 0m, 0m);
                break;
            // A stat's factor is stored under the stat's number plus FactorOffset and is read
            // through GetFactor, so the 15 leaves both atkMul sums alone.
            case "modifier factor":
                change = () => g.PlayerCamp.AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card",
                    (StatusItem)((int)StatusItem.atkMul + StatusItemExt.FactorOffset), 15m);
                delta = _ => new Reading(0m, 0m, 15m, 0m);
                break;
            // This gear counts for the whole unit wherever it lies, so it is placed at (4, 4),
            // away from the blade, and only the inventory size grows.
            case "deck gear":
                var pack = RunFixture.Item(g.Inventory, PackGear);
                change = () => Assert.True(g.Deck.AddItem(pack, new GridCell(4, 4)));
                delta = _ => new Reading(0m, 0m, 0m, 2m);
                break;
            // Placed at (2, 0), the gear touches the blade at (1, 0). Its bonus goes to the
            // neighbouring symbol and not to the unit.
            case "adjacent gear":
                var gear = RunFixture.Item(g.Inventory, AdjacentAtkGear);
                change = () => Assert.True(g.Deck.AddItem(gear, new GridCell(2, 0)));
                delta = _ => new Reading(0m, 20m, 0m, 0m);
                break;
            case "symbol copies":
                // The difference between the item's two stack steps is what one more copy is
                // worth. It must not be 0, or a sum that was never refreshed would pass as well.
                var addedAtk = g.Blade.GetStatus(1, StatusItem.atkMul) - g.Blade.GetStatus(0, StatusItem.atkMul);
                Assert.NotEqual(0m, addedAtk);
                change = () => g.Symbol.AddStack();
                delta = _ => new Reading(0m, addedAtk, 0m, 0m);
                break;
            case "symbol's own bag":
                change = () => g.Symbol.AddStatus(StatusItem.atkMul, 4m);
                delta = _ => new Reading(0m, 4m, 0m, 0m);
                break;
            case "item replaced":
                // The expected difference is that of the two items' base stats, where an item
                // without base stats counts as 0. It is worked out before the change because the
                // blade's itemVM is replaced by it.
                var stronger = RunFixture.VM(RunFixture.RustyBlade, 5);
                var itemDelta = (stronger.GetBaseStat()?.Value.GetStatus(StatusItem.atkMul) ?? 0m)
                                - (g.Blade.itemVM!.GetBaseStat()?.Value.GetStatus(StatusItem.atkMul) ?? 0m);
                Assert.NotEqual(0m, itemDelta);
                change = () => g.Blade.ReplaceItemVM(stronger);
                delta = _ => new Reading(0m, itemDelta, 0m, 0m);
                break;
            // The new owner has no camp modifiers and 50 atkMul, so the symbol trades the old
            // owner's share for 50: with a first unit reading of 6 it gains 44. The player's own
            // sums do not move.
            case "deck owner":
                var other = new StageCharacter(null, FormationSlot.Front, CampType.Player);
                other.BattleStartStatus.SetStatus(StatusItem.atkMul, 50m);
                change = () => g.Deck.owner = other;
                delta = first => new Reading(0m, 50m - first.UnitAtk, 0m, 0m);
                break;
            // The new deck holds only the support gear, which accounts for the 2. Read still looks
            // in the first deck, because Graph.Deck comes from the inventory and not from the
            // player.
            case "unit's deck":
                var deck = RunFixture.Inventory().Deck;
                Assert.True(deck.AddItem(RunFixture.Item(null, PackGear), new GridCell(1, 0)));
                change = () => g.Player.SetTuningDeck(deck);
                delta = _ => new Reading(0m, 0m, 0m, 2m);
                symbolKept = false; // the old deck's symbol has no owner any more
                break;
            // The whole manager is exchanged, so the new modifier of 1 stands in place of the
            // baseline: 1 - 6 = -5.
            case "unit's modifiers":
                var camps = new CampStatModifierManager();
                camps.GetManager(CampType.Player).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card",
                    StatusItem.atkMul, 1m);
                change = () => g.Player.SetStatModifierManager(camps);
                delta = _ => new Reading(-5m, -5m, 0m, 0m);
                break;
            // The enemy modifier is in place before the first read but does not count until the
            // side changes. Then 9 replaces 6.
            case "unit's camp":
                g.Camps.GetManager(CampType.Enemy).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card",
                    StatusItem.atkMul, 9m);
                change = () => g.Player.side = CampType.Enemy;
                delta = _ => new Reading(3m, 3m, 0m, 0m);
                break;
            case "the other camp's modifier":
                // Sums keep their camp's modifiers' version alone: the other camp's change leaves them as they are.
                change = () => g.Camps.GetManager(CampType.Enemy).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter,
                    "card", StatusItem.atkMul, 9m);
                delta = _ => new Reading(0m, 0m, 0m, 0m);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(input), input, null);
        }

        // Reading is a record struct, so the comparison below covers all four sums by value.
        var first = Read(g);
        Assert.Equal(first, Read(g)); // kept sums read alike
        change();
        var expected = delta(first);
        var now = Read(g);

        Assert.Equal(first.UnitAtk + expected.UnitAtk, now.UnitAtk);
        Assert.Equal(first.UnitSize + expected.UnitSize, now.UnitSize);
        if (symbolKept)
        {
            Assert.Equal(first.SymbolAtk + expected.SymbolAtk, now.SymbolAtk);
            Assert.Equal(first.SymbolFactor + expected.SymbolFactor, now.SymbolFactor);
        }
    }

    public static TheoryData<string> BagWrites => new()
    {
        "set", "set by id", "add", "subtract", "add a bag", "subtract a bag", "multiply", "reset", "clear", "assign the map",
        "read from JSON",
    };

    [Theory]
    [MemberData(nameof(BagWrites))]
    public void Every_write_to_a_stat_bag_reaches_the_sums_over_it(string write)
    {
        var g = new Graph();
        // This has to be the symbol's live bag, not a copy, because the writes below go to it
        // directly and the symbol is expected to follow.
        var bag = g.Symbol.GetAddedStatValue();
        bag.SetStatus(StatusItem.atkMul, 8m);
        var other = new StatValue();
        other.SetStatus(StatusItem.atkMul, 3m);
        var json = other.ExportJson();
        // From the starting 8, "set" leaves 5, "add" 13, "subtract" 3 and "add a bag" 11. The
        // values are chosen to end away from 8, so that each write has an effect to detect.
        Action<StatValue> apply = write switch
        {
            "set" => b => b.SetStatus(StatusItem.atkMul, 5m),
            "set by id" => b => b.SetStatus((int)StatusItem.atkMul, 5m),
            "add" => b => b.AddValue(StatusItem.atkMul, 5m),
            "subtract" => b => b.SubtractValue(StatusItem.atkMul, 5m),
            "add a bag" => b => b.AddStatus(other),
            "subtract a bag" => b => b.SubtractStatus(other),
            "multiply" => b => b.Multiply(2m),
            "reset" => b => b.ResetData(),
            "clear" => b => b.Clear(),
            "assign the map" => b => b.StatusMap = new Dictionary<int, decimal> { [(int)StatusItem.atkMul] = 1m },
            "read from JSON" => b => b.ImportJson(json),
            _ => throw new ArgumentOutOfRangeException(nameof(write), write, null),
        };
        var first = g.Symbol.GetStatus(StatusItem.atkMul);
        Assert.Equal(first, g.Symbol.GetStatus(StatusItem.atkMul));

        apply(bag);

        // The first check proves that the write changed the bag. The second replaces the bag's old
        // share of the sum by its new one: after "set", first - 8 + 5.
        Assert.NotEqual(8m, bag.GetStatus(StatusItem.atkMul));
        Assert.Equal(first - 8m + bag.GetStatus(StatusItem.atkMul), g.Symbol.GetStatus(StatusItem.atkMul));
    }

    [Fact]
    public void A_symbol_reads_the_owner_hp_and_shield_as_they_are_now()
    {
        var g = new Graph();
        var symbol = g.Symbol;
        // Read once before the change, so that a kept value would show up as the old hp
        // afterwards.
        var hp = symbol.GetStatus(StatusItem.currentHp);
        Assert.Equal(g.Player.hp, hp);

        // ChangeHP takes the new value and not a difference: the symbol is expected to read
        // exactly the number passed here.
        g.Player.ChangeHP(hp - 3m);
        g.Player.ChangeShield(0m);

        Assert.Equal(hp - 3m, symbol.GetStatus(StatusItem.currentHp));
        Assert.Equal(0m, symbol.GetStatus(StatusItem.shield));
    }

    private readonly record struct Reading(decimal UnitAtk, decimal SymbolAtk, decimal SymbolFactor, decimal UnitSize);

    /// <summary>The unit's sums and those of the blade symbol the deck holds now.</summary>
    private static Reading Read(Graph g)
    {
        // If the deck no longer holds the blade, the symbol's two numbers are 0.
        var symbol = g.Deck.GetSymbolInfo(RunFixture.RustyBlade);
        return new Reading(g.Player.GetStatus(StatusItem.atkMul), symbol?.GetStatus(StatusItem.atkMul) ?? 0m,
            symbol?.GetFactor(StatusItem.atkMul) ?? 0m, g.Player.GetStatus(StatusItem.inventorySize));
    }
}
