
namespace tovask.Engine.UI.Text;

/// <summary>A run of text with one style; <see cref="Color"/> null means the label's own colour. Immutable.</summary>
public readonly record struct TextSpan(string Text, bool Bold, Color? Color, bool LineBreak = false);
