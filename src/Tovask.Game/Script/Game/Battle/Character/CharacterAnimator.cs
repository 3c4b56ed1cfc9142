using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// Plays a battle unit's skeleton animations on two tracks with a speed and a completion callback, forwards the track
    /// entries' notifications, and records what it would have played while no model is loaded. Main thread; the
    /// notifications arrive while the unit advances its model each frame.
    /// </summary>
    public class CharacterAnimator : Behaviour
    {
        public const int TrackCount = 2;

        public bool BlendAttackAnimation;
        public int attackAnimationCnt;
        public CharacterAnimationTypes baseAnimationType;
        public StageObject? owner;
        public bool isLoop;
        public readonly TrackInfo[] trackInfos = { new(0), new(1) };
#pragma warning disable IDE1006 // private field names kept as the class is documented
        private readonly HashSet<string> animationNames = new(StringComparer.Ordinal);
#pragma warning restore IDE1006
        private bool _isPause;

        // The entry notifications are forwarded through these, made once rather than for every animation played.
        private Action<TrackEntry, SkeletonEvent>? _onEntryEvent;
        private Action<TrackEntry>? _onEntryComplete;
        private Action<TrackEntry>? _onEntryEnd;

#pragma warning disable CS0067 // Declared for subscribers; the runtime raises no start notification through this animator.
        public new event Action<TrackEntry>? Start;
#pragma warning restore CS0067
        public event Action<TrackEntry>? End;
        public event Action<TrackEntry>? Complete;
        public event Action<TrackEntry, SkeletonEvent>? Event;

        public SkeletonAnimation? model => owner?.model;

        private AnimationState? State => model?.AnimationState;

        public bool isPause => _isPause;

        public void Init(StageObject bo)
        {
            animationNames.Clear();
            owner = bo;
            var data = model?.SkeletonData;
            if (data == null)
            {
                return;
            }

            foreach (var animation in data.Animations)
            {
                animationNames.Add(animation.Name);
            }
        }

        public bool FindAnimation(string? animationName) =>
            State != null && animationName != null && animationNames.Contains(animationName);

        public TrackEntry? PlayAnimation(int layer, string? animation, bool isLoop, float speed, Action<bool>? callBack)
        {
            var track = Track(layer);
            if (track == null)
            {
                return null;
            }

            if (State == null)
            {
                var previous = track.currentAnimation.callback;
                track.currentAnimation = new AnimationInfo(layer, animation ?? string.Empty, speed, isLoop, callBack);
                track.nextAnimation.Clear();
                previous?.Invoke(false);
                return null;
            }

            if (string.IsNullOrEmpty(animation) || !animationNames.Contains(animation))
            {
                return null;
            }

            var replaced = track.currentAnimation.callback;
            if (replaced != null)
            {
                track.currentAnimation.callback = null;
                replaced(false);
            }

            var entry = State.SetAnimation(layer, animation, isLoop);

            // A held entry the new one replaced has had its end (or, not started yet, never gets one): the hold is over.
            _held[layer] = default;
            if (entry == null)
            {
                return null;
            }

            track.AnimationTrack = entry;
            entry.Event += _onEntryEvent ??= TrackEntry_Event;
            entry.Complete += _onEntryComplete ??= TrackEntry_Complete;
            entry.End += _onEntryEnd ??= TrackEntry_End;
            track.currentAnimation = new AnimationInfo(layer, animation, speed, isLoop, callBack);
            track.nextAnimation.Clear();
            ApplyAnimationSpeed();
            return entry;
        }

        public TrackEntry? AddAnimation(int layer, string? animation, bool isLoop, float speed)
        {
            var track = Track(layer);
            if (track == null)
            {
                return null;
            }

            if (State == null)
            {
                track.nextAnimation.Enqueue(new AnimationInfo(layer, animation ?? string.Empty, speed, isLoop, null));
                return null;
            }

            if (string.IsNullOrEmpty(animation) || !animationNames.Contains(animation))
            {
                return null;
            }

            var entry = State.AddAnimation(layer, animation, isLoop, 0f);
            ApplyAnimationSpeed();
            return entry;
        }

        public void ApplyAnimationSpeed()
        {
            foreach (var track in trackInfos)
            {
                if (track.AnimationTrack != null)
                {
                    track.AnimationTrack.TimeScale = track.currentAnimation.speed;
                }
            }
        }

        public void ClearCallback(int layer)
        {
            var track = Track(layer);
            if (track != null)
            {
                track.currentAnimation.callback = null;
            }
        }

        public void ClearTrack(int layer)
        {
            var track = Track(layer);
            if (track == null)
            {
                return;
            }

            State?.ClearTrack(layer);
            ResetRecord(track);
        }

        public void ClearTracks()
        {
            State?.ClearTracks();
            foreach (var track in trackInfos)
            {
                ResetRecord(track);
            }
        }

        private void ResetRecord(TrackInfo track)
        {
            _held[track.trackIndex] = default;
            var callback = track.currentAnimation.callback;
            track.currentAnimation = new AnimationInfo(track.trackIndex, string.Empty, 1f, false, callback);
            track.nextAnimation.Clear();
            track.AnimationTrack = null;
        }

        public void ReplayLastAnimation()
        {
            foreach (var track in trackInfos)
            {
                var current = track.currentAnimation;
                var queued = track.nextAnimation.ToArray();
                if (!string.IsNullOrEmpty(current.animation) && FindAnimation(current.animation))
                {
                    PlayAnimation(track.trackIndex, current.animation, current.loop, current.speed, current.callback);
                }

                track.nextAnimation.Clear();
                foreach (var next in queued)
                {
                    if (!string.IsNullOrEmpty(next.animation) && FindAnimation(next.animation))
                    {
                        AddAnimation(track.trackIndex, next.animation, current.loop, current.speed);
                    }
                }
            }
        }

        public void Pause()
        {
            _isPause = true;
            if (State != null)
            {
                State.TimeScale = 0f;
            }
        }

        public void Resume()
        {
            _isPause = false;
            if (State != null)
            {
                State.TimeScale = 1f;
            }
        }

        public void SetPause(bool pause)
        {
            if (pause)
            {
                Pause();
            }
            else
            {
                Resume();
            }
        }

        /// <summary>Whether <paramref name="entry"/> is the last entry this animator played on its track (so its
        /// notifications are forwarded through <see cref="Event"/>, <see cref="Complete"/> and <see cref="End"/>).</summary>
        public bool Plays(TrackEntry entry) => Track(entry.TrackIndex) is { } track && ReferenceEquals(track.AnimationTrack, entry);

        public void TrackEntry_Event(TrackEntry trackEntry, SkeletonEvent e) => Event?.Invoke(trackEntry, e);

        public void TrackEntry_Complete(TrackEntry trackEntry)
        {
            FinishCurrent(trackEntry, ended: false);
            Complete?.Invoke(trackEntry);
            if (HoldOf(trackEntry) is { } hold)
            {
                hold(trackEntry);
            }
        }

        public void TrackEntry_End(TrackEntry trackEntry)
        {
            FinishCurrent(trackEntry, ended: true);
            End?.Invoke(trackEntry);
            if (HoldOf(trackEntry) is { } hold)
            {
                // The entry's last notification: it goes back to its state's pool after it.
                _held[trackEntry.TrackIndex] = default;
                hold(trackEntry);
            }
        }

        /// <summary>
        /// Calls <paramref name="hold"/> at every completion of <paramref name="entry"/> (an entry this animator just
        /// played) and at its end, after this animator's own handling of them, as a handler added to the entry's
        /// <see cref="TrackEntry.Complete"/> and <see cref="TrackEntry.End"/> then would be, without adding one (a
        /// handler added to an entry that has some makes a new delegate list).
        /// </summary>
        public void HoldOn(TrackEntry entry, Action<TrackEntry> hold)
        {
            if (Track(entry.TrackIndex) != null)
            {
                _held[entry.TrackIndex] = (entry, hold);
            }
        }

        // Per track: the entry a hold was asked for and its handler.
        private readonly (TrackEntry? Entry, Action<TrackEntry>? Hold)[] _held = new (TrackEntry?, Action<TrackEntry>?)[TrackCount];

        private Action<TrackEntry>? HoldOf(TrackEntry entry) =>
            Track(entry.TrackIndex) != null && ReferenceEquals(_held[entry.TrackIndex].Entry, entry) ? _held[entry.TrackIndex].Hold : null;

        private void FinishCurrent(TrackEntry trackEntry, bool ended)
        {
            var track = Track(trackEntry.TrackIndex);
            if (track == null || track.AnimationTrack != trackEntry)
            {
                return;
            }

            track.currentAnimation.animation = string.Empty;
            var callback = track.currentAnimation.callback;
            track.currentAnimation.callback = null;
            callback?.Invoke(ended);
        }

        private TrackInfo? Track(int layer) => layer >= 0 && layer < trackInfos.Length ? trackInfos[layer] : null;
    }
}
