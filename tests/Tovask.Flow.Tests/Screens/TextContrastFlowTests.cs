using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Screens;

/// <summary>
/// Every text the screens draw reads at the default window: the kept flows are played headless, and at each of their
/// screenshot steps the frame is drawn on a probe that keeps its drawing; each label shown whole (not fading in or out,
/// nor the caption of a control that cannot be pressed now) is read against what lies under its glyphs (flat fills,
/// gradients and the generated art's pixels, blended in drawing order; an outlined number against its outline), and
/// measured at the size it is drawn at on the canvas. None may fall under a contrast of 4.5 : 1, nor under the house's
/// smallest text (28 units, about 12.7 pixels at the default window of 489 x 870); the figures on a unit's HP and
/// shield bars, numbers over units, under 36 or without an outline.
/// </summary>
[Collection("Global")]
public sealed class TextContrastFlowTests : IDisposable
{
    /// <summary>The least contrast of a text against what is behind it.</summary>
    public const float Minimum = 4.5f;

    /// <summary>The smallest text the house style allows, in canvas units.</summary>
    public const float SmallestText = TextSizeFlowTests.HouseMinimum;

    /// <summary>The smallest figure over a unit (its HP and shield bars), in canvas units.</summary>
    public const float SmallestUnitFigure = TextSizeFlowTests.NumberMinimum;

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

    /// <summary>What is wrong with the size a label is drawn at now, or null: under the house's smallest text, or, for a
    /// figure of a unit's bars, under the smallest figure over a unit or without its outline.</summary>
    internal static string? SizeFault(Label label)
    {
        var own = label.RenderedFontSize > 0 ? label.RenderedFontSize : label.FontSize;
        var size = own * label.RectTransform.WorldScale.Y;
        if (label.GameObject.GetComponentInParent<CharacterBarUIBase>() != null)
        {
            return size < SmallestUnitFigure - 0.5f || label.Outline == null
                ? string.Format(CultureInfo.InvariantCulture, "a unit's figure at {0:0.#}{1}", size, label.Outline == null ? " without an outline" : string.Empty)
                : null;
        }

        return size < SmallestText - 0.5f ? string.Format(CultureInfo.InvariantCulture, "drawn at {0:0.#}", size) : null;
    }

    /// <summary>The labels on screen now whose text reads under the minimum against what is drawn behind it, or is
    /// drawn smaller than the house allows.</summary>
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

            if (SizeFault(label) is { } fault)
            {
                yield return string.Format(CultureInfo.InvariantCulture, "{0}: {1} \"{2}\" {3}", where, PathOf(label.GameObject), label.Text, fault);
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
    private static List<string> Measure(LocalGame game, string name, int maxFrames = 60 * 240)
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
        KeptFlowRun.Play(game, name, maxFrames);
        Assert.True(shot > 0, name + " has no screenshot step");
        return found.Distinct().ToList();
    }

    private static void Korean(LocalGame game, string name)
    {
        if (name.Contains("-ko", StringComparison.Ordinal) || KeptFlows.Read(name).Contains("# lang: ko", StringComparison.Ordinal))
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
    [InlineData("battle-revive.script")]
    [InlineData("battle-revive-ko.script")]
    [InlineData("battle-buffs.script")]
    [InlineData("battle-buffs-ko.script")]
    [InlineData("battle-stat-notice.script")]
    [InlineData("battle-stat-notice-ko.script")]
    public void The_battle_screen_and_its_popups_draw_every_text_in_contrast(string name)
    {
        var seed = KeptFlows.ReadLines(name).Select(l => l.StartsWith("# seed:", StringComparison.Ordinal) ? int.Parse(l[7..], CultureInfo.InvariantCulture) : 0)
            .FirstOrDefault(s => s != 0, 1);
        using var game = new LocalGame(_folder, seed: seed);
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
    [InlineData("stage-shop-kinds-full.script")]
    [InlineData("stage-shop-kinds-full-ko.script")]
    public void The_stage_shop_draws_every_text_in_contrast(string name)
    {
        using var game = new LocalGame(_folder);
        Korean(game, name);
        KeptFlowRun.LoadShop(game);
        var faint = Measure(game, name);
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    /// <summary>The lobby's kept flows, each on a lobby started by itself (the shop's on its own demo account), with the
    /// developer hook where the script asks for it.</summary>
    [Theory]
    [InlineData("lobby.script")]
    [InlineData("lobby-ko.script")]
    [InlineData("growth-1-play.script")]
    [InlineData("growth-ko-1-play.script")]
    [InlineData("level-pass.script")]
    [InlineData("level-pass-ko.script")]
    [InlineData("auto-reward.script")]
    [InlineData("auto-reward-ko.script")]
    [InlineData("quests.script")]
    [InlineData("quests-ko.script")]
    [InlineData("beginner-quests.script")]
    [InlineData("beginner-quests-ko.script")]
    [InlineData("account.script")]
    [InlineData("account-ko.script")]
    [InlineData("shop.script")]
    [InlineData("shop-ko.script")]
    [InlineData("lobby-products.script")]
    [InlineData("lobby-products-ko.script")]
    [InlineData("lobby-mail-badge.script")]
    [InlineData("lobby-mail-badge-ko.script")]
    [InlineData("growth-short.script")]
    [InlineData("growth-short-ko.script")]
    [InlineData("shop-gear-odds.script")]
    [InlineData("shop-gear-odds-ko.script")]
    public void The_lobby_and_its_screens_and_popups_draw_every_text_in_contrast(string name)
    {
        var script = KeptFlows.Read(name);
        var developer = Environment.GetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable);
        Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable,
            script.Contains("# developer: 1", StringComparison.Ordinal) ? "1" : null);
        try
        {
            using var game = new LocalGame(_folder);
            Korean(game, name);
            if (script.Contains("# scene: " + ShopLobbyScene.Name, StringComparison.Ordinal))
            {
                KeptFlowRun.LoadShopLobby(game);
            }
            else
            {
                KeptFlowRun.LoadLobby(game);
                QuestDemoScriptHook.Register();
            }

            var faint = Measure(game, name);
            Assert.True(faint.Count == 0, string.Join("\n", faint));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, developer);
        }
    }

    /// <summary>The endless ranking mode's flows, on a lobby started by itself with the developer kit they call for.</summary>
    [Theory]
    [InlineData("endless.script")]
    [InlineData("endless-ko.script")]
    [InlineData("endless-shop.script")]
    [InlineData("endless-shop-ko.script")]
    public void The_endless_mode_draws_every_text_readably(string name)
    {
        var developer = Environment.GetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable);
        Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, "1");
        try
        {
            using var game = new LocalGame(_folder, seed: 5);
            Korean(game, name);
            StageShopLooks.RegisterAll();
            KeptFlowRun.LoadLobby(game);
            var found = Measure(game, name, 20_000);
            Assert.True(found.Count == 0, string.Join("\n", found));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, developer);
        }
    }

    /// <summary>The guided first battle and the lobby's guide, in Korean, as the kept flow plays them.</summary>
    [Fact]
    public void The_tutorial_draws_every_text_readably()
    {
        const string name = "tutorial-ko.script";
        using var game = new LocalGame(_folder, seed: 1);
        Korean(game, name);
        StartupScenes.Register();
        LobbyScene.Register();
        KeptFlowRun.LoadBattle(game);
        var found = Measure(game, name, 30_000);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>The stand-in advertisement over the stage shop, closed early and watched to its end.</summary>
    [Theory]
    [InlineData("ad-overlay.script")]
    [InlineData("ad-overlay-ko.script")]
    public void The_advertisement_draws_every_text_readably(string name)
    {
        using var game = new LocalGame(_folder);
        Korean(game, name);
        KeptFlowRun.LoadShop(game);
        var found = Measure(game, name);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>The galleries' kept flows: the shared widgets, the popups, the store's sheet, the battle HUD, the battle
    /// popups and the pooled effects.</summary>
    [Theory]
    [InlineData("widget-gallery.script")]
    [InlineData("gallery-popups.script")]
    [InlineData("store-dialog.script")]
    [InlineData("battle-hud-gallery.script")]
    [InlineData("battle-popups-ko.script")]
    [InlineData("gallery-effects.script")]
    [InlineData("intro-cut.script")]
    public void The_galleries_draw_every_text_readably(string name)
    {
        var script = KeptFlows.Read(name);
        using var game = new LocalGame(_folder);
        // The galleries offer their language button once the texts are read.
        var language = script.Contains("# lang: ko", StringComparison.Ordinal) ? "ko" : "en";
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            await LocalizationManager.Instance.SetLanguage(language, false);
        }), 60);
        var scene = script.Contains("# scene: " + EffectsGalleryScene.Name, StringComparison.Ordinal) ? EffectsGalleryScene.Name : Engine.UI.Gallery.GalleryScene.Name;
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            BattlePopupLooks.RegisterAll();
            UIGallerySections.Register();
            StoreSheetGallerySection.Register();
            CanvasUtilitiesGallerySection.Register();
            IntroCutGallerySection.Register();
            Engine.UI.Gallery.GalleryScene.Register();
            EffectsGalleryScene.Register();
            SharedWidgetGallery.Register();
            BattleHudGalleryPage.Register();
            BattlePopupsGallery.Register();
            SceneManager.LoadScene(scene);
            return Task.CompletedTask;
        }), 10);
        game.Host.Step(10);
        var found = Measure(game, name);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
