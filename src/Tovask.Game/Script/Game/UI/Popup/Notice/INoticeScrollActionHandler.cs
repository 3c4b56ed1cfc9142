namespace tovask;

/// <summary>What the notice list tells its popup: a row was opened.</summary>
public interface INoticeScrollActionHandler
{
    void OnNoticeExpanded(NoticeInfo notice);
}
