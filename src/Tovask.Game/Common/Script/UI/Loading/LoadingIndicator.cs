namespace tovask;

/// <summary>
/// The scene's one busy spinner, held under text keys: its view is shown while at least one key is held and hidden
/// when the last one is released. Every holder releases only what it took; a key may be held several times. The
/// static front does nothing (and answers false) in a scene without an indicator. Registers itself as the request
/// poster's key counter, so requests in flight hold it. Main thread; belongs to one scene.
/// </summary>
public class LoadingIndicator : Singleton<LoadingIndicator>, IKeyReferenceCounter
{
    /// <summary>The key the UI fader holds during a transition's mid action.</summary>
    public const string UITransitionKey = "UITransition";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>The view shown and hidden with the keys.</summary>
    public UIBase? Indicator;

    private readonly KeyReferenceCounter referenceCounter = new();
#pragma warning restore IDE1006

    /// <summary>True while the scene's indicator holds any key.</summary>
    public static bool IsShowIndicator => HasInstance && Instance is { } indicator && indicator.IsEnable();

    public static void Show(string key)
    {
        if (HasInstance)
        {
            Instance?.Enable(key);
        }
    }

    public static void Hide(string key)
    {
        if (HasInstance)
        {
            Instance?.Disable(key);
        }
    }

    /// <summary>Drops every key at once.</summary>
    public static void HideForce()
    {
        if (HasInstance)
        {
            Instance?.Clear();
        }
    }

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        FirebasePostManager.Instance.SetReferenceCounter(this);
    }

    protected override void OnDestroy()
    {
        if (FirebasePostManager.HasInstance && ReferenceEquals(FirebasePostManager.Instance.ReferenceCounter, this))
        {
            FirebasePostManager.Instance.SetReferenceCounter(null);
        }

        base.OnDestroy();
    }

    public bool IsContain(string key) => referenceCounter.IsContain(key);

    public bool IsEnable() => referenceCounter.IsEnable();

    public void Disable(string name)
    {
        referenceCounter.Disable(name);
        if (!referenceCounter.IsEnable())
        {
            Indicator?.HideUI();
        }
    }

    public void Enable(string name)
    {
        referenceCounter.Enable(name);
        if (referenceCounter.IsEnable() && Indicator != null && !Indicator.IsVisible)
        {
            Indicator.ShowUI();
        }
    }

    public void Clear()
    {
        referenceCounter.Clear();
        Indicator?.HideUI();
    }
}
