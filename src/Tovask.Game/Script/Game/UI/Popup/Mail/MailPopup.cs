using Newtonsoft.Json.Linq;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The mailbox: the unread, unexpired mails (claimable first), each read, confirmed or claimed from its row, and a
/// claim of every reward at once; granted rewards open the common reward popup. One read or claim request at a time
/// (<c>_requesting</c>); every answer clears it and redraws. The list comes from the account's mail container, which
/// the popup's pre-transition step fills; when the server has announced a newer list than the one loaded, showing the
/// popup asks for it too (the container joins or skips a request already made). A button leads to the notices.
/// Main thread; lives from its spawn to its close.
/// </summary>
public class MailPopup : UIPopup, IMailItemActionHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public MailScrollAdapter? scrollAdapter;
    public GameObject? scrollViewRoot;
    public GameObject? nullRoot;
    public UICommonBtn? allReceiveButton;
    private bool _requesting;
#pragma warning restore IDE1006

    private int _requestVersion;

    public static MailContainer? MailContainer => GameContext.Repository?.mailContainer;

    public bool IsRequesting => _requesting;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        scrollAdapter?.SetActionHandler(this);
        base.ShowUI();
        RequestNewerList();
    }

    protected override void OnOpened() => Refresh();

    protected override void OnDisable()
    {
        _requestVersion++;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        scrollAdapter?.SetActionHandler(null);
        base.OnDestroy();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        var container = MailContainer;
        var items = container?.GetDisplayMails() ?? new List<MailInfo>();
        scrollViewRoot?.SetActive(true);
        scrollAdapter?.SetActionHandler(this);
        var listed = scrollAdapter != null && scrollAdapter.SetItems(items);
        scrollViewRoot?.SetActive(items.Count > 0);
        nullRoot?.SetActive(items.Count == 0);
        if (allReceiveButton != null)
        {
            allReceiveButton.GameObject.SetActive(items.Count > 0);
            var locked = container == null || _requesting || container.GetClaimableMails().Count == 0;
            allReceiveButton.SetState(locked ? CommonBtnState.HardLock : CommonBtnState.Normal, true);
        }

        if (container != null && listed)
        {
            container.ConfirmListSeen();
        }
    }

    public void OnMailReadRequested(MailInfo mail)
    {
        if (mail == null || _requesting || mail.read || MailContainer is not { } container)
        {
            return;
        }

        _requesting = true;
        var version = ++_requestVersion;
        container.MarkMailRead(mail.id, (_, _, _) =>
        {
            _requesting = false;
            if (IsAlive(version))
            {
                Refresh();
            }
        });
    }

    public void OnMailConfirmRequested(MailInfo mail) => OnMailReadRequested(mail);

    public void OnMailReceiveRequested(MailInfo mail)
    {
        if (mail == null || _requesting || !mail.IsClaimable || MailContainer is not { } container)
        {
            return;
        }

        _requesting = true;
        Refresh();
        var version = ++_requestVersion;
        container.ClaimMail(mail.id, (success, _, result) => OnClaimed(version, success, result));
    }

    public void OnClickAllReceive()
    {
        if (_requesting || MailContainer is not { } container || container.GetClaimableMails().Count == 0)
        {
            return;
        }

        _requesting = true;
        Refresh();
        var version = ++_requestVersion;
        container.ClaimAllMails((success, _, result) => OnClaimed(version, success, result));
    }

    /// <summary>Opens the notices over the mailbox.</summary>
    public void OnClickNotice()
    {
        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.NoticePopup, null, true, true);
    }

    /// <summary>The rewards of a claim answer: the JSON objects of its "rewards" array, in order.</summary>
    public static List<ConsumeData> ParseRewards(JObject? result)
    {
        var rewards = new List<ConsumeData>();
        if (result?["rewards"] is JArray array)
        {
            foreach (var token in array)
            {
                if (token is JObject entry)
                {
                    rewards.Add(new ConsumeData(entry));
                }
            }
        }

        return rewards;
    }

    private void OnClaimed(int version, bool success, JObject? result)
    {
        _requesting = false;
        if (!IsAlive(version))
        {
            return;
        }

        if (!success)
        {
            Refresh();
            return;
        }

        var rewards = ParseRewards(result);
        Refresh();
        if (rewards.Count > 0 && UIManager.HasInstance)
        {
            UIManager.Instance!.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, null), true, true);
        }
    }

    private void RequestNewerList()
    {
        if (MailContainer is not { HasPendingVersion: true } container)
        {
            return;
        }

        var version = ++_requestVersion;
        container.RequestMailList((_, _, _) =>
        {
            if (IsAlive(version) && !_requesting)
            {
                Refresh();
            }
        }, false);
    }

    private bool IsAlive(int version) => GameObject != null && !GameObject.IsDestroyed && version == _requestVersion && isOpen;
}
