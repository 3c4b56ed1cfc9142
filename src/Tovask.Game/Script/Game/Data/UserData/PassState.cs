using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One entry of the "passStates" container as the server sent it. Main thread only.</summary>
public sealed class PassState : JsonRecord
{
    public PassState()
    {
    }

    public PassState(JObject? data)
        : base(data)
    {
    }
}
