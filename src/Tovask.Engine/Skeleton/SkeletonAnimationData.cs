namespace tovask.Engine.Skeleton;

/// <summary>A named animation: its duration, key frames per bone (linearly interpolated) and its events. Definition data.</summary>
public sealed class SkeletonAnimationData
{
    public SkeletonAnimationData(string name, float duration)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
    }

    public string Name { get; }
    public float Duration { get; }
    public Dictionary<int, List<BoneKey>> Timelines { get; } = new();
    public List<SkeletonEventData> Events { get; } = new();

    // The event each keyed event fires as: fired events are immutable, so each is made once, with the definition.
    private readonly Dictionary<SkeletonEventData, SkeletonEvent> _fired = new(ReferenceEqualityComparer.Instance);

    // The timelines indexed by bone, for posing a skeleton every frame without a dictionary lookup per bone; built on
    // first use and again whenever a bone's timeline was added since.
    private List<BoneKey>?[] _byBone = Array.Empty<List<BoneKey>?>();
    private int _byBoneTimelines = -1;

    /// <summary>Adds a key to the bone's timeline (keys kept in time order).</summary>
    public SkeletonAnimationData Key(int bone, BoneKey key)
    {
        if (!Timelines.TryGetValue(bone, out var keys))
        {
            Timelines[bone] = keys = new();
            _byBoneTimelines = -1;
        }

        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time)
        {
            i--;
        }

        keys.Insert(i, key);
        return this;
    }

    public SkeletonAnimationData Event(float time, string name)
    {
        var data = new SkeletonEventData(time, name);
        Events.Add(data);
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        _fired[data] = new SkeletonEvent(data, time);
        return this;
    }

    /// <summary>The event a keyed event of this animation fires as, one instance for every firing.</summary>
    internal SkeletonEvent Fired(SkeletonEventData data)
    {
        if (!_fired.TryGetValue(data, out var fired))
        {
            // A keyed event added to the list by hand: made on its first firing.
            fired = new SkeletonEvent(data, data.Time);
            _fired[data] = fired;
        }

        return fired;
    }

    /// <summary>The key of <paramref name="bone"/> at <paramref name="time"/>; null when the bone has no timeline.</summary>
    public BoneKey? Sample(int bone, float time)
    {
        if (!Timelines.TryGetValue(bone, out var keys) || keys.Count == 0)
        {
            return null;
        }

        return Sample(keys, time);
    }

    /// <summary>The timeline of each bone index up to the highest one keyed (null for a bone without one).</summary>
    internal List<BoneKey>?[] TimelinesByBone()
    {
        if (_byBoneTimelines != Timelines.Count)
        {
            var count = 0;
            foreach (var (bone, _) in Timelines)
            {
                count = Math.Max(count, bone + 1);
            }

            var byBone = new List<BoneKey>?[count];
            foreach (var (bone, keys) in Timelines)
            {
                if (bone >= 0)
                {
                    byBone[bone] = keys;
                }
            }

            _byBone = byBone;
            _byBoneTimelines = Timelines.Count;
        }

        return _byBone;
    }

    /// <summary>The key of a non-empty timeline at <paramref name="time"/>.</summary>
    internal static BoneKey Sample(List<BoneKey> keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0];
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time)
            {
                continue;
            }

            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span <= 0 ? 1f : (time - a.Time) / span;
            // Smooth in and out between keys: motion reads as deliberate rather than mechanical.
            t = t * t * (3f - 2f * t);
            return new BoneKey(time, System.Numerics.Vector2.Lerp(a.Offset, b.Offset, t), a.Rotation + (b.Rotation - a.Rotation) * t, a.Scale + (b.Scale - a.Scale) * t);
        }
        return keys[^1];
    }
}
