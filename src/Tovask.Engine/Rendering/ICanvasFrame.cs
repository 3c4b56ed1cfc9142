namespace tovask.Engine.Rendering;

/// <summary>A device that wraps each frame's drawing (binding the canvas, checking balanced clips). Main thread.</summary>
internal interface ICanvasFrame
{
    void BeginCanvas();

    void EndCanvas();
}
