using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// An icon picked by name from a sprite atlas that is loaded by key from the reference-counted asset manager. Loads
/// on enable, cancels stale loads (each load carries a version, so a late answer for a superseded key is handed back
/// and never shown) and releases the one reference it holds. Draws nothing while loading, without an atlas or
/// without the picture. Sits beside an <see cref="Image"/> on the same object. Main thread.
/// </summary>
public sealed class AddressableImage : AddressableImageBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public event Action? OnChangeSprite;

    private string m_AtlasKey = string.Empty;
    private string m_SpriteName = string.Empty;
    private UISpriteAtlas? _runtimeAtlas;
    private bool _hideRuntimeGraphic;
    private float _alpha = 1f;
#pragma warning restore IDE1006

    public string atlasKey
    {
        get => m_AtlasKey;
        set
        {
            value ??= string.Empty;
            if (value != m_AtlasKey)
            {
                m_AtlasKey = value;
                if (IsActiveAndEnabled)
                {
                    LoadAtlasAsync(value, CancellationToken.None).Forget();
                }
            }
            else if (IsActiveAndEnabled && LoadingKey != value && _runtimeAtlas == null && value.Length > 0)
            {
                LoadAtlasAsync(value, CancellationToken.None).Forget();
            }
        }
    }

    public string atlasTag { get => atlasKey; set => atlasKey = value; }

    public string spriteName
    {
        get => m_SpriteName;
        set => SetSprite(value);
    }

    /// <summary>Alpha of the image colour.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            if (Image is { } image)
            {
                image.Color = image.Color.WithAlpha(value);
            }
        }
    }

    /// <summary>The atlas held, or none.</summary>
    public UISpriteAtlas? RuntimeAtlas => _runtimeAtlas;

    /// <summary>True while the image draws nothing (loading, no atlas or no picture).</summary>
    public bool IsHidden => _hideRuntimeGraphic;

    public static string NormalizeSpriteName(string? name) => string.IsNullOrEmpty(name) ? string.Empty : name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);

    public void SetSprite(string? name)
    {
        var normalized = NormalizeSpriteName(name);
        if (normalized == m_SpriteName && Image?.Sprite != null)
        {
            return;
        }

        m_SpriteName = normalized;
        ApplyOrLoad();
    }

    public void SetAtlasSprite(string? newAtlasKey, string? newSpriteName)
    {
        newAtlasKey ??= string.Empty;
        m_SpriteName = NormalizeSpriteName(newSpriteName);
        if (newAtlasKey != m_AtlasKey)
        {
            m_AtlasKey = newAtlasKey;
            if (IsActiveAndEnabled)
            {
                LoadAtlasAsync(newAtlasKey, CancellationToken.None).Forget();
            }
        }
        else
        {
            ApplyOrLoad();
        }
    }

    protected override void OnEnable()
    {
        if (m_LoadOnEnable && m_AtlasKey.Length > 0)
        {
            LoadAtlasAsync(m_AtlasKey, CancellationToken.None).Forget();
        }
        else
        {
            ApplyRuntimeSpriteFromAtlas();
        }
    }

    protected override void OnDisable()
    {
        CancelLoad();
        HideLoadingView();
        if (m_ReleaseOnDisable)
        {
            ReleaseCurrentAtlas(null);
        }
        else if (m_ClearSpriteOnDisable && Image is { } image)
        {
            image.Sprite = null;
            SetHidden(true);
        }
    }

    protected override void OnDestroy()
    {
        CancelLoad();
        HideLoadingView();
        ReleaseCurrentAtlas(null);
    }

    /// <summary>Loads the atlas of <paramref name="key"/> and shows the picture from it; an empty key releases.</summary>
    public async Task LoadAtlasAsync(string key, CancellationToken token)
    {
        if (string.IsNullOrEmpty(key))
        {
            CancelLoad();
            ReleaseCurrentAtlas(null);
            return;
        }

        if (LoadingKey == key)
        {
            return;
        }

        if (_runtimeAtlas != null && LoadedKey == key)
        {
            ApplyRuntimeSpriteFromAtlas();
            return;
        }

        var (cts, version) = BeginLoad(key, token);
        SetHidden(true);
        try
        {
            if (LoadingVisualsApply)
            {
                await ShowLoadingViewAsync(cts.Token);
            }

            var atlas = await AddressablesManager.LoadAssetAsync<UISpriteAtlas>(key, cts.Token);
            if (IsSuperseded(cts, version))
            {
                if (atlas != null)
                {
                    AddressablesManager.ReleaseAsset(key, m_ReleaseDelay);
                }

                return;
            }

            if (atlas == null)
            {
                Log.Warn("[AddressableImage] Atlas load failed. key:" + key + ", object:" + Name);
                return;
            }

            ReleaseCurrentAtlas(key);
            _runtimeAtlas = atlas;
            LoadedKey = key;
            ApplyRuntimeSpriteFromAtlas();
        }
        catch (OperationCanceledException)
        {
            // A superseded or cancelled load leaves the image to the load that replaced it.
        }
        finally
        {
            if (IsCurrent(version))
            {
                HideLoadingView();
            }

            EndLoad(cts, version, key);
        }
    }

    private void ApplyOrLoad()
    {
        if (_runtimeAtlas != null || m_AtlasKey.Length == 0)
        {
            ApplyRuntimeSpriteFromAtlas();
        }
        else if (LoadingKey != m_AtlasKey && IsActiveAndEnabled)
        {
            LoadAtlasAsync(m_AtlasKey, CancellationToken.None).Forget();
        }
    }

    private void ApplyRuntimeSpriteFromAtlas()
    {
        if (Image is not { } image)
        {
            return;
        }

        var sprite = _runtimeAtlas?.GetSprite(m_SpriteName) ?? _runtimeAtlas?.GetSprite(m_SpriteName + "(Clone)");
        image.Sprite = sprite;
        SetHidden(sprite == null);
        OnChangeSprite?.Invoke();
    }

    private void ReleaseCurrentAtlas(string? exceptKey)
    {
        if (Image is { } image)
        {
            image.Sprite = null;
        }

        SetHidden(true);
        if (ReleaseLoadedKey(exceptKey))
        {
            _runtimeAtlas = null;
        }
    }

    private void SetHidden(bool hidden)
    {
        _hideRuntimeGraphic = hidden;
        if (Image is { } image)
        {
            image.Enabled = !hidden;
        }
    }
}
