/*
 * Exercises ShopPreTransitionHandler, which must succeed before the shop screen or a shop popup
 * opens. It turns the request into a list of product tabs and fetches those that are not loaded
 * yet. Each test runs the handler through Gate and then counts the product calls that reached the
 * local server. Loaded tabs persist between Gate calls within a test, so a repeated call shows
 * whether the earlier fetch is reused.
 */
using tovask.Tests.Game.Lobby;

namespace tovask.Tests.Game.Shop;

/// <summary>The shop's gate: which product tabs the shop screen and a shop popup fetch before they open, in one request,
/// and when nothing needs fetching.</summary>
public sealed class ShopPreTransitionTests : LobbyTest
{
    private readonly List<(string Callable, string Parameters)> _calls = new();

    public ShopPreTransitionTests()
    {
        // Only the parameter names are kept, which is enough to tell a "tabIds" request from a
        // "tabId" one.
        Server.CallReceived += call => _calls.Add((call.Callable, string.Join(",", call.Parameters.Keys)));
    }

    /// <summary>
    /// A new handler serves each call, so what is remembered between calls does not live in the
    /// handler instance.
    /// </summary>
    private UIPreTransitionResult? Gate(UIPreTransitionRequest request) =>
        Await(() => new ShopPreTransitionHandler().RequestAsync(request));

    private List<string> ProductRequests() => _calls.Where(c => c.Callable == "getShopProductsCallable").Select(c => c.Parameters).ToList();

    [Fact]
    public void The_screen_fetches_every_tab_of_its_sections_in_one_request_once_a_day()
    {
        var handler = new ShopPreTransitionHandler();
        var screen = UIPreTransitionRequest.Screen(UIScreenTypes.ShopScreen, null, false);
        Assert.True(handler.CanHandle(screen));
        Assert.False(handler.CanHandle(UIPreTransitionRequest.Screen(UIScreenTypes.LobbyScreen, null, false)));
        // The ids follow the shop's layout and not their numeric order. The season tab 700000006
        // is absent, so opening the screen does not fetch it.
        Assert.Equal([700000003, 700000005, 700000004, 700000007, 700000001], ShopPreTransitionHandler.GetRequiredProductTabIdsForShopScreen());

        Assert.True(Gate(screen)!.success);
        // The second pass succeeds without sending anything, which the single request below
        // confirms.
        Assert.True(Gate(screen)!.success);

        var request = Assert.Single(ProductRequests());
        // The plural name proves that the tabs travelled together; a request for one tab uses
        // "tabId" and would not match.
        Assert.Contains("tabIds", request, StringComparison.Ordinal);
    }

    public static TheoryData<string, bool> PopupCases => new()
    {
        // popup data, fetched
        { "none", false },
        { "section 0", false },
        { "unknown section", false },
        { "currency section", true },
    };

    [Theory]
    [MemberData(nameof(PopupCases))]
    public void A_popup_fetches_the_tabs_of_its_section_only(string data, bool fetched)
    {
        // Missing data, section 0 and an unknown section lead to no tabs. The gate then has
        // nothing to fetch and must still let the popup open.
        IPopupData? popupData = data switch
        {
            "none" => null,
            "section 0" => ShopPopupData.ForSection(0, false),
            "unknown section" => ShopPopupData.ForSection(702999999, false),
            _ => ShopPopupData.ForSection(702000001, false),
        };

        Assert.True(Gate(UIPreTransitionRequest.Popup(UIPopupTypes.ShopPopup, popupData, false))!.success);

        Assert.Equal(fetched ? 1 : 0, ProductRequests().Count);
    }

    [Fact]
    public void A_forced_popup_fetches_again_and_a_failed_fetch_keeps_it_closed()
    {
        var popup = UIPreTransitionRequest.Popup(UIPopupTypes.ShopPopup, ShopPopupData.ForSection(702000001, false), false);
        // The second argument of ForSection asks for a fetch even when the section's tabs are
        // already loaded.
        var forced = UIPreTransitionRequest.Popup(UIPopupTypes.ShopPopup, ShopPopupData.ForSection(702000001, true), false);
        Assert.True(Gate(popup)!.success);
        Assert.True(Gate(popup)!.success);
        Assert.True(Gate(forced)!.success);
        // The first pass sends one request, the repeat none and the forced one another: 1 + 0 + 1
        // = 2.
        Assert.Equal(2, ProductRequests().Count);

        Server.Failures.FailFunction("getShopProductsCallable", "InternalError");
        // The request has to be forced, because an unforced one would be satisfied by the loaded
        // tabs and never meet the failure.
        var failed = Gate(forced)!;
        Assert.False(failed.success);
        Assert.Equal("InternalError", failed.errorCode);
    }
}
