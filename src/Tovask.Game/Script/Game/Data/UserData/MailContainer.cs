using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's mailbox ("mailInfos"), saved in the repository's blob. Its senders are thin calls into
/// <see cref="MailService"/>, which builds the mail requests. Orders the mails for display and claiming, and drives the mail badge from the latest mail version the server announces against the
/// versions loaded and seen. A runtime-session counter makes answers that arrive after a user change report
/// "MailRuntimeSessionChanged"; every list request ends its cache entry from its completion hook, so an interrupted or
/// cancelled request never leaves the entry in flight. Main thread only; lives as long as the repository.
/// </summary>
public sealed class MailContainer : ServerContainer<string, MailInfo>
{
    public const string CONTAINER_KEY = "mailInfos";
    public const string InvalidMailId = "InvalidMailId";
    public const string MailNotFound = "MailNotFound";
    public const string MailRuntimeSessionChanged = "MailRuntimeSessionChanged";

    private long _remoteLatestVersion;
    private long _sessionLoadedVersion;
    private long _sessionSeenVersion;
    private int _runtimeSession;

    public MailContainer()
    {
        SetUp();
    }

    public MailContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public long RemoteLatestVersion => _remoteLatestVersion;

    /// <summary>The loaded version stored on the device (kept by the content-state listeners; 0 without them).</summary>
    public long LocalLoadedVersion => FirebaseContentStateManager.Current?.LocalMailLoadedVersion ?? 0;

    /// <summary>The seen version stored on the device (kept by the content-state listeners; 0 without them).</summary>
    public long LocalSeenVersion => FirebaseContentStateManager.Current?.LocalMailSeenVersion ?? 0;

    public long LoadedVersion => Math.Max(LocalLoadedVersion, _sessionLoadedVersion);

    public long SeenVersion => Math.Max(LocalSeenVersion, _sessionSeenVersion);

    public bool HasPendingVersion => LoadedVersion < _remoteLatestVersion;

    public bool HasUnseenVersion => SeenVersion < _remoteLatestVersion;

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        RefreshMailRedDot();
        return result;
    }

    public override bool UpdateJson(JObject? data)
    {
        var result = base.UpdateJson(data);
        RefreshMailRedDot();
        return result;
    }

    public FirebaseAPI? RequestMailList(Action<bool, string, JObject?>? callback, bool forced) =>
        MailService.RequestMailList(this, callback, forced).Request;

    public FirebaseAPI? MarkMailRead(string? mailId, Action<bool, string, JObject?>? callback) =>
        MailService.MarkMailRead(this, mailId, callback).Request;

    public FirebaseAPI? ClaimMail(string? mailId, Action<bool, string, JObject?>? callback) =>
        MailService.ClaimMail(this, mailId, callback).Request;

    public FirebaseAPI ClaimAllMails(Action<bool, string, JObject?>? callback) =>
        MailService.ClaimAllMails(this, callback).Request!;

    /// <summary>The user session the container serves; an answer sent in another one is not applied.</summary>
    internal int RuntimeSession => _runtimeSession;

    /// <summary>A list answer for <paramref name="requestVersion"/> arrived: the loaded version, the cache and the badge.</summary>
    internal void ConfirmListLoaded(long requestVersion)
    {
        _sessionLoadedVersion = Math.Max(_sessionLoadedVersion, requestVersion);
        FirebaseContentStateManager.Current?.ConfirmMailListLoaded(requestVersion);
        if (LoadedVersion >= _remoteLatestVersion)
        {
            ServerDataRequestCache.MarkFresh(CONTAINER_KEY, 0);
        }

        RefreshMailRedDot();
    }

    /// <summary>The claimable mails, in display order.</summary>
    public List<MailInfo> GetClaimableMails() => Sorted(m => m.IsClaimable);

    /// <summary>The mails that are neither expired nor read, in display order.</summary>
    public List<MailInfo> GetDisplayMails() => Sorted(m => !m.IsExpired && !m.read);

    public bool HasRedDotTarget() => hasItems.Values.Any(m => m != null && m.NeedRedDot);

    public void ConfirmListSeen()
    {
        _sessionSeenVersion = Math.Max(_sessionSeenVersion, LoadedVersion);
        FirebaseContentStateManager.Current?.ConfirmMailListSeen(_sessionSeenVersion);
        RefreshMailRedDot();
    }

    /// <summary>
    /// The mail badge: on while the seen version is below the server's latest; before the first mail state of this
    /// run has arrived, the badge the device stored last time; the result is stored for the next start.
    /// </summary>
    public void RefreshMailRedDot()
    {
        var states = FirebaseContentStateManager.Current;
        var on = SeenVersion < _remoteLatestVersion || (states is { IsMailStateReady: false } && states.LocalMailRedDotState);
        RedDotService.Set(RedDotKey.Mail, on);
        states?.SaveMailRedDotState(on);
    }

    public void SetRemoteLatestVersion(long latestVersion)
    {
        _remoteLatestVersion = Math.Max(0, latestVersion);
        if (LoadedVersion < _remoteLatestVersion)
        {
            ServerDataRequestCache.Invalidate(CONTAINER_KEY, 0);
        }

        RefreshMailRedDot();
    }

    public void ResetRuntimeState()
    {
        _sessionLoadedVersion = 0;
        _sessionSeenVersion = 0;
        _remoteLatestVersion = 0;
        _runtimeSession++;
        hasItems.Clear();
        ServerDataRequestCache.Invalidate(CONTAINER_KEY, 0);
        RedDotService.Clear(RedDotKey.Mail);
    }

    /// <summary>Display order: claimable first, then unread, then newest, then by id (ordinal).</summary>
    public static int CompareMail(MailInfo? a, MailInfo? b)
    {
        if (a == null || b == null)
        {
            return a == null ? (b == null ? 0 : 1) : -1;
        }

        var order = b.IsClaimable.CompareTo(a.IsClaimable);
        if (order != 0)
        {
            return order;
        }

        order = a.read.CompareTo(b.read);
        if (order != 0)
        {
            return order;
        }

        order = b.createdAt.CompareTo(a.createdAt);
        return order != 0 ? order : string.CompareOrdinal(a.id, b.id);
    }

    protected override bool _ExportKey(JObject? data, out string key) => MailInfo.TryParseMailId(data, out key);

    protected override MailInfo? _CreateData(JObject data) => new(data);

    protected override MailInfo? _CreateData(string key) => new(key);

    private List<MailInfo> Sorted(Func<MailInfo, bool> filter)
    {
        var list = hasItems.Values.Where(m => m != null && filter(m)).Select(m => m!).ToList();
        // A stable sort keeps insertion order as the last tie-break.
        return list.Select((mail, index) => (mail, index))
            .OrderBy(p => p, Comparer<(MailInfo mail, int index)>.Create((x, y) =>
            {
                var order = CompareMail(x.mail, y.mail);
                return order != 0 ? order : x.index.CompareTo(y.index);
            }))
            .Select(p => p.mail)
            .ToList();
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
