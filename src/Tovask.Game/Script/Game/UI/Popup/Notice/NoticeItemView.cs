using System.Globalization;
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One notice row: title, publication date ("yy-MM-dd", local time), the pinned and unread marks and, while open, the
/// body. A tap asks the list to open or close it. Main thread; reused by the list from row to row.
/// </summary>
public class NoticeItemView : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleLabel;
    public Label? dateLabel;
    public Label? contentsLabel;
    public GameObject? expandContentsRoot;
    public GameObject? layoutRoot;
    public GameObject? pinnedRoot;
    public GameObject? unreadRoot;

    /// <summary>The closed row's height and the space around the body when open (canvas units).</summary>
    public float headerHeight = 168f;
    public float bodyPadding = 40f;
#pragma warning restore IDE1006

    private NoticeItemModel? _model;
    private INoticeItemActionHandler? _actionHandler;

    public NoticeItemModel? Model => _model;

    public void ShowUI(NoticeItemModel? model, INoticeItemActionHandler? handler)
    {
        _model = model;
        _actionHandler = handler;
        ShowUI();
    }

    public override void HideUI()
    {
        _model = null;
        _actionHandler = null;
        base.HideUI();
    }

    public void OnClickToggle()
    {
        if (_model == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        _actionHandler?.OnNoticeToggleRequested(_model);
    }

    /// <summary>The row's preferred height with its layout rebuilt now (the closed height when it measures nothing).</summary>
    public float GetPreferredHeight()
    {
        var height = headerHeight;
        if (_model is { IsExpanded: true } && contentsLabel != null)
        {
            height += contentsLabel.PreferredHeight + bodyPadding;
        }

        return height > 0 ? height : rectTransform?.Size.Y ?? headerHeight;
    }

    /// <summary>The date text of a publication time: local "yy-MM-dd", empty for 0 or less or a time out of range.</summary>
    public static string FormatDate(long publishedAt)
    {
        if (publishedAt <= 0)
        {
            return string.Empty;
        }

        try
        {
            return DateTimeOffset.FromUnixTimeMilliseconds(publishedAt).ToLocalTime().ToString("yy-MM-dd", CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return string.Empty;
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        var notice = _model?.Notice;
        if (notice == null)
        {
            return;
        }

        if (titleLabel != null)
        {
            titleLabel.Text = notice.title ?? string.Empty;
        }

        if (dateLabel != null)
        {
            dateLabel.Text = FormatDate(notice.publishedAt);
        }

        if (contentsLabel != null)
        {
            contentsLabel.Text = notice.body ?? string.Empty;
        }

        pinnedRoot?.SetActive(notice.pinned);
        unreadRoot?.SetActive(!notice.read);
        expandContentsRoot?.SetActive(_model!.IsExpanded);
    }
}
