namespace tovask.Tests.Flow.Requests;

/// <summary>
/// The child processes of the growth kill flow: one taps level-ups and is killed within the batching second (before
/// the batch went out, or right after it was sent and before the answer), the next start reports what the account
/// holds. Each prints what it found.
/// </summary>
internal static class GrowthKillFlow
{
    public const string Player = "grower";
    public const int CharacterId = 101000001;
    public const long Gold = 10_000;

    /// <summary>Funds the player, taps three level-ups, optionally steps until the batch was sent, prints "tapped" and
    /// waits for the parent to kill it.</summary>
    public static int TapAndWait(string[] args)
    {
        var untilSent = args.Length > 1 && args[1] == "sent";
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        var vm = CharacterVMFactory.CreatePlayer(CharacterId)!;
        game.Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, Gold), new ConsumeData(ConsumeType.Item, vm.PieceItemData!.id, 100));
        var sent = false;
        game.Server.CallReceived += call => sent |= call.Callable == CharacterLevelUpAPI.CallableName;
        game.Run(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                var current = CharacterVMFactory.CreatePlayer(CharacterId)!;
                await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Character, CharacterId, 1, current.MaxLevel, current.GetLevelPrice);
            }

            return 0;
        });
        if (untilSent && !game.Host.StepUntil(() => sent, 200))
        {
            throw new InvalidOperationException("the batch was never sent");
        }

        Console.WriteLine("tapped " + CharacterVMFactory.CreatePlayer(CharacterId)!.Level);
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    }

    /// <summary>Starts again and prints the level the account holds, the gold it paid and what those levels cost.</summary>
    public static int Report(string[] args)
    {
        using var game = new LocalGame(args[0]);
        game.SignIn(Player);
        var record = game.Repository.characterContainer.Get(CharacterId);
        var level = record?.level ?? 1;
        var vm = CharacterVMFactory.CreatePlayer(CharacterId)!;
        var price = Enumerable.Range(2, Math.Max(0, level - 1)).SelectMany(vm.GetLevelPrice)
            .Where(p => p.consumeType == ConsumeType.Wealth && p.consumeId == (int)ResourceType.gold).Sum(p => p.consumeVal);
        Console.WriteLine("level " + level);
        Console.WriteLine("paid " + (Gold - ResourceService.GetRaw((int)ResourceType.gold)) + " price " + price);
        return 0;
    }
}
