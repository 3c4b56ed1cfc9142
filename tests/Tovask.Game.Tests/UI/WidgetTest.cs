using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Tests.Game.Assets;

namespace tovask.Tests.Game.UI;

/// <summary>A headless host on a driven clock of 0.1 s frames with the interface atlases and popup templates
/// registered and a canvas to build widgets on.</summary>
public abstract class WidgetTest : AssetTest
{
    protected WidgetTest()
    {
        SharedWidgetLooks.RegisterAll();
        Canvas = Do(() => UiFactory.Canvas("TestCanvas").GameObject);
    }

    protected GameObject Canvas { get; }

    /// <summary>Runs <paramref name="action"/> inside a frame and steps one frame.</summary>
    protected void OnLoop(Action action)
    {
        Do(() =>
        {
            action();
            return true;
        });
        Step();
    }
}
