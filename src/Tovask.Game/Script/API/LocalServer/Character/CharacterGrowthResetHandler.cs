using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "resetCharacterGrowthCallable": accepted with no changed data. Stateless; main thread.</summary>
public static class CharacterGrowthResetHandler
{
    public static JObject Handle(ServerView server, CharacterGrowthResetAPI request) => CallEnvelope.Accept(new JObject());
}
