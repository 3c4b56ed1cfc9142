using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// A pool of floating-text objects made ahead from templates (each a builder of one object under a given parent) and
/// reused: an object waits while it is switched off and is handed out again by <see cref="GetPooledGameObject"/>. The
/// objects wait in a waiting pool (an object of its own), which is nested under the pooler's object or lies beside it
/// (the canvas has no room outside its tree, so the waiting pool never leaves it); with
/// <see cref="MutualizeWaitingPools"/> the poolers of one template share one waiting pool, that of the first made, as
/// long as it lives. Main thread; a component on the pooler's object.
/// </summary>
public abstract class FloatingTextObjectPooler : Component
{
    private static readonly Dictionary<Func<GameObject, GameObject>, FloatingTextWaitingPool> Mutualized = new();

#pragma warning disable CA1051 // set by the spawner that adds the pooler, before it fills it
    /// <summary>Nests the waiting pool under the pooler's object rather than beside it.</summary>
    public bool NestWaitingPool = true;

    /// <summary>Shares one waiting pool of a template between all the poolers that ask for it.</summary>
    public bool MutualizeWaitingPools;

    /// <summary>Makes the pooled objects under the pooler's object rather than under their waiting pool.</summary>
    public bool NestUnderThis;
#pragma warning restore CA1051

    /// <summary>Makes every waiting pool's objects up to its size.</summary>
    public abstract void FillObjectPool();

    /// <summary>A switched-off pooled object, made anew when none waits and the pool may expand; none otherwise.</summary>
    public abstract GameObject? GetPooledGameObject();

    /// <summary>Every object the pooler can hand out, shown or waiting.</summary>
    public abstract IEnumerable<GameObject> PooledGameObjects { get; }

    /// <summary>Forgets the shared waiting pools (a new game world).</summary>
    public static void ResetMutualizedPools() => Mutualized.Clear();

    /// <summary>The waiting pool of <paramref name="template"/>: the shared one when mutualized and still alive,
    /// otherwise a new one named <paramref name="name"/>.</summary>
    protected FloatingTextWaitingPool WaitingPoolFor(Func<GameObject, GameObject> template, string name)
    {
        if (MutualizeWaitingPools && Mutualized.TryGetValue(template, out var shared) && !shared.Holder.IsDestroyed)
        {
            return shared;
        }

        var parent = NestWaitingPool || GameObject.Parent == null ? GameObject : GameObject.Parent;
        var holder = new GameObject(name, parent);
        if (parent.GetComponent<RectTransform>() != null)
        {
            holder.AddComponent<RectTransform>().Stretch();
        }

        var pool = new FloatingTextWaitingPool(holder, template);
        if (MutualizeWaitingPools)
        {
            Mutualized[template] = pool;
        }

        return pool;
    }

    /// <summary>Makes one more object of the waiting pool, switched off; none when the template gives none.</summary>
    protected GameObject? AddOneObjectToThePool(FloatingTextWaitingPool pool)
    {
        var made = pool.Template(NestUnderThis ? GameObject : pool.Holder);
        if (made == null)
        {
            return null;
        }

        made.SetActive(false);
        pool.Objects.Add(made);
        return made;
    }

    /// <summary>The first switched-off object of the waiting pool, or a new one when it may grow; destroyed ones are dropped.</summary>
    protected GameObject? TakeFrom(FloatingTextWaitingPool pool, int poolSize, bool poolCanExpand)
    {
        var objects = pool.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].IsDestroyed)
            {
                objects.RemoveAt(i);
            }
        }

        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveSelf)
            {
                return objects[i];
            }
        }

        return poolCanExpand || objects.Count < poolSize ? AddOneObjectToThePool(pool) : null;
    }

    /// <summary>Fills the waiting pool up to <paramref name="poolSize"/> objects.</summary>
    protected void Fill(FloatingTextWaitingPool pool, int poolSize)
    {
        while (pool.Objects.Count < poolSize && AddOneObjectToThePool(pool) != null)
        {
        }
    }
}

/// <summary>The object that holds the waiting objects of one template, and those objects. Main thread.</summary>
public sealed class FloatingTextWaitingPool
{
    internal FloatingTextWaitingPool(GameObject holder, Func<GameObject, GameObject> template)
    {
        Holder = holder;
        Template = template;
    }

    public GameObject Holder { get; }

    public Func<GameObject, GameObject> Template { get; }

    /// <summary>The objects made for the pool, shown or waiting.</summary>
    public List<GameObject> Objects { get; } = new();
}
