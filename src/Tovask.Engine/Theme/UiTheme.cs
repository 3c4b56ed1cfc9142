using tovask.Engine.Theme.Art;

namespace tovask.Engine.Theme;

/// <summary>
/// The one visual theme: colours (from the art palette, with the same values as fallbacks), text sizes, corner and
/// spacing measures. Every shared widget takes its look from here. Main thread.
/// </summary>
public static class UiTheme
{
    public static Color Background => C("ink", "#161A27");
    public static Color Night => C("night", "#1E2334");
    public static Color Panel => C("panel", "#2A3047");
    public static Color PanelHigh => C("panelHigh", "#363E5A");
    public static Color Line => C("line", "#4A5478");
    public static Color Text => C("text", "#F3F5FA");
    public static Color TextDim => C("textDim", "#A9B1C9");
    public static Color Primary => C("primary", "#4F8CFF");
    public static Color PrimaryDark => C("primaryDark", "#3467D1");
    public static Color Accent => C("accent", "#FFB648");
    public static Color Success => C("success", "#37C58A");
    public static Color Danger => C("danger", "#EF5A5F");

    /// <summary>Danger as the face of a button under a light caption.</summary>
    public static Color DangerDark => new(0.769f, 0.235f, 0.259f, 1f);

    /// <summary>Danger as text on the dark panels (a shortfall, a price that cannot be paid): light enough to read.</summary>
    public static Color DangerText => new(1f, 0.62f, 0.631f, 1f);

    /// <summary>The warm gold of titles, rims, level numbers and highlights.</summary>
    public static Color Gold => new(1f, 0.714f, 0.282f, 1f);

    /// <summary>The pale parchment of the lobby's menu icons.</summary>
    public static Color Parchment => new(241 / 255f, 223 / 255f, 190 / 255f, 1f);

    /// <summary>Text shadows, by how much the text must stand out from what is behind it: soft under large headings on
    /// panels, the common one, strong over pictures and bars, deep and heavy under small numbers on icons and tiles.</summary>
    public static Color TextShadowSoft => new(0, 0, 0, 0.5f);
    public static Color TextShadow => new(0, 0, 0, 0.6f);
    public static Color TextShadowStrong => new(0, 0, 0, 0.7f);
    public static Color TextShadowDeep => new(0, 0, 0, 0.8f);
    public static Color TextShadowHeavy => new(0, 0, 0, 0.85f);

    /// <summary>The black veil that dims what lies behind a popup, a locked cell or a badge.</summary>
    public static Color Dim => new(0, 0, 0, 0.6f);

    /// <summary>The tints of a button that is locked (its content closed) and of one that only refuses the press (a
    /// missing resource).</summary>
    public static Color HardLockTint => new(0.35f, 0.37f, 0.45f, 1f);
    public static Color SoftLockTint => new(0.227f, 0.247f, 0.322f, 1f);

    public const float TitleSize = 64f;
    public const float HeadingSize = 46f;
    public const float BodySize = 36f;
    public const float CaptionSize = 30f;
    public const float SmallSize = 28f;

    public const float Gap = 24f;
    public const float Margin = 40f;
    public const float ButtonHeight = 112f;

    /// <summary>The side of the smallest pressable square (a close button, a corner button).</summary>
    public const float TouchTarget = 120f;

    /// <summary>Panel sprite (nine-slice, tinted).</summary>
    public const string PanelSprite = "panel";
    public const string ButtonSprite = "button";
    public const string ShadowSprite = "shadow";
    public const string PillSprite = "pill";
    public const string KnobSprite = "knob";

    /// <summary>The icon sprite of a symbol type name ("Atk", "Def", ...).</summary>
    public static string SymbolIcon(string symbolType) => "icon_" + symbolType;

    /// <summary>A palette colour by name, or <paramref name="fallback"/> when the palette lacks it.</summary>
    public static Color C(string name, string fallback) =>
        ArtLibrary.Palette.TryGetValue(name, out var c) ? c : Color.FromHex(fallback);
}
