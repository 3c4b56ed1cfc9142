using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// A headless battle scene on the shipped content: the stage manager, a battlefield with three player and four enemy
/// formation points, the turn engine, and the unit and model templates. Frames run on the driven clock.
/// </summary>
public sealed class BattleScene : IDisposable
{
    private readonly string _dataFolder;

    public BattleScene()
    {
        EngineTestReset.ResetAll();
        Log.ConsoleEnabled = false;
        _dataFolder = Path.Combine(Path.GetTempPath(), "tovask-battle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Application.SetPersistentDataPath(_dataFolder);
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        PrefabPoolManager.Reset();
        BattleUnitTemplates.RegisterForTables();
        Host = new HeadlessHost();

        var stageObject = new GameObject("Stage");
        Stage = stageObject.AddComponent<StageManager>();
        Engine = stageObject.AddComponent<TurnEngine>();
        Stage.TurnEngine = Engine;

        Field = BattleUnitTemplates.BuildBattlefield(null);
        Stage.objectManager = Field;
        Engine.Init(Field);
    }

    public HeadlessHost Host { get; }

    public StageManager Stage { get; }

    public StageObjectManager Field { get; }

    public TurnEngine Engine { get; }

    public static StageCharacter Unit(int characterId, CampType camp, FormationSlot slot, EnemyType enemyType = EnemyType.Normal) =>
        new(CharacterVMFactory.CreateEnemy(characterId, 1, enemyType), slot, camp);

    /// <summary>Shows a unit on the battlefield through the pools and returns its object.</summary>
    public CharacterObject Spawn(StageCharacter unit)
    {
        var task = Host.Start(async () => await Field.RespawnUnitAsync(unit, CancellationToken.None));
        Host.RunUntilComplete(task, 10);
        return (CharacterObject)Field.activeUnits[unit];
    }

    /// <summary>Runs <paramref name="work"/> on the main loop until it ends.</summary>
    public void Run(Func<Task> work, int maxFrames = 2000) => Host.RunUntilComplete(Host.Start(work), maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        TableBootstrap.Clear();
        EngineTestReset.ResetAll();
        try
        {
            Directory.Delete(_dataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
