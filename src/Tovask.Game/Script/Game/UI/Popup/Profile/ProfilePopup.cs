using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A player's profile: nickname (the public id when there is none), icon and public id; for the player's own profile
/// the nickname and icon editors. The data is resolved before the popup opens; data for the player's own profile that
/// nothing resolved is taken as the player's account. Main thread; lives from its spawn to its close.
/// </summary>
public class ProfilePopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? profileImage;
    public Label? nicknameText;
    public Label? uidText;
    public GameObject? profileEditButtonRoot;
    public GameObject? nicknameEditButtonRoot;
    private ProfilePopupData? _data;
    private IUserProfile? _profile;
#pragma warning restore IDE1006

    public IUserProfile? Profile => _profile;

    public bool IsSelf => _data?.IsSelf == true;

    public override void ShowUI()
    {
        _data = popupData as ProfilePopupData;
        var account = GameContext.Repository?.accountInfo;
        if (_data is { Profile: null } unresolved && unresolved.TargetsSelf(account) && account != null)
        {
            unresolved.Resolve(account.userId ?? string.Empty, account, true);
        }

        _profile = _data?.Profile ?? account;
        base.ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_profile == null)
        {
            return;
        }

        var uid = PublicUserId(_profile);
        if (nicknameText != null)
        {
            nicknameText.Text = string.IsNullOrWhiteSpace(_profile.nickName) ? uid : _profile.nickName!;
        }

        profileImage?.SetAtlasSprite(ProfileIconService.AtlasKey, ProfileIconService.GetSpriteName(_profile.iconId));
        if (uidText != null)
        {
            uidText.Text = uid;
        }

        profileEditButtonRoot?.SetActive(IsSelf);
        nicknameEditButtonRoot?.SetActive(IsSelf);
    }

    /// <summary>The public id of the player's account or of another player's profile; empty otherwise.</summary>
    public static string PublicUserId(IUserProfile? profile) => profile switch
    {
        AccountInfo account => account.publicUserId ?? string.Empty,
        UserProfile other => other.publicUserId ?? string.Empty,
        _ => string.Empty,
    };

    public void OnClickEditName()
    {
        if (!IsSelf)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ProfileEditNamePopup, new ProfileEditNamePopupData(OnProfileChanged), true, true);
    }

    public void OnClickEditProfile()
    {
        if (!IsSelf)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.ProfileEditProfilePopup, new ProfileEditProfilePopupData(OnProfileChanged), true, true);
    }

    public void OnClickCopyUid()
    {
        var uid = PublicUserId(_profile);
        if (uid.Length == 0)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        ClipboardUtil.Copy(uid);
    }

    public void OnProfileChanged()
    {
        _profile = GameContext.Repository?.accountInfo ?? _profile;
        Refresh();
        UIManager.Instance?.hudManager.RefreshUI();
    }
}
