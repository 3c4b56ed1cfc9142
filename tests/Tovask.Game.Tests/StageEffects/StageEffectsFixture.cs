using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.StageEffects;

/// <summary>
/// A headless engine with the shipped tables, an in-memory store and the default formation, plus runs placed at a
/// chosen stage whose units are shown as scene units. Dispose to release the engine and the tables.
/// </summary>
internal sealed class StageEffectsFixture : IDisposable
{
    public const int Chapter1 = 401000001;
    public const int Chapter2 = 401000002;
    public const int NormalStage = 301001001;
    public const int EliteStage = 301001005;
    public const int BossStage = 301001010;
    public const int StageWithSkill = 301002007;
    public const int StageWithoutSkill = 301002006;

    private readonly HeadlessHost _host;

    public StageEffectsFixture()
    {
        _host = BattleFixture.NewHostWithShippedTables();
        KeyValueStore.UseInMemory();
        BattleRunAccount.Reset();
    }

    public HeadlessHost Host => _host;

    /// <summary>Runs asynchronous work on the main loop of the engine until it completes, and rethrows its failure.</summary>
    public void RunOnLoop(Func<Task> work) => _host.RunUntilComplete(_host.Start(work));

    /// <summary>A chapter run (risk mode from level 1) moved to <paramref name="stageId"/>, its units not yet shown.</summary>
    public static SlotBattleInfo Run(int chapterId, int stageId, int riskLevel = 0)
    {
        var chapter = (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, chapterId)!;
        var run = riskLevel > 0 ? new SlotBattleInfo(null, chapter, riskLevel) : new SlotBattleInfo(null, chapter);
        if (run.stageData?.id != stageId)
        {
            run.SetupNextStage(stageId);
        }

        return run;
    }

    /// <summary>Shows the run's player and enemy as scene units (the enemy again after every stage set-up).</summary>
    public static async Task ShowUnits(SlotBattleInfo run)
    {
        if (run.Player != null && run.Player.Primary == null)
        {
            await BattleFixture.Show(run.Player);
        }

        if (run.Enemy != null && run.Enemy.Primary == null)
        {
            await BattleFixture.Show(run.Enemy);
        }
    }

    /// <summary>A battle root with its stage manager, object manager and a five-reel slot machine made ready for
    /// <paramref name="run"/>.</summary>
    public static SlotMachineController Machine(SlotBattleInfo run, out StageObjectManager objects)
    {
        var root = new GameObject("battle");
        var stage = root.AddComponent<StageManager>();
        objects = root.AddComponent<StageObjectManager>();
        stage.objectManager = objects;
        var machine = root.AddComponent<SlotMachineController>();
        for (var i = 0; i < 5; i++)
        {
            machine.reels.Add(new SlotReel());
        }

        machine.Init(run);
        return machine;
    }

    public static BattleActionController Controller(baseStageUnit? unit) => ((CharacterObject)unit!.Primary!).BattleActionController!;

    /// <summary>The ids of the unit's active skills, in list order.</summary>
    public static int[] ActiveSkillIds(baseStageUnit? unit) => Controller(unit).activeSkillList.Select(a => a.skill!.id).ToArray();

    public void Dispose()
    {
        BattleRunAccount.Reset();
        _host.Dispose();
        TableBootstrap.Clear();
        EngineTestReset.ResetAll();
    }
}
