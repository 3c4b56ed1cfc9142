using tovask.Engine.Particles;
using tovask.Engine.UI.Widgets;

namespace tovask.Effect;

/// <summary>What a battle's set-up makes ahead in the effect manager: the kept handles of the types it can play, bound
/// to their templates, and the grown pools of the scrap flights.</summary>
public partial class EffectManager
{
    /// <summary>Makes the pool of a type with the idle handle it keeps, when it has none: the type's first play then
    /// takes that handle instead of making one (a battle's set-up prepares the types its units can play), already bound
    /// to the type's template when that loads at once. The pool keeps the handles it grows to (see
    /// <see cref="EffectTypePool.KeepsGrownHandles"/>).</summary>
    public void Prepare(string effectType) => Prepare(effectType, bindAhead: true);

    private void Prepare(string effectType, bool bindAhead)
    {
        var pool = GetOrCreatePool(effectType);
        if (pool == null)
        {
            return;
        }

        pool.KeepsGrownHandles = true;

        // Room for the prepared types' templates.
        _templateCache.EnsureCapacity(_pools.Count);
        _loadedKeys.EnsureCapacity(_pools.Count);
        if (pool.TotalCount > 0)
        {
            return;
        }

        var handle = pool.Get();
        handle.PrepareTransforms();

        // A type without a template is said here, once, rather than at its first play. A template at hand is loaded and
        // bound to the kept handle now, as a play binds it, so the type's first play instantiates nothing.
        if (!HasTemplate(effectType) || !bindAhead || LoadTemplate(effectType) is not { IsCompletedSuccessfully: true, Result: { } template })
        {
            pool.Release(handle);
            return;
        }

        var version = Start(handle, new EffectRequest(effectType));
        BindTemplate(handle, template, version, effectType);
        foreach (var particles in handle.GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            particles.Emitter.ReserveBursts();
        }

        // A banner's texts (a stage clear's title and caption) are laid out now rather than at its first show.
        foreach (var label in handle.GameObject.GetComponentsInChildren<Label>(true))
        {
            label.LayOutAhead();
        }

        handle.BoundAhead = true;
        Despawn(handle);
    }

    /// <summary>
    /// The first play of a handle bound at a battle's set-up: its instance's behaviours take their turn in each frame
    /// from now on after those made before this play, as the instance a play binds would (made at this play, it would
    /// be added last). The instance was never live, so it starts and first updates in the frame one made now would.
    /// Without this, an effect that a behaviour plays during its update would advance in that same frame when it stands
    /// after that behaviour, a frame ahead of one bound at its play, and end a frame apart.
    /// </summary>
    private static void TakeBoundAhead(EffectHandle handle)
    {
        if (!handle.BoundAhead)
        {
            return;
        }

        handle.BoundAhead = false;
        var children = handle.GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MoveToEndOfUpdateOrder();
        }
    }

    /// <summary>
    /// Grows the pool of the request's type to <paramref name="count"/> handles bound as a play of the request binds
    /// them, each dressed by <paramref name="dress"/> with the behaviours its plays add, so a burst of that many plays
    /// makes no handle, instance or behaviour of its own. Each handle goes through what a play and its despawn do, but
    /// for the play: taken, placed, bound, dressed, then given back. Only when the template is at hand now (a template
    /// still to load is left to the first plays, as before) and nothing of the type is playing.
    /// </summary>
    public void PrepareGrown(in EffectRequest request, int count, Action<EffectHandle> dress)
    {
        var effectType = request.effectType;
        Prepare(effectType, bindAhead: false);
        var pool = FindPool(effectType);
        if (pool == null || pool.ActiveCount > 0 || pool.TotalCount >= count)
        {
            return;
        }

        var load = LoadTemplate(effectType);
        if (!load.IsCompletedSuccessfully || load.Result is not { } template)
        {
            return;
        }

        var taken = new EffectHandle[count];
        for (var i = 0; i < count; i++)
        {
            var handle = pool.Get();
            taken[i] = handle;
            var version = Start(handle, request);
            if (handle.Renderer == null)
            {
                BindTemplate(handle, template, version, effectType);
            }

            dress(handle);
        }

        // Given back as plays end, the first taken first: the next plays take them in the order these were taken.
        for (var i = count - 1; i >= 0; i--)
        {
            Despawn(taken[i]);
        }
    }
}
