using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The mailbox's and the notice list's requests: the only code that builds them. Each operation checks what the client
/// can tell alone, sends the request on the queue, keeps the container's versions and badge after the answer is merged
/// and completes the call the view awaits; an answer that arrives after a user change reports the container's session-change
/// code. The containers' own senders are thin calls into these. Main thread only.
/// </summary>
public static class MailService
{
    public static ServiceCall RequestMailList(MailContainer mails, Action<bool, string, JObject?>? callback, bool forced)
    {
        var call = new ServiceCallBuilder(callback);
        if (!ServerDataRequestCache.TryBeginRequest(MailContainer.CONTAINER_KEY, 0, forced))
        {
            call.Callback(true, string.Empty, null);
            return call.Finish(null);
        }

        var requestVersion = mails.RemoteLatestVersion;
        var session = mails.RuntimeSession;
        var request = new GetMailListAPI(null);
        request.CompletedInternal.Add(api => ServerDataRequestCache.EndRequest(MailContainer.CONTAINER_KEY, 0, api.TransportSuccess));
        request.AddCallback((success, code, result) =>
        {
            if (session != mails.RuntimeSession)
            {
                call.Callback(false, MailContainer.MailRuntimeSessionChanged, result);
                return;
            }

            if (success)
            {
                mails.ConfirmListLoaded(requestVersion);
            }

            call.Callback(success, code, result);
        });
        request.PostQueue();
        return call.Finish(request);
    }

    public static ServiceCall MarkMailRead(MailContainer mails, string? mailId, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        if (string.IsNullOrEmpty(mailId))
        {
            call.Callback(false, MailContainer.InvalidMailId, null);
            return call.Finish(null);
        }

        var mail = mails.Get(mailId);
        if (mail == null)
        {
            call.Callback(false, MailContainer.MailNotFound, null);
            return call.Finish(null);
        }

        if (mail.read)
        {
            call.Callback(true, string.Empty, null);
            return call.Finish(null);
        }

        var request = new MarkMailReadAPI(mailId, null);
        Guard(mails, request, call, () =>
        {
            mails.Get(mailId)?.MarkRead();
            mails.RefreshMailRedDot();
        });
        return call.Finish(request);
    }

    public static ServiceCall ClaimMail(MailContainer mails, string? mailId, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        if (string.IsNullOrEmpty(mailId))
        {
            call.Callback(false, MailContainer.InvalidMailId, null);
            return call.Finish(null);
        }

        var request = new ClaimMailAPI(mailId, null);
        Guard(mails, request, call, () => AfterClaim(mails));
        return call.Finish(request);
    }

    public static ServiceCall ClaimAllMails(MailContainer mails, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new ClaimAllMailAPI(null);
        Guard(mails, request, call, () => AfterClaim(mails));
        return call.Finish(request);
    }

    // A claim changed the server's mailbox (the claimed mails leave it): the next opening asks for the list again
    // rather than trusting the cached one, so a mail sent after the claim shows.
    private static void AfterClaim(MailContainer mails)
    {
        ServerDataRequestCache.Invalidate(MailContainer.CONTAINER_KEY, 0);
        mails.RefreshMailRedDot();
    }

    public static ServiceCall RequestNoticeList(NoticeContainer notices, Action<bool, string, JObject?>? callback, bool forced, int limit)
    {
        var call = new ServiceCallBuilder(callback);
        if (!ServerDataRequestCache.TryBeginRequest(NoticeContainer.CacheDataKey, 0, forced))
        {
            call.Callback(true, string.Empty, null);
            return call.Finish(null);
        }

        var session = notices.RuntimeSession;
        var request = new GetNoticesAPI(limit, null);
        request.CompletedInternal.Add(api => ServerDataRequestCache.EndRequest(NoticeContainer.CacheDataKey, 0, api.TransportSuccess));
        request.AddCallback((success, code, result) =>
        {
            if (session != notices.RuntimeSession)
            {
                call.Callback(false, NoticeContainer.NoticeRuntimeSessionChanged, result);
                return;
            }

            if (success)
            {
                notices.ApplyListResult(result);
            }

            call.Callback(success, code, result);
        });
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Sends the read mark up to <paramref name="target"/>, a version the container has already checked.</summary>
    public static ServiceCall MarkNoticesRead(NoticeContainer notices, long target, Action<bool, string, JObject?>? callback)
    {
        var call = new ServiceCallBuilder(callback);
        var session = notices.RuntimeSession;
        var request = new MarkNoticesReadAPI(target, null);
        request.AddCallback((success, code, result) =>
        {
            if (session != notices.RuntimeSession)
            {
                call.Callback(false, NoticeContainer.NoticeRuntimeSessionChanged, result);
                return;
            }

            if (success)
            {
                notices.ApplyReadVersion(target);
            }

            call.Callback(success, code, result);
        });
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Posts a mail request whose answer counts only for the user it was sent for.</summary>
    private static void Guard(MailContainer mails, FirebaseAPI request, ServiceCallBuilder call, Action onSuccess)
    {
        var session = mails.RuntimeSession;
        request.AddCallback((success, code, result) =>
        {
            if (session != mails.RuntimeSession)
            {
                call.Callback(false, MailContainer.MailRuntimeSessionChanged, result);
                return;
            }

            if (success)
            {
                onSuccess();
            }

            call.Callback(success, code, result);
        });
        request.PostQueue();
    }
}
