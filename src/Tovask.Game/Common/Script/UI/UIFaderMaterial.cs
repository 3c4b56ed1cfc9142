using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The material of the fader's wipe: named float properties, of which the one the transition animates drives how
/// much of the cover is drawn (as the image's horizontal fill). The fader animates a runtime copy, never the shared
/// one. Main thread.
/// </summary>
public sealed class UIFaderMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public UIFaderMaterial(string name, params string[] properties)
    {
        Name = name;
        foreach (var property in properties)
        {
            _floats[property] = 0f;
        }
    }

    public string Name { get; }

    /// <summary>The property that decides how much of the image the wipe covers; none draws the image whole.</summary>
    public string? CoverProperty { get; set; }

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        if (_floats.ContainsKey(name))
        {
            _floats[name] = value;
        }
    }

    public UIFaderMaterial Copy()
    {
        var copy = new UIFaderMaterial(Name + " (copy)") { CoverProperty = CoverProperty };
        foreach (var (key, value) in _floats)
        {
            copy._floats[key] = value;
        }

        return copy;
    }

    /// <summary>Draws <paramref name="image"/> with this material: the cover property becomes its fill.</summary>
    public void ApplyTo(Image image)
    {
        if (CoverProperty != null && HasProperty(CoverProperty))
        {
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = GetFloat(CoverProperty);
        }
    }
}
