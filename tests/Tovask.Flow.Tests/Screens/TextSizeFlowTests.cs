using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Screens;

/// <summary>
/// Every text the screens draw is readable at the default window: the kept flows of the battle, the stage shop and the
/// lobby are played headless, and at each of their screenshot steps every label on screen is measured from its font
/// size as drawn (after fitting) times its scale to the canvas; none may fall under the house minimum of 28 units.
/// </summary>
[Collection("Global")]
public sealed class TextSizeFlowTests : IDisposable
{
    /// <summary>The smallest text the house style allows, in canvas units (about 12.6 pixels at the default window).</summary>
    public const float HouseMinimum = 28f;

    /// <summary>The smallest number over a unit (damage, healing), drawn with an outline.</summary>
    public const float NumberMinimum = 36f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-text-" + Guid.NewGuid().ToString("N"));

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

    private static float GroupAlpha(GameObject o)
    {
        var alpha = 1f;
        for (var p = o; p != null; p = p.Parent)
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

    /// <summary>The labels on screen now whose drawn size at the canvas scale is under the minimum.</summary>
    private static IEnumerable<string> SmallTexts(string where)
    {
        foreach (var label in GameObject.FindObjectsOfType<Label>())
        {
            if (string.IsNullOrWhiteSpace(label.Text) || label.Color.A <= 0.05f || GroupAlpha(label.GameObject) <= 0.05f)
            {
                continue;
            }

            var rect = label.RectTransform.WorldRect;
            if (rect.XMax <= 0 || rect.XMin >= 1080 || rect.YMax <= 0 || rect.YMin >= 1920 || rect.Width < 1 || rect.Height < 1)
            {
                continue;
            }

            var own = label.RenderedFontSize > 0 ? label.RenderedFontSize : label.FontSize;
            var size = own * label.RectTransform.WorldScale.Y;
            if (label.GameObject.GetComponentInParent<ZMFloatingTextBase>() != null)
            {
                // A number over a unit drifts and scales along its curve: its own size and its outline are what it is drawn from.
                if (label.Outline == null || label.FontSize < NumberMinimum)
                {
                    yield return string.Format(CultureInfo.InvariantCulture, "{0}: {1} \"{2}\" at {3:0.#}{4}", where, PathOf(label.GameObject), label.Text,
                        label.FontSize, label.Outline == null ? " without an outline" : string.Empty);
                }

                continue;
            }

            if (size < HouseMinimum - 0.5f)
            {
                yield return string.Format(CultureInfo.InvariantCulture, "{0}: {1} \"{2}\" at {3:0.#}", where, PathOf(label.GameObject), label.Text, size);
            }
        }
    }

    /// <summary>Plays the script and measures the texts at each screenshot step; the findings, one per label.</summary>
    private static List<string> Measure(LocalGame game, string name)
    {
        var found = new List<string>();
        var shot = 0;
        using var capture = Log.Capture(e =>
        {
            if (e.Text.Contains("screenshot skipped", StringComparison.Ordinal))
            {
                found.AddRange(SmallTexts(name + " shot " + (++shot).ToString(CultureInfo.InvariantCulture)));
            }
        });
        KeptFlowRun.Play(game, name);
        Assert.True(shot > 0, name + " has no screenshot step");
        return found.Distinct().ToList();
    }

    [Theory]
    [InlineData("battle-revive.script")]
    [InlineData("battle-extras.script")]
    [InlineData("battle-stage1.script")]
    public void The_battle_screen_and_its_popups_draw_no_text_under_the_house_minimum(string name)
    {
        using var game = new LocalGame(_folder, seed: 1);
        KeptFlowRun.LoadBattle(game);
        var small = Measure(game, name);
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_stage_shop_draws_no_text_under_the_house_minimum()
    {
        using var game = new LocalGame(_folder);
        KeptFlowRun.LoadShop(game);
        var small = Measure(game, "stage-shop.script");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_growth_screens_and_popups_draw_no_text_under_the_house_minimum()
    {
        var developer = Environment.GetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable);
        Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, "1");
        try
        {
            using var game = new LocalGame(_folder);
            KeptFlowRun.LoadLobby(game);
            var small = Measure(game, "growth-1-play.script");
            Assert.True(small.Count == 0, string.Join("\n", small));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, developer);
        }
    }

    [Fact]
    public void The_lobby_and_its_popups_draw_no_text_under_the_house_minimum()
    {
        using var game = new LocalGame(_folder);
        KeptFlowRun.LoadLobby(game);
        var small = Measure(game, "lobby.script");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [InlineData("auto-reward-ko.script")]
    [InlineData("level-pass.script")]
    [InlineData("beginner-quests-ko.script")]
    public void The_quest_pass_and_auto_reward_popups_draw_no_text_under_the_house_minimum(string name)
    {
        var developer = Environment.GetEnvironmentVariable(tovask.Backend.Functions.LocalFunctionServer.DeveloperFlagVariable);
        Environment.SetEnvironmentVariable(tovask.Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, "1");
        try
        {
            using var game = new LocalGame(_folder);
            KeptFlowRun.LoadLobby(game);
            QuestDemoScriptHook.Register();
            var small = Measure(game, name);
            Assert.True(small.Count == 0, string.Join("\n", small));
        }
        finally
        {
            Environment.SetEnvironmentVariable(tovask.Backend.Functions.LocalFunctionServer.DeveloperFlagVariable, developer);
        }
    }
}
