using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The notices as rows that open to show their body. Opening an unread notice marks the notices read up to its version
/// on the server: one request at a time, and openings during a request are folded into the next one (the highest
/// version opened is the watermark). The list comes from the account's notice container, which the popup's
/// pre-transition step fills; when none has been loaded in this session yet, showing the popup asks for it. Main
/// thread; lives from its spawn to its close.
/// </summary>
public class NoticePopup : UIPopup, INoticeScrollActionHandler
{
    public const int ListLimit = 20;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public NoticeScrollAdapter? scrollAdapter;
    public GameObject? scrollViewRoot;
    public GameObject? nullRoot;
    private bool _readRequesting;
    private long _pendingReadVersion;
#pragma warning restore IDE1006

    private int _requestVersion;

    public static NoticeContainer? NoticeContainer => GameContext.Repository?.noticeContainer;

    public bool IsReadRequesting => _readRequesting;

    public long PendingReadVersion => _pendingReadVersion;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        scrollAdapter?.SetActionHandler(this);
        base.ShowUI();
        RequestListWhenMissing();
    }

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

    protected override void OnOpened() => Refresh();

    protected override void _DrawContents()
    {
        base._DrawContents();
        var container = NoticeContainer;
        var notices = container?.GetDisplayNotices() ?? new List<NoticeInfo>();
        scrollViewRoot?.SetActive(true);
        scrollAdapter?.SetActionHandler(this);
        var listed = scrollAdapter != null && scrollAdapter.SetItems(notices);
        scrollViewRoot?.SetActive(notices.Count > 0);
        nullRoot?.SetActive(notices.Count == 0);
        if (listed && container != null)
        {
            container.ConfirmListSeen();
        }
    }

    public void OnNoticeExpanded(NoticeInfo notice)
    {
        if (notice == null || notice.read)
        {
            return;
        }

        _pendingReadVersion = Math.Max(_pendingReadVersion, notice.version);
        TryRequestRead();
    }

    private void TryRequestRead()
    {
        if (_readRequesting || NoticeContainer is not { } container || container.LastReadNoticeVersion >= _pendingReadVersion)
        {
            return;
        }

        _readRequesting = true;
        var version = _requestVersion;
        container.MarkNoticesRead(_pendingReadVersion, (success, _, _) =>
        {
            _readRequesting = false;
            if (!IsAlive(version) || !success)
            {
                return;
            }

            scrollAdapter?.RefreshVisibleItems();
            if (NoticeContainer is { } now && _pendingReadVersion > now.LastReadNoticeVersion)
            {
                TryRequestRead();
            }
        });
    }

    private void RequestListWhenMissing()
    {
        if (NoticeContainer is not { } container || (container.GetDisplayNotices().Count > 0 && !container.HasPendingListVersion))
        {
            return;
        }

        var version = _requestVersion;
        container.RequestNoticeList((_, _, _) =>
        {
            if (IsAlive(version))
            {
                Refresh();
            }
        }, false, ListLimit);
    }

    private bool IsAlive(int version) => GameObject != null && !GameObject.IsDestroyed && version == _requestVersion && isOpen;
}
