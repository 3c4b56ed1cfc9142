namespace tovask.Engine.Rendering;

/// <summary>Colour arithmetic as the device's drawing does it.</summary>
public static class TexelColour
{
    /// <summary>A texture colour times a tint, per 8-bit channel rounded to the nearest: what a textured draw writes
    /// before blending, so a flat fill of the result draws the same pixels.</summary>
    public static Color Modulate(Color texel, Color tint)
    {
        var (tr, tg, tb, ta) = texel.ToBytes();
        var (r, g, b, a) = tint.ToBytes();
        return new Color(Product(tr, r), Product(tg, g), Product(tb, b), Product(ta, a));

        static float Product(byte x, byte y) => ((2 * x * y) + 255) / 510 / 255f;
    }
}
