using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The profile's and the account's requests from the lobby: the only code that builds them (the nickname, the profile
/// icon, the account's withdrawal). Each is sent on the queue; after its answer is merged it raises
/// <see cref="Changed"/>, which the bars that show the player's name and icon redraw on. Main thread only.
/// </summary>
public static class ProfileService
{
    /// <summary>Raised after a profile answer was merged into the account.</summary>
    public static event Action? Changed;

    private static void RaiseChanged() => Changed?.Invoke();

    public static ServiceCall ChangeNickname(string nickname, Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback, RaiseChanged);
        var request = new ChangeUserNicknameAPI(nickname, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    public static ServiceCall ChangeProfileIcon(int iconId, Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback, RaiseChanged);
        var request = new ChangeUserProfileIconAPI(iconId, call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Asks the server to withdraw the signed-in account.</summary>
    public static ServiceCall WithdrawAccount(Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback, RaiseChanged);
        var request = new WithdrawAccountAPI(call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }
}
