using Newtonsoft.Json.Linq;
using tovask.Tests.Game.PlayerData;
using tovask.Tutorial;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Which tutorial starts at a moment of play, on the shipped tutorial sheets: the first battle's group at stage 1 of
/// chapter 1 (1011), its shop (1012) once that is complete, the lobby's groups (100) only after the first battle and
/// only with their start element ready; only with a tutorial screen that shows none yet; a start type without rows
/// falls back to the guide table, except 100.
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
        GameContext.GuideScenarioPreparer = TutorialScenarioService.PrepareGuideScenario;
        base.Dispose();
    }

    private static void Complete(params int[] groups) =>
        GameContext.Instance.gameDataRepository.tutorialContainer.ImportJson(new JObject { [TutorialContainer.DATA_KEY] = new JArray(groups) });

    [Fact]
    public void The_due_group_is_shown_from_its_first_step_once_and_only_with_a_free_tutorial_screen()
    {
        var context = GameContext.Instance;
        Assert.False(context.TryStartTutorial(1011));

        var screen = new Presenter();
        GameContext.TutorialPresenter = screen;
        Assert.False(context.TryStartTutorial(1012)); // its prerequisite, the first battle, is not complete
        Assert.True(context.TryStartTutorial(1011));
        Assert.Equal((1, 1), (screen.Shown[0].Group.GroupID, screen.Shown[0].Data.step));

        screen.IsOnTutorial = true;
        Assert.False(context.TryStartTutorial(1011));
        Assert.Single(screen.Shown);
    }

    [Fact]
    public void Lobby_groups_follow_the_first_battle_and_wait_for_their_start_element()
    {
        var screen = new Presenter { Ready = false };
        GameContext.TutorialPresenter = screen;
        Assert.False(GameContext.Instance.TryStartTutorial(100)); // the first battle is not done

        Complete(1);
        Assert.False(GameContext.Instance.TryStartTutorial(100)); // the start button is not ready yet
        screen.Ready = true;
        Assert.True(GameContext.Instance.TryStartTutorial(100));
        Assert.Equal(10, screen.Shown.Single().Group.GroupID);

        // The characters' group comes next (its window's element is ready here); complete groups never start again.
        Complete(1, 10, 11, 12, 13, 14);
        Assert.False(GameContext.Instance.TryStartTutorial(100));
        Assert.False(GameContext.Instance.TryStartTutorial(1011));
    }

    [Fact]
    public void Preparing_ignores_the_start_element_and_a_start_type_without_rows_looks_at_the_guide_table()
    {
        var screen = new Presenter { Ready = false };
        GameContext.TutorialPresenter = screen;
        var prepared = new List<GuideData>();
        GameContext.GuideScenarioPreparer = prepared.Add;
        Complete(1);

        GameContext.Instance.PrepareTutorialScenario(100);
        Assert.Equal(10, prepared.Single().group);

        // No sheet row starts at 1031 and no guide group has a first step for it.
        Assert.False(GameContext.Instance.TryStartTutorial(1031));
        GameContext.Instance.PrepareTutorialScenario(1031);
        Assert.Single(prepared);
    }

    [Fact]
    public void Start_types_are_chapter_times_1000_plus_stage_index_times_10_plus_the_moment()
    {
        var stage = TableBootstrap.SlotStage.Get(301001003)!;
        Assert.Equal(1031, TutorialStartTypes.StageStart(stage));
        Assert.Equal(1032, TutorialStartTypes.StageShop(stage));
        Assert.Equal(2052, TutorialStartTypes.Of(401000002, 301002005, 2));
    }

    private sealed class Presenter : ITutorialPresenter
    {
        public bool IsOnTutorial { get; set; }

        public bool Ready { get; set; } = true;

        public List<(GuideGroup Group, GuideData Data)> Shown { get; } = new();

        public bool HasReadyFocus(string focusKey) => Ready;

        public void ShowTutorial(GuideGroup guideGroup, GuideData guideData) => Shown.Add((guideGroup, guideData));
    }
}
