using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "touchAttendanceCallable": accepted with no changed data. Stateless; main thread.</summary>
public static class AttendanceHandler
{
    public static JObject Handle(ServerView server, AttendanceAPI request) => CallEnvelope.Accept(new JObject());
}
