namespace tovask.Engine.Skeleton;

/// <summary>
/// A skeleton figure in the scene: the skeleton (pose, skin, tint, flip) and its animation state. Advanced every frame
/// by <see cref="TimeScale"/> in game time, or by its owner through <see cref="Update(float)"/> when
/// <see cref="ManualUpdate"/> is set. Main thread.
/// </summary>
public sealed class SkeletonAnimation : Scene.Behaviour
{
    private SkeletonData? _data;

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            if (value == null)
            {
                Skeleton = null;
                AnimationState = null;
                return;
            }

            Skeleton = new Skeleton(value);
            AnimationState = new AnimationState(value);
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>Speed of the whole figure; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool ManualUpdate { get; set; }

    /// <summary>Advances the animations by <paramref name="deltaTime"/> seconds (times <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Update(float deltaTime)
    {
        if (AnimationState == null || Skeleton == null)
        {
            return;
        }

        AnimationState.Update(deltaTime * TimeScale);
        AnimationState.Apply(Skeleton);
    }

    protected override void Update()
    {
        if (!ManualUpdate)
        {
            Update(GameTime.DeltaTime);
        }
    }
}
