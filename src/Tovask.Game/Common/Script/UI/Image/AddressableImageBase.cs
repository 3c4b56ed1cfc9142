using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// What <see cref="AddressableImage"/> and <see cref="AddressableTexture"/> share: their load and release settings,
/// the one asset-manager reference of the key they show, the running load (its cancellation source, its version and
/// its key, so a superseded load knows itself) and the loading view placed on the image or borrowed from the shared
/// pool. Sits beside an <see cref="Image"/> on the same object. Main thread.
/// </summary>
public abstract class AddressableImageBase : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool m_LoadOnEnable = true;
    public bool m_ReleaseOnDisable;
    public bool m_ClearSpriteOnDisable;
    public float m_ReleaseDelay;
    public bool m_ShowLoading;
    public AddressableLoadingView? m_LoadingView;
#pragma warning restore IDE1006

    private CancellationTokenSource? _loadCTS;
    private int _loadVersion;
    private AddressableLoadingHandle? _globalLoadingHandle;
    private Image? _image;

    public Image? Image => _image ??= GetComponent<Image>();

    /// <summary>The shared loading view in use, or none.</summary>
    public AddressableLoadingHandle? GlobalLoadingHandle => _globalLoadingHandle;

    /// <summary>The key of the running load; empty when none runs.</summary>
    protected string LoadingKey { get; private set; } = string.Empty;

    /// <summary>The key whose asset-manager reference is held for what is shown; empty when none is.</summary>
    protected string LoadedKey { get; set; } = string.Empty;

    /// <summary>Whether a load shows loading visuals: the loading view on the image when asked, else the shared one
    /// when the pool is there.</summary>
    protected bool LoadingVisualsApply => m_LoadingView != null ? m_ShowLoading : AddressableLoadingViewService.IsGlobalAvailable;

    /// <summary>Cancels the running load and starts a new one of <paramref name="key"/>: its own cancellation source,
    /// linked to the caller's token, and the next load version.</summary>
    protected (CancellationTokenSource Cts, int Version) BeginLoad(string key, CancellationToken token)
    {
        CancelLoad();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        _loadCTS = cts;
        LoadingKey = key;
        return (cts, ++_loadVersion);
    }

    /// <summary>True when no later load has started since the load of <paramref name="version"/>.</summary>
    protected bool IsCurrent(int version) => version == _loadVersion;

    /// <summary>True when the load was cancelled or a later one started; what it loaded is released, never shown.</summary>
    protected bool IsSuperseded(CancellationTokenSource cts, int version) => cts.IsCancellationRequested || !IsCurrent(version);

    /// <summary>The last step of every load, also after an error: the current load clears its key; its cancellation
    /// source is let go.</summary>
    protected void EndLoad(CancellationTokenSource cts, int version, string key)
    {
        if (IsCurrent(version) && LoadingKey == key)
        {
            LoadingKey = string.Empty;
        }

        if (ReferenceEquals(_loadCTS, cts))
        {
            _loadCTS = null;
        }

        cts.Dispose();
    }

    protected void CancelLoad()
    {
        if (_loadCTS != null)
        {
            _loadCTS.Cancel();
            LoadingKey = string.Empty;
            _loadCTS = null;
        }
    }

    /// <summary>Hands the held key back to the asset manager (after <see cref="m_ReleaseDelay"/>) unless it is
    /// <paramref name="exceptKey"/>; true when it did.</summary>
    protected bool ReleaseLoadedKey(string? exceptKey)
    {
        if (LoadedKey.Length == 0 || LoadedKey == exceptKey)
        {
            return false;
        }

        AddressablesManager.ReleaseAsset(LoadedKey, m_ReleaseDelay);
        LoadedKey = string.Empty;
        return true;
    }

    /// <summary>Hides any earlier loading view, then shows the one on the image (the task ends when it shows) or
    /// borrows the shared one over the image's rectangle.</summary>
    protected Task ShowLoadingViewAsync(CancellationToken token)
    {
        HideLoadingView();
        if (m_LoadingView == null)
        {
            _globalLoadingHandle = AddressableLoadingViewService.AcquireGlobal(GetComponent<RectTransform>(), token);
            return Task.CompletedTask;
        }

        return m_LoadingView.ShowAsync(token);
    }

    protected void HideLoadingView()
    {
        if (m_LoadingView is { IsDestroyed: false } view)
        {
            view.Hide();
        }

        _globalLoadingHandle?.Release();
        _globalLoadingHandle = null;
    }
}
