using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The nickname change: the text field filters keystrokes by the nickname rule; with a rename ticket the free button
/// spends it, without one the paid button shows the price in neon stone. Which one pays is the server's to settle (a
/// ticket when one is held); the popup only offers the button. One request at a time; a refused rename leaves the
/// popup open with the typed text. Main thread; lives from its spawn to its close.
/// </summary>
public class ProfileEditNamePopup : UIPopup
{
    public const int NICKNAME_CHANGE_TICKET_ITEM_ID = 103300001;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public TextInput? nicknameInput;
    public UICommonBtn? paidButton;
    public Button? freeButton;
    public GameObject? freeButtonRoot;
    public Label? paidCostText;
    private ProfileEditNamePopupData? _data;
    private AccountInfo? _accountInfo;
    private bool _requesting;
    private bool _hasTicket;
#pragma warning restore IDE1006

    private bool _inputBound;

    public static int PaidCost => Math.Max(0, ConfigTable.profileNicknameChangeCost);

    public bool IsRequesting => _requesting;

    public bool HasTicket => _hasTicket;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        _data = popupData as ProfileEditNamePopupData;
        _accountInfo = GameContext.Repository?.accountInfo;
        _requesting = false;
        if (nicknameInput != null)
        {
            if (!_inputBound)
            {
                _inputBound = true;
                nicknameInput.Validator = ProfileNicknameInputValidator.Validate;
                nicknameInput.ValueChanged += OnNicknameValueChanged;
            }

            nicknameInput.CharacterLimit = ProfileNicknamePolicy.MaxLength;
            nicknameInput.SetTextWithoutNotify(string.Empty);
        }

        base.ShowUI();
    }

    /// <summary>Whether the text in the field may replace the account's nickname.</summary>
    public bool CanChange => _accountInfo != null && nicknameInput != null && ProfileNicknamePolicy.CanChange(nicknameInput.Text, _accountInfo.nickName);

    protected override void OnOpened() => Refresh();

    protected override void _DrawContents()
    {
        base._DrawContents();
        _hasTicket = ResourceService.Get(ConsumeType.Item, NICKNAME_CHANGE_TICKET_ITEM_ID) > 0;
        var allowed = CanChange;
        freeButtonRoot?.SetActive(_hasTicket);
        if (freeButton != null)
        {
            freeButton.Interactable = allowed && _hasTicket && !_requesting;
        }

        if (paidCostText != null)
        {
            paidCostText.Text = PaidCost.ToString(CultureInfo.InvariantCulture);
        }

        if (paidButton != null)
        {
            paidButton.GameObject.SetActive(!_hasTicket);
            if (!_hasTicket)
            {
                var state = !allowed || _requesting ? CommonBtnState.HardLock
                    : ResourceService.Check((int)ResourceType.neonStone, PaidCost) ? CommonBtnState.Normal : CommonBtnState.SoftLock;
                paidButton.SetState(state, true);
            }
        }
    }

    public void OnNicknameValueChanged(string value)
    {
        if (isOpen)
        {
            SetDirty();
        }
    }

    public void OnClickFreeChange()
    {
        if (!_hasTicket || _requesting || !CanChange)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        Request();
    }

    public void OnClickPaidChange()
    {
        if (_hasTicket || _requesting || !CanChange || !ResourceService.Check((int)ResourceType.neonStone, PaidCost))
        {
            return;
        }

        Request();
    }

    /// <summary>The soft-locked paid button: the warning and a toast that says what is short.</summary>
    public void OnClickPaidLocked()
    {
        LobbyFeedback.Toast(LocalizationManager.GetLoc("msg", GrowthSimulation.NotEnoughResource));
    }

    private void Request()
    {
        var nickname = ProfileNicknamePolicy.Normalize(nicknameInput?.Text);
        _requesting = true;
        SetDirty();
        ChangeAsync(nickname).Forget();
    }

    private async Task ChangeAsync(string nickname)
    {
        var outcome = await ProfileService.ChangeNickname(nickname);
        OnChanged(outcome.Success);
    }

    private void OnChanged(bool success)
    {
        _requesting = false;
        if (GameObject == null || GameObject.IsDestroyed)
        {
            return;
        }

        if (!success)
        {
            SetDirty();
            return;
        }

        _data?.onChanged?.Invoke();
        UIManager.Instance?.hudManager.RefreshUI();
        ClosePopup(true);
    }
}
