using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The profile's and the account's requests from the lobby: the only code that builds them (the nickname, the profile
/// icon, the account's withdrawal). Each is sent on the queue; the call completes after its answer is merged, and the
/// view that awaited it redraws what it shows. Main thread only.
/// </summary>
public static class ProfileService
{
    public static ServiceCall ChangeNickname(string nickname, Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new ChangeUserNicknameAPI(nickname, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    public static ServiceCall ChangeProfileIcon(int iconId, Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new ChangeUserProfileIconAPI(iconId, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Asks the server to withdraw the signed-in account.</summary>
    public static ServiceCall WithdrawAccount(Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new WithdrawAccountAPI(call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }
}
