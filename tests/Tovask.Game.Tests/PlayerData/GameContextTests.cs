/*
 * Follows server answers into the player's local repository and the server-side account, with a
 * real sign-in behind them. The constructor signs in u7 and opens a session, and the tests then
 * queue private requests whose canned answers carry item lists. Answers either merge or replace,
 * and a request with its own success handler opts out of both.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.PlayerData;

public sealed class GameContextTests : PlayerDataTest
{
    /// <summary>
    /// The order matters: tables and context come first, then the user is bound and confirmed, and
    /// only then is a session requested. The session id is read after the request has completed and
    /// handed to the post manager before any test sends a request.
    /// </summary>
    public GameContextTests()
    {
        LoadTables();
        GameContext.Instance.Init();
        GameContext.Instance.DataLoad("live", null);
        Assert.True(GameContext.Instance.BindAuthenticatedUser("u7", developerAccount: true));
        Assert.True(GameContext.Instance.ConfirmAuthenticatedUser());
        var start = new StartSessionAPI(null);
        start.PostQueue();
        Complete(start);
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
    }

    /// <summary>
    /// Wraps the data in an answer envelope, queues the request and steps until it completes, so
    /// callers can check the repository straight away.
    /// </summary>
    private FirebaseAPI Answer(JObject data, bool replace)
    {
        var request = new TestPrivateRequest("answer", () => new JObject { ["errorCode"] = string.Empty, ["data"] = data }) { IsReplaceData = replace };
        request.PostQueue();
        Complete(request);
        return request;
    }

    [Fact]
    public void Answers_merge_or_replace_into_the_repository_and_the_signed_in_players_server_account()
    {
        var repository = GameContext.Instance.gameDataRepository;
        // The first answer nests its items under updatedData and the second has them at the top
        // level; both forms are applied. Merging leaves the first item at 3 and moves the second
        // from 1 to 5.
        Answer(JObject.Parse("""{"updatedData":{"userItems":[{"id":103000001,"quantity":3},{"id":103000002,"quantity":1}]},"rewards":[]}"""), replace: false);
        Answer(JObject.Parse("""{"userItems":[{"id":103000002,"quantity":5}]}"""), replace: false);
        Assert.Equal(3, repository.itemContainer.GetQuantity(103000001));
        Assert.Equal(5, repository.itemContainer.GetQuantity(103000002));

        // In replace mode the list is taken as complete, so the item it omits drops to 0. The
        // server account checked below ends with the same single entry.
        Answer(JObject.Parse("""{"userItems":[{"id":103000002,"quantity":6}]}"""), replace: true);
        Assert.Equal(0, repository.itemContainer.GetQuantity(103000001));

        Assert.Equal("u7", Server.UserId);
        var items = (JArray)Server.GetAccountDocument()["userItems"]!;
        Assert.Equal("""[{"id":103000002,"quantity":6}]""", items.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Empty(Server.Store.Load("live", string.Empty));
    }

    [Fact]
    public void A_request_with_its_own_success_handler_leaves_the_account_alone()
    {
        var request = new TestPrivateRequest("own", () => new JObject { ["errorCode"] = string.Empty, ["data"] = JObject.Parse("""{"userItems":[{"id":103000001,"quantity":9}]}""") });
        // Even an empty handler is enough to switch off the default handling, so the quantity of 9
        // never reaches the repository.
        request.OnTransportSuccess.Add(_ => { });
        request.PostQueue();
        Complete(request);
        Assert.Equal(0, GameContext.Instance.gameDataRepository.itemContainer.GetQuantity(103000001));
    }
}
