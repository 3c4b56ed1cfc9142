using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A spinner over a piece of UI: a spinner object already placed under it, an instance of a spinner template loaded
/// by key through the <see cref="AddressablesManager"/>, or both. The instance is kept across hide and show unless
/// <see cref="m_KeepInstance"/> is off; its template reference is given back when the instance goes. Disabling hides
/// the view, destroying it releases it. Main loop.
/// </summary>
public sealed class AddressableLoadingView : Behaviour
{
#pragma warning disable IDE1006 // The view's documented, editor-set field names.
    public string m_LoadingPrefabKey = string.Empty;
    public GameObject? m_Parent;
    public Vector3 m_LocalPosition = Vector3.Zero;
    public Vector3 m_LocalScale = Vector3.One;
    public bool m_KeepInstance = true;
    public GameObject? m_LocalLoadingObject;
#pragma warning restore IDE1006

    private CancellationTokenSource? _cts;
    private GameObject? _instance;
    private string _loadedPrefabKey = string.Empty;

#pragma warning disable IDE1006
    public string loadingPrefabKey
    {
        get => m_LoadingPrefabKey;
        set => m_LoadingPrefabKey = value ?? string.Empty;
    }
#pragma warning restore IDE1006

    public bool IsShowing { get; private set; }

    /// <summary>Where the spinner instance goes: <see cref="m_Parent"/>, or the view's own object.</summary>
    public GameObject Parent => m_Parent is { IsDestroyed: false } p ? p : GameObject;

    /// <summary>The spinner instance, when one was made.</summary>
    public GameObject? Instance => _instance;

    /// <summary>Shows the view; ends when the spinner is shown or its template load has ended.</summary>
    public async Task ShowAsync(CancellationToken token)
    {
        IsShowing = true;
        SetLocalLoadingObjectActive(true);
        if (_instance is { IsDestroyed: false })
        {
            _instance.SetActive(true);
            return;
        }

        if (string.IsNullOrEmpty(m_LoadingPrefabKey))
        {
            return;
        }

        CancelLoad();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        _cts = cts;
        var requested = m_LoadingPrefabKey;
        var template = await AddressablesManager.LoadAssetAsync<ObjectTemplate>(requested, cts.Token);
        if (cts.IsCancellationRequested)
        {
            if (template != null)
            {
                AddressablesManager.ReleaseAsset(requested, 0);
            }

            return;
        }

        if (template == null)
        {
            return;
        }

        if (_loadedPrefabKey.Length > 0 && _loadedPrefabKey != requested)
        {
            ReleaseAddressableInstance();
        }

        _loadedPrefabKey = requested;
        var instance = template.Instantiate(Parent);
        var transform = SceneTransform.Of(instance);
        transform.LocalPosition = m_LocalPosition;
        transform.LocalScale = m_LocalScale;
        instance.SetActive(IsShowing);
        _instance = instance;
    }

    /// <summary>Hides the view; a template load in flight goes on.</summary>
    public void Hide()
    {
        IsShowing = false;
        SetLocalLoadingObjectActive(false);
        if (_instance is { IsDestroyed: false })
        {
            _instance.SetActive(false);
        }

        if (!m_KeepInstance)
        {
            ReleaseAddressableInstance();
        }
    }

    /// <summary>Cancels a template load, hides the view and gives the spinner instance and its reference up.</summary>
    public void Release()
    {
        CancelLoad();
        IsShowing = false;
        SetLocalLoadingObjectActive(false);
        ReleaseAddressableInstance();
    }

    public void ReleaseAddressableInstance()
    {
        if (_instance != null)
        {
            if (!_instance.IsDestroyed)
            {
                GameObject.Destroy(_instance);
            }

            _instance = null;
        }

        if (_loadedPrefabKey.Length > 0)
        {
            AddressablesManager.ReleaseAsset(_loadedPrefabKey, 0);
            _loadedPrefabKey = string.Empty;
        }
    }

    public void CancelLoad()
    {
        if (_cts != null)
        {
            _cts.Cancel();
            _cts.Dispose();
            _cts = null;
        }
    }

    protected override void OnDisable() => Hide();

    // The placed spinner may go first when the whole object is destroyed (children before their parent).
    private void SetLocalLoadingObjectActive(bool active)
    {
        if (m_LocalLoadingObject is { IsDestroyed: false } local)
        {
            local.SetActive(active);
        }
    }

    protected override void OnDestroy() => Release();
}
