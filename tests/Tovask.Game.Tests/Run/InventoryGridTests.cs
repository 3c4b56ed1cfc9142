/*
 * Checks the two item grids of a run, the backpack and the deck, from cell placement up to the
 * symbol pool the deck derives from its items. Most tests create items with RunFixture, put them
 * into the Deck or Backpack of one StageInventory, and then read back cells, stacks, prices,
 * weights or JSON. The run's deck starts with 25 active cells in columns 1 to 5, while columns 0
 * and 6 stay locked until the inventory size stat opens them. Prices and quantities count what the
 * inventory owns, so items must be placed before they are read.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class InventoryGridTests : IDisposable
{
    private const int BigAtk = 104001004; // 2 x 2 symbol with one random option
    private const int AdjacentAtkGear = 105000007; // 1 x 2 support gear: adjacent atkMul 20 (+10 a stack)
    private const int PackGear = 105000018; // support gear: inventorySize 2 (+1 a stack)

    /// <summary>
    /// Field initialisers run in textual order, so the fixture is constructed before the inventory,
    /// and before any item a test creates.
    /// </summary>
    private readonly RunFixture _fixture = new();
    private readonly StageInventory _inventory = RunFixture.Inventory();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_new_grid_takes_nothing_until_its_active_area_is_set()
    {
        var grid = new Backpack();
        var item = RunFixture.Item(null, RunFixture.RustyBlade);

        Assert.False(grid.CanPlaceItem(item, new GridCell(0, 0)));
        Assert.False(grid.FindAvailablePosition(item, out _));

        grid.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        Assert.True(grid.FindAvailablePosition(item, out var position));
        Assert.Equal(new GridCell(0, 0), position);
    }

    [Fact]
    public void Placement_respects_shapes_active_cells_and_other_items_and_an_item_may_move_over_its_own_cells()
    {
        var deck = _inventory.Deck;
        var big = RunFixture.Item(_inventory, BigAtk);

        Assert.False(deck.AddItem(big, new GridCell(0, 0))); // column 0 is locked on the run's layout
        Assert.False(deck.AddItem(big, new GridCell(5, 0))); // would reach column 6
        Assert.True(deck.AddItem(big, new GridCell(1, 0)));
        // The cells come row by row from the top left, and the assertion compares them in that
        // order.
        Assert.Equal(new[] { new GridCell(1, 0), new GridCell(2, 0), new GridCell(1, 1), new GridCell(2, 1) }, big.GetOccupiedCells());
        Assert.Same(big, deck.GetItemAt(new GridCell(2, 1)));

        var blade = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        Assert.False(deck.CanPlaceItem(blade, new GridCell(2, 1)));
        // The search runs along row 0 first: column 0 is locked, and columns 1 and 2 belong to the
        // big item, so (3,0) is the first free cell.
        Assert.True(deck.FindAvailablePosition(blade, out var free));
        Assert.Equal(new GridCell(3, 0), free);

        // At (2,1) the item would cover (2,1), (3,1), (2,2) and (3,2), and it already holds (2,1)
        // itself. Counting that cell as taken would refuse every move shorter than the item's own
        // size.
        Assert.True(deck.CanPlaceItem(big, new GridCell(2, 1))); // overlaps only its own old cells
    }

    [Fact]
    public void Removal_frees_the_cells_and_an_item_not_in_the_grid_raises_nothing()
    {
        var deck = _inventory.Deck;
        var blade = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        deck.AddItem(blade, new GridCell(1, 0));
        var changes = 0;
        deck.OnChanged += () => changes++;

        // This blade has the data id of the placed one but is a different item, so removal has to
        // match the item and not its data id.
        deck.RemoveItem(RunFixture.Item(_inventory, RunFixture.RustyBlade));
        Assert.Equal(0, changes);

        deck.RemoveItem(blade);
        Assert.Equal(1, changes);
        Assert.Equal(GridCell.None, blade.gridPosition);
        Assert.Null(deck.GetItemAt(new GridCell(1, 0)));
        // The symbol record goes with the last copy; a record left behind would still take part in
        // weights and draws.
        Assert.Empty(deck.SymbolInfos);
    }

    [Fact]
    public void Support_gear_stacks_onto_the_owned_copy_up_to_its_maximum_and_still_reports_success()
    {
        var gear = RunFixture.Item(_inventory, RunFixture.ReinforcedPlating);
        Assert.True(_inventory.Backpack.AddItem(gear, new GridCell(3, 3)));
        var changes = 0;
        _inventory.Backpack.OnChanged += () => changes++;

        // The first three calls raise the stack from 0 to 3. The last two change nothing but still
        // return true, so a caller can't tell from the result whether the stack grew.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(_inventory.Backpack.AddStack(RunFixture.Item(_inventory, RunFixture.ReinforcedPlating)));
        }

        Assert.Equal(3, gear.stack); // maxStack 3
        Assert.Equal(5 + 3, changes); // every AddStack, plus every stack that actually grew
        // The quantity is the placed copy plus its 3 stacks. The blade below is refused because
        // symbols don't stack this way.
        Assert.Equal(4, _inventory.GetQuantity(gear));
        Assert.False(_inventory.Backpack.AddStack(RunFixture.Item(_inventory, RunFixture.RustyBlade)));

        // A support gear the grid already holds "fits" at once: it will be stacked, not placed.
        var full = new Backpack();
        // Despite its name this grid is empty: it has no active cell to place the gear in and no
        // owned copy to stack it onto, so the search fails.
        Assert.True(full.FindAvailablePosition(RunFixture.Item(_inventory, RunFixture.ReinforcedPlating), out _) == false);
        Assert.True(_inventory.Backpack.FindAvailablePosition(RunFixture.Item(_inventory, RunFixture.ReinforcedPlating), out var position));
        Assert.Equal(new GridCell(0, 0), position);
    }

    [Fact]
    public void Replacement_transforms_every_copy_in_place_only_when_the_shapes_cover_the_same_cells()
    {
        var deck = _inventory.Deck;
        var first = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        var second = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        deck.AddItem(first, new GridCell(1, 0));
        deck.AddItem(second, new GridCell(3, 2));

        // Replacement is all or nothing for a data id: a different footprint or a different item
        // kind refuses it, and ReplaceItems then returns 0. An id that is not in the deck passes
        // the check because no copy stands in the way.
        Assert.False(deck.CanReplaceItems(RunFixture.RustyBlade, RunFixture.VM(BigAtk))); // 2 x 2 over 1 x 1
        Assert.Equal(0, deck.ReplaceItems(RunFixture.RustyBlade, RunFixture.VM(BigAtk)));
        Assert.False(deck.CanReplaceItems(RunFixture.RustyBlade, RunFixture.VM(RunFixture.ReinforcedPlating))); // other kind
        Assert.True(deck.CanReplaceItems(555, RunFixture.VM(BigAtk))); // nothing to replace

        var id = first.id;
        // The return value is the number of copies changed. Each item object stays in place with
        // its own id and position and only takes the new data id, so references held to it remain
        // valid.
        Assert.Equal(2, deck.ReplaceItems(RunFixture.RustyBlade, RunFixture.VM(RunFixture.PlankShield)));
        Assert.Equal((RunFixture.PlankShield, id, new GridCell(1, 0)), (first.dataId, first.id, first.gridPosition));
        // Stack counts the copies beyond the first, so two shields read as 1.
        Assert.Equal(1, deck.GetSymbolInfo(RunFixture.PlankShield)!.stack);
    }

    [Fact]
    public void A_symbol_new_to_the_deck_reads_the_same_from_a_record_made_ahead()
    {
        // A record made ahead (its bag once filled with every adjacency stat) must read as one made for the symbol.
        static List<string> Read(bool spares)
        {
            // Each call builds its own inventory, so the two readings can differ only through the
            // spare records.
            var inventory = RunFixture.Inventory();
            var deck = inventory.Deck;
            if (spares)
            {
                deck.KeepSpareSymbols(3);
            }

            deck.AddItem(RunFixture.Item(inventory, AdjacentAtkGear), new GridCell(2, 0));
            deck.AddItem(RunFixture.Item(inventory, RunFixture.RustyBlade), new GridCell(1, 0));
            deck.AddItem(RunFixture.Item(inventory, RunFixture.RustyBlade), new GridCell(3, 1));
            // Both blades touch the gear when they turn into shields, so the shield's record is
            // created with adjacency stats to take over at once. A spare record that kept stale
            // values would show up in the text built below.
            Assert.Equal(2, deck.ReplaceItems(RunFixture.RustyBlade, RunFixture.VM(RunFixture.PlankShield)));
            return deck.SymbolList.Select(s => string.Join(",", s.DataId, s.stack, s.symbloItem?.gridPosition, s.GetStatus(StatusItem.appearanceWeight),
                s.GetStatus(StatusItem.atkMul), s.GetAddedStatValue().ExportJson().ToString(Newtonsoft.Json.Formatting.None))).ToList();
        }

        var made = Read(spares: false);
        Assert.StartsWith(RunFixture.PlankShield + ",1,", Assert.Single(made), StringComparison.Ordinal);
        Assert.Contains("40", made[0], StringComparison.Ordinal); // the gear's adjacent atkMul, twice
        Assert.Equal(made, Read(spares: true));
    }

    [Fact]
    public void Adjacency_reaches_the_four_neighbours_and_two_copies_next_to_a_gear_take_its_bonus_twice()
    {
        var deck = _inventory.Deck;
        var gear = RunFixture.Item(_inventory, AdjacentAtkGear);
        var left = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        var right = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        var diagonal = RunFixture.Item(_inventory, RunFixture.PlankShield);
        deck.AddItem(gear, new GridCell(2, 0)); // covers (2,0) and (2,1)
        deck.AddItem(left, new GridCell(1, 0));
        deck.AddItem(right, new GridCell(3, 1));
        deck.AddItem(diagonal, new GridCell(3, 2));

        // The gear covers (2,0) and (2,1): the left blade shares an edge with the upper cell and
        // the right blade with the lower one. The shield at (3,2) meets the gear only at a corner,
        // so it is left out.
        Assert.Equal(new[] { left, right }, deck.GetAdjacentItems(gear));
        // GetAdjacentCells is wider than GetAdjacentItems: it includes the corner cell (3,2),
        // though not the gear's own cells. It can't be used to work out who receives the bonus.
        Assert.Contains(new GridCell(3, 2), deck.GetAdjacentCells(gear));
        Assert.DoesNotContain(new GridCell(2, 1), deck.GetAdjacentCells(gear));
        // The bonus adds up per touching copy on the one record the copies share: 20 + 20 = 40.
        Assert.Equal(40m, deck.GetSymbolInfo(RunFixture.RustyBlade)!.GetAddedStatValue().GetStatus(StatusItem.atkMul));
        Assert.Equal(0m, deck.GetSymbolInfo(RunFixture.PlankShield)!.GetAddedStatValue().GetStatus(StatusItem.atkMul));
        // The gear is listed once as a provider even though it feeds two copies.
        Assert.Equal(new[] { gear }, deck.GetProvidersForStat((int)StatusItem.atkMul, deck.GetSymbolInfo(RunFixture.RustyBlade)));
        Assert.Empty(deck.GetProvidersForStat((int)StatusItem.atkMul, deck.GetSymbolInfo(RunFixture.PlankShield)));
    }

    /// <summary>
    /// Attribute arguments can't hold GridCell values, so the expected cells are written as flat x,
    /// y pairs. Opening starts at row 4 and goes upwards, column 0 before column 6: size 3 gives
    /// (0,4), (6,4) and (0,3). There are ten locked cells, so 40 opens no more than 10 does.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(3, new[] { 0, 4, 6, 4, 0, 3 })]
    [InlineData(10, new[] { 0, 4, 6, 4, 0, 3, 6, 3, 0, 2, 6, 2, 0, 1, 6, 1, 0, 0, 6, 0 })]
    [InlineData(40, new[] { 0, 4, 6, 4, 0, 3, 6, 3, 0, 2, 6, 2, 0, 1, 6, 1, 0, 0, 6, 0 })]
    public void The_inventory_size_stat_opens_locked_deck_cells_bottom_row_first(int extraSize, int[] openedPairs)
    {
        var deck = _inventory.Deck;
        deck.ApplyInventorySizeStat(extraSize);

        var opened = new List<GridCell>();
        for (var i = 0; i < openedPairs.Length; i += 2)
        {
            opened.Add(new GridCell(openedPairs[i], openedPairs[i + 1]));
        }

        var outside = deck.GridCells.Where(c => c.Key.x is 0 or 6).ToList();
        // Both sides are sorted, so this compares the set of opened cells. The case of size 3
        // still proves the order, because (0,3) is open while (6,3) is not.
        Assert.Equal(opened.OrderBy(c => c.x).ThenBy(c => c.y), outside.Where(c => c.Value == CellState.Active).Select(c => c.Key).OrderBy(c => c.x).ThenBy(c => c.y));
        Assert.Equal(25 + opened.Count, deck.GridCells.Count(c => c.Value == CellState.Active));
    }

    [Fact]
    public void A_support_gear_with_the_inventory_size_stat_opens_cells_when_the_deck_refreshes_it()
    {
        var deck = _inventory.Deck;
        var gear = RunFixture.Item(_inventory, PackGear);
        deck.AddItem(gear, new GridCell(1, 0));
        gear.AddStack();

        deck.RefreshInventorySizeStat(); // 2 + 1 per stack = 3

        Assert.Equal(28, deck.GridCells.Count(c => c.Value == CellState.Active));
        // The three cells opened are (0,4), (6,4) and (0,3); (6,3) would be the fourth.
        Assert.True(deck.IsCellPlaceable(new GridCell(0, 3)));
        Assert.False(deck.IsCellPlaceable(new GridCell(6, 3)));
    }

    /// <summary>
    /// The price rises with the copies owned, 8, 12, 16, and then stays at the last step: five
    /// copies still give 16.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 12)]
    [InlineData(2, 16)]
    [InlineData(5, 16)]
    public void A_symbol_costs_the_price_of_the_next_copy(int ownedCopies, int price)
    {
        for (var i = 0; i < ownedCopies; i++)
        {
            // Lays the copies out in rows of four, so the fifth goes to (0,1).
            _inventory.Backpack.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(i % 4, i / 4));
        }

        // The priced item is never placed, so it does not count as one of the owned copies.
        Assert.Equal(price, RunFixture.Item(_inventory, RunFixture.RustyBlade).GetPrice());
    }

    [Fact]
    public void Sell_prices_halve_the_last_copy_of_a_symbol_and_every_level_of_a_support_gear()
    {
        var first = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        _inventory.Deck.AddItem(first, new GridCell(1, 0));
        // The second copy lies in the backpack while the sold one is in the deck; both count,
        // which makes 12 the price of the last copy bought.
        _inventory.Backpack.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(0, 0));
        Assert.Equal(6, first.GetSellPrice()); // floor(12 / 2) with two copies owned

        var gear = RunFixture.Item(_inventory, RunFixture.ReinforcedPlating); // prices 10, 14, 18
        _inventory.Backpack.AddItem(gear, new GridCell(1, 0));
        gear.AddStack();
        gear.AddStack();
        // Two stacks on the first copy make three levels, and each level's price is halved by
        // itself: 10, 14 and 18 give 5 + 7 + 9 = 21.
        Assert.Equal(5 + 7 + 9, gear.GetSellPrice());
    }

    [Fact]
    public void The_symbol_pool_counts_copies_weights_slot_effects_and_refuses_a_sixth_symbol()
    {
        var deck = _inventory.Deck;
        var blade = RunFixture.Item(_inventory, RunFixture.RustyBlade);
        deck.AddItem(blade, new GridCell(1, 0));
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(2, 0));
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(3, 0));
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.PlankShield), new GridCell(1, 1));

        var blades = deck.GetSymbolInfo(RunFixture.RustyBlade)!;
        // The record points to the first copy placed, and its stack of 2 stands for the other two.
        Assert.Same(blade, blades.symbloItem);
        Assert.Equal(2, blades.stack);
        Assert.Equal(100m + 120m, blades.GetStatus(StatusItem.appearanceWeight)); // base + stack row 2
        Assert.Equal(100m, deck.GetSymbolInfo(RunFixture.PlankShield)!.GetStatus(StatusItem.appearanceWeight));
        // The total is 220 for the blades plus 100 for the shield; it is what a weighted draw is
        // measured against.
        Assert.Equal(320f, deck.TotalAppearanceWeight);
        Assert.Equal(new[] { RunFixture.RustyBlade, RunFixture.PlankShield }, deck.SymbolList.Select(s => s.DataId));
        Assert.Equal(10m, deck.GetStatus(StatusItem.hp)); // slot 1
        Assert.Equal(5m, deck.GetStatus(StatusItem.def)); // slot 2
        Assert.Equal(5m, deck.GetStatus(StatusItem.activeReelCount));

        // Brings the deck from two distinct symbols to five, the most it takes.
        foreach (var id in new[] { 104003001, 104005001, 104006001 })
        {
            Assert.True(deck.AddItem(RunFixture.Item(_inventory, id), deck.FindAvailablePosition(RunFixture.Item(_inventory, id), out var p) ? p : default));
        }

        var sixth = RunFixture.Item(_inventory, 104009001);
        Assert.False(deck.CanAddItem(sixth));
        Assert.False(deck.FindAvailablePosition(sixth, out _));
        // The limit is on distinct symbols and not on copies, so one more blade is still accepted
        // in a full pool.
        Assert.True(deck.CanAddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade)));
        Assert.Equal(5m, deck.GetStatus(StatusItem.activeReelCount));
    }

    [Fact]
    public void Draws_follow_the_weights_and_the_top_two_restriction()
    {
        var deck = _inventory.Deck;
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(1, 0));
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.RustyBlade), new GridCell(2, 0)); // weight 160
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.PlankShield), new GridCell(3, 0)); // 100
        deck.AddItem(RunFixture.Item(_inventory, RunFixture.FieldKit), new GridCell(4, 0)); // 100
        // A fixed seed makes the draws repeatable, so the range checks below give the same result
        // on every run. The generator is shared global state, so it has to be seeded right before
        // the draws.
        tovask.Engine.GlobalRandom.InitState(7);

        var counts = new Dictionary<int, int>();
        for (var i = 0; i < 3600; i++)
        {
            var id = deck.GetWeightedRandomSymbol(null)!.DataId;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }

        // The weights sum to 160 + 100 + 100 = 360, so about 1600 of the 3600 draws should be
        // blades and about 1000 field kits. The margin of 0.04 is nearly five standard deviations
        // for this many draws.
        Assert.InRange(counts[RunFixture.RustyBlade] / 3600.0, 160 / 360.0 - 0.04, 160 / 360.0 + 0.04);
        Assert.InRange(counts[RunFixture.FieldKit] / 3600.0, 100 / 360.0 - 0.04, 100 / 360.0 + 0.04);

        var restrict = new StatValue();
        restrict.SetStatus(StatusItem.restrictToTopTwoGears, 1m);
        // SymbolList is already ranked, so its first two entries are the only symbols the
        // restriction may return.
        var topTwo = deck.SymbolList.Take(2).Select(s => s.DataId).ToHashSet();
        for (var i = 0; i < 200; i++)
        {
            Assert.Contains(deck.GetWeightedRandomSymbol(restrict)!.DataId, topTwo);
        }

        // A deck without symbols returns null instead of throwing.
        Assert.Null(new TuningDeck().GetWeightedRandomSymbol(null));
    }

    [Theory]
    [InlineData(new[] { 0, 50, 0, 0 }, new[] { 0, 0, 1, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, false)]
    [InlineData(new[] { 30, 0, 30, 60 }, new[] { 1, 2, 0, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 1, 2, 1 }, true)]
    public void The_symbol_order_is_by_weight_then_copies_and_ties_keep_the_deck_order(int[] extraWeights, int[] copies, bool equalWeights)
    {
        var deck = _inventory.Deck;
        var ids = new[] { RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.FieldKit, 104005001 };
        foreach (var id in ids)
        {
            Assert.True(deck.AddItem(RunFixture.Item(_inventory, id), deck.FindAvailablePosition(RunFixture.Item(_inventory, id), out var p) ? p : default));
        }

        for (var i = 0; i < ids.Length; i++)
        {
            var symbol = deck.GetSymbolInfo(ids[i])!;
            symbol.AddAppearanceWeight(extraWeights[i]);
            symbol.stack = copies[i];
            if (equalWeights)
            {
                // Raises each weight to exactly 1000, so 100 would get 900 more. It comes after
                // the stack is set because a symbol's weight can depend on its copies. With copies
                // 0, 1, 2, 1 the order becomes field kit, shield, 104005001, blade, the shield
                // staying ahead of 104005001 by deck order.
                symbol.AddAppearanceWeight(1000m - symbol.GetStatus(StatusItem.appearanceWeight)); // only the copies differ
            }
        }

        // LINQ's sort is stable, so symbols equal in weight and copies keep the order of
        // SymbolInfos, which is the tie rule expected of SymbolList.
        var expected = deck.SymbolInfos.Values.OrderByDescending(s => s.GetStatus(StatusItem.appearanceWeight)).ThenByDescending(s => s.stack)
            .Select(s => s.DataId).ToList();
        Assert.Equal(expected, deck.SymbolList.Select(s => s.DataId));
        Assert.Equal(expected[0], deck.TopSymbol!.DataId);
    }

    /// <summary>
    /// Only distinct symbols that remain are counted. Taking one of three leaves two and is
    /// refused; taking one of two blades leaves three and is allowed. The support gear at index 3
    /// is no symbol, so removing it costs nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.FieldKit }, 0, false)]
    [InlineData(new[] { RunFixture.RustyBlade, RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.FieldKit }, 0, true)]
    [InlineData(new[] { RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.FieldKit, RunFixture.ReinforcedPlating }, 3, true)]
    [InlineData(new[] { RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.FieldKit, 104005001 }, 0, true)]
    public void A_symbol_may_leave_the_deck_only_while_three_distinct_symbols_stay(int[] ids, int removeIndex, bool allowed)
    {
        var items = ids.Select(id => RunFixture.Item(_inventory, id)).ToList();
        for (var i = 0; i < items.Count; i++)
        {
            _inventory.Deck.AddItem(items[i], new GridCell(1 + i, 0));
        }

        Assert.Equal(allowed, _inventory.Deck.CheckRemovalConstraint(items[removeIndex]));
    }

    [Fact]
    public void Grid_and_deck_records_read_back_items_cells_base_area_and_only_live_lock_counts()
    {
        var deck = _inventory.Deck;
        var big = RunFixture.Item(_inventory, BigAtk, level: 3);
        deck.AddItem(big, new GridCell(2, 1));
        var gear = RunFixture.Item(_inventory, RunFixture.ReinforcedPlating);
        deck.AddItem(gear, new GridCell(5, 4));
        gear.AddStack();
        deck.ApplyInventorySizeStat(2);
        // Locks are counted: two added and one removed leave 1 for the big symbol. The blade's
        // count returns to zero and 999 was never locked, so neither may appear in the record.
        deck.AddSymbolLock(BigAtk);
        deck.AddSymbolLock(BigAtk);
        deck.RemoveSymbolLock(BigAtk);
        deck.AddSymbolLock(RunFixture.RustyBlade);
        deck.RemoveSymbolLock(RunFixture.RustyBlade);
        deck.RemoveSymbolLock(999);
        var record = deck.ExportJson();

        Assert.Equal(new JObject { [BigAtk.ToString(System.Globalization.CultureInfo.InvariantCulture)] = 1 }, record["SymbolLockCounts"]);
        var copy = new TuningDeck();
        // Parsing the text again makes the copy depend only on what was written, as a stored save
        // would, and not on live tokens or on the first deck's inventory.
        Assert.True(copy.ImportJson(JObject.Parse(record.ToString())));

        Assert.True(JToken.DeepEquals(record, copy.ExportJson()));
        var read = copy.FindItem(BigAtk)!;
        Assert.Equal((big.id, 3, new GridCell(2, 1)), (read.id, read.level, read.gridPosition));
        Assert.Equal(big.randomOptions!.Select(o => o.id), read.randomOptions!.Select(o => o.id));
        Assert.Single(big.randomOptions!);
        Assert.Equal(1, copy.FindItem(RunFixture.ReinforcedPlating)!.stack);
        Assert.True(copy.IsSymbolLocked(BigAtk));
        // The base area is kept apart from the two cells the size stat opened, so it must not grow
        // through a save and load.
        Assert.Equal(deck.BaseRect, copy.BaseRect);
        // (3,2) is the far corner of the 2 x 2 item at (2,1), which shows that the import fills
        // every covered cell and not just the anchor.
        Assert.Same(read, copy.GetItemAt(new GridCell(3, 2)));
    }

    [Fact]
    public void A_grid_record_with_odd_cell_names_and_items_skips_them_without_complaint()
    {
        var grid = new Backpack();
        // The bare number among the items is skipped, as are the cell names \"x,2\" and \"1,2,3\",
        // which are not two integers. That leaves one item and the cells (1,1) and (0,0).
        var record = JObject.Parse("{\"Items\":[1,{\"dataId\":104001001,\"gridPosition\":{\"x\":1,\"y\":1}}],\"GridCells\":{\"1,1\":1,\"x,2\":1,\"1,2,3\":1,\"0,0\":2}}");

        Assert.True(grid.ImportJson(record));

        Assert.Single(grid.Items);
        Assert.Equal(2, grid.GridCells.Count);
        Assert.False(grid.IsCellPlaceable(new GridCell(0, 0))); // Forbidden
        // The record puts its item on (1,1) and the cell still counts as placeable, so
        // IsCellPlaceable does not tell whether a cell is free.
        Assert.True(grid.IsCellPlaceable(new GridCell(1, 1)));
    }
}
