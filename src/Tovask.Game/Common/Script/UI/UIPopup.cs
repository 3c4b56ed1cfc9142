namespace tovask;

/// <summary>
/// The base of popups. This smallest form holds the popup's kind and data and a close that completes
/// <see cref="CloseWait"/> once. Main thread only; lives from its opening until it closes.
/// </summary>
public class UIPopup
{
    private readonly TaskCompletionSource<bool> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public UIPopup(UIPopupTypes popupType, IPopupData? popupData)
    {
        this.popupType = popupType;
        this.popupData = popupData;
    }

    public UIPopupTypes popupType { get; }

    public IPopupData? popupData { get; }

    public bool IsClosed => _closed.Task.IsCompleted;

    /// <summary>Raised once when the popup closes.</summary>
    public event Action<UIPopup>? OnClosed;

    /// <summary>A task that completes when the popup closes.</summary>
    public Task CloseWait() => _closed.Task;

    public void Close()
    {
        if (_closed.TrySetResult(true))
        {
            OnClosed?.Invoke(this);
        }
    }
}
