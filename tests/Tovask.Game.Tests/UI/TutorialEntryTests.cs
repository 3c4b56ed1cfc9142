using tovask.Tests.Game.PlayerData;
using tovask.Tutorial;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Which tutorial starts at a moment of play, on the shipped tutorial sheets (group 1 starts at start type 100, always):
/// only with a tutorial screen that shows none yet, not once the group is complete (and start type 100 never falls
/// back to the guide table alone), and a start type without rows looks at the guide table only.
/// </summary>
public sealed class TutorialEntryTests : PlayerDataTest
{
    public TutorialEntryTests()
    {
        LoadTables();
        GameContext.Instance.Init();
        GameContext.Instance.gameDataRepository.LoadPreviewUserData("live");
    }

    public override void Dispose()
    {
        GameContext.TutorialPresenter = null;
        base.Dispose();
    }

    [Fact]
    public void The_due_group_is_shown_from_its_first_step_once_and_only_with_a_free_tutorial_screen()
    {
        var context = GameContext.Instance;
        Assert.False(context.TryStartTutorial(100));

        var screen = new Presenter();
        GameContext.TutorialPresenter = screen;
        Assert.True(context.TryStartTutorial(100));
        Assert.Equal((1, 1), (screen.Shown[0].Group.GroupID, screen.Shown[0].Data.step));

        screen.IsOnTutorial = true;
        Assert.False(context.TryStartTutorial(100));
        Assert.Single(screen.Shown);
    }

    [Fact]
    public void A_complete_group_is_not_started_again_and_start_type_100_does_not_fall_back()
    {
        var screen = new Presenter();
        GameContext.TutorialPresenter = screen;
        GameContext.Instance.gameDataRepository.tutorialContainer.ImportJson(new Newtonsoft.Json.Linq.JObject
        {
            [TutorialContainer.DATA_KEY] = new Newtonsoft.Json.Linq.JArray(1),
        });

        Assert.False(GameContext.Instance.TryStartTutorial(100));
        Assert.False(GameContext.Instance.TryStartTutorial(1011));
        Assert.Empty(screen.Shown);
    }

    [Fact]
    public void A_start_type_without_rows_takes_the_lowest_guide_group_with_a_first_step_for_it()
    {
        var screen = new Presenter();
        GameContext.TutorialPresenter = screen;
        var prepared = new List<GuideData>();
        GameContext.GuideScenarioPreparer = prepared.Add;
        try
        {
            // The shipped guide sheet has no group that starts at 1011, so nothing starts and nothing is prepared.
            Assert.False(GameContext.Instance.TryStartTutorial(1011));
            GameContext.Instance.PrepareTutorialScenario(1011);
            Assert.Empty(prepared);

            GameContext.Instance.PrepareTutorialScenario(100);
            Assert.Equal(1, prepared.Single().group);
        }
        finally
        {
            GameContext.GuideScenarioPreparer = null;
        }
    }

    private sealed class Presenter : ITutorialPresenter
    {
        public bool IsOnTutorial { get; set; }

        public List<(GuideGroup Group, GuideData Data)> Shown { get; } = new();

        public bool HasReadyFocus(string focusKey) => true;

        public void ShowTutorial(GuideGroup guideGroup, GuideData guideData) => Shown.Add((guideGroup, guideData));
    }
}
