using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The profile icon choice: every visible icon in a grid (locked ones under a lock), a large preview of the icon last
/// tapped and the change button, which takes the last unlocked icon tapped. A locked icon can be previewed but not
/// chosen. One request at a time. Main thread; lives from its spawn to its close.
/// </summary>
public class ProfileEditProfilePopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? previewImage;
    public ProfileIconScrollAdapter? scrollAdapter;
    public UICommonBtn? changeButton;
    private readonly List<ProfileIconData> _items = new();
    private ProfileEditProfilePopupData? _data;
    private AccountInfo? _accountInfo;
    private ProfileIconData? _focusedData;
    private bool _focusedUnlocked;
    private int _currentIconId;
    private int _selectedIconId;
    private bool _requesting;
#pragma warning restore IDE1006

    public ProfileIconData? FocusedData => _focusedData;

    public int SelectedIconId => _selectedIconId;

    public bool IsRequesting => _requesting;

    public override void ShowUI()
    {
        _data = popupData as ProfileEditProfilePopupData;
        _accountInfo = GameContext.Repository?.accountInfo;
        _requesting = false;
        _items.Clear();
        if (TableBootstrap.IsCreated)
        {
            _items.AddRange(TableBootstrap.ProfileIcon.GetVisibleList());
        }

        _currentIconId = _selectedIconId = _accountInfo?.iconId ?? 0;
        _focusedData = ProfileIconService.TryGet(_currentIconId, out var current) && current!.visible ? current : _items.FirstOrDefault();
        _focusedUnlocked = ProfileIconService.IsUnlocked(_focusedData);
        base.ShowUI();
    }

    protected override void OnOpened() => Refresh();

    protected override void _DrawContents()
    {
        base._DrawContents();
        previewImage?.SetAtlasSprite(ProfileIconService.AtlasKey, _focusedData?.icon ?? string.Empty);
        scrollAdapter?.SetItems(_items, _focusedData?.id ?? 0, OnProfileIconClicked);
        DrawChangeButton();
    }

    /// <summary>Hard-locked while requesting, without focus or on the current icon; soft-locked on a locked icon.</summary>
    public CommonBtnState ChangeButtonState =>
        _requesting || _focusedData == null ? CommonBtnState.HardLock
        : !_focusedUnlocked ? CommonBtnState.SoftLock
        : _selectedIconId == _currentIconId ? CommonBtnState.HardLock
        : CommonBtnState.Normal;

    public void OnProfileIconClicked(ProfileIconData data, bool unlocked)
    {
        if (data == null || _requesting)
        {
            return;
        }

        _focusedData = data;
        _focusedUnlocked = unlocked;
        if (unlocked)
        {
            _selectedIconId = data.id;
        }

        previewImage?.SetAtlasSprite(ProfileIconService.AtlasKey, data.icon);
        scrollAdapter?.SetFocusedIconId(data.id);
        DrawChangeButton();
    }

    public void OnClickChange()
    {
        if (_requesting || !_focusedUnlocked || _selectedIconId <= 0 || _selectedIconId == _currentIconId)
        {
            return;
        }

        _requesting = true;
        DrawChangeButton();
        ChangeAsync(_selectedIconId).Forget();
    }

    private async Task ChangeAsync(int iconId)
    {
        var outcome = await ProfileService.ChangeProfileIcon(iconId);
        OnChanged(outcome.Success);
    }

    /// <summary>The soft-locked change button on a locked icon: the warning and a toast.</summary>
    public void OnClickChangeLocked() => LobbyFeedback.Toast(LocalizationManager.GetLoc("msg", ChangeUserProfileIconHandler.IconLocked));

    private void OnChanged(bool success)
    {
        _requesting = false;
        if (GameObject == null || GameObject.IsDestroyed)
        {
            return;
        }

        if (!success)
        {
            DrawChangeButton();
            return;
        }

        _data?.onChanged?.Invoke();
        UIManager.Instance?.hudManager.RefreshUI();
        ClosePopup(true);
    }

    private void DrawChangeButton() => changeButton?.SetState(ChangeButtonState, true);
}
