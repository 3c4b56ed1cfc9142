using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>What a track of a character's animator plays, what waits while no model is loaded, and its last entry. Main thread.</summary>
    public class TrackInfo
    {
        public TrackInfo(int trackIndex)
        {
            this.trackIndex = trackIndex;
            currentAnimation = new AnimationInfo(trackIndex, string.Empty, 1f, false, null);
        }

        public int trackIndex;
        public AnimationInfo currentAnimation;
        public Queue<AnimationInfo> nextAnimation = new();
        public TrackEntry? AnimationTrack;
    }
}
