namespace tovask.Engine.UI.Text;

/// <summary>A laid-out line: its styled pieces and its width. Read-only to callers; a label that lays a new text out
/// refills the lines of a layout it no longer shows rather than making new ones.</summary>
public sealed record TextLine(IReadOnlyList<TextSpan> Pieces, float Width)
{
    public IReadOnlyList<TextSpan> Pieces { get; internal set; } = Pieces;

    public float Width { get; internal set; } = Width;
}
