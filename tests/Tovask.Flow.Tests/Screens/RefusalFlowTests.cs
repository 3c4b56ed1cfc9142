using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Screens;

/// <summary>
/// Presses that cannot act say why, in the kept flows played headless: a tile dropped on a taken or a locked one in the stage shop,
/// a new symbol kind offered to a deck of five kinds,
/// a drag in the battle's read-only deck, a tap on the chapter picture and the help without a browser each show their
/// toast; the back key closes an open card tooltip before anything else.
/// </summary>
[Collection("Global")]
public sealed class RefusalFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-refusal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SystemUrlOpener.ResetForTests();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static List<string> Play(LocalGame game, string name)
    {
        var toasts = new List<string>();
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));
        KeptFlowRun.Play(game, name);
        return toasts;
    }

    [Fact]
    public void A_tile_dropped_on_a_taken_one_in_the_stage_shop_says_so()
    {
        using var game = new LocalGame(_folder);
        KeptFlowRun.LoadShop(game);
        var toasts = Play(game, "stage-shop.script");
        Assert.Contains(LocalizationManager.GetLoc("ui", GridAreaUI.TileTakenKey), toasts);
        Assert.Contains(LocalizationManager.GetLoc("ui", GridAreaUI.TileLockedKey), toasts); // a side tile not yet open
    }

    [Theory]
    [InlineData("stage-shop-kinds-full.script")]
    [InlineData("stage-shop-kinds-full-ko.script")]
    public void A_new_symbol_kind_the_full_deck_cannot_take_says_so_and_is_bought_once_a_kind_is_stored(string script)
    {
        using var game = new LocalGame(_folder);
        KeptFlowRun.LoadShop(game);
        var toasts = Play(game, script);
        Assert.Contains(LocalizationManager.GetLoc("ui", "Symbol_MaxQuantity"), toasts);
        var deck = game.Repository.stageInfo.BattleInfo!.PlayerInventory.Deck;
        Assert.Contains(deck.Items, i => i.dataId == 104003001); // the Field Kit, bought once a kind was stored
        Assert.Equal(5, deck.SymbolInfos.Count);
    }

    [Fact]
    public void The_battle_deck_says_it_is_read_only_and_the_back_key_closes_the_card_tooltip_first()
    {
        using var game = new LocalGame(_folder, seed: 1);
        KeptFlowRun.LoadBattle(game);
        var popups = new List<UIPopupTypes>();
        UIManager.Instance!.popupManager.OnPopupOpened += p => popups.Add(p.PopupType);
        var toasts = Play(game, "battle-extras.script");
        Assert.Contains(LocalizationManager.GetLoc("ui", GridAreaUI.DeckReadOnlyKey), toasts);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<tovask.UI.BattleCardTooltip>(), t => t.IsVisible);
        Assert.Null(UIManager.Instance!.popupManager.GetTopPopup()); // the back key asked nothing once the tooltip was closed
        Assert.Contains(UIPopupTypes.TuningDeckPopup, popups);
    }

    [Fact]
    public void The_chapter_picture_and_the_help_without_a_browser_say_why_they_do_nothing_else()
    {
        using var game = new LocalGame(_folder);
        var opened = new List<string>();
        SystemUrlOpener.Opener = url =>
        {
            opened.Add(url);
            return false;
        };
        KeptFlowRun.LoadLobby(game);
        var help = new List<WebViewPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += p =>
        {
            if (p is WebViewPopup page)
            {
                help.Add(page);
            }
        };
        var toasts = Play(game, "lobby.script");
        Assert.Contains(LocalizationManager.GetLoc("ui", UIChapterSelector.PictureHintKey), toasts);

        // The help page opens its popup, which hands the address to the browser and, with none, shows the address.
        var page = Assert.Single(help);
        Assert.False(page.Opened);
        Assert.Equal(SpawnPopupBtn.GetLocalizedWebViewUrl(), Assert.Single(opened));
        Assert.Equal(SpawnPopupBtn.GetLocalizedWebViewUrl(), page.addressText!.Text);
    }
}
