using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// What the floating-text spawners share: the settings of a spawn (lifetime, offset, drift, scale and opacity ranges
/// drawn at each spawn, their curves), a pool of text objects made from a template on the first frame and reused as
/// each text switches itself off, and the spawn itself. Floating texts are only ever made through a spawner, from the
/// spawn events. Main thread; a component on a rectangle of the canvas.
/// </summary>
public abstract class ZMFloatingTextSpawnerBase : Behaviour
{
    private readonly List<ZMFloatingTextBase> _pool = new();
    private RectTransform? _poolRoot;

#pragma warning disable CA1051 // settings set by the spawner's template
    public int Channel;
    public bool CanSpawn = true;
    public bool UseUnscaledTime;

    /// <summary>Builds one text object under the given parent; its root carries a <see cref="ZMFloatingTextBase"/>.</summary>
    public Func<GameObject, GameObject>? PooledSimpleFloatingText;
    public int PoolSize = 20;
    public bool PoolCanExpand = true;

    public Vector2 Lifetime = new(1f, 1f);
    public Vector3 SpawnOffsetMin = Vector3.Zero;
    public Vector3 SpawnOffsetMax = Vector3.Zero;
    public bool AnimateMovement = true;
    public bool AnimateX;
    public Vector2 RemapXZero = Vector2.Zero;
    public Vector2 RemapXOne = Vector2.One;
    public AnimationCurve AnimateXCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public bool AnimateY = true;
    public Vector2 RemapYZero = Vector2.Zero;
    public Vector2 RemapYOne = new(5f, 5f);
    public AnimationCurve AnimateYCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public ZMFloatingTextAlignmentMode AlignmentMode = ZMFloatingTextAlignmentMode.Fixed;
    public bool AnimateScale = true;
    public Vector2 RemapScaleZero = Vector2.Zero;
    public Vector2 RemapScaleOne = Vector2.One;
    public AnimationCurve AnimateScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.85f, 1f), new Keyframe(1f, 0f));
    public bool AnimateColor;
    public Gradient AnimateColorGradient = new();
    public bool AnimateOpacity = true;
    public Vector2 RemapOpacityZero = Vector2.Zero;
    public Vector2 RemapOpacityOne = Vector2.One;
    public AnimationCurve AnimateOpacityCurve = new(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
    public bool IntensityImpactsLifetime;
    public float IntensityLifetimeMultiplier = 1f;
    public bool IntensityImpactsMovement;
    public float IntensityMovementMultiplier = 1f;
    public bool IntensityImpactsScale;
    public float IntensityScaleMultiplier = 1f;
#pragma warning restore CA1051

    /// <summary>The text objects made so far, shown or waiting.</summary>
    public IReadOnlyList<ZMFloatingTextBase> Pooled => _pool;

    /// <summary>The texts on screen now.</summary>
    public IEnumerable<ZMFloatingTextBase> Showing => _pool.Where(t => !t.IsDestroyed && t.GameObject.ActiveSelf);

    /// <summary>The rectangle the texts live under.</summary>
    protected virtual RectTransform? Parent => GameObject.GetComponent<RectTransform>();

    /// <summary>Shows one text: draws this spawn's variation and starts a pooled text object with it.</summary>
    public void Spawn(string value, Vector3 position, Vector3 direction, float intensity, Color? colorGradient, bool forceLifetime, float lifetime, bool forceColor, Gradient? animateColorGradient)
    {
        if (!CanSpawn)
        {
            return;
        }

        InstantiateObjectPool();
        var text = Take();
        if (text == null)
        {
            return;
        }

        var lifetimeMultiplier = IntensityImpactsLifetime ? IntensityLifetimeMultiplier * intensity : 1f;
        var movementMultiplier = IntensityImpactsMovement ? IntensityMovementMultiplier * intensity : 1f;
        var scaleMultiplier = IntensityImpactsScale ? IntensityScaleMultiplier * intensity : 1f;
        var drawnLifetime = lifetimeMultiplier * Draw(Lifetime);
        var offset = new Vector3(
            GlobalRandom.Range(SpawnOffsetMin.X, SpawnOffsetMax.X),
            GlobalRandom.Range(SpawnOffsetMin.Y, SpawnOffsetMax.Y),
            GlobalRandom.Range(SpawnOffsetMin.Z, SpawnOffsetMax.Z));
        var xZero = Draw(RemapXZero);
        var xOne = Draw(RemapXOne);
        var yZero = Draw(RemapYZero);
        var yOne = Draw(RemapYOne);
        var opacityZero = Draw(RemapOpacityZero);
        var opacityOne = Draw(RemapOpacityOne);
        var scaleZero = Draw(RemapScaleZero);
        var scaleOne = Draw(RemapScaleOne);
        var animateColor = AnimateColor;
        var gradient = AnimateColorGradient;
        if (forceLifetime)
        {
            drawnLifetime = lifetime;
        }

        if (forceColor && animateColorGradient != null)
        {
            animateColor = true;
            gradient = animateColorGradient;
        }

        ApplySpawnTransform(text, GetSpawnPosition(position, offset));
        text.GameObject.SetActive(true);
        text.SetUseUnscaledTime(UseUnscaledTime, true);
        text.SetProperties(value, drawnLifetime, BuildDirection(direction), AnimateMovement, AlignmentMode,
            AnimateX, AnimateXCurve, xZero, movementMultiplier * xOne,
            AnimateY, AnimateYCurve, yZero, movementMultiplier * yOne,
            AnimateOpacity, AnimateOpacityCurve, opacityZero, opacityOne,
            AnimateScale, AnimateScaleCurve, scaleZero, scaleMultiplier * scaleOne,
            animateColor, gradient, colorGradient);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RegisterEvents();
    }

    protected override void OnDisable()
    {
        UnregisterEvents();
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        InstantiateObjectPool();
    }

    protected abstract void RegisterEvents();

    protected abstract void UnregisterEvents();

    protected virtual Vector3 BuildDirection(Vector3 direction) => direction.LengthSquared() < 1e-10f ? Vector3.UnitY : direction;

    protected virtual Vector3 GetSpawnPosition(Vector3 position, Vector3 offset) => position + offset;

    /// <summary>Puts the text under the spawner's rectangle at the point, centred, at its natural scale.</summary>
    protected virtual void ApplySpawnTransform(ZMFloatingTextBase text, Vector3 position)
    {
        var rect = text.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(position.X, position.Y);
        rect.LocalScale = Vector2.One;
    }

    private void InstantiateObjectPool()
    {
        if (_poolRoot != null)
        {
            return;
        }

        if (PooledSimpleFloatingText == null)
        {
            Log.Error("[ZMFloatingTextSpawnerBase] " + GameObject.Name + " has no floating text template.");
            return;
        }

        var parent = Parent;
        if (parent == null)
        {
            return;
        }

        _poolRoot = UiFactory.Rect(parent.GameObject, GameObject.Name + "_Pooler", Vector2.Zero).Stretch();
        for (var i = 0; i < PoolSize; i++)
        {
            Make()?.GameObject.SetActive(false);
        }
    }

    private ZMFloatingTextBase? Take()
    {
        _pool.RemoveAll(t => t.IsDestroyed);
        var waiting = _pool.FirstOrDefault(t => !t.GameObject.ActiveSelf);
        if (waiting != null)
        {
            return waiting;
        }

        return PoolCanExpand || _pool.Count < PoolSize ? Make() : null;
    }

    private ZMFloatingTextBase? Make()
    {
        if (_poolRoot == null || PooledSimpleFloatingText == null)
        {
            return null;
        }

        var made = PooledSimpleFloatingText(_poolRoot.GameObject);
        var text = made.GetComponent<ZMFloatingTextBase>();
        if (text == null)
        {
            Log.Warn("[ZMFloatingTextSpawnerBase] Spawned object has no ZMFloatingTextBase : " + made.Name);
            GameObject.Destroy(made);
            return null;
        }

        _pool.Add(text);
        return text;
    }

    private static float Draw(Vector2 range) => GlobalRandom.Range(Math.Min(range.X, range.Y), Math.Max(range.X, range.Y));
}
