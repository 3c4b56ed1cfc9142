using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What a picture load gave: the sprite (or none) and whether it was built here over a loaded texture.</summary>
public sealed record SpriteLoadResult(SpriteRegion? sprite, bool isRuntimeCreated);

/// <summary>
/// A single large picture loaded by key from the reference-counted asset manager: a texture, shown through a sprite
/// built over all of it, or else a ready sprite. Loads on enable, dims itself and shows a loading view while loading
/// (skipped when the asset manager already holds the key), cancels stale loads by a load version and releases the one
/// reference it holds. Sits beside an <see cref="Image"/> on the same object. Main thread.
/// </summary>
public sealed class AddressableTexture : AddressableImageBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public event Action? OnChangeSprite;

    public Color m_LoadingColor = new(0f, 0f, 0f, 100f / 255f);
    public float m_FadeColorDuration = 0.3f;
    public bool m_SkipLoadingForCachedImage = true;

    private string m_SpriteKey = string.Empty;
    private Color _originColor = Color.White;
    private bool _originTaken;
    private bool _isLoading;
    private SpriteRegion? _runtimeCreatedSprite;
#pragma warning restore IDE1006

    /// <summary>A large picture shows the loading view placed on it unless told otherwise.</summary>
    public AddressableTexture() => m_ShowLoading = true;

    public string spriteKey
    {
        get => m_SpriteKey;
        set => SetSprite(value);
    }

    public string spriteName { get => spriteKey; set => spriteKey = value; }

    /// <summary>Alpha of the colour shown when not loading; while loading it takes effect when the load ends.</summary>
    public float alpha
    {
        get => OriginColor.A;
        set => originColor = OriginColor.WithAlpha(value);
    }

    /// <summary>The colour shown when not loading; while loading it takes effect when the load ends.</summary>
    public Color originColor
    {
        get => OriginColor;
        set
        {
            _originColor = value;
            _originTaken = true;
            if (!_isLoading && Image is { } image)
            {
                image.Color = value;
            }
        }
    }

    public Color orginColor { get => originColor; set => originColor = value; }

    /// <summary>True while the loading visuals (tint and loading view) are active.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>The sprite built here over a loaded texture, or none.</summary>
    public SpriteRegion? RuntimeCreatedSprite => _runtimeCreatedSprite;

    private Color OriginColor
    {
        get
        {
            TakeOriginColor();
            return _originColor;
        }
    }

    public void SetSprite(string? key)
    {
        key ??= string.Empty;
        if (key != m_SpriteKey)
        {
            m_SpriteKey = key;
            if (IsActiveAndEnabled)
            {
                LoadSpriteAsync(key, CancellationToken.None).Forget();
            }

            return;
        }

        if (!IsActiveAndEnabled)
        {
            StopLoadingVisual();
        }
        else if (LoadingKey == key)
        {
            // That very key is on its way.
        }
        else if (Image?.Sprite != null || key.Length == 0)
        {
            StopLoadingVisual();
        }
        else
        {
            LoadSpriteAsync(key, CancellationToken.None).Forget();
        }
    }

    protected override void Awake() => TakeOriginColor();

    protected override void OnEnable()
    {
        if (m_LoadOnEnable && m_SpriteKey.Length > 0)
        {
            LoadSpriteAsync(m_SpriteKey, CancellationToken.None).Forget();
        }
    }

    protected override void OnDisable()
    {
        CancelLoad();
        StopLoadingVisual();
        if (m_ReleaseOnDisable)
        {
            ReleaseCurrentSprite(null);
        }
        else if (m_ClearSpriteOnDisable && Image is { } image)
        {
            image.Sprite = null;
        }
    }

    protected override void OnDestroy()
    {
        CancelLoad();
        StopLoadingVisual();
        ReleaseCurrentSprite(null);
    }

    /// <summary>Loads the picture of <paramref name="key"/> and shows it; an empty key releases the shown one.</summary>
    public async Task LoadSpriteAsync(string key, CancellationToken token)
    {
        if (string.IsNullOrEmpty(key))
        {
            CancelLoad();
            ReleaseCurrentSprite(null);
            return;
        }

        if (LoadingKey == key)
        {
            return;
        }

        if (LoadedKey == key && Image?.Sprite != null)
        {
            StopLoadingVisual();
            return;
        }

        var (cts, version) = BeginLoad(key, token);
        var showLoading = LoadingVisualsApply && !(m_SkipLoadingForCachedImage && AddressablesManager.IsLoaded(key));
        _isLoading = showLoading;
        try
        {
            if (showLoading)
            {
                await ShowLoadingVisualAsync(cts.Token);
            }

            var result = await LoadDisplaySpriteAsync(key, cts.Token);
            if (IsSuperseded(cts, version))
            {
                if (result.sprite != null)
                {
                    AddressablesManager.ReleaseAsset(key, m_ReleaseDelay);
                }

                return;
            }

            if (result.sprite == null)
            {
                Log.Warn("[AddressableTexture] Texture2D/Sprite load failed. key:" + key + ", object:" + Name);
                await FadeBackAsync(cts.Token);
                return;
            }

            ReleaseCurrentSprite(key);
            m_SpriteKey = LoadedKey = key;
            _runtimeCreatedSprite = result.isRuntimeCreated ? result.sprite : null;
            if (Image is { } image)
            {
                image.Sprite = result.sprite;
            }

            OnChangeSprite?.Invoke();
            await FadeBackAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // A superseded or cancelled load leaves the picture to the load that replaced it.
        }
        finally
        {
            if (IsCurrent(version))
            {
                if (showLoading)
                {
                    StopLoadingVisual();
                }

                _isLoading = false;
            }

            EndLoad(cts, version, key);
        }
    }

    /// <summary>Loads <paramref name="key"/> the way its asset is kept: a ready sprite as that sprite, anything else as
    /// a texture (a sprite is built over all of it), so one load is asked and a missing key fails once. The key's
    /// reference is held when a picture is given, released otherwise.</summary>
    public async Task<SpriteLoadResult> LoadDisplaySpriteAsync(string key, CancellationToken token)
    {
        if (!AddressablesManager.CanLoadAs<Texture>(key) && AddressablesManager.CanLoadAs<SpriteRegion>(key))
        {
            return await LoadReadySpriteAsync(key, token);
        }

        var texture = await AddressablesManager.LoadAssetAsync<Texture>(key, token);
        if (token.IsCancellationRequested)
        {
            if (texture != null)
            {
                AddressablesManager.ReleaseAsset(key, 0);
            }

            return new SpriteLoadResult(null, false);
        }

        if (texture != null)
        {
            if (texture.Width < 1 || texture.Height < 1)
            {
                AddressablesManager.ReleaseAsset(key, 0);
                return new SpriteLoadResult(null, false);
            }

            return new SpriteLoadResult(SpriteRegion.WholeTexture(texture, key), true);
        }

        return new SpriteLoadResult(null, false);
    }

    private static async Task<SpriteLoadResult> LoadReadySpriteAsync(string key, CancellationToken token)
    {
        var sprite = await AddressablesManager.LoadAssetAsync<SpriteRegion>(key, token);
        if (token.IsCancellationRequested)
        {
            if (sprite != null)
            {
                AddressablesManager.ReleaseAsset(key, 0);
            }

            return new SpriteLoadResult(null, false);
        }

        return new SpriteLoadResult(sprite, false);
    }

    /// <summary>Tints the image to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled
    /// time; false when cancelled or the component went first.</summary>
    public async Task<bool> AnimateColorAsync(Color target, float duration, CancellationToken token)
    {
        if (Image is not { } image)
        {
            return false;
        }

        if (duration <= 0f)
        {
            image.Color = target;
            return true;
        }

        var from = image.Color;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (token.IsCancellationRequested || IsDestroyed || image.IsDestroyed)
            {
                return false;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            image.Color = Color.Lerp(from, target, Math.Clamp(elapsed / duration, 0f, 1f));
            await GameTask.NextFrame(token);
        }

        if (token.IsCancellationRequested || IsDestroyed || image.IsDestroyed)
        {
            return false;
        }

        image.Color = target;
        return true;
    }

    private async Task ShowLoadingVisualAsync(CancellationToken token) =>
        await Task.WhenAll(ShowLoadingViewAsync(token), AnimateColorAsync(m_LoadingColor, m_FadeColorDuration, token));

    private async Task FadeBackAsync(CancellationToken token)
    {
        HideLoadingView();
        if (Image is { } image && image.Color != OriginColor)
        {
            await AnimateColorAsync(OriginColor, m_FadeColorDuration, token);
        }
    }

    private void StopLoadingVisual()
    {
        _isLoading = false;
        if (Image is { } image)
        {
            image.Color = OriginColor;
        }

        HideLoadingView();
    }

    private void ReleaseCurrentSprite(string? exceptKey)
    {
        if (Image is { } image)
        {
            image.Sprite = null;
        }

        if (LoadedKey != exceptKey)
        {
            // A sprite built here only frames the texture; dropping it leaves the texture to the asset manager.
            _runtimeCreatedSprite = null;
            ReleaseLoadedKey(exceptKey);
        }
    }

    // The colour to come back to is the image's own colour when this component first meets its image.
    private void TakeOriginColor()
    {
        if (!_originTaken && Image is { } image)
        {
            _originColor = image.Color;
            _originTaken = true;
        }
    }
}
