namespace tovask.Backend.Apps;

/// <summary>The settings an app of the back end is made from. A value; any thread.</summary>
public sealed record BackendAppOptions(string ApiKey, string AppId, string ProjectId, string MessageSenderId, string StorageBucket);
