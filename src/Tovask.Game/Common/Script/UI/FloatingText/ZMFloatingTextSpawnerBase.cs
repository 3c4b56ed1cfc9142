using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// What the floating-text spawners share: the settings of a spawn (lifetime, offset, drift, scale and opacity ranges
/// drawn at each spawn, their curves), a pool of text objects made from one template or several on the first frame and
/// reused as each text switches itself off, and the spawn itself. Floating texts are only ever made through a
/// spawner, from the spawn events. Main thread; a component on a rectangle of the canvas.
/// </summary>
public abstract class ZMFloatingTextSpawnerBase : Behaviour
{
    private readonly List<ZMFloatingTextBase> _pooled = new();
    private bool _testSpawning;
    private float _lastTestSpawnAt;
    private float _testInterval;

#pragma warning disable CA1051 // settings set by the spawner's template
    public int Channel;
    public bool CanSpawn = true;
    public bool UseUnscaledTime;

    public PoolerModes PoolerMode = PoolerModes.Simple;

    /// <summary>Builds one text object under the given parent; its root carries a <see cref="ZMFloatingTextBase"/>.</summary>
    public Func<GameObject, GameObject>? PooledSimpleFloatingText;

    /// <summary>The templates of the multiple mode, handed out in turn; an empty entry is passed over.</summary>
    public List<Func<GameObject, GameObject>?> PooledMultipleFloatingTexts = new();
    public int PoolSize = 20;
    public bool NestWaitingPool = true;
    public bool MutualizeWaitingPools = true;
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

    /// <summary>A drift towards (or away from) the viewer, seen as a move only where the text's direction tilts out of the canvas.</summary>
    public bool AnimateZ;
    public Vector2 RemapZZero = Vector2.Zero;
    public Vector2 RemapZOne = Vector2.One;
    public AnimationCurve AnimateZCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public ZMFloatingTextAlignmentMode AlignmentMode = ZMFloatingTextAlignmentMode.Fixed;
    public Vector3 FixedAlignment = Vector3.UnitY;

    /// <summary>Keeps each text's billboard facing <see cref="TargetCamera"/>; the canvas's cameras look straight at it.</summary>
    public bool AlwaysFaceCamera;
    public bool AutoGrabMainCameraOnStart = true;
    public Camera? TargetCamera;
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

    /// <summary>The values of the test spawns, from the first (included) to the second (excluded).</summary>
    public (int Min, int Max) DebugRandomValue = (100, 500);

    /// <summary>The range of seconds of game time between two test spawns.</summary>
    public Vector2 DebugInterval = new(0.3f, 0.5f);

    protected FloatingTextObjectPooler? _pooler;
    protected ZMFloatingTextBase? _floatingText;
    protected float _lifetime;
    protected Vector3 _spawnOffset;
    protected Vector3 _direction;
    protected Gradient? _colorGradient;
    protected bool _animateColor;
#pragma warning restore CA1051

    /// <summary>The text objects made so far, shown or waiting.</summary>
    public IReadOnlyList<ZMFloatingTextBase> Pooled
    {
        get
        {
            _pooled.Clear();
            if (_pooler != null)
            {
                foreach (var o in _pooler.PooledGameObjects)
                {
                    if (!o.IsDestroyed && o.GetComponent<ZMFloatingTextBase>() is { } text)
                    {
                        _pooled.Add(text);
                    }
                }
            }

            return _pooled;
        }
    }

    /// <summary>The texts on screen now.</summary>
    public IEnumerable<ZMFloatingTextBase> Showing => Pooled.Where(t => t.GameObject.ActiveSelf).ToList();

    /// <summary>The last text spawned.</summary>
    public ZMFloatingTextBase? LastSpawned => _floatingText;

    /// <summary>Whether the test spawns run.</summary>
    public bool IsTestSpawning => _testSpawning;

    /// <summary>Shows one text: draws this spawn's variation and starts a pooled text object with it.</summary>
    public virtual void Spawn(string value, Vector3 position, Vector3 direction, float intensity = 1f, Color? colorGradient = null,
        bool forceLifetime = false, float lifetime = 1f, bool forceColor = false, Gradient? animateColorGradient = null)
    {
        if (!CanSpawn || _pooler == null)
        {
            return;
        }

        _direction = BuildDirection(direction);
        PrepareSpawnerPosition(position);
        var next = _pooler.GetPooledGameObject();
        if (next == null)
        {
            return;
        }

        var lifetimeMultiplier = IntensityImpactsLifetime ? IntensityLifetimeMultiplier * intensity : 1f;
        var movementMultiplier = IntensityImpactsMovement ? IntensityMovementMultiplier * intensity : 1f;
        var scaleMultiplier = IntensityImpactsScale ? IntensityScaleMultiplier * intensity : 1f;
        _lifetime = lifetimeMultiplier * Draw(Lifetime);
        _spawnOffset = new Vector3(
            GlobalRandom.Range(SpawnOffsetMin.X, SpawnOffsetMax.X),
            GlobalRandom.Range(SpawnOffsetMin.Y, SpawnOffsetMax.Y),
            GlobalRandom.Range(SpawnOffsetMin.Z, SpawnOffsetMax.Z));
        _animateColor = AnimateColor;
        _colorGradient = AnimateColorGradient;
        var xZero = Draw(RemapXZero);
        var xOne = Draw(RemapXOne);
        var yZero = Draw(RemapYZero);
        var yOne = Draw(RemapYOne);

        // The battle's random numbers are the game's: a spawn without a z drift takes none for it, so that the texts of
        // a seeded battle leave its turns as they were.
        var zZero = AnimateZ ? Draw(RemapZZero) : RemapZZero.X;
        var zOne = AnimateZ ? Draw(RemapZOne) : RemapZOne.X;
        var opacityZero = Draw(RemapOpacityZero);
        var opacityOne = Draw(RemapOpacityOne);
        var scaleZero = Draw(RemapScaleZero);
        var scaleOne = Draw(RemapScaleOne);
        if (forceLifetime)
        {
            _lifetime = lifetime;
        }

        if (forceColor)
        {
            _animateColor = true;
            _colorGradient = animateColorGradient;
        }

        ApplySpawnTransform(next, GetSpawnPosition(position, _spawnOffset));
        next.SetActive(true);
        _floatingText = next.GetComponent<ZMFloatingTextBase>();
        if (_floatingText == null)
        {
            Log.Warn("[ZMFloatingTextSpawnerBase] Spawned object has no ZMFloatingTextBase : " + next.Name);
            return;
        }

        _floatingText.SetUseUnscaledTime(UseUnscaledTime, true);
        _floatingText.SetProperties(value, _lifetime, _direction, AnimateMovement, AlignmentMode, FixedAlignment, AlwaysFaceCamera, TargetCamera,
            AnimateX, AnimateXCurve, xZero, movementMultiplier * xOne,
            AnimateY, AnimateYCurve, yZero, movementMultiplier * yOne,
            AnimateZ, AnimateZCurve, zZero, movementMultiplier * zOne,
            AnimateOpacity, AnimateOpacityCurve, opacityZero, opacityOne,
            AnimateScale, AnimateScaleCurve, scaleZero, scaleMultiplier * scaleOne,
            _animateColor, _colorGradient, colorGradient);
    }

    /// <summary>Spawns one test text: a random value of <see cref="DebugRandomValue"/> at the spawner with no direction.</summary>
    public virtual void TestSpawnOne() =>
        Spawn(GlobalRandom.Range(DebugRandomValue.Min, DebugRandomValue.Max).ToString(CultureInfo.InvariantCulture), TestSpawnPosition, TestSpawnDirection, 1f);

    /// <summary>Starts the test spawns, or stops them when they run.</summary>
    public virtual void TestSpawnMany()
    {
        _testSpawning = !_testSpawning;
        if (_testSpawning)
        {
            _lastTestSpawnAt = GameTime.Time;
            _testInterval = Draw(DebugInterval);
        }
    }

    /// <summary>The test spawns' frame: one text whenever more than the drawn interval of game time has passed since the last.</summary>
    public virtual void TestSpawnManyCo()
    {
        if (!_testSpawning || GameTime.Time - _lastTestSpawnAt <= _testInterval)
        {
            return;
        }

        TestSpawnOne();
        _lastTestSpawnAt = GameTime.Time;
        _testInterval = Draw(DebugInterval);
    }

    /// <summary>Makes the pool, then takes the scene's main camera when asked to.</summary>
    public virtual void Initialization()
    {
        InstantiateObjectPool();
        if (AutoGrabMainCameraOnStart)
        {
            GrabMainCamera();
        }
    }

    /// <summary>Makes the pool of the pooler mode, once.</summary>
    public virtual void InstantiateObjectPool()
    {
        if (_pooler != null)
        {
            return;
        }

        if (PoolerMode == PoolerModes.Simple)
        {
            InstantiateSimplePool();
        }
        else
        {
            InstantiateMultiplePool();
        }
    }

    public virtual void InstantiateSimplePool()
    {
        if (PooledSimpleFloatingText == null)
        {
            Log.Error("[ZMFloatingTextSpawnerBase] " + GameObject.Name + " has no simple floating text template set.");
            return;
        }

        var poolerObject = CreatePoolerObject(GameObject.Name + "_Pooler");
        SetupPoolerTransform(poolerObject);
        var pooler = poolerObject.AddComponent<FloatingTextSimplePooler>();
        pooler.PoolSize = PoolSize;
        pooler.GameObjectToPool = PooledSimpleFloatingText;
        pooler.NestWaitingPool = NestWaitingPool;
        pooler.MutualizeWaitingPools = MutualizeWaitingPools;
        pooler.PoolCanExpand = PoolCanExpand;
        ConfigureSimplePooler(pooler);
        pooler.FillObjectPool();

        // The pooler is named after its template, as the first object made from it is.
        foreach (var made in pooler.PooledGameObjects)
        {
            poolerObject.Name = made.Name + "_Pooler";
            break;
        }

        _pooler = pooler;
        OnSimplePoolFilled();
    }

    public virtual void InstantiateMultiplePool()
    {
        var poolerObject = CreatePoolerObject(GameObject.Name + "_Pooler");
        SetupPoolerTransform(poolerObject);
        var pooler = poolerObject.AddComponent<FloatingTextMultiplePooler>();
        foreach (var template in PooledMultipleFloatingTexts)
        {
            if (template != null)
            {
                pooler.Pool.Add(new FloatingTextMultiplePoolerObject { GameObjectToPool = template, PoolCanExpand = PoolCanExpand, PoolSize = PoolSize, Enabled = true });
            }
        }

        pooler.NestWaitingPool = NestWaitingPool;
        pooler.MutualizeWaitingPools = MutualizeWaitingPools;
        pooler.FillObjectPool();
        _pooler = pooler;
    }

    /// <summary>Takes the scene's main camera as <see cref="TargetCamera"/>.</summary>
    public virtual void GrabMainCamera() => TargetCamera = Camera.Main;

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
        Initialization();
    }

    protected override void Update() => TestSpawnManyCo();

    protected abstract void RegisterEvents();

    protected abstract void UnregisterEvents();

    /// <summary>Where a test text starts.</summary>
    protected abstract Vector3 TestSpawnPosition { get; }

    /// <summary>Which way a test text goes.</summary>
    protected abstract Vector3 TestSpawnDirection { get; }

    /// <summary>The object that holds the pool: a rectangle, so that it lies on the canvas.</summary>
    protected virtual GameObject CreatePoolerObject(string name)
    {
        var o = new GameObject(name);
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>Puts the pooler's object under the spawner, stretched over it.</summary>
    protected virtual void SetupPoolerTransform(GameObject poolerObject)
    {
        poolerObject.SetParent(GameObject);
        StretchOver(poolerObject.GetComponent<RectTransform>());
    }

    protected virtual void ConfigureSimplePooler(FloatingTextSimplePooler pooler)
    {
    }

    protected virtual void OnSimplePoolFilled()
    {
    }

    public abstract Vector3 BuildDirection(Vector3 direction);

    public abstract void PrepareSpawnerPosition(Vector3 position);

    public abstract Vector3 GetSpawnPosition(Vector3 position, Vector3 offset);

    public abstract void ApplySpawnTransform(GameObject next, Vector3 position);

    /// <summary>Stretches a rectangle over its parent: no offsets, at the parent's place and scale.</summary>
    protected static void StretchOver(RectTransform? rect)
    {
        if (rect == null)
        {
            return;
        }

        rect.Stretch();
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector2.One;
    }

    private static float Draw(Vector2 range) => GlobalRandom.Range(Math.Min(range.X, range.Y), Math.Max(range.X, range.Y));
}
