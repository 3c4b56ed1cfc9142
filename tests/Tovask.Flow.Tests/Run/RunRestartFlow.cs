using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Run;

/// <summary>
/// The two halves of the run restart flow, each in its own process on one data folder: the first signs in on the
/// local back end, starts chapter 1 through the stage record, plays into the second stage's shop, stores the record,
/// prints the run document and ends at once; the second signs in again and prints the run document it read back.
/// </summary>
public static class RunRestartFlow
{
    public const string PlayerId = "player-run";

    public static int Write(string[] args)
    {
        var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var stageInfo = game.Repository.stageInfo;
        var started = false;
        var request = stageInfo.BattleStart(null, (success, _, _) => started = success);
        if (request == null || !game.Host.StepUntil(() => request.Completed, 600) || !started)
        {
            Console.Error.WriteLine("start failed: " + request?.ErrorCode);
            return 1;
        }

        var run = stageInfo.BattleInfo!;
        run.StageStart();
        run.burstCount = 2;
        tovask.Engine.Events.EventBus.Raise(new BattleEvent { EventType = BattleEventTypes.MonsterDeath, datas = new object?[] { run.Enemy } });
        run.PlayerInventory.AddCurrency(40, true);
        run.PrepareShop(false);
        var product = run.Shop.Products.FirstOrDefault(p => run.PlayerInventory.IsPurchasable(p));
        if (product == null)
        {
            Console.Error.WriteLine("nothing to buy among " + run.Shop.Products.Count + " products");
            return 1;
        }

        run.PlayerInventory.PurchaseItem(product, run.PlayerInventory.Backpack, new GridCell(1, 1));
        product.Purchase();
        run.PlayerInventory.Deck.AddSymbolLock(run.PlayerInventory.Deck.SymbolList[0].DataId);
        run.CardManager.GetOrCreatePendingChoiceCards(1101, 3);
        run.Player!.Damage(9m);
        game.Host.Step(90); // the debounced save of the purchase
        stageInfo.Save();
        Console.Out.WriteLine(run.ExportJson().ToString(Newtonsoft.Json.Formatting.None));
        Console.Out.Flush();

        // The process ends without any shutdown step, as a killed game would.
        Environment.Exit(0);
        return 0;
    }

    public static int Read(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(PlayerId);
        var run = game.Repository.stageInfo.BattleInfo;
        Console.Out.WriteLine(run == null ? "{}" : run.ExportJson().ToString(Newtonsoft.Json.Formatting.None));
        var resolved = new List<BattleResumeResult>();
        new BattleSessionResolver(game.Repository.stageInfo).Resolve(null, false, resolved.Add);
        game.Host.StepUntil(() => resolved.Count > 0, 600);
        Console.Out.WriteLine(new JObject { ["resume"] = resolved.FirstOrDefault()?.ResultType.ToString() ?? "none" }.ToString(Newtonsoft.Json.Formatting.None));
        return 0;
    }
}
