using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One mail row: its text, the time left before it expires (ticking once a second of unscaled time while it has one),
/// the unread mark, the first reward (or the letter icon of a mail without one) and its claim or confirm button. Taps go
/// to the popup through <see cref="IMailItemActionHandler"/>. Main thread; reused by the list from row to row.
/// </summary>
public class MailItemView : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? contentsLabel;
    public Label? limitTimeLabel;
    public GameObject? unreadRoot;
    public GameObject? rewardRoot;
    public RewardUI? rewardView;
    public GameObject? defaultIcon;
    public UICommonBtn? receiveButton;
    public UICommonBtn? confirmButton;
    public string noLimitText = string.Empty;
    public string expiredText = "00:00:00";

    /// <summary>The "ui" text shown for a mail without expiry when <see cref="noLimitText"/> is empty.</summary>
    public string noLimitTextKey = string.Empty;
#pragma warning restore IDE1006

    private MailInfo? _mail;
    private IMailItemActionHandler? _actionHandler;
    private float _nextLimitTimeRefresh;

    public MailInfo? Mail => _mail;

    public void ShowUI(MailInfo? mail, IMailItemActionHandler? actionHandler)
    {
        _mail = mail;
        _actionHandler = actionHandler;
        _nextLimitTimeRefresh = 0;
        ShowUI();
    }

    public override void HideUI()
    {
        _mail = null;
        _actionHandler = null;
        base.HideUI();
    }

    public void OnClickMail()
    {
        if (_mail is { read: false, IsExpired: false } mail)
        {
            _actionHandler?.OnMailReadRequested(mail);
        }
    }

    public void OnClickReceive()
    {
        if (_mail is { IsClaimable: true } mail)
        {
            _actionHandler?.OnMailReceiveRequested(mail);
        }
    }

    public void OnClickConfirm()
    {
        if (_mail is { HasReward: false, read: false, IsExpired: false } mail)
        {
            _actionHandler?.OnMailConfirmRequested(mail);
        }
    }

    protected override void Update()
    {
        base.Update();
        // Only a mail that expires changes with time (its time left, then its button when it runs out).
        if (_mail is { expireAt: > 0 } && GameTime.UnscaledTime >= _nextLimitTimeRefresh)
        {
            SetDirty();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        var mail = _mail;
        if (mail == null)
        {
            return;
        }

        if (contentsLabel != null)
        {
            contentsLabel.Text = string.IsNullOrEmpty(mail.message) ? mail.title ?? string.Empty : mail.message!;
        }

        unreadRoot?.SetActive(!mail.read);
        var first = mail.HasReward ? mail.Rewards[0] : null;
        rewardRoot?.SetActive(first != null);
        defaultIcon?.SetActive(first == null);
        if (first != null)
        {
            rewardView?.ShowUI(first);
        }

        if (receiveButton != null)
        {
            receiveButton.GameObject.SetActive(mail.HasReward);
            receiveButton.SetState(mail.IsClaimable ? CommonBtnState.Normal : CommonBtnState.HardLock, true);
        }

        if (confirmButton != null)
        {
            confirmButton.GameObject.SetActive(!mail.HasReward);
            confirmButton.SetState(mail.read || mail.IsExpired ? CommonBtnState.HardLock : CommonBtnState.Normal, true);
        }

        DrawLimitTime(mail);
    }

    private void DrawLimitTime(MailInfo mail)
    {
        _nextLimitTimeRefresh = GameTime.UnscaledTime + 1f;
        if (limitTimeLabel == null)
        {
            return;
        }

        if (mail.expireAt < 1)
        {
            limitTimeLabel.Text = noLimitText.Length > 0 || noLimitTextKey.Length == 0 ? noLimitText : LocalizationManager.GetLoc("ui", noLimitTextKey);
            return;
        }

        var remaining = Math.Max(0, mail.expireAt - Timef.timestamp);
        limitTimeLabel.Text = remaining == 0 ? expiredText : TimeSpan.FromMilliseconds(remaining).RemainTimeText(RemainTimeTextFormat.Auto);
    }
}
