using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Shows the interface floating texts of its channel inside <see cref="spawnRoot"/> (positions in its local space,
/// from its centre); the pool and the texts live under that rectangle, stretched over it. Main thread.
/// </summary>
public sealed class ZMUIFloatingTextSpawner : ZMFloatingTextSpawnerBase
{
    private readonly Action<ZMUIFloatingTextSpawnEvent> _onEvent;

#pragma warning disable CA1051 // set by the spawner's template
    /// <summary>The rectangle the pools and texts live under; empty for the spawner's own, filled when it starts.</summary>
    public RectTransform? spawnRoot;
#pragma warning restore CA1051

    public ZMUIFloatingTextSpawner() => _onEvent = OnZMUIFloatingTextSpawnEvent;

    protected override Vector3 TestSpawnPosition => Vector3.Zero;

    protected override Vector3 TestSpawnDirection => Vector3.UnitY;

    private RectTransform? Parent => spawnRoot ?? GameObject.GetComponent<RectTransform>();

    public void OnZMUIFloatingTextSpawnEvent(ZMUIFloatingTextSpawnEvent e)
    {
        if (e.channel != Channel)
        {
            return;
        }

        UseUnscaledTime = e.useUnscaledTime;
        Spawn(e.value, new Vector3(e.localPosition, 0f), new Vector3(e.direction, 0f), e.intensity, e.colorGradient, e.forceLifetime, e.lifetime, e.forceColor, e.animateColorGradient);
    }

    public override void Initialization()
    {
        spawnRoot ??= GameObject.GetComponent<RectTransform>();
        base.Initialization();
    }

    /// <summary>Up when <paramref name="direction"/> is zero, otherwise the direction as it is.</summary>
    public override Vector3 BuildDirection(Vector3 direction) => direction.LengthSquared() < 1e-10f ? Vector3.UnitY : direction;

    public override void PrepareSpawnerPosition(Vector3 position)
    {
    }

    public override Vector3 GetSpawnPosition(Vector3 position, Vector3 offset) => position + offset;

    /// <summary>Puts the text under the parent rectangle at the point, centred, upright, at its natural scale.</summary>
    public override void ApplySpawnTransform(GameObject next, Vector3 position)
    {
        // A text waiting inside the parent (its pool is stretched over it) is already where the parent puts it, and
        // stays: a spawn does not change the tree.
        var parent = Parent;
        if (parent != null && !IsInside(next, parent.GameObject))
        {
            next.SetParent(parent.GameObject);
        }

        if (next.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(position.X, position.Y);
            rect.LocalScale = Vector2.One;
        }
    }

    protected override void RegisterEvents() => ZMUIFloatingTextSpawnEvent.Register(_onEvent);

    protected override void UnregisterEvents() => ZMUIFloatingTextSpawnEvent.Unregister(_onEvent);

    /// <summary>Under the parent rectangle, stretched over it (under the spawner when there is no rectangle).</summary>
    protected override void SetupPoolerTransform(GameObject poolerObject)
    {
        var parent = Parent;
        poolerObject.SetParent(parent?.GameObject ?? GameObject);
        StretchOver(poolerObject.GetComponent<RectTransform>());
    }

    protected override void ConfigureSimplePooler(FloatingTextSimplePooler pooler)
    {
        pooler.NestUnderThis = true;
        pooler.MutualizeWaitingPools = false;
        pooler.NestWaitingPool = true;
    }

    /// <summary>Lays the pooler, its waiting pool and every pooled object out over the parent rectangle.</summary>
    protected override void OnSimplePoolFilled()
    {
        if (_pooler is not FloatingTextSimplePooler pooler)
        {
            return;
        }

        SetupPoolerTransform(pooler.GameObject);
        var waiting = pooler.WaitingPool?.GetComponent<RectTransform>();
        if (waiting != null)
        {
            waiting.GameObject.SetParent(pooler.GameObject);
            StretchOver(waiting);
        }

        foreach (var made in pooler.PooledGameObjects)
        {
            if (made.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            if (waiting != null)
            {
                made.SetParent(waiting.GameObject);
            }

            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.LocalScale = Vector2.One;
        }
    }

    private static bool IsInside(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
