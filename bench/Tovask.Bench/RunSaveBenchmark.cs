using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Bench;

/// <summary>
/// The "run-save" benchmark: the time to write a mid-chapter run document (as the stored save does) and to read it back
/// (parse and rebuild the run), next to a plain serialize and parse of the same JSON and their ratio: the first call
/// of each (the JIT compiling it) and the median once the JIT is done, each run in turns with its plain counterpart. The run is built from the shipped tables: second
/// stage of chapter 1, a bought product, a perk card, a locked symbol, modifiers, an effect limit and a pending card
/// offer. Options: --iterations N (measured runs, default 2000), --warmup N (at least this many unmeasured runs,
/// default 200; the warm-up goes on until the JIT is done). Runs on the calling thread.
/// </summary>
public static class RunSaveBenchmark
{
    public static int Run(string[] args)
    {
        int iterations = BenchTiming.Option(args, "--iterations", 2000);
        int warmup = BenchTiming.Option(args, "--warmup", 200);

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
        if (Write(run) != text)
        {
            Console.Error.WriteLine("run-save: the written save differs from the exported document");
            return 1;
        }

        JObject parsed = JObject.Parse(text);
        if (Environment.GetEnvironmentVariable("TOVASK_DUMP") is { } dumpTo) { File.WriteAllText(dumpTo, text + "\n" + new SlotBattleInfo(JObject.Parse(text)).ExportJson().ToString(Formatting.None)); }

        var (write, plainWrite) = BenchTiming.Compare(warmup, iterations, () => _ = Write(run), () => _ = parsed.ToString(Formatting.None));
        var (read, plainRead) = BenchTiming.Compare(warmup, iterations, () => new SlotBattleInfo(JObject.Parse(text)).Dispose(), () => _ = JObject.Parse(text));

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "run-save: a mid-chapter run document of {0:0.0} KiB; first call, then the median of {1} runs once the JIT is done ({2} and {3} warm-up runs), each beside its plain counterpart in turns",
            text.Length / 1024.0, iterations, write.WarmupRuns, read.WarmupRuns));
        Print("write", write.First, plainWrite.First, write.Steady, plainWrite.Steady, "save write vs serialize");
        Print("read", read.First, plainRead.First, read.Steady, plainRead.Steady, "parse + rebuild vs parse");
        Print("write + read", write.First + read.First, plainWrite.First + plainRead.First, write.Steady + read.Steady, plainWrite.Steady + plainRead.Steady,
            "vs plain serialize + parse");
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

    private static readonly CompactJsonWriter Writer = new();

    /// <summary>The run's document as the stored save writes it (straight to the save's writer, kept between saves).</summary>
    private static string Write(SlotBattleInfo run)
    {
        Writer.Reset();
        run.WriteJson(Writer);
        return Writer.Written.ToString();
    }

    private static void Print(string label, double first, double plainFirst, double steady, double plainSteady, string note) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-13} first {1,8:0.000} ms  plain {2,8:0.000} ms  ratio {3,5:0.00} x | steady {4,7:0.000} ms  plain {5,7:0.000} ms  ratio {6,5:0.00} x   {7}",
            label, first, plainFirst, plainFirst > 0 ? first / plainFirst : double.NaN, steady, plainSteady, plainSteady > 0 ? steady / plainSteady : double.NaN, note));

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
