/*
 * Checks a repository load in which the one registered block has nothing to request.
 * QuietRepository registers QuietBlock during Init, and LoadServerData must then report through
 * both its callback and the returned batch. Engine state is reset before and after the test.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

[Collection("Global")]
public sealed class ServerDataRequestTests : IDisposable
{
    public ServerDataRequestTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    private sealed class QuietBlock : ServerData, IServerDataRequest
    {
        public QuietBlock()
        {
            DataKey = "quiet";
        }

        /// <summary>
        /// Null here means that there is nothing to fetch.
        /// </summary>
        public List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete) => null;
    }

    private sealed class QuietRepository : ServerDataRepository
    {
        protected override void _Init() => DataDict.Add("quiet", new QuietBlock());
    }

    [Fact]
    public void Server_fetch_without_requests_completes_at_once_with_success()
    {
        var repo = new QuietRepository();
        repo.Init();
        var results = new List<(bool, string)>();

        var batch = repo.LoadServerData((ok, code, _) => results.Add((ok, code)));

        // One success with an empty code has to arrive before LoadServerData returns, since
        // nothing is awaited.
        Assert.Equal(new[] { (true, string.Empty) }, results);
        Assert.True(batch.isDone);
    }
}
