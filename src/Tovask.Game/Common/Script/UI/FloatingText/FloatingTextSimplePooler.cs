using tovask.Engine.Scene;

namespace tovask;

/// <summary>A pooler of one template: <see cref="PoolSize"/> objects made ahead, more when it may expand. Main thread.</summary>
public sealed class FloatingTextSimplePooler : FloatingTextObjectPooler
{
    private FloatingTextWaitingPool? _waitingPool;

#pragma warning disable CA1051 // set by the spawner that adds the pooler, before it fills it
    public Func<GameObject, GameObject>? GameObjectToPool;
    public int PoolSize = 20;
    public bool PoolCanExpand = true;
#pragma warning restore CA1051

    /// <summary>The object that holds the waiting objects, once filled.</summary>
    public GameObject? WaitingPool => _waitingPool?.Holder;

    public override IEnumerable<GameObject> PooledGameObjects => _waitingPool?.Objects ?? (IEnumerable<GameObject>)Array.Empty<GameObject>();

    public override void FillObjectPool()
    {
        if (GameObjectToPool == null)
        {
            return;
        }

        _waitingPool ??= WaitingPoolFor(GameObjectToPool, GameObject.Name + "_WaitingPool");
        Fill(_waitingPool, PoolSize);
    }

    public override GameObject? GetPooledGameObject() => _waitingPool == null ? null : TakeFrom(_waitingPool, PoolSize, PoolCanExpand);
}
