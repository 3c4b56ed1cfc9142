using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Screens;

/// <summary>
/// Every text the screens draw stands out from what it is drawn over: the kept flows are played headless, and at each
/// of their screenshot steps the frame is drawn on a probe that keeps its drawing; each label shown whole (not fading
/// in or out, nor the caption of a control that cannot be pressed now) is read against what lies under its glyphs (flat fills, gradients and the
/// generated art's pixels, blended in drawing order; an outlined number against its outline). None may fall under a
/// contrast of 4.5 : 1.
/// </summary>
[Collection("Global")]
public sealed class TextContrastFlowTests : IDisposable
{
    /// <summary>The least contrast of a text against what is behind it.</summary>
    public const float Minimum = 4.5f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-contrast-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static float DrawnAlpha(Label label)
    {
        var alpha = label.Color.A;
        for (var p = label.GameObject; p != null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { } group)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>A caption of a control that cannot be pressed now: it looks disabled on purpose.</summary>
    private static bool Disabled(Label label) =>
        label.GameObject.GetComponentInParent<Selectable>() is { } control && !control.Interactable;

    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent)
        {
            names.Add(p.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The labels on screen now whose text reads under the minimum against what is drawn behind it.</summary>
    private static IEnumerable<string> FaintTexts(string where)
    {
        var probe = ContrastProbe.DrawFrame();
        foreach (var label in GameObject.FindObjectsOfType<Label>())
        {
            if (string.IsNullOrWhiteSpace(label.Text) || !label.GameObject.ActiveInHierarchy || DrawnAlpha(label) < 0.9f || Disabled(label))
            {
                continue;
            }

            var rect = label.RectTransform.WorldRect;
            if (rect.XMax <= 0 || rect.XMin >= 1080 || rect.YMax <= 0 || rect.YMin >= 1920 || rect.Width < 1 || rect.Height < 1)
            {
                continue;
            }

            foreach (var piece in probe.Measure(label))
            {
                if (piece.Ratio < Minimum)
                {
                    yield return string.Format(CultureInfo.InvariantCulture, "{0}: {1} \"{2}\" at {3:0.00}:1 ({4} on {5})", where, PathOf(label.GameObject),
                        piece.Text, piece.Ratio, Hex(piece.Foreground), Hex(piece.Background));
                }
            }
        }
    }

    private static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}",
        (int)Math.Round(c.R * 255), (int)Math.Round(c.G * 255), (int)Math.Round(c.B * 255));

    /// <summary>Plays the script and reads the texts at each screenshot step; the findings, one per label and text.</summary>
    private static List<string> Measure(LocalGame game, string name)
    {
        var found = new List<string>();
        var shot = 0;
        using var capture = Log.Capture(e =>
        {
            if (e.Text.Contains("screenshot skipped", StringComparison.Ordinal))
            {
                found.AddRange(FaintTexts(name + " shot " + (++shot).ToString(CultureInfo.InvariantCulture)));
            }
        });
        KeptFlowRun.Play(game, name);
        Assert.True(shot > 0, name + " has no screenshot step");
        return found.Distinct().ToList();
    }

    private static void Korean(LocalGame game, string name)
    {
        if (name.Contains("-ko", StringComparison.Ordinal))
        {
            game.Host.RunUntilComplete(game.Host.Start(async () =>
            {
                await LocalizationManager.Instance!.InitLocalization();
                await LocalizationManager.Instance.SetLanguage("ko", false);
            }), 60);
        }
    }

    [Theory]
    [InlineData("battle-stage1.script")]
    [InlineData("battle-extras.script")]
    [InlineData("battle-extras-ko.script")]
    public void The_battle_screen_and_its_popups_draw_every_text_in_contrast(string name)
    {
        using var game = new LocalGame(_folder, seed: 1);
        Korean(game, name);
        KeptFlowRun.LoadBattle(game);
        var faint = Measure(game, name);
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    [Theory]
    [InlineData("stage-shop.script")]
    [InlineData("stage-shop-ko.script")]
    [InlineData("stage-shop-kinds.script")]
    [InlineData("stage-shop-kinds-ko.script")]
    public void The_stage_shop_draws_every_text_in_contrast(string name)
    {
        using var game = new LocalGame(_folder);
        Korean(game, name);
        KeptFlowRun.LoadShop(game);
        var faint = Measure(game, name);
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }
}
