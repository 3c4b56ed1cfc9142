namespace tovask.Engine.UI;

/// <summary>Fractions of an alignment position along each axis (x from the left, y from the bottom). Pure; any thread.</summary>
public static class AnchorMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top (y up).</summary>
    public static float Vertical(TextAnchor a) => 1f - ((int)a / 3) * 0.5f;
}
