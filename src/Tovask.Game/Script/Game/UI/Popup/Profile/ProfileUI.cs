using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The player's profile badge in the lobby's top bar: level, the experience gauge toward the next level, the name (the
/// nickname once one is set, else the public user id) and the profile icon. Tapping the name copies the public user id;
/// tapping the badge opens the player's profile. Main thread.
/// </summary>
public class ProfileUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? expGauge;
    public Label? leveltext;
    public Label? nameText;
    public AddressableImage? profileImage;
    public AccountInfo? accountInfo;
#pragma warning restore IDE1006

    public override void ShowUI()
    {
        accountInfo = GameContext.Repository?.accountInfo;
        base.ShowUI();
    }

    /// <summary>The share of the way from the level's experience to the next level's (full at the last level).</summary>
    public static float ExpFill(int level, long exp)
    {
        if (!TableBootstrap.IsCreated)
        {
            return 0f;
        }

        var current = TableBootstrap.PlayerExp.Get(level);
        var next = TableBootstrap.PlayerExp.Get(level + 1);
        if (next == null)
        {
            return 1f;
        }

        var start = current?.needExp ?? 0;
        var span = next.needExp - start;
        return span <= 0 ? 1f : Math.Clamp((float)(exp - start) / span, 0f, 1f);
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        accountInfo = GameContext.Repository?.accountInfo ?? accountInfo;
        var account = accountInfo;
        if (account == null)
        {
            return;
        }

        if (expGauge != null)
        {
            expGauge.FillAmount = ExpFill(account.level, account.exp);
        }

        if (nameText != null)
        {
            nameText.Text = DisplayName(account);
        }

        if (leveltext != null)
        {
            leveltext.Text = string.Format(CultureInfo.InvariantCulture, "{0}", account.level);
        }

        profileImage?.SetAtlasSprite(ProfileIconService.AtlasKey, ProfileIconService.GetSpriteName(account.iconId));
    }

    /// <summary>The name the badge shows: the nickname, or the public user id while none is set.</summary>
    public static string DisplayName(AccountInfo account) =>
        string.IsNullOrWhiteSpace(account.nickName) ? account.publicUserId ?? string.Empty : account.nickName!;

    public void OnClickName()
    {
        if (nameText != null && !string.IsNullOrEmpty(accountInfo?.publicUserId))
        {
            LobbyFeedback.Click();
            ClipboardUtil.Copy(accountInfo!.publicUserId!);
        }
    }

    public void OnClickProfile()
    {
        if (ProfilePopupData.Self is { } data)
        {
            LobbyFeedback.Click();
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ProfilePopup, data, true, true);
        }
    }
}
