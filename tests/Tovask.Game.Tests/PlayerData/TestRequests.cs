using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.PlayerData;

/// <summary>A session-bound request whose local answer is given by the test.</summary>
internal sealed class TestPrivateRequest : FirebasePrivateAPI
{
    private readonly Func<JObject>? _answer;

    public TestPrivateRequest(string api, Func<JObject>? answer = null)
    {
        SetAPI(api);
        _answer = answer;
    }

    protected override JObject _CreateLocalResponse(ServerView server) => _answer?.Invoke() ?? base._CreateLocalResponse(server);
}

/// <summary>A request that needs no session and is not held back during maintenance.</summary>
internal sealed class TestGlobalRequest : FirebaseGlobalAPI
{
    public TestGlobalRequest(string api)
    {
        SetAPI(api);
    }
}
