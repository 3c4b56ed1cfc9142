namespace tovask.Engine.Rendering;

/// <summary>
/// The named sorting layers, bottom to top. What is drawn on a higher layer covers what is drawn on a lower one,
/// whatever their orders within the layer. "Default" always exists; an empty or unknown name means "Default". Set up
/// once at start (main thread); read while drawing.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly List<string> Names = new() { Default };

    /// <summary>The layers, bottom first.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>Replaces the layers with <paramref name="bottomToTop"/>; "Default" is put at the bottom when not
    /// named. A repeated name keeps its first place.</summary>
    public static void Define(params string[] bottomToTop)
    {
        ArgumentNullException.ThrowIfNull(bottomToTop);
        Names.Clear();
        foreach (var name in bottomToTop)
        {
            if (!string.IsNullOrEmpty(name) && !Names.Contains(name))
            {
                Names.Add(name);
            }
        }

        if (!Names.Contains(Default))
        {
            Names.Insert(0, Default);
        }

        // The kept drawing orders of the canvases follow the layers.
        Scene.GameObject.TouchHierarchy();
    }

    /// <summary>Whether <paramref name="name"/> is a defined layer.</summary>
    public static bool Exists(string? name) => !string.IsNullOrEmpty(name) && Names.Contains(name);

    /// <summary>Position of the layer relative to "Default": negative below it, positive above; 0 for an empty or
    /// unknown name.</summary>
    public static int ValueOf(string? name)
    {
        var index = string.IsNullOrEmpty(name) ? -1 : Names.IndexOf(name);
        return index < 0 ? 0 : index - Names.IndexOf(Default);
    }

    internal static void Reset() => Define(Default);
}
