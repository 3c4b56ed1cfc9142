using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Shows one sprite on the image of its object, loaded by address through the object's asset scope: a sprite of its
/// own (<see cref="SetIconAsync"/>) or a named sprite out of an atlas (<see cref="SetIconFromAtlasAsync"/>). A new
/// request cancels the one still loading, so a slow earlier load never overwrites a later choice, and the address shown
/// before is given back as soon as another replaces it. The image draws nothing while it has no sprite. Main thread.
/// </summary>
public sealed class IconLoader : Behaviour
{
#pragma warning disable IDE1006 // Field names as the component's documentation names them.
    public Image? _renderer;

    private AddressableScopeMB? _scope;
    private CancellationTokenSource? _cts;
    private string? _currentKey;
#pragma warning restore IDE1006

    /// <summary>The address of the sprite or atlas shown, or none.</summary>
    public string? CurrentKey => _currentKey;

    /// <summary>The address last asked for (shown, or still loading), or none.</summary>
    public string? RequestedKey { get; private set; }

    protected override void Awake()
    {
        _renderer ??= GameObject.GetComponent<Image>();
        _scope = this.GetAddressableScope();
    }

    /// <summary>Starts loading the sprite at <paramref name="key"/> and returns at once; an empty key clears the icon.</summary>
    public void SetIconAsync(string? key) => LoadSpriteAsync(key).Forget();

    /// <summary>Starts loading the atlas at <paramref name="atlasKey"/> to show its sprite <paramref name="spriteName"/>.</summary>
    public void SetIconFromAtlasAsync(string atlasKey, string spriteName) => LoadFromAtlasAsync(atlasKey, spriteName).Forget();

    /// <summary>Cancels the load in flight, if any.</summary>
    public void CancelInFlight()
    {
        if (_cts != null && !_cts.IsCancellationRequested)
        {
            _cts.Cancel();
        }

        DisposeCts();
    }

    public void DisposeCts()
    {
        _cts?.Dispose();
        _cts = null;
    }

    protected override void OnDestroy()
    {
        CancelInFlight();
    }

    private async Task LoadSpriteAsync(string? key)
    {
        RequestedKey = key;
        if (string.IsNullOrEmpty(key))
        {
            Show(null);
            ReleaseCurrent();
            CancelInFlight();
            return;
        }

        var cts = Begin(key);
        try
        {
            var sprite = _scope == null ? null : await _scope.LoadAsync<SpriteRegion>(key, cts.Token);
            if (cts.IsCancellationRequested)
            {
                return;
            }

            if (_currentKey == key && sprite != null)
            {
                // The same address loaded again: the scope holds it once more, so one reference goes back.
                _scope!.ReleaseNow(key);
            }

            Show(sprite);
            _currentKey = sprite != null ? key : _currentKey;
        }
        catch (OperationCanceledException)
        {
            // A newer request replaced this one.
        }
        catch (Exception ex)
        {
            Log.Warn("Icon load failed: key=" + key + ", err=" + ex.Message);
        }
        finally
        {
            End(cts);
        }
    }

    private async Task LoadFromAtlasAsync(string atlasKey, string spriteName)
    {
        RequestedKey = atlasKey;
        var cts = Begin(atlasKey);
        try
        {
            var atlas = _scope == null ? null : await _scope.LoadAsync<SpriteAtlas>(atlasKey, cts.Token);
            if (cts.IsCancellationRequested || atlas == null)
            {
                return;
            }

            if (_currentKey == atlasKey)
            {
                _scope!.ReleaseNow(atlasKey);
            }

            Show(atlas.GetSprite(spriteName));
            _currentKey = atlasKey;
        }
        catch (OperationCanceledException)
        {
            // A newer request replaced this one.
        }
        catch (Exception ex)
        {
            Log.Warn("Icon atlas load failed: key=" + atlasKey + ", name=" + spriteName + ", err=" + ex.Message);
        }
        finally
        {
            End(cts);
        }
    }

    /// <summary>Cancels the load in flight, gives back a different address shown, and opens the new load's source.</summary>
    private CancellationTokenSource Begin(string key)
    {
        CancelInFlight();
        _renderer ??= GameObject.GetComponent<Image>();
        _scope ??= this.GetAddressableScope();
        if (!string.IsNullOrEmpty(_currentKey) && _currentKey != key)
        {
            ReleaseCurrent();
            Show(null);
        }

        _cts = new CancellationTokenSource();
        return _cts;
    }

    private void End(CancellationTokenSource cts)
    {
        // A replaced load's source was already disposed by the newer request.
        if (ReferenceEquals(_cts, cts))
        {
            DisposeCts();
        }
    }

    private void ReleaseCurrent()
    {
        if (!string.IsNullOrEmpty(_currentKey))
        {
            _scope?.ReleaseNow(_currentKey);
            _currentKey = null;
        }
    }

    private void Show(SpriteRegion? sprite)
    {
        if (_renderer == null)
        {
            return;
        }

        _renderer.Sprite = sprite;
        // Without a sprite the image would draw a flat box; an icon without a picture shows nothing.
        _renderer.Enabled = sprite != null;
    }
}
