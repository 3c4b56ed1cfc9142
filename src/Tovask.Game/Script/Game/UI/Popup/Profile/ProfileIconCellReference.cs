using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>Points a grid cell's root at its content and its icon view.</summary>
public class ProfileIconCellReference : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RectTransform? views;
    public ProfileImageElementUI? view;
#pragma warning restore IDE1006
}
