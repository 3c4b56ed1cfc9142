using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>The stage shop is kept closed between stages: opened again after a shop the player bought, dragged,
/// rerolled and stored in, it must stand and move, frame after frame, as a new one does, and a press the last shop
/// took must not reach the next.</summary>
public sealed class KeptShopPopupTests : UITest
{
    private const int Frames = 40;
    private const int Stage3 = 301001003;
    private const int RustyBlade = 104001001;
    private const int PlankShield = 104002001;
    private const int FieldKit = 104003001;
    private const int ScrapSpecial = 104009001;

    private SlotBattleInfo _run = null!;

    public KeptShopPopupTests()
    {
        KeyValueStore.UseInMemory();
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        BattleRunAccount.Reset();
        tovask.Tutorial.TutorialScenarioService.Reset();
        ADController.UseManager(new AnsweringAdManager());
        StageShopLooks.RegisterAll();
    }

    public override void Dispose()
    {
        StageInfo.IsStoreSuppressed = StageInfo.IsTutorialRunning;
        _run?.Dispose();
        BattleRunAccount.Reset();
        base.Dispose();
    }

    private StageInventory Inventory => _run.PlayerInventory;

    private static BattleStageData Stage => BattleContentTableRegistry.GetStage(BattleContentType.Chapter, Stage3)!;

    /// <summary>A chapter run with four symbol kinds on its deck and the given scrap, its first shop's offers made.</summary>
    private void StartRun(int scrap)
    {
        GlobalRandom.InitState(7);
        _run = new SlotBattleInfo { contentType = BattleContentType.Chapter, stageData = Stage };
        Inventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        Inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 4, 4));
        int[] kinds = [RustyBlade, PlankShield, FieldKit, ScrapSpecial];
        for (var i = 0; i < kinds.Length; i++)
        {
            var item = new StageInventoryItem(Inventory, StageItemVMFactory.GetRuntimeVM(kinds[i], 1)!);
            Assert.True(Do(() => Inventory.Deck.AddItem(item, new GridCell(1 + i, 0))));
        }

        Inventory.AddCurrency(scrap, false);
        NextOffers(7);
        Do(() => new GameObject("Stage").AddComponent<StageManager>().SlotBattle = _run);
    }

    /// <summary>The next shop's offers and reroll prices, the same for every draw of <paramref name="seed"/>.</summary>
    private void NextOffers(int seed)
    {
        GlobalRandom.InitState(seed);
        _run.Shop.GenerateRerollPrice(Stage, true);
        _run.Shop.GenerateProducts(Stage, true);
    }

    /// <summary>Asks for the shop and describes what stands, frame by frame, from the request on.</summary>
    private List<string> Show(out StageShopPopup popup)
    {
        var seen = new List<string>();
        var opened = Do(() => Popups.RequestPopupAsync(UIPopupTypes.StageShopPopup, null).AsTask());
        for (var i = 0; i < Frames; i++)
        {
            Step();
            var shown = Popups.FindPopup(UIPopupTypes.StageShopPopup);
            seen.Add(shown == null ? "none" : PopupTree.Describe(shown.GameObject));
        }

        Assert.True(Host.StepUntil(() => opened.IsCompleted, 10));
        popup = Assert.IsType<StageShopPopup>(R(opened));
        return seen;
    }

    private void Close(StageShopPopup popup)
    {
        Do(() => popup.ClosePopup(true));
        Settle();
        Assert.Empty(Popups.ActivePopups);
    }

    private static GameObject Named(StageShopPopup popup, string path) => popup.GameObject.FindChild(path) ?? throw new InvalidOperationException("No object " + path);

    private static GameObject Tile(GridAreaUI grid, int x, int y) => grid.gridParent!.GameObject.FindChild($"Tile_{x}_{y}")!;

    private static GameObject ItemAt(GridAreaUI grid, int x, int y) => grid.gridParent!.GameObject.FindChild($"Item_{x}_{y}")!;

    /// <summary>Presses on one object and carries the pointer onto another over a few frames, released there unless told.</summary>
    private void Drag(GameObject from, GameObject to, bool release = true)
    {
        var a = Screen(from);
        var b = Screen(to);
        Host.Input.MovePointer(a);
        Step();
        Host.Input.PressPointer();
        Step(3);
        for (var i = 1; i <= 6; i++)
        {
            Host.Input.MovePointer(Vector2.Lerp(a, b, i / 6f));
            Step();
        }

        if (release)
        {
            Host.Input.ReleasePointer();
            Step(2);
        }
    }

    [Fact]
    public void A_kept_shop_opened_again_after_a_busy_shop_stands_and_moves_as_a_new_one()
    {
        StartRun(60);
        Show(out var popup);
        Settle();
        var deck = popup.deckUI!;
        var backpack = popup.backpackUI!;

        // The player taps and buys an offer, moves a symbol, rerolls, stores a symbol in the backpack, taps a stored
        // one, and is still carrying a symbol when the shop closes.
        var offer = popup.shopUI!.actionSlots.First(s => s.IsVisible);
        Click(offer.GameObject);
        Assert.NotNull(popup.shopUI.SelectedItem);
        var bought = offer.product!;
        Drag(offer.GameObject, Tile(deck, 3, 3));
        Assert.True(bought.IsPurchased);
        var moved = ItemAt(deck, 1, 0).GetComponent<InventoryItemDragUI>()!.Item!;
        Drag(ItemAt(deck, 1, 0), Tile(deck, 2, 2));
        Assert.Equal(new GridCell(2, 2), moved.gridPosition);
        var rerolls = _run.Shop.RerollCount;
        Click(Named(popup, "Content/Offers/Reroll/RerollButton"));
        Assert.Equal(rerolls + 1, _run.Shop.RerollCount);
        Click(Named(popup, "Content/BackpackDrop/BackpackButton"));
        Drag(ItemAt(deck, 4, 0), Tile(backpack, 1, 1));
        Assert.Single(Inventory.Backpack.Items);
        Step();
        Click(ItemAt(backpack, 1, 1));
        var carried = ItemAt(deck, 2, 0).GetComponent<InventoryItemDragUI>()!;
        Drag(carried.GameObject, Tile(deck, 5, 4), release: false);
        Assert.True(carried.IsItemDragging);
        Close(popup);
        Host.Input.ReleasePointer();
        Step(2);
        Assert.Same(popup, Popups.KeptClosed(UIPopupTypes.StageShopPopup));

        // The next stage's shop, opened again and then new, over the same run.
        NextOffers(11);
        var reopened = Show(out var again);
        Assert.Same(popup, again);
        Close(again);
        Do(() => Popups.DestroyAllImmediately());
        Settle();
        var fresh = Show(out var made);
        Assert.NotSame(popup, made);
        PopupTree.AssertSameFrames(fresh, reopened);
    }

    public static TheoryData<string> PressedThroughTheClose => new()
    {
        // An offer the run cannot pay (pressed, never carried), and a plain button.
        "Content/Offers/Offer_Action_0",
        "Content/BackpackDrop/BackpackButton",
    };

    [Theory]
    [MemberData(nameof(PressedThroughTheClose))]
    public void A_press_held_through_the_close_does_nothing_in_the_next_shop(string pressed)
    {
        StartRun(0);
        Show(out var popup);
        Settle();
        Host.Input.MovePointer(Screen(Named(popup, pressed)));
        Step();
        Host.Input.PressPointer();
        Step(2);
        Close(popup);

        NextOffers(11);
        Show(out var again);
        Assert.Same(popup, again);
        Settle();
        Host.Input.ReleasePointer();
        Step(2);
        Assert.Null(again.shopUI!.SelectedItem);
        Assert.False(again.backpackUI!.IsVisible);
        Assert.False(Named(again, "Content/InfoPanel").ActiveSelf);
    }
}
