/*
 * Tests of the popup go through Open, which builds a run, lays out the deck, generates offers and
 * spawns the popup over them. They then drag, click or call the popup's objects and compare the
 * run's inventory with what the screen shows. Input and redraws are handled as frames pass, so
 * actions are separated by Step or Settle, and direct calls into game objects go through Do. The
 * constructor sets up static services that outlive one test, and Dispose undoes what would
 * otherwise leak into the next.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The stage shop popup from its template over a run built from the shipped tables, driven by the pointer through the
/// engine's input the way a player drags: the board's mapping, the drop rules, selling, the offers' refusals, the
/// reroll button, the next-stage button and the back key.
/// </summary>
public sealed class StageShopScreenTests : UITest
{
    /// <summary>
    /// These are row ids in the loaded tables, so renumbering a row there breaks the tests that
    /// name it.
    /// </summary>
    private const int Stage3 = 301001003;
    private const int RustyBlade = 104001001;
    private const int PlankShield = 104002001;
    private const int FieldKit = 104003001;
    private const int ScrapSpecial = 104009001;
    /// <summary>
    /// Sells for 10 scrap, the amount the sale tests calculate with.
    /// </summary>
    private const int Lens = 105000010;

    /// <summary>
    /// Collects the keys that the shop raises through TutorialRequested, in order.
    /// </summary>
    private readonly List<int> _tutorials = new();
    /// <summary>
    /// Null until Open runs, and set back to null by the save test, which is why Dispose checks for
    /// it.
    /// </summary>
    private SlotBattleInfo _run = null!;
    private StageShopPopup _popup = null!;

    public StageShopScreenTests()
    {
        KeyValueStore.UseInMemory();
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        // Fails the setup at once if the tables lack the stage, instead of letting each test fail
        // later on a null row.
        Assert.NotNull(BattleContentTableRegistry.GetStage(BattleContentType.Chapter, Stage3));

        BattleRunAccount.Reset();
        tovask.Tutorial.TutorialScenarioService.Reset();
        ADController.UseManager(new AnsweringAdManager());
        StageShopLooks.RegisterAll();
        // The event is static, so the handler has to be removed in Dispose; otherwise requests
        // from later tests would keep reaching this instance's list.
        StageShopRun.TutorialRequested += _tutorials.Add;
    }

    public override void Dispose()
    {
        StageShopRun.TutorialRequested -= _tutorials.Add;
        // The save test replaces this static predicate with one that returns true. Putting
        // IsTutorialRunning back keeps that suppression out of the tests that follow.
        StageInfo.IsStoreSuppressed = StageInfo.IsTutorialRunning;
        _run?.Dispose();
        BattleRunAccount.Reset();
        base.Dispose();
    }

    private StageInventory Inventory => _run.PlayerInventory;

    private static BattleStageData StageData(int id) => BattleContentTableRegistry.GetStage(BattleContentType.Chapter, id)!;

    private StageInventoryItem Item(int id) => new(Inventory, StageItemVMFactory.GetRuntimeVM(id, 1)!);

    /// <summary>
    /// Asserts that the add succeeded, so a setup that does not fit fails here and not in a later
    /// assertion. The returned item is the one handed to the grid, so a test can read its position
    /// or stack afterwards.
    /// </summary>
    private StageInventoryItem Place(InventoryGridArea area, int id, int x, int y)
    {
        var item = Item(id);
        Assert.True(Do(() => area.AddItem(item, new GridCell(x, y))));
        return item;
    }

    /// <summary>A chapter run at a stage with the run's grid layout, the given deck and scrap, and its shop open.</summary>
    private void Open(int scrap, params int[] deckSymbols)
    {
        // The seed is fixed before the shop generates anything, so draws from this generator
        // repeat from run to run.
        GlobalRandom.InitState(7);
        var stage = StageData(Stage3);
        _run = new SlotBattleInfo { contentType = BattleContentType.Chapter, stageData = stage };
        // The deck's open cells are columns 1 to 5 and rows 0 to 4. Column 0 is closed, so deck
        // symbols start at x = 1. The backpack is open from (0, 0) to (3, 3).
        Inventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        Inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 4, 4));
        // Symbols go side by side along row 0: the first at (1, 0), the second at (2, 0). The
        // tests rely on these cells when they pick up an item, and five symbols fill the row.
        for (var i = 0; i < deckSymbols.Length; i++)
        {
            Place(Inventory.Deck, deckSymbols[i], 1 + i, 0);
        }

        Inventory.AddCurrency(scrap, false);
        _run.Shop.GenerateRerollPrice(stage, true);
        _run.Shop.GenerateProducts(stage, true);
        // The popup is spawned by its type alone, with no run passed to it, so the StageManager is
        // given the run first.
        Do(() => new GameObject("Stage").AddComponent<StageManager>().SlotBattle = _run);
        Do(() => Ui.SpawnUIPopup(UIPopupTypes.StageShopPopup));
        Settle();
        _popup = Popups.ActivePopups.OfType<StageShopPopup>().Single();
    }

    private GameObject Tile(GridAreaUI grid, int x, int y) => grid.gridParent!.GameObject.FindChild($"Tile_{x}_{y}")!;

    /// <summary>
    /// An item's object is named after its grid position, so after a move it has to be looked up
    /// under its new cell.
    /// </summary>
    private GameObject ItemAt(GridAreaUI grid, int x, int y) => grid.gridParent!.GameObject.FindChild($"Item_{x}_{y}")!;

    /// <summary>
    /// Throws with the path in the message, so a renamed object in the template is reported by name
    /// and not as a null reference.
    /// </summary>
    private GameObject Named(string path) => _popup.GameObject.FindChild(path) ?? throw new InvalidOperationException("No object " + path);

    /// <summary>Presses on one object, moves the pointer onto another over a few frames and releases, as a player does.</summary>
    private void Drag(GameObject from, GameObject to, int frames = 6)
    {
        // Both points are read before the press. A target that is shown only while something is
        // carried, such as the upgrade area, can therefore still be aimed at while it is inactive.
        var a = Screen(from);
        var b = Screen(to);
        Host.Input.MovePointer(a);
        Step();
        Host.Input.PressPointer();
        Step();
        // The last step has i equal to frames, a fraction of 1, so the pointer ends exactly on the
        // target before the release. The count must be at least 1, or the release would happen
        // over the starting object.
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(a, b, i / (float)frames));
            Step();
        }

        Host.Input.ReleasePointer();
        Step(2);
    }

    /// <summary>
    /// Looks through the labels of the latest YesNoPopup, inactive ones included, for one of the
    /// two refusal texts. It returns null when no such popup is open or when it says something
    /// else, so the caller's comparison then fails.
    /// </summary>
    private string? OkMessage() => Popups.ActivePopups.OfType<YesNoPopup>().LastOrDefault()?.GameObject
        .GetComponentsInChildren<Label>(true).Select(l => l.Text).FirstOrDefault(t => t == TableData.GetLoc("ui", "symbol_min_equip_not_met") || t == TableData.GetLoc("ui", "no_space_to_place"));

    [Fact]
    public void The_board_maps_cells_y_up_from_its_corner_names_its_tiles_and_sizes_them_to_the_cell()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        var deck = _popup.deckUI!;

        // Cells are 117 units apart, so (2, 1) lies at 2 × 117 = 234 and 1 × 117 = 117. Tiles are
        // 110 wide, which leaves a gap of 7.
        Assert.Equal(new Vector2(234, 117), deck.GridToLocalPos(new GridCell(2, 1)));
        var tile = Tile(deck, 2, 1).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(110, 110), tile.Size);
        Assert.Equal(new Vector2(234, 117), new Vector2(tile.WorldRect.X - deck.gridParent!.WorldRect.X, tile.WorldRect.Y - deck.gridParent.WorldRect.Y));
        // Only 25 cells are open on this deck, so the 35 active tiles include closed cells, which
        // are drawn too.
        Assert.Equal(35, deck.gridParent.GameObject.Children.Count(c => c.Name.StartsWith("Tile_", StringComparison.Ordinal) && c.ActiveSelf));

        var oneByOne = Item(RustyBlade);
        // (55, 55) is the centre of the first tile. The gap after a tile still belongs to that
        // tile's cell: x = 116.9 is column 0 and column 1 starts at 117.
        Assert.Equal(new GridCell(0, 0), deck.LocalToGridPos(new Vector2(55, 55), oneByOne));
        Assert.Equal(new GridCell(0, 0), deck.LocalToGridPos(new Vector2(116.9f, 55), oneByOne));
        Assert.Equal(new GridCell(1, 0), deck.LocalToGridPos(new Vector2(117, 55), oneByOne));
        // A canvas point converts through the board's corner: the centre of tile (2,1) is cell (2,1).
        Assert.Equal(new GridCell(2, 1), deck.ScreenToGridPos(tile.WorldRect.Center, oneByOne));
    }

    [Fact]
    public void A_dragged_item_moves_to_the_tile_under_the_pointer_and_the_preview_marks_it_on_the_way()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        var deck = _popup.deckUI!;
        var blade = Inventory.Deck.FindItem(RustyBlade)!;

        Drag(ItemAt(deck, 1, 0), Tile(deck, 3, 2));

        Assert.Equal(new GridCell(3, 2), blade.gridPosition);
        // The inventory already holds the new position; this extra frame lets the board catch up
        // before the object is looked up by its new name.
        Step();
        Assert.NotNull(deck.gridParent!.GameObject.FindChild("Item_3_2"));
        // The drag passed over tiles and marked them on the way, so a highlight left behind after
        // the drop would show up here.
        Assert.All(deck.gridParent.GameObject.Children.Select(c => c.GetComponent<InventoryTileUI>()).OfType<InventoryTileUI>(),
            t => Assert.Equal(HighlightType.None, t.Highlight));
    }

    [Fact]
    public void An_offer_dragged_onto_the_deck_is_bought_there_and_paid_once()
    {
        Open(40, RustyBlade, PlankShield, FieldKit);
        var deck = _popup.deckUI!;
        var slot = _popup.shopUI!.actionSlots.First(s => s.IsVisible);
        var product = slot.product!;
        var price = product.GetPrice();

        Drag(slot.GameObject, Tile(deck, 4, 3));

        Assert.True(product.IsPurchased);
        Assert.Equal(40 - price, Inventory.StageCurrency);
        Assert.Equal(new GridCell(4, 3), product.item.gridPosition);
        // Cell (5, 3) is free, so an unchanged balance after this second drag comes from the offer
        // being sold and not from a lack of space.
        Drag(slot.GameObject, Tile(deck, 5, 3));
        Assert.Equal(40 - price, Inventory.StageCurrency);
    }

    [Fact]
    public void A_support_offer_the_run_owns_dropped_on_the_upgrade_area_buys_its_stack()
    {
        Open(60, RustyBlade, PlankShield, FieldKit);
        var slot = _popup.shopUI!.supportSlots.First(s => s.IsVisible);
        var product = slot.product!;
        var area = Named("Content/UpgradeArea");
        Assert.False(area.ActiveSelf);

        // Not owned yet: carrying the offer shows no upgrade area, so it can only be placed.
        Host.Input.MovePointer(Screen(slot.GameObject));
        Step();
        Host.Input.PressPointer();
        Step();
        // Carries the offer 80 units away and waits a few frames, so that an area which was going
        // to appear would have done so.
        Host.Input.MovePointer(Screen(slot.GameObject) + new Vector2(0, 80));
        Step(3);
        Assert.False(area.ActiveSelf);
        // The pointer returns to the slot before the release, so this first carry ends without a
        // purchase and the same offer can be used again below.
        Host.Input.MovePointer(Screen(slot.GameObject));
        Step();
        Host.Input.ReleasePointer();
        Step(2);
        Assert.False(product.IsPurchased);

        // Placed directly, without buying, so the offer now matches an item the run owns and can
        // be dropped on the upgrade area. The purchase then raises this item's stack to 1 and adds
        // no second item.
        var owned = Place(Inventory.Deck, product.item.dataId, 1, 2);
        var price = product.GetPrice(); // the price of the next copy
        Drag(slot.GameObject, area);

        Assert.True(product.IsPurchased);
        Assert.Equal(1, owned.stack);
        Assert.Equal(60 - price, Inventory.StageCurrency);
        Assert.False(area.ActiveSelf);
    }

    [Fact]
    public void The_only_copy_of_a_kind_cannot_leave_a_deck_of_three_kinds_but_moves_within_it()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        var deck = _popup.deckUI!;
        // The backpack board has to be opened before one of its tiles can serve as a drop target.
        Click(Named("Content/BackpackDrop/BackpackButton"));
        var backpack = _popup.backpackUI!;
        Assert.True(backpack.IsVisible);

        // The backpack is empty, so space cannot be the reason for the refusal. Moving the blade
        // would leave the deck with two kinds.
        Drag(ItemAt(deck, 1, 0), Tile(backpack, 1, 1));

        Assert.Equal(3, Inventory.Deck.Items.Count);
        Assert.Empty(Inventory.Backpack.Items);
        Assert.Equal(TableData.GetLoc("ui", "symbol_min_equip_not_met"), OkMessage());
    }

    [Fact]
    public void A_deck_item_dropped_on_the_backpack_button_needs_a_free_cell()
    {
        // The fourth symbol is the one dragged out, from (4, 0). Three kinds would remain without
        // it, so the minimum-kinds rule does not apply and the full backpack is the one thing left
        // to refuse the drop.
        Open(0, RustyBlade, PlankShield, FieldKit, ScrapSpecial);
        // Fills all 16 open backpack cells with one-cell items.
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                Place(Inventory.Backpack, RustyBlade, x, y);
            }
        }

        Step();
        Drag(ItemAt(_popup.deckUI!, 4, 0), Named("Content/BackpackDrop"));

        Assert.Equal(4, Inventory.Deck.Items.Count);
        Assert.Equal(TableData.GetLoc("ui", "no_space_to_place"), OkMessage());
    }

    [Fact]
    public void A_sale_of_ten_at_ninety_five_scrap_gives_one_hundred_and_says_the_cap_held_five_back()
    {
        // With a cap of 100, a sale worth 10 at 95 scrap can pay 5 and holds back the other 5, so
        // both amounts are the same number here.
        Open(95, RustyBlade, PlankShield, FieldKit);
        var lens = Place(Inventory.Backpack, Lens, 0, 0);
        Assert.Equal(10, lens.GetSellPrice());
        var toasts = new List<string>();
        // The subscription is disposed at the end of the test, so this list stops receiving toasts
        // from the shared bus.
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));
        var capped = LocalizationManager.GetLocFormat("ui", "StageShop_SellCapped", 5, 100);

        // The description is read before the sale, while the scrap is still 95, because its note
        // about the cap depends on the current balance.
        Assert.Contains(capped, TrashAreaUI.SellDescription(lens, 10));
        Assert.Equal(5, Do(() => TrashAreaUI.Sell(lens, Inventory.Backpack)));

        Assert.Equal(100, Inventory.StageCurrency);
        Assert.Equal(new[] { capped }, toasts);
        Assert.Empty(Inventory.Backpack.Items);
    }

    [Fact]
    public void Two_drops_of_one_item_on_the_trash_pay_once()
    {
        Open(80, RustyBlade, PlankShield, FieldKit);
        // The lens is a support item, so selling it leaves the deck's three symbol kinds
        // untouched.
        Place(Inventory.Deck, Lens, 4, 1);
        Step();
        var view = (InventoryItemDragUI)_popup.deckUI!.ViewOf(Inventory.Deck.FindItem(Lens)!)!;
        var trash = Named("Content/Trash").GetComponent<TrashAreaUI>()!;

        Drag(view.GameObject, trash.GameObject);
        // The second drop is sent straight to the trash area while the confirmation from the first
        // is still open, so two confirmations now refer to the same item.
        Do(() => trash.OnDrop(view, new tovask.Engine.UI.Events.PointerEventData(-1)));
        Settle();
        var sells = Popups.ActivePopups.OfType<GearSellPopup>().Select(p => (GearSellPopupData)p.popupData!).ToList();
        Assert.Equal(2, sells.Count);
        Assert.All(sells, d => Assert.Equal(10, d.price!.consumeVal));
        // 80 + 10 stays below the cap of 100, so the description must not carry the note about
        // held-back scrap.
        Assert.DoesNotContain(LocalizationManager.GetLocFormat("ui", "StageShop_SellCapped", 10, 100), sells[0].description);

        // Both confirmations are accepted. The first pays 10 and removes the lens; the second
        // finds it gone and must pay nothing, which gives 90 and not 100.
        foreach (var data in sells)
        {
            Do(() => data.okAction!());
        }

        Assert.Equal(90, Inventory.StageCurrency);
        Assert.Null(Inventory.Deck.FindItem(Lens));
    }

    [Fact]
    public void A_backpack_symbol_sells_while_the_deck_keeps_exactly_three_kinds_and_a_deck_copy_of_them_does_not()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        Place(Inventory.Backpack, RustyBlade, 0, 0);
        Click(Named("Content/BackpackDrop/BackpackButton"));

        // This blade is a spare: the deck has its own copy, so selling the one in the backpack
        // leaves three kinds there and the confirmation opens.
        Drag(ItemAt(_popup.backpackUI!, 0, 0), Named("Content/Trash"));
        Settle();
        Assert.Single(Popups.ActivePopups.OfType<GearSellPopup>());
        Do(() => Popups.ActivePopups.OfType<GearSellPopup>().Single().OnClickYes());
        Settle();
        Assert.Empty(Inventory.Backpack.Items);

        // The shield is the deck's sole copy, so the sale would leave two kinds. The refusal comes
        // at the drop, before any sell confirmation opens.
        Drag(ItemAt(_popup.deckUI!, 2, 0), Named("Content/Trash"));
        Settle();
        Assert.Empty(Popups.ActivePopups.OfType<GearSellPopup>());
        Assert.Equal(TableData.GetLoc("ui", "symbol_min_equip_not_met"), OkMessage());
    }

    /// <summary>Every symbol and support row a row of the stage shop sheet can draw (its type and gear group), exclusive
    /// gear included: a new item of the sheets is in the list without a change here.</summary>
    public static TheoryData<int> OfferableItems() => new(OfferableItemIds());

    /// <summary>
    /// xUnit reads member data before it constructs the test class, so the tables are loaded here
    /// and not left to the constructor.
    /// </summary>
    private static List<int> OfferableItemIds()
    {
        TableBootstrap.LoadAll(true);
        var shopRows = TableBootstrap.StageShop.Dict.Values.SelectMany(g => g).ToList();
        // A row counts as offerable when some shop row has its item type and either names no group
        // (targetGroup 0) or names a gear group that the row matches.
        return TableBootstrap.SymbolItem.Datas.Cast<StageItemData>().Concat(TableBootstrap.SupportItem.Datas)
            .Where(r => shopRows.Any(s => (int)s.targetType == (int)r.itemType && (s.targetGroup == 0 || TableBootstrap.GearGroup.Matches(s.targetGroup, r) == true)))
            .Select(r => r.id).ToList();
    }

    /// <summary>
    /// Guards the theory below: if the filter shrank the list to a few simple items, that theory
    /// would still pass while covering little.
    /// </summary>
    [Fact]
    public void The_offerable_items_cover_every_shape_and_both_kinds_of_gear()
    {
        var ids = OfferableItemIds();
        var rows = ids.Select(id => StageItemVMFactory.GetTableData(id)!).ToList();
        Assert.Contains(FieldKit, ids);
        Assert.Contains(rows, r => r.itemType == StageItemType.Symbol);
        Assert.Contains(rows, r => r.itemType == StageItemType.Support);
        // A shape is compared as its joined list of cells, so two items with the same cells count
        // once. A row without shape cells counts as the empty shape.
        Assert.True(rows.Select(r => string.Join(";", r.shapeCells() ?? new())).Distinct().Count() >= 5);
    }

    [Theory]
    [MemberData(nameof(OfferableItems))]
    public void Every_item_the_shop_can_offer_drags_from_its_offer_onto_a_free_cell_and_is_bought_there(int itemId)
    {
        Open(100, RustyBlade, PlankShield, ScrapSpecial);
        // OfferOnly changes the run's shop, not the screen, so ShowUI is called afterwards to fill
        // the slots from the new offers.
        Do(() =>
        {
            _run.Shop.OfferOnly([itemId]);
            _popup.shopUI!.ShowUI();
        });
        Step(2);
        // The item may be a symbol or a support, so both groups of slots are searched. Single also
        // proves that no other offer is still showing.
        var slot = _popup.shopUI!.actionSlots.Concat(_popup.shopUI.supportSlots).Single(s => s.IsVisible);
        var product = slot.product!;
        Assert.Equal(itemId, product.item.dataId);
        var price = product.GetPrice();
        // The deck holds three kinds, so even a symbol of a new kind has room and the card must
        // not show the note.
        Assert.False(slot.kindsFull!.ActiveSelf);

        // The middle of the board is free for any shape: the item's centre lands on tile (3, 2).
        Drag(slot.GameObject, Tile(_popup.deckUI!, 3, 2));

        Assert.True(product.IsPurchased, $"{itemId} was not bought");
        Assert.Equal(100 - price, Inventory.StageCurrency);
        Assert.Contains(product.item, Inventory.Deck.Items);
        // Checks the occupied cells and not gridPosition, because the anchor of an item larger
        // than one cell can lie on a different cell from the one under the pointer.
        Assert.Contains(new GridCell(3, 2), product.item.GetOccupiedCells(product.item.gridPosition));
    }

    [Fact]
    public void A_new_symbol_kind_the_deck_has_no_room_for_says_so_on_its_card_and_is_bought_once_a_kind_is_stored()
    {
        // The run's start (three symbols and the hero's own) and one kind bought: five kinds, none more.
        Open(40, RustyBlade, PlankShield, ScrapSpecial, 104009004, 104005001);
        var toasts = new List<string>();
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));
        Do(() =>
        {
            // The order matters: the kit becomes Offer_Action_0 and the blade Offer_Action_1.
            _run.Shop.OfferOnly([FieldKit, RustyBlade]);
            _popup.shopUI!.ShowUI();
        });
        Step(2);
        var deck = _popup.deckUI!;
        var kit = Named("Content/Offers/Offer_Action_0").GetComponent<ShopSlotUI>()!;
        var blade = Named("Content/Offers/Offer_Action_1").GetComponent<ShopSlotUI>()!;
        Assert.True(kit.kindsFull!.ActiveInHierarchy);
        Assert.False(blade.kindsFull!.ActiveInHierarchy); // another copy of a kind the deck holds fits

        // The target tile is free and 40 scrap is in hand, so the refusal comes from the limit on
        // kinds. It costs nothing and raises a single toast.
        Drag(kit.GameObject, Tile(deck, 3, 2));
        Assert.False(kit.product!.IsPurchased);
        Assert.Equal(40, Inventory.StageCurrency);
        Assert.Equal(new[] { TableData.GetLoc("ui", "Symbol_MaxQuantity") }, toasts);

        // One kind stored in the backpack makes room: the note goes and the kit is bought.
        Drag(ItemAt(deck, 5, 0), Named("Content/BackpackDrop"));
        Step(2);
        Assert.Equal(4, Inventory.Deck.SymbolInfos.Count);
        Assert.False(kit.kindsFull.ActiveInHierarchy);
        var price = kit.product!.GetPrice();
        Drag(kit.GameObject, Tile(deck, 3, 2));
        Assert.True(kit.product!.IsPurchased);
        Assert.Equal(40 - price, Inventory.StageCurrency);
    }

    [Fact]
    public void A_sold_offer_shows_the_price_it_cost_not_the_raised_price_of_another_copy()
    {
        Open(40, RustyBlade, PlankShield, ScrapSpecial);
        Do(() =>
        {
            _run.Shop.OfferOnly([FieldKit]);
            _popup.shopUI!.ShowUI();
        });
        Step(2);
        var slot = _popup.shopUI!.actionSlots.Single(s => s.IsVisible);
        // Read before the drag, because once a copy is owned GetPrice answers for the next one.
        var paid = slot.product!.GetPrice();

        Drag(slot.GameObject, Tile(_popup.deckUI!, 3, 2));
        Step(2);

        Assert.True(slot.product.IsPurchased);
        Assert.NotEqual(paid, slot.product.GetPrice()); // one owned: another would cost more
        Assert.Equal(ShopTexts.Number(paid), slot.priceLabel!.Text);
        Assert.Equal(40 - paid, Inventory.StageCurrency);
    }

    [Theory]
    [InlineData(0, "25")]
    [InlineData(2, "35")]
    [InlineData(3, null)] // the last level has no next one
    public void A_support_gears_next_level_reads_as_that_level_does(int stack, string? nextBurst)
    {
        // English texts are loaded before the popup opens, so the labels checked below hold real
        // wording.
        LocalizationManager.SystemLanguageProvider = () => "en";
        Host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());
        Open(0, RustyBlade, PlankShield, FieldKit);
        var lens = Place(Inventory.Deck, 105000002, 3, 2); // Targeting Lens: burst damage 20%, 5% more a level
        // Each stack adds one level: stack 0 reads 20 now and 25 next, stack 2 reads 30 and 35,
        // and stack 3 reads 35 with nothing after it.
        for (var i = 0; i < stack; i++)
        {
            lens.AddStack();
        }

        var info = _popup.GameObject.GetComponentsInChildren<InventoryItemInfoUI>(true).First();
        Do(() => info.ShowUI(lens, null));
        Step();

        var main = info.mainStatLabel!.Text;
        // The trailing < ties the number to the end of its colour tag, so 20 cannot match the
        // start of a longer number such as 200.
        Assert.Contains((20 + (5 * stack)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "<", main, StringComparison.Ordinal);
        if (nextBurst == null)
        {
            Assert.False(info.stackUpLabel!.GameObject.ActiveSelf);
            return;
        }

        var next = info.stackUpLabel!.Text;
        Assert.StartsWith(LocalizationManager.GetLoc("ui", "levelupStatTitle"), next, StringComparison.Ordinal);
        Assert.Contains(">" + nextBurst + "<", next, StringComparison.Ordinal);
        // Catches a value that already has its plus sign being given a second one.
        Assert.DoesNotContain("++", next, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows remove one obstacle at a time to fix the order of the checks: price first, then the
    /// maximum held, then the deck's limit on kinds. The last row has none of them, so no message
    /// is expected.
    /// </summary>
    public static TheoryData<int, bool, bool, string?> Refusals => new()
    {
        // scrap, fill the deck with five other kinds, hold the maximum, expected message
        { 0, true, true, "Gear_SortPrice" },
        { 50, true, true, "Gear_MaxQuantity" },
        { 50, true, false, "Symbol_MaxQuantity" },
        { 50, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_offer_that_cannot_be_bought_names_the_first_reason(int scrap, bool fiveKinds, bool atMaximum, string? expected)
    {
        // The blade is left out of the deck, so the blade offered below is a new kind. The two
        // symbols added for fiveKinds bring the deck to five.
        Open(scrap, PlankShield, FieldKit, ScrapSpecial);
        var inventory = Inventory;
        if (fiveKinds)
        {
            Place(inventory.Deck, 104004001, 1, 4);
            Place(inventory.Deck, 104005001, 2, 4);
        }

        if (atMaximum)
        {
            // The limit is the first copy plus maxStack more. The copies go into the backpack so
            // that they do not change the kinds in the deck, filling it row by row: i = 5 lands on
            // (1, 1).
            var max = StageItemVMFactory.GetTableData(RustyBlade)!.maxStack + 1;
            for (var i = 0; i < max; i++)
            {
                Place(inventory.Backpack, RustyBlade, i % 4, i / 4);
            }
        }

        var product = new StageShop.Product(Item(RustyBlade), _run.Shop);
        Assert.Equal(expected, ShopSlotUI.PurchaseFailKey(inventory, product));
        // The message and the purchase rule must agree: no message exactly when the inventory
        // allows the purchase.
        Assert.Equal(expected == null, inventory.IsPurchasable(product));
    }

    [Fact]
    public void The_reroll_button_counts_the_paid_rerolls_then_the_advertisements_and_spends_only_on_a_reroll()
    {
        Open(4, RustyBlade, PlankShield, FieldKit);
        var reroll = _popup.shopUI!.rerollButton!;
        Assert.Equal("3/3", reroll.rerollCountLabel!.Text); // the stage's own three prices
        // Swaps in two known prices, so the numbers below do not depend on the stage's table row.
        // With 4 scrap, the first reroll at 3 leaves 1.
        _run.Shop.GenerateRerollPrice(new BattleStageData { rerollCosts = [3, 5] }, true);
        Do(reroll.ShowUI);
        Assert.Equal("2/2", reroll.rerollCountLabel.Text);
        Assert.Equal("3", reroll.priceLabel!.Text);

        Click(Named("Content/Offers/Reroll/RerollButton"));
        Assert.Equal(1, Inventory.StageCurrency);
        Assert.Equal("1/2", reroll.rerollCountLabel.Text);
        Assert.Equal("5", reroll.priceLabel.Text);
        Assert.NotEqual(Color.White, reroll.priceLabel.Color); // 1 scrap does not pay 5

        Click(Named("Content/Offers/Reroll/RerollButton")); // cannot pay 5: nothing spent, nothing rerolled
        Assert.Equal(1, Inventory.StageCurrency);
        Assert.Equal(1, _run.Shop.RerollCount);
        Assert.Equal("1/2", reroll.rerollCountLabel.Text);

        // 1 + 10 gives 11, and the reroll at 5 leaves 6. Both paid rerolls are then used, so the
        // 2/2 below counts advertisements and the price label shows the ad text.
        Do(() => Inventory.AddCurrency(10, true));
        Click(Named("Content/Offers/Reroll/RerollButton"));
        Assert.Equal(6, Inventory.StageCurrency);
        Assert.Equal("2/2", reroll.rerollCountLabel.Text);
        Assert.Equal(LocalizationManager.GetLoc("ui", "ad"), reroll.priceLabel.Text);
    }

    [Fact]
    public void Opening_asks_for_the_stage_shop_tutorial_of_the_chapter_and_stage()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        Assert.Equal(1032, StageShopRun.ShopTutorialKey(401000001, Stage3));
        // Comparing the whole list also checks that opening the shop asks once, not repeatedly.
        Assert.Equal(new[] { 1032 }, _tutorials);
    }

    [Fact]
    public void The_back_key_closes_the_backpack_and_never_the_shop()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        Click(Named("Content/BackpackDrop/BackpackButton"));
        Assert.True(_popup.backpackUI!.IsVisible);

        // The first press is used up by the open backpack. The second finds nothing to close in
        // front of the shop and must leave the shop open.
        PressBack();
        Settle();
        Assert.False(_popup.backpackUI.IsVisible);
        PressBack();
        Settle();
        Assert.Contains(_popup, Popups.ActivePopups);
        Assert.True(_popup.IsOpen);
    }

    [Fact]
    public void The_next_stage_button_pressed_twice_starts_the_next_stage_once()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        var next = Named("Content/NextStageButton").GetComponent<Button>()!;

        // The presses follow each other without a Settle, so the second arrives while the move
        // started by the first is still under way.
        Do(next.Press);
        Do(next.Press);

        Assert.Equal(1, _popup.NextStageStarts);
        Assert.True(_popup.IsMovingToNextStage);
    }

    [Fact]
    public void Hiding_the_shop_writes_the_pending_run_save_at_once()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        StageInfo.IsStoreSuppressed = () => true; // the record's own writing is not what is looked at here
        var record = new StageInfo();
        // The record has to hold the run before the shop requests a save, or there would be
        // nothing to mark as pending.
        Do(() => record.SetBattleInfo(_run));
        Do(_run.Shop.RequestTransactionSave);
        Assert.True(record.IsBattleSavePending);

        Do(() => _popup.ClosePopup());
        Settle();

        Assert.False(record.IsBattleSavePending);
        Assert.DoesNotContain(_popup, Popups.ActivePopups);
        Do(() => record.ReleaseBattleInfo());
        // The record has released its battle info by now, so clearing the field makes the null
        // check in Dispose skip this run.
        _run = null!;
    }

    [Fact]
    public void The_battle_deck_popup_shows_an_item_tapped_and_moves_nothing_dragged()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        Do(() => Ui.SpawnUIPopup(UIPopupTypes.TuningDeckPopup));
        Settle();
        var popup = Popups.ActivePopups.OfType<TuningDeckPopup>().Single();
        var deck = popup.tuningDeckUI!;
        Assert.True(deck.IsReadOnly);

        // The target cell (3, 3) is open and free, so the blade staying at (1, 0) shows that the
        // read-only deck refused the move and not the placement rules.
        Drag(ItemAt(deck, 1, 0), Tile(deck, 3, 3));
        Assert.Equal(new GridCell(1, 0), Inventory.Deck.FindItem(RustyBlade)!.gridPosition);

        Click(ItemAt(deck, 2, 0));
        Assert.True(popup.infoUI!.IsVisible);
        Assert.Equal(StageItemVMFactory.GetTableData(PlankShield)!.name, popup.infoUI.gearNameLabel!.Text);
        Assert.NotEqual(string.Empty, popup.infoUI.mainStatLabel!.Text);
    }

    [Fact]
    public void While_an_item_is_carried_the_tiles_it_would_cover_show_whether_it_fits()
    {
        Open(0, RustyBlade, PlankShield, FieldKit);
        var deck = _popup.deckUI!;
        var start = Screen(ItemAt(deck, 1, 0));
        Host.Input.MovePointer(start);
        Step();
        Host.Input.PressPointer();
        Step();
        // (3, 2) is open and free, (0, 2) lies in the closed column 0, and (2, 0) is held by the
        // shield. The pointer stays pressed through all three, so the release below happens over
        // the last of them.
        foreach (var (x, y, expected) in new[] { (3, 2, HighlightType.Success), (0, 2, HighlightType.Fail), (2, 0, HighlightType.Fail) })
        {
            Host.Input.MovePointer(Screen(Tile(deck, x, y)));
            Step();
            Assert.Equal(expected, Tile(deck, x, y).GetComponent<InventoryTileUI>()!.Highlight);
            Assert.True(_popup.GameObject.FindChild("DragCopy")!.ActiveSelf);
            Assert.True(Named("Content/SellPanel").ActiveSelf); // the sell price shows over the offers
        }

        Host.Input.ReleasePointer();
        Step(2);
        Assert.Equal(new GridCell(1, 0), Inventory.Deck.FindItem(RustyBlade)!.gridPosition); // (2,0) is taken
        Assert.False(_popup.GameObject.FindChild("DragCopy")!.ActiveSelf);
        Assert.All(new[] { (3, 2), (0, 2), (2, 0) }, c => Assert.Equal(HighlightType.None, Tile(deck, c.Item1, c.Item2).GetComponent<InventoryTileUI>()!.Highlight));

        Click(Named("Content/BackpackDrop/BackpackButton"));
        // The saved start point is still right, because the refused drop put the blade back on its
        // first cell.
        Host.Input.MovePointer(start);
        Step();
        Host.Input.PressPointer();
        Step();
        Host.Input.MovePointer(Screen(Tile(_popup.backpackUI!, 2, 2)));
        Step();
        Assert.Equal(HighlightType.Success, Tile(_popup.backpackUI!, 2, 2).GetComponent<InventoryTileUI>()!.Highlight);
        Assert.False(Named("Content/SellPanel").ActiveSelf); // the open backpack stays in view
        Host.Input.ReleasePointer();
        Step(2);
    }

    [Fact]
    public void A_fifth_symbol_kind_bought_onto_the_deck_announces_its_slot_and_plays_the_slot_mount()
    {
        Open(40, RustyBlade, PlankShield, FieldKit, ScrapSpecial);
        // Prepares the shop's offers so that the test does not depend on a random draw. The
        // pattern's one action entry sits in the actionSlot1 column but comes up on the screen as
        // Offer_Action_0.
        var pattern = new tovask.Tutorial.TutorialShopPatternData(tovask.Tests.Game.Battle.BattleFixture.Rows(
            "id\tmode\tactionSlot1\tsupportSlot1", "1\t2\t104004001\t105000010")[0]);
        Do(() =>
        {
            // The pattern must be prepared before the products are generated, because generation
            // is where it takes effect.
            tovask.Tutorial.TutorialScenarioService.PrepareShopPattern(1, pattern);
            _run.Shop.GenerateProducts(StageData(Stage3), true);
        });
        Step(2);
        var deck = _popup.deckUI!;

        Drag(Named("Content/Offers/Offer_Action_0"), Tile(deck, 2, 2));
        Step(2);

        Assert.Equal(5, Inventory.Deck.SymbolList.Count);
        var toast = _popup.deckSlotUpgradeToast!;
        Assert.Equal(1, toast.Plays);
        // The toast names the item placed and what its kind adds, then the slot it filled and the slot's bonus, with the
        // item's own icon.
        var placed = TableBootstrap.SymbolItem.Get(104004001)!;
        // The expected text is put together from the same localization keys, so it holds for
        // whichever language is loaded.
        Assert.Equal(
            LocalizationManager.GetLocFormat("ui", DeckSlotUpgradeToastUI.FilledKey, placed.name, "5", LocalizationManager.GetLoc("toastMessage", "tuningSlot_5"),
                LocalizationManager.GetLoc("ui", "SymbolKind_4")),
            toast.messageText!.Text);
        Assert.Equal(placed.icon, toast.icon!.SpriteName);
        // There is one presentation per deck slot, and only the fifth, the slot just filled, may
        // have played its mount.
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, deck.deckSlotPresentations.Select(p => p.MountPlays));
    }

    [Fact]
    public void Every_symbols_slot_toast_names_what_its_own_kind_adds_apart_from_the_slots_bonus()
    {
        LocalizationManager.SystemLanguageProvider = () => "en";
        Host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());
        Open(40, RustyBlade, PlankShield, FieldKit, ScrapSpecial);
        var toast = _popup.deckSlotUpgradeToast!;
        var slot = TableBootstrap.TuningDeckSlotEffect.GetBySlotIndex(5)!;
        var bonus = LocalizationManager.GetLoc("toastMessage", slot.upgradeToastMessageKey);
        var kindTexts = new Dictionary<SymbolType, string>();
        // Rows without a symbol type have no kind to name, so they are left out.
        foreach (var row in TableBootstrap.SymbolItem.Datas.Where(r => !r.HasNoSymbolType))
        {
            var text = Do(() =>
            {
                // Plays the toast directly for the fifth slot with each symbol in turn; nothing is
                // bought or placed. The text is read in the same call, before the next row
                // replaces it.
                toast.Play(slot, new StageInventoryItem(row.id, StageItemVMFactory.GetVM(row.id)));
                return toast.messageText!.Text;
            });
            var kind = LocalizationManager.GetLoc("ui", DeckSlotUpgradeToastUI.KindKey(row.symbolType));
            // A missing translation shows up either as empty text or as the key itself, which
            // contains SymbolKind.
            Assert.False(kind.Length == 0 || kind.Contains("SymbolKind", StringComparison.Ordinal), $"{row.id}: no text for kind {row.symbolType}");
            // Fixes the order of the message: the item's name first, its kind's text somewhere
            // after it, and the slot's bonus at the end.
            Assert.True(text.StartsWith(row.name, StringComparison.Ordinal) && text.Contains(kind, StringComparison.Ordinal) && text.EndsWith(bonus, StringComparison.Ordinal),
                $"{row.id} {row.name} ({row.symbolType}): '{text}'");
            kindTexts[row.symbolType] = kind;
        }

        // A heal and a buff never read alike: each kind has its own words.
        Assert.Equal(kindTexts.Count, kindTexts.Values.Distinct().Count());
    }

    [Fact]
    public void A_tutorial_placement_lets_only_its_offer_go_only_to_its_cell()
    {
        Open(40, RustyBlade, PlankShield, FieldKit, ScrapSpecial);
        // Both action offers are fixed: 104004001 for the guided drag, and 104005001 as the one
        // that must stay blocked.
        var pattern = new tovask.Tutorial.TutorialShopPatternData(tovask.Tests.Game.Battle.BattleFixture.Rows(
            "id\tmode\tactionSlot0\tactionSlot1", "1\t2\t104004001\t104005001")[0]);
        Do(() =>
        {
            tovask.Tutorial.TutorialScenarioService.PrepareShopPattern(1, pattern);
            _run.Shop.GenerateProducts(StageData(Stage3), true);
        });
        Step(2);
        var deck = _popup.deckUI!;
        var offer = Named("Content/Offers/Offer_Action_0").GetComponent<ShopSlotUI>()!;
        var other = Named("Content/Offers/Offer_Action_1").GetComponent<ShopSlotUI>()!;
        Assert.False(tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(other)); // no rule yet: nothing is restricted
        Assert.True(tovask.Tutorial.TutorialPlacementRuntime.CanPlace(deck, other, new GridCell(2, 2)));

        // The shop's drag step: offer 0 (the prepared 104004001) onto the cell above the deck's first item, (1, 1).
        Do(() => tovask.Tutorial.TutorialScenarioService.EnterGuide(tovask.Tutorial.GuideTable.GetGroup(2)!.GetStepData(2)));
        Assert.True(tovask.Tutorial.TutorialPlacementRuntime.TryResolve(tovask.Tutorial.TutorialScenarioService.ActivePlacementRule));
        Assert.Equal(new GridCell(1, 1), tovask.Tutorial.TutorialPlacementRuntime.ResolvedTargetPosition);
        Assert.True(tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(other));
        Assert.False(tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(offer));
        // Even the permitted offer is held to its cell: (2, 2) was accepted for the other offer
        // before the rule, and is refused now.
        Assert.False(tovask.Tutorial.TutorialPlacementRuntime.CanPlace(deck, offer, new GridCell(2, 2)));

        // The same offer is tried on the wrong cell first and then on the right one, so the count
        // going from 4 to 5 depends on the cell alone.
        Drag(Named("Content/Offers/Offer_Action_0"), Tile(deck, 2, 2));
        Step(2);
        Assert.Equal(4, Inventory.Deck.SymbolList.Count); // refused elsewhere
        Drag(Named("Content/Offers/Offer_Action_0"), Tile(deck, 1, 1));
        Step(2);
        Assert.Equal(5, Inventory.Deck.SymbolList.Count);
        Assert.Contains(Inventory.Deck.Items, i => i.dataId == 104004001 && i.gridPosition == new GridCell(1, 1));

        // Bought: the rule no longer resolves, so with its drag block every drag is refused until the step ends.
        Assert.False(tovask.Tutorial.TutorialPlacementRuntime.TryResolve(tovask.Tutorial.TutorialScenarioService.ActivePlacementRule));
        Assert.True(tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(other));
        Do(tovask.Tutorial.TutorialScenarioService.Reset);
        Assert.False(tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(other));
    }
}
