/*
 * Gives each shape of the InvenShape table in turn to one item and measures how it is drawn in the
 * shop offer, the item info and the deck. Open builds a battle run and its shop popup; the test
 * then works out each slot's expected square from the widgets' constants and hands it to Check.
 * The tables and the run account are static, so the constructor prepares them for each case and
 * Shapes loads and clears the tables for itself. Positions are compared in world units with a
 * tolerance of half a unit, as layout leaves small float differences.
 */
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Every item shape keeps its proportions in every slot it is drawn in: offered in the stage shop, read in the item's
/// info and placed on the deck, its tiles are square, of one size, laid at one gap, the whole shape inside the slot, and
/// its icon square over its tiles. Each shape of the shapes sheet is given in turn to one symbol and drawn in the three.
/// </summary>
public sealed class ShapeProportionTests : UITest
{
    private const int Stage3 = 301001003;
    private const int RustyBlade = 104001001;
    private const int PlankShield = 104002001;

    /// <summary>
    /// Set by Open and not by the constructor, so Dispose must cope with a test that failed before
    /// the run existed.
    /// </summary>
    private SlotBattleInfo _run = null!;
    private StageShopPopup _popup = null!;

    public ShapeProportionTests()
    {
        KeyValueStore.UseInMemory();
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        BattleRunAccount.Reset();
        tovask.Tutorial.TutorialScenarioService.Reset();
        StageShopLooks.RegisterAll();
    }

    public override void Dispose()
    {
        _run?.Dispose();
        BattleRunAccount.Reset();
        base.Dispose();
    }

    /// <summary>
    /// xUnit calls this to list the cases before it constructs the class, so it cannot rely on the
    /// constructor and loads the tables itself. Only the ids are kept once the tables are cleared.
    /// </summary>
    public static TheoryData<int> Shapes()
    {
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        var shapes = new TheoryData<int>();
        foreach (var shape in TableBootstrap.InvenShape.Datas)
        {
            shapes.Add(shape.id);
        }

        TableBootstrap.Clear();
        return shapes;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_keeps_its_proportions_in_the_offer_the_info_and_the_deck(int shape)
    {
        // Changed on the loaded table row before Open, so the offer, the info and the deck item
        // made from it afterwards all take this shape.
        TableBootstrap.SymbolItem.Get(RustyBlade)!.shapeCellId = shape;
        var cells = TableBootstrap.InvenShape.Get(shape)!.shapeCells;
        Open();
        Do(() =>
        {
            // Replaces the products generated in Open with the one item under test, which puts it
            // in the first action slot looked up below.
            _run.Shop.OfferOnly(new[] { RustyBlade });
            _popup.GameObject.GetComponentInChildren<StageShopUI>()!.ShowUI();
        });
        Settle();

        var offer = _popup.GameObject.FindChild("Content/Offers/Offer_Action_0")!.GetComponent<ShopSlotUI>()!;
        var offerBox = Box(offer.rectTransform!.WorldRect, offer.rectTransform.WorldScale.X);
        Check("the offer", offer.icon!, cells, offer.rectTransform.WorldRect, offerBox);

        Click(offer.GameObject);
        Settle();
        var info = _popup.GameObject.GetComponentsInChildren<InventoryItemInfoUI>(false).Single();
        var panel = info.rectTransform!.WorldRect;
        var scale = info.rectTransform.WorldScale.X;
        // The widget's constants are unscaled, so they are multiplied by the world scale. The
        // square starts VisualLeft from the panel's left edge and is centred on its height: a
        // VisualBox of 100 at scale 0.5 gives a side of 50, from 25 below the centre to 25 above.
        var infoBox = new Rect(panel.X + (InventoryItemInfoUI.VisualLeft * scale), panel.Center.Y - (InventoryItemInfoUI.VisualBox * scale / 2f),
            InventoryItemInfoUI.VisualBox * scale, InventoryItemInfoUI.VisualBox * scale);
        Check("the info", info.icon!, cells, panel, infoBox);

        var deck = _popup.deckUI!;
        var item = new StageInventoryItem(_run.PlayerInventory, StageItemVMFactory.GetRuntimeVM(RustyBlade, 1)!);
        // AddItem must accept the item, so each shape in the sheet has to fit from cell (2, 2)
        // beside the shield that Open put at (1, 0).
        Assert.True(Do(() => _run.PlayerInventory.Deck.AddItem(item, new GridCell(2, 2))));
        Do(() => deck.ShowUI());
        Settle();
        var placed = deck.gridParent!.GameObject.FindChild("Item_2_2")!.GetComponent<InventoryItemDragUI>()!;
        var tile = deck.gridParent.GameObject.FindChild("Tile_2_2")!.GetComponent<RectTransform>()!.WorldRect;
        var grid = deck.gridParent.WorldRect;
        // The deck has no separate square for one item, so the grid serves as both slot and box;
        // the item's tiles are then compared with the width of the grid's own tile.
        var tiles = Check("the deck", placed.inventoryItemUI!, cells, grid, grid);
        Assert.All(tiles, t => Assert.Equal(tile.Width, t.Width, 1f));
    }

    /// <summary>The offer's square for the item's look: centred across the card, <see cref="ShopSlotUI.OfferTop"/> under its top.</summary>
    private static Rect Box(Rect card, float scale)
    {
        var side = ShopSlotUI.OfferBox * scale;
        // Y grows upwards, so the square's lower edge is the card's top less the offset and the
        // side. With a top of 400, an offset of 20 and a side of 100 it spans 280 to 380.
        return new Rect(card.Center.X - (side / 2f), card.YMax - (ShopSlotUI.OfferTop * scale) - side, side, side);
    }

    /// <summary>Checks one slot's drawing of the shape; its tiles' rectangles.</summary>
    private static List<Rect> Check(string where, InventoryItemUI look, List<(int x, int y)> cells, Rect slot, Rect box)
    {
        // Only active images count, so tiles left switched off do not upset the comparison with
        // the number of cells.
        var tiles = look.cellLayer!.GameObject.GetComponentsInChildren<Image>(false).Select(i => i.RectTransform.WorldRect).ToList();
        Assert.True(tiles.Count == cells.Count, $"{where}: {tiles.Count} tiles drawn for {cells.Count}");
        var side = tiles[0].Width;
        foreach (var t in tiles)
        {
            Assert.True(Math.Abs(t.Width - t.Height) < 0.5f && Math.Abs(t.Width - side) < 0.5f, $"{where}: a tile of {t.Width:0.#} x {t.Height:0.#}, not square at {side:0.#}");
        }

        // The same gap between tiles across and down: each tile lies where its cell says, one pitch per cell.
        var (w, h) = (cells.Max(c => c.x) + 1, cells.Max(c => c.y) + 1);
        var union = new Rect(tiles.Min(t => t.X), tiles.Min(t => t.Y), tiles.Max(t => t.XMax) - tiles.Min(t => t.X), tiles.Max(t => t.YMax) - tiles.Min(t => t.Y));
        // The union is one tile plus w - 1 pitches wide. Three tiles of 40 in a union of 130 give
        // (130 - 40) / 2 = 45, a gap of 5. A shape one cell wide has no pitch in that direction,
        // which also avoids dividing by zero, and the comparison is then skipped.
        var pitchX = w > 1 ? (union.Width - side) / (w - 1) : (float?)null;
        var pitchY = h > 1 ? (union.Height - side) / (h - 1) : (float?)null;
        if (pitchX is { } px && pitchY is { } py)
        {
            Assert.True(Math.Abs(px - py) < 0.5f, $"{where}: tiles {px:0.#} apart across but {py:0.#} down");
        }

        Assert.True(union.XMin >= box.XMin - 0.5f && union.XMax <= box.XMax + 0.5f && union.YMin >= box.YMin - 0.5f && union.YMax <= box.YMax + 0.5f,
            $"{where}: the shape {union} runs out of its square {box}");
        Assert.True(box.XMin >= slot.XMin - 0.5f && box.XMax <= slot.XMax + 0.5f, $"{where}: the square {box} runs out of the slot {slot}");

        var icon = look.icon!.RectTransform.WorldRect;
        Assert.True(Math.Abs(icon.Width - icon.Height) < 0.5f, $"{where}: the icon is {icon.Width:0.#} x {icon.Height:0.#}");
        // Measured against the tiles' own bounds and not the slot's square, so an icon that fits
        // the slot but sticks out past its shape still fails.
        Assert.True(icon.XMin >= union.XMin - 0.5f && icon.XMax <= union.XMax + 0.5f && icon.YMin >= union.YMin - 0.5f && icon.YMax <= union.YMax + 0.5f,
            $"{where}: the icon {icon} leaves the shape {union}");
        return tiles;
    }

    private void Open()
    {
        // A fixed seed makes the generated shop products the same on each run.
        GlobalRandom.InitState(7);
        var stage = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, Stage3)!;
        _run = new SlotBattleInfo { contentType = BattleContentType.Chapter, stageData = stage };
        // The active areas come first, because the shield added below needs an open part of the
        // deck to be placed in.
        _run.PlayerInventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        _run.PlayerInventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 4, 4));
        var shield = new StageInventoryItem(_run.PlayerInventory, StageItemVMFactory.GetRuntimeVM(PlankShield, 1)!);
        Assert.True(Do(() => _run.PlayerInventory.Deck.AddItem(shield, new GridCell(1, 0))));
        _run.Shop.GenerateRerollPrice(stage, true);
        _run.Shop.GenerateProducts(stage, true);
        // The run is given to the StageManager before the shop popup is spawned, so it is in place
        // when the popup opens.
        Do(() => new GameObject("Stage").AddComponent<StageManager>().SlotBattle = _run);
        Do(() => Ui.SpawnUIPopup(UIPopupTypes.StageShopPopup));
        Settle();
        _popup = Popups.ActivePopups.OfType<StageShopPopup>().Single();
    }
}
