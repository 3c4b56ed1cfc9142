namespace tovask.Engine.Rendering;

/// <summary>What a base camera does with the canvas before the frame is drawn.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the camera's background colour.</summary>
    SolidColor,

    /// <summary>Keep the colours (overlays: draw over what is below).</summary>
    DepthOnly,

    /// <summary>Keep everything.</summary>
    Nothing,
}
