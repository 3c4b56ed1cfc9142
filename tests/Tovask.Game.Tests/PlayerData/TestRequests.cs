using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask.Tests.Game.PlayerData;

/// <summary>A session-bound request whose local answer is given by the test (an empty acceptance by default).</summary>
internal sealed class TestPrivateRequest : FirebasePrivateAPI
{
    private readonly Func<JObject>? _answer;

    public TestPrivateRequest(string api, Func<JObject>? answer = null)
    {
        SetAPI(api);
        _answer = answer;
    }

    protected override JObject _CreateLocalResponse(ServerView server) => _answer?.Invoke() ?? CallEnvelope.Accept(new JObject());
}

/// <summary>A request that needs no session and is not held back during maintenance; its local answer is an empty
/// acceptance.</summary>
internal sealed class TestGlobalRequest : FirebaseGlobalAPI
{
    public TestGlobalRequest(string api)
    {
        SetAPI(api);
    }

    protected override JObject _CreateLocalResponse(ServerView server) => CallEnvelope.Accept(new JObject());
}
