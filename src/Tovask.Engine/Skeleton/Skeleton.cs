using System.Numerics;

namespace tovask.Engine.Skeleton;

/// <summary>
/// The posed instance of a <see cref="SkeletonData"/>: bones, the current skin, tint and flip. Animations write the
/// bones' local values; <see cref="UpdateWorldTransform"/> composes them. Main thread.
/// A figure advanced by its <see cref="SkeletonAnimation"/> keeps what its tracks play at that moment (each track's
/// animation and time) and poses the bones from it when a bone is first read, so a figure nobody reads or draws costs
/// no posing. Every read sees exactly the pose of the last advance: changing a bone, posing it otherwise or the next
/// advance settles the kept pose (and the bone followers waiting on it) first.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly List<BoneFollower> _waitingFollowers = new();

    // The kept pose: per track the animation that poses (null: none), the track's time and whether it loops.
    private SkeletonAnimationData?[] _poseAnimations = Array.Empty<SkeletonAnimationData?>();
    private float[] _poseTimes = Array.Empty<float>();
    private bool[] _poseLoops = Array.Empty<bool>();
    private int _poseTracks;
    private bool _posePending;

    // True while the bones hold (or will hold, once settled) exactly the kept pose, with no change made since.
    private bool _poseIsKept;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            _bones[i] = new Bone(data.Bones[i], i, this);
        }

        Bones = _bones;
        Skin = data.Skins.Count > 0 ? data.Skins[0] : null;
        UpdateWorldTransform();
    }

    /// <summary>Sets the skeleton back to exactly what a new one of its data is: setup pose, the first skin, white tint,
    /// no flip, no kept pose. Followers waiting on its pose settle first; the pose version moves on.</summary>
    public void ResetToNew()
    {
        SettleWaitingFollowers(keepRefollowed: false);
        _posePending = false;
        _poseIsKept = false;
        for (var i = 0; i < _poseTracks; i++)
        {
            _poseAnimations[i] = null;
        }

        _poseTracks = 0;
        Skin = Data.Skins.Count > 0 ? Data.Skins[0] : null;
        Tint = Color.White;
        FlipX = false;
        FlipY = false;
        foreach (var b in _bones)
        {
            b.ResetLocal();
        }

        ComposeWorld();
        PoseVersion++;
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones { get; }

    public SkinData? Skin { get; private set; }
    public Color Tint { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Moves on whenever the bones' world values may change (an advance with a new pose, or a posing).</summary>
    internal int PoseVersion { get; private set; }

    /// <summary>Switches to the skin named <paramref name="name"/>; false (skin unchanged) when there is none.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            return false;
        }

        Skin = skin;
        return true;
    }

    public void SetSkin(SkinData? skin) => Skin = skin;

    public void SetToSetupPose()
    {
        SettleWaitingFollowers(keepRefollowed: false);
        // Every bone is overwritten, so a kept pose is simply dropped.
        _posePending = false;
        _poseIsKept = false;
        foreach (var b in _bones)
        {
            b.ResetLocal();
        }

        ComposeWorld();
        PoseVersion++;
    }

    /// <summary>Parts keep no per-instance state besides the skin; kept for callers that reset slots and bones separately.</summary>
    public void SetSlotsToSetupPose()
    {
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in _bones)
        {
            if (b.Name == name)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The look the current skin gives <paramref name="part"/>, or null when the part is hidden.</summary>
    public SkinPart? LookOf(PartData part) =>
        Skin != null && Skin.Parts.TryGetValue(part.Name, out var look) ? look : null;

    public void UpdateWorldTransform()
    {
        SettleWaitingFollowers(keepRefollowed: false);
        EnsurePosed();
        ComposeWorld();
        PoseVersion++;
    }

    /// <summary>A bone's position as drawn, with the flip applied.</summary>
    public Vector2 Flipped(Vector2 p) => new(FlipX ? -p.X : p.X, FlipY ? -p.Y : p.Y);

    /// <summary>Poses the bones from the kept pose if that has not happened yet.</summary>
    internal void EnsurePosed()
    {
        if (_posePending)
        {
            _posePending = false;
            PoseFromKept();
        }
    }

    /// <summary>A bone's local value is about to be changed by hand: the kept pose is settled first and no longer
    /// stands for the bones.</summary>
    internal void BeforeLocalChange()
    {
        EnsurePosed();
        _poseIsKept = false;
    }

    /// <summary>Keeps the pose <paramref name="state"/> plays now, to be posed when a bone is read. Followers waiting on
    /// the previous pose settle first, except those their owner follows again right after this advance.</summary>
    internal void KeepPose(AnimationState state)
    {
        var tracks = state.TrackList;
        if (_poseIsKept && SameAsKept(tracks))
        {
            // The bones are (or will be) posed exactly like this already.
            return;
        }

        SettleWaitingFollowers(keepRefollowed: true);
        Keep(tracks);
        _posePending = true;
        PoseVersion++;
    }

    /// <summary>Poses the bones from <paramref name="state"/> now (setup pose, then each track in order).</summary>
    internal void PoseNow(AnimationState state)
    {
        SettleWaitingFollowers(keepRefollowed: false);
        Keep(state.TrackList);
        _posePending = false;
        PoseFromKept();
        PoseVersion++;
    }

    /// <summary>A follower whose position waits on this skeleton's pose (see <see cref="BoneFollower"/>).</summary>
    internal void AddWaitingFollower(BoneFollower follower) => _waitingFollowers.Add(follower);

    /// <summary>Makes room ahead for the pose of <paramref name="tracks"/> animation tracks and for
    /// <paramref name="followers"/> bone followers waiting on it; nothing else changes.</summary>
    internal void Reserve(int tracks, int followers)
    {
        if (_poseAnimations.Length < tracks)
        {
            Array.Resize(ref _poseAnimations, tracks);
            Array.Resize(ref _poseTimes, tracks);
            Array.Resize(ref _poseLoops, tracks);
        }

        _waitingFollowers.EnsureCapacity(followers);
    }

    private bool SameAsKept(List<TrackEntry?> tracks)
    {
        if (tracks.Count != _poseTracks)
        {
            return false;
        }

        for (var i = 0; i < tracks.Count; i++)
        {
            var (animation, time, loop) = PoseOf(tracks[i]);
            if (!ReferenceEquals(animation, _poseAnimations[i]) || time != _poseTimes[i] || loop != _poseLoops[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Keep(List<TrackEntry?> tracks)
    {
        var count = tracks.Count;
        if (_poseAnimations.Length < count)
        {
            _poseAnimations = new SkeletonAnimationData?[count];
            _poseTimes = new float[count];
            _poseLoops = new bool[count];
        }

        for (var i = 0; i < count; i++)
        {
            (_poseAnimations[i], _poseTimes[i], _poseLoops[i]) = PoseOf(tracks[i]);
        }

        for (var i = count; i < _poseTracks; i++)
        {
            _poseAnimations[i] = null;
        }

        _poseTracks = count;
        _poseIsKept = true;
    }

    /// <summary>What a track poses: nothing while empty or waiting out its start delay.</summary>
    private static (SkeletonAnimationData? Animation, float TrackTime, bool Loop) PoseOf(TrackEntry? entry) =>
        entry == null || (entry.Delay > 0 && !entry.StartRaised) ? (null, 0f, false) : (entry.Animation, entry.TrackTime, entry.Loop);

    private void PoseFromKept()
    {
        var bones = _bones;
        for (var b = 0; b < bones.Length; b++)
        {
            bones[b].ResetLocal();
        }

        for (var e = 0; e < _poseTracks; e++)
        {
            var animation = _poseAnimations[e];
            if (animation == null)
            {
                continue;
            }

            var t = TrackEntry.AnimationTimeAt(animation, _poseTimes[e], _poseLoops[e]);
            var timelines = animation.TimelinesByBone();
            var keyed = Math.Min(bones.Length, timelines.Length);
            for (var b = 0; b < keyed; b++)
            {
                var keys = timelines[b];
                if (keys == null || keys.Count == 0)
                {
                    continue;
                }

                var bone = bones[b];
                var k = SkeletonAnimationData.Sample(keys, t);
                bone.LocalPosition = bone.Data.Position + k.Offset;
                bone.LocalRotation = bone.Data.Rotation + k.Rotation;
                bone.LocalScale = bone.Data.Scale * k.Scale;
            }
        }

        ComposeWorld();
    }

    private void ComposeWorld()
    {
        foreach (var bone in _bones)
        {
            if (bone.Data.Parent < 0)
            {
                bone.World = bone.LocalPosition;
                bone.WorldAngle = bone.LocalRotation;
                bone.WorldScaleValue = bone.LocalScale;
            }
            else
            {
                var parent = _bones[bone.Data.Parent];
                float rad = parent.WorldAngle * MathF.PI / 180f;
                var local = bone.LocalPosition * parent.WorldScaleValue;
                float cos = MathF.Cos(rad);
                float sin = MathF.Sin(rad);
                var rotated = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                bone.World = parent.World + rotated;
                bone.WorldAngle = parent.WorldAngle + bone.LocalRotation;
                bone.WorldScaleValue = parent.WorldScaleValue * bone.LocalScale;
            }
        }
    }

    /// <summary>Gives the followers waiting on the current pose their positions before the pose changes; with
    /// <paramref name="keepRefollowed"/> those their owner follows again right after are left waiting.</summary>
    private void SettleWaitingFollowers(bool keepRefollowed)
    {
        var list = _waitingFollowers;
        if (list.Count == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var follower = list[i];
            if (!follower.IsWaitingOn(this))
            {
                follower.LeftWaitingList(this);
                continue;
            }

            if (keepRefollowed && follower.RefollowedAfterEachPose)
            {
                list[kept++] = follower;
                continue;
            }

            follower.LeftWaitingList(this);
            follower.SettleNow();
        }

        list.RemoveRange(kept, list.Count - kept);
    }
}
