namespace tovask.Engine.Hosting;

/// <summary>Points of the frame where code outside the scene objects can hook in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Right after the host read its input devices (pointer routing, back key).</summary>
    Input,

    /// <summary>After awaits resumed, before the behaviours' Update.</summary>
    PreUpdate,

    /// <summary>After the behaviours' Update (tweens, animation).</summary>
    Update,

    /// <summary>After the behaviours' LateUpdate (layout).</summary>
    LateUpdate,

    /// <summary>After end-of-frame awaits completed, before drawing.</summary>
    EndOfFrame,
}
