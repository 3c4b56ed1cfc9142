namespace tovask;

/// <summary>How a dynamic-canvas follower keeps up with the place it left.</summary>
public enum FollowUpdateMode
{
    /// <summary>Fits itself every (n-th) frame.</summary>
    PerFrame = 0,

    /// <summary>Fits itself on the (n-th) frames where the place moved or changed size.</summary>
    PerFrameWhenChanged = 1,

    /// <summary>Fits itself when the place reports a change of size, parent or canvas.</summary>
    EventDriven = 2,
}
