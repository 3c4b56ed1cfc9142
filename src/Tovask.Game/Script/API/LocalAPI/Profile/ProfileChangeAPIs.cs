using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The local-answer switch of the profile requests, copied into each when it is built.</summary>
public static class ProfileAPISettings
{
    public static bool UseLocalAPI { get; set; }
}

/// <summary>Changes the nickname ("changeUserNicknameCallable"), sent normalised. The local server answers it in
/// <see cref="ChangeUserNicknameHandler"/>. Main thread.</summary>
public sealed class ChangeUserNicknameAPI : FirebasePrivateAPI
{
    public const string CallableName = "changeUserNicknameCallable";

    public ChangeUserNicknameAPI(string? nickname, Action<bool, string, JObject?>? completeAction)
    {
        LocalAPI = ProfileAPISettings.UseLocalAPI;
        Nickname = ProfileNicknamePolicy.Normalize(nickname);
        Add("nickName", Nickname);
        SetCallback(completeAction);
    }

    public string Nickname { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ChangeUserNicknameHandler.Handle(server, this);
}

/// <summary>Changes the profile icon ("changeUserProfileIconCallable"). The local server answers it in
/// <see cref="ChangeUserProfileIconHandler"/>. Main thread.</summary>
public sealed class ChangeUserProfileIconAPI : FirebasePrivateAPI
{
    public const string CallableName = "changeUserProfileIconCallable";

    public ChangeUserProfileIconAPI(int iconId, Action<bool, string, JObject?>? completeAction)
    {
        LocalAPI = ProfileAPISettings.UseLocalAPI;
        IconId = iconId;
        Add("iconId", iconId);
        SetCallback(completeAction);
    }

    public int IconId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ChangeUserProfileIconHandler.Handle(server, this);
}
