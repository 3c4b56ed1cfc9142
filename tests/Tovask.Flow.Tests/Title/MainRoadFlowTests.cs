using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Title;

/// <summary>
/// The main road's kept window scripts ("flows/10-road-*", "flows/11-road-*") played headless on one data folder the way
/// CI plays them in the window, each from the game's own start with every look registered: a fresh install through the
/// intro, the title and the first battle as its tutorial guides it (stage 1, its shop, stage 2's start) to its given-up
/// result and the lobby with its own tutorial, the battle-ready popup's formation edit and the next run through the
/// loading scene, closed mid-run; then a new start that resumes that very run and shows no tutorial again.
/// </summary>
[Collection("Global")]
public sealed class MainRoadFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-mainroad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_main_road_scripts_play_from_a_fresh_install_to_a_resumed_run()
    {
        var scripts = Directory.GetFiles(KeptFlows.Folder, "1?-road-*.script").OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.Equal(3, scripts.Count);
        Assert.All(scripts, s => Assert.Contains("# data-dir: road", File.ReadAllText(s), StringComparison.Ordinal));

        JObject saved;
        int[] firstGears;
        using (var first = new RoadGame(_folder))
        {
            first.Play(scripts[0]);
            Assert.Equal(1, KeyValueStore.GetInt(FirstInit.FIRST_PLAY_KEY, 0));
            AssertInOrder(first.Scenes, SceneNames.Boot, SceneNames.Intro, SceneNames.Title, SceneNames.Battle, SceneNames.Loading,
                SceneNames.Lobby, SceneNames.Loading, SceneNames.Battle);
            AssertInOrder(first.Popups, UIPopupTypes.BattleStart_Popup, UIPopupTypes.BattleCardPopup, UIPopupTypes.StageShopPopup,
                UIPopupTypes.BattleStart_Popup, UIPopupTypes.PausePopup, UIPopupTypes.ResultPopup, UIPopupTypes.BattleReadyPopup,
                UIPopupTypes.BattleStart_Popup);

            // Every guided group was played to its end, in order, and the server holds the same list.
            Assert.Equal(new[] { 1, 2, 5, 10 }, first.Tutorials);
            Assert.Equal(new[] { 1, 2, 5, 10 }, first.Game.Repository.tutorialContainer.completeIds);
            Assert.Equal(new[] { 1, 2, 5, 10 }, StoredTutorials(first.Game));
            Assert.Equal(4, first.Calls.Count(c => c == tovask.Tutorial.API.TutorialUpdateAPI.CallableName));
            Assert.Equal(2, first.Calls.Count(c => c == ChapterStartAPI.CallableName));
            Assert.Equal(SceneNames.Battle, first.ActiveScene);

            // The second run is the first stage of chapter 1 again, with the formation edited in the battle-ready popup.
            var run = first.Game.Repository.stageInfo.BattleInfo;
            Assert.NotNull(run);
            Assert.Equal(ChapterProgressionService.GetStoryProgressionStages(StageInfo.DEFAULT_CHAPTER_ID)[0].id, run!.stageData?.id);
            Assert.NotEqual(first.FirstRunGears, EquippedGears(run));
            firstGears = first.FirstRunGears;
            saved = StoredRun(first.Game.Repository.stageInfo);
            Assert.Equal(run.battleKey, saved.Value<string>("battleKey"));
        }

        using (var again = new RoadGame(_folder))
        {
            again.Play(scripts[1]);
            Assert.DoesNotContain(SceneNames.Intro, again.Scenes);
            Assert.Equal(SceneNames.Lobby, again.ActiveScene);
            AssertInOrder(again.Scenes, SceneNames.Boot, SceneNames.Title, SceneNames.Battle, SceneNames.Lobby);
            AssertInOrder(again.Popups, UIPopupTypes.PausePopup, UIPopupTypes.ResultPopup, UIPopupTypes.StageInfoPopup, UIPopupTypes.BattleReadyPopup);
            Assert.Empty(again.Tutorials);
            Assert.Equal(new[] { 1, 2, 5, 10 }, again.Game.Repository.tutorialContainer.completeIds);

            // The run the closed game left is taken up again as it was saved, without a new start.
            Assert.DoesNotContain(ChapterStartAPI.CallableName, again.Calls);
            Assert.NotNull(again.ResumedRun);
            Assert.Equal(saved.Value<string>("battleKey"), again.ResumedRun!.Value<string>("battleKey"));
            var differing = saved.Properties().Select(p => p.Name).Union(again.ResumedRun.Properties().Select(p => p.Name))
                .Where(name => !JToken.DeepEquals(saved[name], again.ResumedRun[name]))
                .Select(name => name + ": " + saved[name]?.ToString(Newtonsoft.Json.Formatting.None) + " -> " + again.ResumedRun[name]?.ToString(Newtonsoft.Json.Formatting.None));
            Assert.True(!differing.Any(), string.Join("\n", differing));
            Assert.NotEqual(firstGears, again.ResumedGears);
        }

        using (var third = new RoadGame(_folder))
        {
            // The same guest gives a new run up to reach the lobby, links Google in the settings, logs out and signs in
            // again with Google: the account that comes back is the guest's, with its tutorials, and no tutorial runs.
            third.Play(scripts[2]);
            AssertInOrder(third.Scenes, SceneNames.Boot, SceneNames.Title, SceneNames.Battle, SceneNames.Lobby, SceneNames.Title, SceneNames.Battle);
            Assert.Empty(third.Tutorials);
            Assert.Equal(LoginManager.UserInfo.LoginType.GOOGLE, LoginManager.Instance!.LoginType);
            Assert.Equal(new[] { 1, 2, 5, 10 }, third.Game.Repository.tutorialContainer.completeIds);
        }
    }

    /// <summary>The completed tutorial groups of the account document the local server stores.</summary>
    private static int[] StoredTutorials(LocalGame game) =>
        (TutorialContainer.IdsOf(game.Document[TutorialContainer.DATA_KEY]) ?? new JArray()).Select(t => (int)t).ToArray();

    /// <summary>The run as the stage record last stored it on the device.</summary>
    private static JObject StoredRun(StageInfo stageInfo)
    {
        JObject? stored = null;
        LocalStorageCodec.Load(stageInfo.LocalStorageKey, record => stored = record["battleInfo"] as JObject, warning => warning);
        return stored ?? throw new InvalidOperationException("No run is stored.");
    }

    private static int[] EquippedGears(SlotBattleInfo run) =>
        run.FormationSnapshot?.gearIds.OrderBy(id => id).ToArray() ?? Array.Empty<int>();

    /// <summary>Every expected item occurs in <paramref name="seen"/>, in this order (other items may lie between).</summary>
    private static void AssertInOrder<T>(IReadOnlyList<T> seen, params T[] expected)
    {
        var at = 0;
        foreach (var item in seen)
        {
            if (at < expected.Length && EqualityComparer<T>.Default.Equals(item, expected[at]))
            {
                at++;
            }
        }

        Assert.True(at == expected.Length, "expected in order: " + string.Join(", ", expected) + "\nseen: " + string.Join(", ", seen));
    }

    /// <summary>A headless game started as the executable starts it, with the real title, lobby and battle scenes and
    /// every look, recording the scenes loaded, the popups opened, the server calls and the first run it held.</summary>
    internal sealed class RoadGame : IDisposable
    {
        public RoadGame(string folder)
        {
            Game = new LocalGame(folder, seed: 7);
            UITemplates.Register();
            StartupScenes.Register();
            TitleScene.Register();
            BattlePopupLooks.RegisterAll();
            StageShopLooks.RegisterAll();
            BattleScene.Register();
            LobbyScene.Register();
            Game.Server.CallReceived += call => Calls.Add(call.Callable);
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        public LocalGame Game { get; }

        public List<string> Calls { get; } = new();

        public List<string> Scenes { get; } = new();

        public List<UIPopupTypes> Popups { get; } = new();

        /// <summary>The tutorial groups that began, in order.</summary>
        public List<int> Tutorials { get; } = new();

        /// <summary>The equipped gears of the first run seen.</summary>
        public int[] FirstRunGears { get; private set; } = Array.Empty<int>();

        /// <summary>The first run seen after the sign-in, as it was read back, before it was played on.</summary>
        public JObject? ResumedRun { get; private set; }

        public int[] ResumedGears { get; private set; } = Array.Empty<int>();

        public string? ActiveScene => SceneManager.ActiveScene?.Name;

        /// <summary>Starts the game's own start and plays <paramref name="script"/> to its end.</summary>
        public void Play(string script)
        {
            var host = Game.Host;
            InputScriptRunner? runner = null;
            var watched = false;
            host.RunUntilComplete(host.Start(() =>
            {
                CustomSceneManager.StartFirstScene(SceneNames.Boot);
                runner = InputScriptRunner.Start(File.ReadAllText(script));
                return Task.CompletedTask;
            }), 10);
            Assert.True(host.StepUntil(() =>
            {
                if (!watched && UIManager.HasInstance)
                {
                    watched = true;
                    UIManager.Instance!.popupManager.OnPopupOpened += p => Popups.Add(p.PopupType);
                }

                if (tovask.Tutorial.TutorialScreen.HasInstance && tovask.Tutorial.TutorialScreen.Instance is { currentGroup: { } group }
                    && (Tutorials.Count == 0 || Tutorials[^1] != group.GroupID))
                {
                    Tutorials.Add(group.GroupID);
                }

                if (ResumedRun == null && LocalStorageContext.IsAuthenticated && Game.Repository.stageInfo?.BattleInfo is { } run)
                {
                    ResumedRun = run.ExportJson();
                    ResumedGears = EquippedGears(run);
                    FirstRunGears = ResumedGears;
                }

                return runner!.IsFinished;
            }, 30_000), Path.GetFileName(script) + " did not finish.");
            GameInput.Override = null;
            Assert.False(runner!.Failed, runner.FailureMessage);
        }

        public void Dispose()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            Game.Dispose();
        }

        private void OnSceneLoaded(GameScene scene, LoadSceneMode mode) => Scenes.Add(scene.Name);
    }
}
