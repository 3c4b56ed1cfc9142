using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Bench;

/// <summary>
/// The "run-save" benchmark: the median time to write a mid-chapter run document (export and serialize) and to read
/// it back (parse and rebuild the run), next to a plain serialize and parse of the same JSON and their ratio. The run
/// is built from the shipped tables: second stage of chapter 1, a bought product, a perk card, a locked symbol,
/// modifiers, an effect limit and a pending card offer. Options: --iterations N (default 200), --warmup N (default
/// 20). Runs on the calling thread.
/// </summary>
public static class RunSaveBenchmark
{
    public static int Run(string[] args)
    {
        int iterations = BenchTiming.Option(args, "--iterations", 200);
        int warmup = BenchTiming.Option(args, "--warmup", 20);

        Log.ConsoleEnabled = false;
        string dataFolder = Path.Combine(Path.GetTempPath(), "tovask-bench-run-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dataFolder);
        Application.SetPersistentDataPath(dataFolder);
        AssetRegistry.Initialize();
        TableBootstrap.LoadAll(true);
        var chapter = BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID);
        if (chapter == null)
        {
            Console.Error.WriteLine("run-save: the built-in tables have no chapter " + StageInfo.DEFAULT_CHAPTER_ID);
            return 1;
        }

        using var run = MidChapterRun(chapter);
        string text = run.ExportJson().ToString(Formatting.None);
        JObject parsed = JObject.Parse(text);

        double write = BenchTiming.Median(warmup, iterations, () => _ = run.ExportJson().ToString(Formatting.None));
        double read = BenchTiming.Median(warmup, iterations, () => new SlotBattleInfo(JObject.Parse(text)).Dispose());
        double plainWrite = BenchTiming.Median(warmup, iterations, () => _ = parsed.ToString(Formatting.None));
        double plainRead = BenchTiming.Median(warmup, iterations, () => _ = JObject.Parse(text));

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "run-save: a mid-chapter run document of {0:0.0} KiB; {1} iterations after {2} warm-up",
            text.Length / 1024.0, iterations, warmup));
        Print("write (median)", write, plainWrite, "export + serialize vs serialize");
        Print("read (median)", read, plainRead, "parse + rebuild vs parse");
        Print("write + read", write + read, plainWrite + plainRead, "vs plain serialize + parse");
        TableBootstrap.Clear();
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
            // A scratch folder left behind in the temp directory does no harm to the figures.
        }

        return 0;
    }

    private static void Print(string label, double run, double plain, string note) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-16} {1,9:0.000} ms   plain {2,8:0.000} ms   ratio {3,6:0.00} x   {4}",
            label, run, plain, plain > 0 ? run / plain : double.NaN, note));

    private static SlotBattleInfo MidChapterRun(BattleChapterData chapter)
    {
        var run = new SlotBattleInfo("bench-key", chapter);
        run.StageStart();
        run.burstCount = 3;
        run.RegisterCompletedPlayerAction(run.stageData!.id);
        run.MonsterDeath(run.Enemy);
        run.PlayerInventory.AddCurrency(60, false);
        run.PrepareShop(false);
        var product = run.Shop.Products.FirstOrDefault(p => run.PlayerInventory.IsPurchasable(p));
        if (product != null && run.PlayerInventory.PurchaseItem(product, run.PlayerInventory.Backpack, new GridCell(0, 0)))
        {
            product.Purchase();
        }

        if (run.PlayerInventory.Deck.SymbolList.FirstOrDefault() is { } symbol)
        {
            run.PlayerInventory.Deck.AddSymbolLock(symbol.DataId);
        }

        if (TableBootstrap.BattleCard.Datas.FirstOrDefault(c => c.passiveStat.GetStatusPairs().Any()) is { } card)
        {
            run.CardManager._AddCard(card, false);
        }

        run.ConditionalEffectProcessor.LimitRepository.TryConsume(StageEffectLimitScope.Battle, "7001:effect:1", 3);
        if (run.nextStageData is { } next)
        {
            run.SetupNextStage(next.id);
        }

        run.StageStart();
        run.Enemy?.Damage(5m);
        run.CurrentTurn = 3;
        run.CardManager.GetOrCreatePendingChoiceCards(1101, 3);
        return run;
    }
}
