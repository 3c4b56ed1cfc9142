namespace tovask
{
    /// <summary>One requested animation of a track: name, speed, loop flag and completion callback. Value record; main thread.</summary>
    public struct AnimationInfo
    {
        public int trackIndex;
        public float speed;
        public string animation;
        public bool loop;
        /// <summary>Called once: with false when the animation completes or is replaced, with true when its entry ends.</summary>
        public Action<bool>? callback;

        public AnimationInfo(int trackIndex, string animation, float speed, bool loop, Action<bool>? callback)
        {
            this.trackIndex = trackIndex;
            this.animation = animation;
            this.speed = speed;
            this.loop = loop;
            this.callback = callback;
        }
    }
}
