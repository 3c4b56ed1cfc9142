using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The local-answer switch of the profile requests, copied into each when it is built.</summary>
public static class ProfileAPISettings
{
    public static bool UseLocalAPI { get; set; }
}

/// <summary>The nickname rule: composed form, trimmed; 2 to 14 text elements (at most 8 with Hangul or CJK), only
/// ASCII letters and digits, Hangul and CJK ideographs. Stateless.</summary>
public static class NicknamePolicy
{
    public static string Normalize(string? text) => string.IsNullOrEmpty(text) ? string.Empty : text.Normalize(NormalizationForm.FormC).Trim();

    public static bool IsValid(string? nickname)
    {
        var text = Normalize(nickname);
        var elements = new StringInfo(text).LengthInTextElements;
        var wide = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            var hangul = v is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F;
            var cjk = v is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF;
            var ascii = v is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z';
            if (!hangul && !cjk && !ascii)
            {
                return false;
            }

            wide |= hangul || cjk;
        }

        return elements >= 2 && elements <= (wide ? 8 : 14);
    }
}

/// <summary>Changes the nickname ("changeUserNicknameCallable"), sent normalised. The local server answers it in
/// <see cref="ChangeUserNicknameHandler"/>. Main thread.</summary>
public sealed class ChangeUserNicknameAPI : FirebasePrivateAPI
{
    public const string CallableName = "changeUserNicknameCallable";

    public ChangeUserNicknameAPI(string? nickname, Action<bool, string, JObject?>? completeAction)
    {
        LocalAPI = ProfileAPISettings.UseLocalAPI;
        Nickname = NicknamePolicy.Normalize(nickname);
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
