using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// The component on every pooled effect object. One handle carries one effect type for its whole life: the instance of
/// the type's template (a child), the renderer that drives it, the request it serves now, and the behaviours it ticks
/// every frame while it plays. Built-in behaviours come from the template and are restarted on every play; added
/// behaviours (<see cref="AddBehaviour{T}"/>) live on the handle's object and are pooled per type when their play
/// ends. A request version guards the manager's asynchronous steps against stale requests. Main thread only.
/// </summary>
public sealed class EffectHandle : Behaviour
{
    private readonly List<IEffectBehaviour> _activeBehaviours = new(4);
    private readonly Dictionary<Type, Stack<IEffectBehaviour>> _behaviourPool = new();
    private readonly List<IEffectBehaviour> _builtInBehaviours = new(4);
    private int _requestVersion;
    private bool _awake;

    // The completion callback given to the renderer at every play, made with the handle.
    private readonly Action _handleComplete;

    // The object's transforms, found (or added) at the first play.
    private RectTransform? _rect;
    private SceneTransform? _transform;

    public EffectHandle()
    {
        _handleComplete = HandleComplete;
        PlayEnded = () => IsDestroyed || !IsPlaying;
    }

    /// <summary>Whether the play is over (ended, stopped or the handle destroyed): a condition to wait on, made with the
    /// handle, so a wait for a kept handle's play makes none.</summary>
    public Func<bool> PlayEnded { get; }

    /// <summary>Raised when a non-looping play completes.</summary>
    public event Action<EffectHandle>? OnComplete;

    /// <summary>The bound renderer; none until the template is bound.</summary>
    public IEffectRenderer? Renderer { get; private set; }

    /// <summary>The request being served; <see cref="EffectRequest.Default"/> when idle.</summary>
    public EffectRequest Request { get; private set; } = EffectRequest.Default;

    /// <summary>The effect type of the pool that created the handle.</summary>
    public string EffectType { get; internal set; } = string.Empty;

    public bool IsPlaying { get; private set; }

    public bool IsLoop => !RequestEqualsNull() && Request.loop;

    public int RequestVersion => _requestVersion;

    /// <summary>True while the handle waits on its pool's idle stack; such a handle is not despawned again.</summary>
    public bool IsIdle { get; internal set; }

    /// <summary>The manager whose pool owns this handle (told when the handle is destroyed outside culling).</summary>
    internal EffectManager? Owner { get; set; }

    /// <summary>Set while the pool destroys an idle handle on purpose.</summary>
    internal bool Culling { get; set; }

    /// <summary>Bound to its template at a battle's set-up and not played since.</summary>
    internal bool BoundAhead { get; set; }

    /// <summary>The behaviours attached to the current play, in attachment order.</summary>
    public IReadOnlyList<IEffectBehaviour> ActiveBehaviours => _activeBehaviours;

    public bool RequestEqualsNull() => string.IsNullOrEmpty(Request.effectType);

    /// <summary>
    /// Woken, with nothing on its object but the handle and its transforms, no child and no behaviour attached: its
    /// activity changes nothing but its own (the handle has no enable or disable step), so a play that ends at once
    /// may leave it inactive throughout.
    /// </summary>
    internal bool IsBare
    {
        get
        {
            if (!_awake || _activeBehaviours.Count != 0 || GameObject.ChildCount != 0)
            {
                return false;
            }

            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not (EffectHandle or RectTransform or SceneTransform))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Advances the version, stores the request and places the handle; applies sorting, time mode and skin
    /// when a renderer is bound. Answers the new version.</summary>
    public int Configure(EffectRequest req)
    {
        AdvanceVersion();
        Request = req;
        var parent = req.parent;
        if (parent != null && !parent.IsDestroyed && !ReferenceEquals(GameObject.Parent, parent))
        {
            GameObject.SetParent(parent);
        }

        ApplyPlacement(req);
        if (Renderer != null)
        {
            Renderer.SetSorting(req.sortingLayer, req.sortingOrder);
            Renderer.SetUnscaledTime(req.unscaledTime);
            Renderer.SetSkin(req.skinIndex);
        }

        return _requestVersion;
    }

    /// <summary>What <see cref="Configure"/> stores, without moving the handle under the request's parent: for a play
    /// that ends before anything is drawn (the handle goes back under the pool root).</summary>
    internal void ConfigureUnplaced(in EffectRequest req)
    {
        AdvanceVersion();
        Request = req;
        ApplyPlacement(req);
    }

    /// <summary>The request's position (anchored under a UI parent) and scale.</summary>
    private void ApplyPlacement(in EffectRequest req)
    {
        var parent = req.parent;
        var rect = _rect is { IsDestroyed: false } kept ? kept : _rect = GameObject.GetOrAddComponent<RectTransform>();
        if (parent != null && parent.GetComponent<RectTransform>() != null)
        {
            var centre = new Vector2(0.5f, 0.5f);
            rect.AnchorMin = centre;
            rect.AnchorMax = centre;
            rect.Pivot = centre;
            rect.AnchoredPosition = new Vector2(req.localPosition.X, req.localPosition.Y);
        }
        else
        {
            OwnTransform().LocalPosition = req.localPosition;
        }

        // The canvas has no rotation; the request's rotation is kept with the request for renderers that read it.
        rect.LocalScale = new Vector2(req.localScale.X, req.localScale.Y);
        OwnTransform().LocalScale = req.localScale;
    }

    /// <summary>Adds the transforms a placement sets, so a prepared handle's first play adds none.</summary>
    internal void PrepareTransforms()
    {
        _rect = _rect is { IsDestroyed: false } kept ? kept : GameObject.GetOrAddComponent<RectTransform>();
        _ = OwnTransform();
    }

    /// <summary>The object's scene transform, added when it has none yet; kept while it lives.</summary>
    private SceneTransform OwnTransform() =>
        _transform is { IsDestroyed: false } kept ? kept : _transform = SceneTransform.Of(GameObject);

    /// <summary>Starts the built-in behaviours and the renderer; nothing without a renderer.</summary>
    public void PlayNow()
    {
        if (Renderer == null)
        {
            return;
        }

        foreach (var b in _builtInBehaviours)
        {
            if (_activeBehaviours.Contains(b))
            {
                continue;
            }

            if (b is Component c)
            {
                c.Enabled = true;
            }

            _activeBehaviours.Add(b);
            b.Begin(this);
        }

        IsPlaying = true;
        Renderer.Play(Request.animationIndex, Request.loop, _handleComplete);
    }

    public void Bind(IEffectRenderer? renderer) => Renderer = renderer;

    /// <summary>Registers a behaviour of the template instance for the life of the handle and begins it.</summary>
    public void RegisterBuiltIn(IEffectBehaviour? b)
    {
        if (b == null || _builtInBehaviours.Contains(b))
        {
            return;
        }

        _builtInBehaviours.Add(b);
        _activeBehaviours.Add(b);
        b.Begin(this);
    }

    /// <summary>Attaches a behaviour of type <typeparamref name="T"/> to this play: a recycled one of that type when the
    /// handle has one, else a new component on the handle's object. It ticks once the handle plays.</summary>
    public T AddBehaviour<T>()
        where T : Behaviour, IEffectBehaviour, new()
    {
        T behaviour;
        if (_behaviourPool.TryGetValue(typeof(T), out var stack) && stack.Count > 0)
        {
            behaviour = (T)stack.Pop();
            behaviour.Enabled = true;
        }
        else
        {
            behaviour = GameObject.AddComponent<T>();
        }

        _activeBehaviours.Add(behaviour);
        behaviour.Begin(this);
        return behaviour;
    }

    /// <summary>False when the handle is destroyed or inactive, or the version or type differs; else whether the
    /// current request is of <paramref name="effectType"/>.</summary>
    public bool IsValidRequest(int requestVersion, string effectType)
    {
        if (((Component)this).IsDestroyed || GameObject.IsDestroyed || !GameObject.ActiveSelf)
        {
            return false;
        }

        if (requestVersion != _requestVersion || !string.Equals(EffectType, effectType, StringComparison.Ordinal))
        {
            return false;
        }

        return string.Equals(Request.effectType, effectType, StringComparison.Ordinal);
    }

    public void InvalidateRequest() => AdvanceVersion();

    public void Pause() => Renderer?.SetPaused(true);

    public void Resume() => Renderer?.SetPaused(false);

    public void SetSorting(string layer, int order) => Renderer?.SetSorting(layer, order);

    public void SetSkin(int skinIndex) => Renderer?.SetSkin(skinIndex);

    public void SetUnscaledTime(bool unscaled) => Renderer?.SetUnscaledTime(unscaled);

    public void Stop()
    {
        IsPlaying = false;
        Renderer?.StopAndClear();
    }

    /// <summary>The completion callback given to the renderer: a non-looping play stops and reports itself.</summary>
    public void HandleComplete()
    {
        if (IsLoop)
        {
            return;
        }

        IsPlaying = false;
        OnComplete?.Invoke(this);
    }

    /// <summary>Ends an active behaviour; an added one waits disabled in the handle's pool for its type.</summary>
    public void RecycleBehaviour(IEffectBehaviour? b)
    {
        if (b == null || !_activeBehaviours.Contains(b))
        {
            return;
        }

        b.End();
        if (!_activeBehaviours.Remove(b))
        {
            return;
        }

        if (b is Component c && !c.IsDestroyed)
        {
            c.Enabled = false;
        }

        if (_builtInBehaviours.Contains(b))
        {
            return;
        }

        var type = b.GetType();
        if (!_behaviourPool.TryGetValue(type, out var stack))
        {
            _behaviourPool[type] = stack = new Stack<IEffectBehaviour>();
        }

        stack.Push(b);
    }

    /// <summary>Returns the handle to its idle state: new version, behaviours recycled, the request's callback
    /// invoked, request reset, listeners dropped, renderer stopped, object deactivated.</summary>
    public void Despawn()
    {
        AdvanceVersion();
        var callBack = Request.callBack;
        while (_activeBehaviours.Count > 0)
        {
            RecycleBehaviour(_activeBehaviours[^1]);
        }

        InvokeCallBack(callBack);
        Request = EffectRequest.Default;
        OnComplete = null;
        Renderer?.StopAndClear();
        IsPlaying = false;
        GameObject.SetActive(false);
    }

    protected override void Awake() => _awake = true;

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        var dt = Request.unscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        for (var i = _activeBehaviours.Count - 1; i >= 0; i--)
        {
            if (i >= _activeBehaviours.Count)
            {
                continue;
            }

            var b = _activeBehaviours[i];
            b.Tick(dt);
            if (b.IsFinished)
            {
                RecycleBehaviour(b);
            }
        }
    }

    protected override void OnDestroy()
    {
        // A handle destroyed with a scene object it was placed under never comes back to its pool: the pool forgets it.
        if (!Culling)
        {
            Owner?.OnHandleDestroyed(this);
        }
    }

    /// <summary>Runs the request's callback of a handle that is destroyed while serving it.</summary>
    internal void ReleaseDestroyed()
    {
        var callBack = Request.callBack;
        Request = EffectRequest.Default;
        OnComplete = null;
        IsPlaying = false;
        InvokeCallBack(callBack);
    }

    private static void InvokeCallBack(Action? callBack)
    {
        try
        {
            callBack?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[EffectHandle] An effect's end callback failed");
        }
    }

    private void AdvanceVersion()
    {
        _requestVersion = unchecked(_requestVersion + 1);
        if (_requestVersion == 0)
        {
            _requestVersion = 1;
        }
    }
}
