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

    public const float TitleSize = 64f;
    public const float HeadingSize = 46f;
    public const float BodySize = 36f;
    public const float CaptionSize = 30f;
    public const float SmallSize = 28f;

    public const float Gap = 24f;
    public const float Margin = 40f;
    public const float ButtonHeight = 112f;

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
