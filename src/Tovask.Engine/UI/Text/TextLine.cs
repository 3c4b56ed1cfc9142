namespace tovask.Engine.UI.Text;

/// <summary>A laid-out line: its styled pieces and its width. Immutable.</summary>
public sealed record TextLine(IReadOnlyList<TextSpan> Pieces, float Width);
