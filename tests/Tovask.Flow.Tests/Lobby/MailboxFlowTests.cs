using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The mailbox of a lobby on the local back end: its list is asked for again on every opening that a newer mail makes
/// stale, also after a claim-all, and the claimed mails leave the account document, which stays bounded.
/// </summary>
[Collection("Global")]
public sealed class MailboxFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-mailbox-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static LocalGame Lobby(string folder)
    {
        var game = new LocalGame(folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        LobbyStart.Bring(game);
        return game;
    }

    // Opens the mailbox as its pre-transition handler does: true when a list request went out.
    private static bool Open(LocalGame game)
    {
        var answered = false;
        var request = game.Repository.mailContainer.RequestMailList((_, _, _) => answered = true, false);
        Assert.True(game.Host.StepUntil(() => answered, 600), "the mail list did not answer");
        return request != null;
    }

    private static void ClaimAll(LocalGame game)
    {
        var done = false;
        game.Repository.mailContainer.ClaimAllMails((success, code, _) =>
        {
            Assert.True(success, code);
            done = true;
        });
        Assert.True(game.Host.StepUntil(() => done, 600), "the claim-all did not answer");
    }

    [Fact]
    public void After_a_claim_all_a_mail_sent_later_is_listed_at_the_next_opening()
    {
        using var game = Lobby(_folder);
        var mails = game.Repository.mailContainer;
        Open(game);
        Assert.NotEmpty(mails.GetClaimableMails());
        ClaimAll(game);
        Assert.Empty(mails.GetClaimableMails());
        Assert.True(Open(game), "the mailbox reopened after the claim-all sent no list request");
        Assert.Empty(mails.GetDisplayMails());
        Assert.False(Open(game)); // nothing changed since: the list is fresh

        var id = LocalMailbox.SendGift(5);
        game.Host.Step(30);

        Assert.True(Open(game), "the reopened mailbox sent no list request");
        Assert.Equal(id, Assert.Single(mails.GetDisplayMails()).id);
    }

    [Fact]
    public void Claimed_mails_leave_the_account_document_over_many_mails()
    {
        using var game = Lobby(_folder);
        Open(game);
        ClaimAll(game);
        var gems = game.Repository.wealth.GetQuantity(ResourceType.neonStone);
        var sizes = new List<int>();
        for (var round = 0; round < 60; round++)
        {
            for (var i = 0; i < 5; i++)
            {
                LocalMailbox.SendGift(1);
            }

            game.Host.Step(5);
            Open(game);
            ClaimAll(game);
            sizes.Add(game.Document.ToString(Newtonsoft.Json.Formatting.None).Length);
        }

        // 300 mails sent and claimed: the document is as long after the last as after the first few.
        Assert.True(sizes[^1] <= sizes[1] + 200, $"the document grew from {sizes[1]} to {sizes[^1]} characters");
        var stored = (JArray)game.Document[MailContainer.CONTAINER_KEY]!;
        Assert.True(stored.Count <= 5, stored.Count + " mails kept");
        Assert.Equal(gems + 300, game.Repository.wealth.GetQuantity(ResourceType.neonStone));
        Assert.True(game.Repository.mailContainer.Count <= 5, game.Repository.mailContainer.Count + " mails on the device");
    }
}
