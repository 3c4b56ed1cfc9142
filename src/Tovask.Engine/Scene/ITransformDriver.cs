namespace tovask.Engine.Scene;

/// <summary>
/// Something that sets a <see cref="SceneTransform"/>'s position on demand: it marks the transform as waiting
/// (<see cref="SceneTransform.MarkDrivePending"/>) and is asked to <see cref="Settle"/> when the transform, or a
/// descendant's world value, is next read. Main thread.
/// </summary>
internal interface ITransformDriver
{
    /// <summary>Sets the waiting position now (the transform has already cleared its waiting mark).</summary>
    void Settle();
}
