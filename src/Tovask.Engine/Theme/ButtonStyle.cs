namespace tovask.Engine.Theme;

/// <summary>The looks of a themed button. Plain values.</summary>
public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
    Accent = 2,
    Danger = 3,
}
