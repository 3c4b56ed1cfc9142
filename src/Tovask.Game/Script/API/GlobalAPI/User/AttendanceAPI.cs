using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Touches the daily attendance when the game starts ("touchAttendanceCallable"). Main thread.</summary>
public sealed class AttendanceAPI : FirebasePrivateAPI
{
    public const string CallableName = "touchAttendanceCallable";

    public AttendanceAPI(Action<bool, string, JObject?>? callback)
    {
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => AttendanceHandler.Handle(server, this);
}
