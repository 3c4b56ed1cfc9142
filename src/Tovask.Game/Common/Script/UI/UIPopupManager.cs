using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Opens popups by type from their templates ("UIPopup_{0}") and keeps the open ones, newest last. A type without a
/// template opens a bare popup that waits for its answer from code (the headless host and tests answer it through
/// <see cref="OnPopupOpened"/>). Main thread only; owned by the UI manager for the whole application.
/// </summary>
public class UIPopupManager : IUIReleaseHandle
{
    private readonly List<UIPopup> _open = new();
    private readonly GameObject? _popupParent;

    public UIPopupManager(GameObject? popupParent = null) => _popupParent = popupParent;

    /// <summary>Raised when a popup opened.</summary>
    public event Action<UIPopup>? OnPopupOpened;

    public IReadOnlyList<UIPopup> ActivePopups => _open;

    /// <summary>The open popup of that type (and data, when given), or none.</summary>
    public UIPopup? FindPopup(UIPopupTypes popupType, IPopupData? datas = null) =>
        _open.FirstOrDefault(p => p.PopupType == popupType && (datas == null || Equals(p.popupData, datas)));

    public UIPopup? GetTopPopup() => _open.Count == 0 ? null : _open[^1];

    /// <summary>Opens a popup; an open popup of the same type and data answers when duplicates are checked.</summary>
    public async Task<UIPopup?> RequestPopup(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true)
    {
        if (checkSamePopup && doAddToList && FindPopup(popupType, popupData) is { } open)
        {
            return open;
        }

        UIPopup popup;
        try
        {
            popup = await Instantiate(popupType);
        }
        catch (Exception ex)
        {
            Log.Error("Popup Spawn Failed: " + ex.Message);
            throw;
        }

        if (doAddToList)
        {
            _open.Add(popup);
        }

        popup.ShowUI(popupData);
        OnPopupOpened?.Invoke(popup);
        return popup;
    }

    public void Release(UIBase ui)
    {
        ui.onHide.Remove(RemovePopup);
        if (!ui.GameObject.IsDestroyed)
        {
            GameObject.Destroy(ui.GameObject);
        }
    }

    public void Reset() => _open.Clear();

    private async Task<UIPopup> Instantiate(UIPopupTypes popupType)
    {
        var key = UIAssetKeys.Popup(popupType);
        GameObject obj;
        if (AssetSystem.IsRegistered(key))
        {
            var handle = AssetSystem.LoadAssetAsync<ObjectTemplate>(key);
            await handle.Task;
            var template = handle.ResultAs<ObjectTemplate>() ?? throw (handle.OperationException ?? new InvalidOperationException("No template under " + key));
            obj = template.Instantiate(_popupParent);
            obj.Name = popupType.ToString();
        }
        else
        {
            obj = new GameObject(popupType.ToString(), _popupParent);
        }

        var popup = obj.GetComponent<UIPopup>() ?? obj.AddComponent<UIPopup>();
        popup.Initialize(this);
        popup.PopupType = popupType;
        popup.onHide.Add(RemovePopup);
        return popup;
    }

    private void RemovePopup(UIBase ui)
    {
        if (ui is UIPopup popup)
        {
            _open.Remove(popup);
        }
    }
}
