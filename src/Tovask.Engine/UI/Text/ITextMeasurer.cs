namespace tovask.Engine.UI.Text;

/// <summary>Measures text for layout; the windowed host supplies the real font, headless runs use <see cref="ApproximateTextMeasurer"/>. Main thread.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas units of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    float Width(string text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
