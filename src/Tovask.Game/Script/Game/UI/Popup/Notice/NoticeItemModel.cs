namespace tovask;

/// <summary>One listed notice and its row's open state and measured height. Main thread.</summary>
public sealed class NoticeItemModel
{
    public NoticeItemModel(NoticeInfo notice)
    {
        Notice = notice;
    }

    public NoticeInfo Notice { get; private set; }

    public int Index { get; set; }

    public bool IsExpanded { get; set; }

    /// <summary>The open row's measured height; 0 until measured.</summary>
    public float ExpandedSize { get; set; }

    public string NoticeId => Notice?.noticeId ?? string.Empty;

    /// <summary>Takes the newer notice; a changed title or body has the open row measured again.</summary>
    public void UpdateNotice(NoticeInfo notice)
    {
        var old = Notice;
        Notice = notice;
        if (old == null || notice == null || !string.Equals(old.title, notice.title, StringComparison.Ordinal)
            || !string.Equals(old.body, notice.body, StringComparison.Ordinal))
        {
            ExpandedSize = 0;
        }
    }
}
