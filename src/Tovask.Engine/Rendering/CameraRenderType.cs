namespace tovask.Engine.Rendering;

/// <summary>A base camera renders a frame by itself and owns a stack of overlays; an overlay draws on top of a base.</summary>
public enum CameraRenderType
{
    Base,
    Overlay,
}
