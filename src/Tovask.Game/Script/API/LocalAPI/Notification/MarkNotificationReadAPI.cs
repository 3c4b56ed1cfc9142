using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Marks a push notification read ("markNotificationReadCallable"); silent: no loading overlay and no error
/// popup, the caller alone sees a failure. The local server answers it in <see cref="MarkNotificationReadHandler"/>.
/// Main thread.</summary>
public sealed class MarkNotificationReadAPI : FirebasePrivateAPI
{
    public const string CallableName = "markNotificationReadCallable";

    public MarkNotificationReadAPI(string notificationId, Action<bool, string, JObject?>? completeAction)
    {
        this.notificationId = notificationId ?? string.Empty;
        EnableLoadingIndicator = false;
        UseDefaultErrorHandling = false;
        Add("notificationId", this.notificationId);
        SetCallback(completeAction);
    }

    public string notificationId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => MarkNotificationReadHandler.Handle(server, this);
}
