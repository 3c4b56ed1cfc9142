using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>A window's show and hide play again and again with the motions it keeps: each ends where a new one would,
/// and only the last one started calls its listeners, whatever the one before went through.</summary>
public sealed class WindowTransitionReplayTests : UITest
{
    private const float Hidden = 0.8f;

    /// <summary>Plays <paramref name="steps"/> ("show", "hide", or either with "!" to start it only a frame before the
    /// next one) and gives the listeners' calls with the alpha and scale the window ends at.</summary>
    private List<string> Play(params string[] steps)
    {
        var log = new List<string>();
        var transition = Do(() =>
        {
            var o = new GameObject("Window");
            o.AddComponent<RectTransform>();
            o.AddComponent<CanvasGroup>();
            var t = o.AddComponent<UITransition>();
            t.fadeDuration = 0.2f;
            t.startScale = new Vector3(Hidden, Hidden, 1f);
            t.onShowStart.Add(() => log.Add("show start"));
            t.onShowComplete.Add(() => log.Add("shown"));
            t.onHideStart.Add(() => log.Add("hide start"));
            t.onHideComplete.Add(() => log.Add("hidden"));
            return t;
        });

        foreach (var step in steps)
        {
            Do(() =>
            {
                if (step.StartsWith("show", StringComparison.Ordinal))
                {
                    transition.OnWindowAdded();
                }
                else
                {
                    transition.OnWindowRemove();
                }
            });
            if (step.EndsWith('!'))
            {
                Step();
            }
            else
            {
                StepSeconds(0.5);
            }
        }

        var scale = transition.contentTransform!.LocalScale;
        log.Add($"alpha {transition.TargetCanvasGroup!.Alpha:0.00} scale {scale.X:0.00} {transition.tweenState}");
        return log;
    }

    public static TheoryData<string[], string[]> Plays => new()
    {
        { ["show"], ["show start", "shown", "alpha 1.00 scale 1.00 Stop"] },
        { ["show", "hide", "show"], ["show start", "shown", "hide start", "hidden", "show start", "shown", "alpha 1.00 scale 1.00 Stop"] },
        { ["show", "hide", "show", "hide"], ["show start", "shown", "hide start", "hidden", "show start", "shown", "hide start", "hidden", "alpha 0.00 scale 0.80 Stop"] },
        // A hide cut short by a show: its end never comes, and the show starts again from the start values.
        { ["show", "hide!", "show"], ["show start", "shown", "hide start", "show start", "shown", "alpha 1.00 scale 1.00 Stop"] },
        { ["show!", "hide"], ["show start", "hide start", "hidden", "alpha 0.00 scale 0.80 Stop"] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_show_and_hide_ends_where_a_new_one_would_and_calls_only_its_own_listeners(string[] steps, string[] expected)
    {
        Assert.Equal(expected, Play(steps));
    }
}
