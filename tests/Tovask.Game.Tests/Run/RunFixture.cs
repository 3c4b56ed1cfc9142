using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.Run;

/// <summary>
/// The shipped tables loaded once for the run tests (reloaded when another test cleared them), an in-memory store, the
/// engine reset and the log captured. Dispose to release the capture and the run seams.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const int Chapter1 = 401000001;
    public const int Stage1 = 301001001;
    public const int RustyBlade = 104001001;
    public const int PlankShield = 104002001;
    public const int FieldKit = 104003001;
    public const int ScrapSpecial = 104009001;
    public const int ReinforcedPlating = 105000001;

    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public RunFixture()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
        KeyValueStore.UseInMemory();
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "tovask-run-tests"));
        if (!TableBootstrap.IsCreated
            || BattleContentTableRegistry.GetStage(BattleContentType.Chapter, Stage1) == null
            || BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, Chapter1) == null)
        {
            AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
            TableBootstrap.LoadAll(true);
        }

        BattleRunAccount.Reset();
        tovask.Tutorial.TutorialScenarioService.Reset();
        ADController.UseManager(Ads);
        _capture = Log.Capture(e => _log.Add(e));
    }

    /// <summary>The advertisements of the run: answered at once as watched.</summary>
    public AnsweringAdManager Ads { get; } = new();

    public IReadOnlyList<LogEntry> Entries => _log;

    public IEnumerable<string> Texts(LogLevel level) => _log.Where(e => e.Level == level).Select(e => e.Text);

    public IEnumerable<string> AllTexts => _log.Select(e => e.Text);

    public static ChapterData Chapter(int id = Chapter1) => (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, id)!;

    public static StageItemVM VM(int id, int level = 1) => StageItemVMFactory.GetRuntimeVM(id, level)!;

    /// <summary>A run inventory with the run's grid layout.</summary>
    public static StageInventory Inventory()
    {
        var inventory = new StageInventory();
        inventory.Deck.InitializeActiveSize(new GridRect(1, 0, 5, 5));
        inventory.Backpack.InitializeActiveSize(new GridRect(0, 0, 5, 5));
        return inventory;
    }

    public static StageInventoryItem Item(StageInventory? inventory, int id, int level = 1) => new(inventory, VM(id, level));

    public void Dispose()
    {
        _capture.Dispose();
        BattleRunAccount.Reset();
        ADController.ResetForTests();
        EngineTestReset.ResetAll();
    }
}
