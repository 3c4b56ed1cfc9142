using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The title screen's caption keys and reel symbols and the registration of its look,
/// <see cref="UIScreen_TitleScreen"/>. Main thread.</summary>
public static class TitleLooks
{
    public const string LogoKey = "Title_Logo";
    public const string SubtitleKey = "Title_Subtitle";
    public const string TouchKey = "Title_TouchToStart";
    public const string GuestKey = "Title_GuestLogin";
    public const string GoogleKey = "Title_GoogleLogin";
    public const string AppleKey = "Title_AppleLogin";

    /// <summary>The symbols on the decorative reel tiles, left to right.</summary>
    public static readonly string[] ReelSymbols = ["Atk", "Def", "Grivel", "Heal", "Special"];

    public static void Register() => AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.TitleScreen), UIScreen_TitleScreen.Build);
}

/// <summary>The title's own motion on real time: the touch prompt pulses and the reel tiles bob in turn. Main thread,
/// per frame while enabled.</summary>
public sealed class TitleMotion : Behaviour
{
    private readonly List<Vector2> _reelHomes = new();
    private float _time;

    public Label? TouchLabel { get; set; }

    public Image? TouchGlow { get; set; }

    public IReadOnlyList<RectTransform> Reels { get; set; } = Array.Empty<RectTransform>();

    protected override void Start()
    {
        foreach (var reel in Reels)
        {
            _reelHomes.Add(reel.AnchoredPosition);
        }
    }

    protected override void Update()
    {
        _time += GameTime.UnscaledDeltaTime;
        var pulse = 0.5f + (0.5f * MathF.Sin(_time * 3.2f));
        if (TouchLabel != null)
        {
            // The call to touch breathes in size and stays solid, so it never fades into the backdrop.
            TouchLabel.Alpha = 1f;
            TouchLabel.RectTransform.LocalScale = new Vector2(1f + (0.05f * pulse));
        }

        if (TouchGlow != null)
        {
            TouchGlow.Alpha = 0.08f + (0.22f * pulse);
        }

        for (var i = 0; i < Reels.Count && i < _reelHomes.Count; i++)
        {
            var lift = MathF.Max(0f, MathF.Sin((_time * 2.2f) - (i * 0.7f)));
            Reels[i].AnchoredPosition = _reelHomes[i] + new Vector2(0, 18f * lift * lift);
        }
    }
}
