using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Shop;

/// <summary>
/// The child processes of the gacha kill flow: one draws ten crates and is killed once the server's grant has come
/// back, before anything is revealed; the next start reports what the account holds. Each prints what it found.
/// </summary>
internal static class GachaKillFlow
{
    public const string Player = "drawer";
    public const int GearBoxTen = 701000012;
    public const long Price = 270;

    /// <summary>Draws, prints "drawn" with the granted items and waits for the parent to kill it.</summary>
    public static int DrawAndWait(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        game.Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, Price));
        game.Send(new GetProductListAPI(TableBootstrap.Product.Get(GearBoxTen)!.tabId, null));
        List<ConsumeData>? granted = null;
        game.Repository.productContainer.Get(GearBoxTen)!.Purchase(1, (success, error, rewards) =>
        {
            if (!success)
            {
                throw new InvalidOperationException("the draw was refused: " + error);
            }

            granted = rewards;
        });
        if (!game.Host.StepUntil(() => granted != null, 600))
        {
            throw new InvalidOperationException("the draw was never answered");
        }

        Console.WriteLine("drawn " + granted!.Count + " " + Describe(Totals(granted)));
        Console.Out.Flush();

        // The reveal would begin on the next frame, which never comes: the parent kills the process here.
        Console.In.ReadLine();
        return 0;
    }

    /// <summary>Starts again and prints the gems and the items held.</summary>
    public static int Report(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        Console.WriteLine("gems " + ResourceService.GetRaw(game.Repository, ConsumeType.Wealth, (int)ResourceType.neonStone));
        var held = game.Repository.itemContainer.hasItems.Values.Where(i => i is { quantity: > 0 })
            .ToDictionary(i => i!.id, i => i!.quantity);
        Console.WriteLine("items " + Describe(held));
        return 0;
    }

    /// <summary>The items a reward list adds, by id (gear that came whole adds none).</summary>
    public static Dictionary<int, long> Totals(IEnumerable<ConsumeData> rewards) =>
        rewards.Where(r => r.consumeType == ConsumeType.Item).GroupBy(r => r.consumeId).ToDictionary(g => g.Key, g => g.Sum(r => r.consumeVal));

    public static string Describe(Dictionary<int, long> items) =>
        string.Join(",", items.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
}
