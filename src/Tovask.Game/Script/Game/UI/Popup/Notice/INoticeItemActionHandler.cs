namespace tovask;

/// <summary>A row handler's view of the notice list: a row asks to open or close.</summary>
public interface INoticeItemActionHandler
{
    void OnNoticeToggleRequested(NoticeItemModel model);
}
