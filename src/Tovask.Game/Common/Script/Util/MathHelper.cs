/// <summary>Linear interpolation. Stateless; usable from any thread.</summary>
public static class MathHelper
{
    public const float Pi = 3.141593f;
    public const float HalfPi = 1.570796f;

    /// <summary>(to − from) × step + from, not clamped.</summary>
    public static float Lerp(float from, float to, double step) => (float)(((to - from) * step) + from);
}
