namespace tovask.Effect;

/// <summary>Something an effect handle ticks every frame while it plays: a motion, a follow, an icon. Main thread.</summary>
public interface IEffectBehaviour
{
    /// <summary>The handle recycles the behaviour after the tick in which this became true.</summary>
    bool IsFinished { get; }

    /// <summary>The behaviour is attached to a play of <paramref name="handle"/>.</summary>
    void Begin(EffectHandle handle);

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    void Tick(float dt);

    /// <summary>Detaches: drops references and resets state.</summary>
    void End();
}
