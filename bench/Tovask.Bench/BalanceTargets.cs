using System.Globalization;

namespace tovask.Bench;

/// <summary>
/// The figures of the "balance" benchmark read from the sheets rather than played: the largest step of a story stage's
/// first enemy HP over the stage before it, the endless tower's floors and whether level and HP rise on every floor, the
/// idle reward an hour against the pay of a won run of the last cleared chapter, and the insignia a free player has
/// earned by the "First Growth" mission. Main thread, after the tables are loaded.
/// </summary>
internal sealed record BalanceSheetFigures(double HpStepMax, int HpStepStage, int TowerFloors, bool TowerRising,
    List<(int Chapter, double GoldPerHour, double GemsPerHour, long RunGold, long RunGems)> Idle, int MissingInsignia)
{
    /// <summary>Hours the idle reward is rolled over for its hourly figure.</summary>
    public const int IdleHours = 240;

    /// <summary>Measures the sheet figures and prints them as "balance-sheet" lines to <paramref name="output"/>.</summary>
    public static BalanceSheetFigures Measure(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var story = BalanceStates.StoryChapters().SelectMany(c => ChapterProgressionService.GetStoryProgressionStages(c.id)).ToList();
        var (stepMax, stepStage) = (0.0, 0);
        for (var i = 1; i < story.Count; i++)
        {
            var before = FirstEnemyHp(story[i - 1]);
            var ratio = before > 0 ? (double)(FirstEnemyHp(story[i]) / before) : 0;
            if (ratio > stepMax)
            {
                (stepMax, stepStage) = (ratio, story[i].id);
            }
        }

        output.WriteLine(string.Format(inv, "balance-sheet hp_step_max={0:0.00} stage={1}", stepMax, stepStage));

        var floors = TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).ToList();
        var rising = true;
        for (var i = 1; i < floors.Count; i++)
        {
            rising &= floors[i].enemyInfo.level >= floors[i - 1].enemyInfo.level && FirstEnemyHp(floors[i]) > FirstEnemyHp(floors[i - 1]);
        }

        output.WriteLine(string.Format(inv, "balance-sheet tower_floors={0} rising={1}", floors.Count, rising ? "yes" : "no"));

        var idle = new List<(int, double, double, long, long)>();
        foreach (var chapter in BalanceStates.StoryChapters())
        {
            var (gold, gems) = BalanceStates.IdlePerHour(chapter, IdleHours);
            var (runGold, runGems) = BalanceStates.RunPay(chapter);
            idle.Add((chapter.chapterNumber, gold, gems, runGold, runGems));
            output.WriteLine(string.Format(inv, "balance-sheet idle chapter={0} gold_per_hour={1:0} gems_per_hour={2:0.0} run_gold={3} run_gems={4} runs_per_day={5}",
                chapter.chapterNumber, gold, gems, runGold, runGems, BalanceStates.RunsPerDay(chapter)));
        }

        var missing = MissingFirstGrowthInsignia();
        output.WriteLine(string.Format(inv, "balance-sheet first_growth_insignia_missing={0}", missing));
        return new BalanceSheetFigures(stepMax, stepStage, floors.Count, rising, idle, missing);
    }

    /// <summary>The HP of a stage's first enemy at its level (0 without the rows).</summary>
    public static decimal FirstEnemyHp(BattleStageData stage)
    {
        var enemy = TableBootstrap.Enemy.Get(stage.enemyInfo.enemyId);
        var rows = enemy == null ? null : TableBootstrap.BaseStat.GetGroup(enemy.baseStat);
        if (rows == null || rows.Count == 0)
        {
            return 0;
        }

        return rows[Math.Clamp(stage.enemyInfo.level - 1, 0, rows.Count - 1)].GetStatus(StatusItem.hp);
    }

    /// <summary>
    /// The insignia the cheapest starting character still lacks for its first level-up when the beginner mission that asks
    /// for a level-up comes: what the missions before it and the first clears of the stages they ask for have paid
    /// (0 when a free player can finish it).
    /// </summary>
    private static int MissingFirstGrowthInsignia()
    {
        var missions = TableBootstrap.StartQuest.Datas.OrderBy(q => q.step).ToList();
        var growth = missions.FirstOrDefault(q => q.ClearType == QuestClearType.CharacterLevelUp);
        if (growth == null)
        {
            return 0;
        }

        var earlier = missions.Where(q => q.step < growth.step).ToList();
        var stagesCleared = (int)earlier.Where(q => q.ClearType == QuestClearType.ClearStage).Select(q => q.clearValue).DefaultIfEmpty(0).Max();
        var paid = earlier.SelectMany(q => q.Rewards).ToList();
        var first = BalanceStates.StoryChapters().FirstOrDefault();
        if (first != null)
        {
            paid.AddRange(ChapterProgressionService.GetStoryProgressionStages(first.id).Take(stagesCleared).SelectMany(s => s.firstClearReward));
        }

        var lacking = int.MaxValue;
        foreach (var character in TableBootstrap.Character.Datas.Where(c => c.id < CharacterContainer.FirstUnownedCharacterId))
        {
            var price = (TableBootstrap.LevelupPrice.GetGroup(character.levelupPriceGroup) ?? new List<LevelupPriceData>()).OrderBy(p => p.targetLevel).FirstOrDefault();
            var need = price?.needPiece ?? 0;
            var have = paid.Where(r => r.consumeType == ConsumeType.Item && r.consumeId == character.pieceItem).Sum(r => r.consumeVal);
            lacking = Math.Min(lacking, (int)Math.Max(0, need - have));
        }

        return lacking == int.MaxValue ? 0 : lacking;
    }
}

/// <summary>The targets the balance rows and sheet figures are held to. Stateless.</summary>
internal static class BalanceTargets
{
    public const double MaxHpStep = 2.5;
    public const int MinTowerFloors = 30;
    public const int IdleRunsPerHour = 3;
    public const double MinSkilledBossTurns = 6;

    /// <summary>What each target missed, in plain words; empty when every one is met.</summary>
    public static List<string> Missed(IReadOnlyList<BalanceBenchmark.Row> rows, BalanceSheetFigures sheet)
    {
        var missed = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        void Rate(int chapter, string state, string policy, double low, double high)
        {
            var row = rows.FirstOrDefault(r => r.Chapter == chapter && r.State == state && r.Policy == policy);
            if (row != null && (row.WinRate < low || row.WinRate > high))
            {
                missed.Add(string.Format(inv, "chapter {0} {1} {2} won {3:0} %, wanted {4:0} to {5:0} %", chapter, state, policy, row.WinRate, low, high));
            }
        }

        Rate(1, BalanceStates.Fresh, BalancePolicy.Simple, 90, 100);
        Rate(2, BalanceStates.Fresh, BalancePolicy.Simple, 20, 50);
        Rate(2, BalanceStates.Fresh, BalancePolicy.Skilled, 60, 85);
        Rate(2, BalanceStates.AfterFirst, BalancePolicy.Simple, 60, 100);
        Rate(2, BalanceStates.AfterFirst, BalancePolicy.Skilled, 90, 100);
        Rate(3, BalanceStates.AfterSecond, BalancePolicy.Simple, 0, 40);
        Rate(3, BalanceStates.AfterSecond, BalancePolicy.Skilled, 40, 75);
        Rate(3, BalanceStates.FirstDay, BalancePolicy.Simple, 75, 100);
        if (rows.FirstOrDefault(r => r is { Chapter: 1, State: BalanceStates.Fresh, Policy: BalancePolicy.Skilled }) is { } quick && quick.BossTurns < MinSkilledBossTurns)
        {
            missed.Add(string.Format(inv, "chapter 1's boss falls to the skilled policy in {0:0.0} turns on average, wanted at least {1}", quick.BossTurns, MinSkilledBossTurns));
        }

        foreach (var row in rows.Where(r => r.Stopped > 0))
        {
            missed.Add(string.Format(inv, "{0} runs stopped at the turn cap: {1}", row.Stopped, row.Line()));
        }

        if (rows.FirstOrDefault(r => r is { Chapter: BalanceBenchmark.Endless, State: BalanceStates.FirstDay, Policy: BalancePolicy.Simple }) is { } tower)
        {
            if (tower.FloorMedian is < 10 or > 30)
            {
                missed.Add(string.Format(inv, "the tower's day-1 floor median is {0}, wanted 10 to 30", tower.FloorMedian));
            }

            var wanted = (int)Math.Ceiling(tower.Runs * 20 / 32.0);
            if (tower.ScoreDistinct < wanted)
            {
                missed.Add(string.Format(inv, "the tower's day-1 runs have {0} distinct scores of {1}, wanted at least {2}", tower.ScoreDistinct, tower.Runs, wanted));
            }
        }

        if (sheet.HpStepMax > MaxHpStep)
        {
            missed.Add(string.Format(inv, "stage {0}'s first enemy has {1:0.00} times the HP of the stage before, wanted at most {2}", sheet.HpStepStage, sheet.HpStepMax, MaxHpStep));
        }

        if (sheet.TowerFloors < MinTowerFloors || !sheet.TowerRising)
        {
            missed.Add(string.Format(inv, "the tower has {0} floors ({1}), wanted at least {2} with level and HP rising", sheet.TowerFloors,
                sheet.TowerRising ? "rising" : "not rising on every floor", MinTowerFloors));
        }

        foreach (var (chapter, gold, gems, runGold, runGems) in sheet.Idle)
        {
            if (gold > IdleRunsPerHour * runGold || gems > IdleRunsPerHour * runGems)
            {
                missed.Add(string.Format(inv, "an hour of idle after chapter {0} pays {1:0} gold and {2:0.0} gems, {3} runs {4} and {5}", chapter, gold, gems,
                    IdleRunsPerHour, IdleRunsPerHour * runGold, IdleRunsPerHour * runGems));
            }
        }

        if (sheet.MissingInsignia > 0)
        {
            missed.Add(string.Format(inv, "a free player lacks {0} insignia for the first level-up mission", sheet.MissingInsignia));
        }

        return missed;
    }

    /// <summary>Each growth option whose one step won no more runs than its state alone, in plain words.</summary>
    public static List<string> MissedGrowth(IEnumerable<BalanceBenchmark.GrowthRow> rows) =>
        rows.Where(g => g.PlusWon - g.BaseWon < MinGrowthGain(g.Runs)).Select(g => string.Format(CultureInfo.InvariantCulture,
            "one {0} more won {1} of {2} chapter-{3} runs from {4}, the state alone {5}, wanted at least {6} more", g.Option, g.PlusWon, g.Runs, g.Chapter, g.State,
            g.BaseWon, MinGrowthGain(g.Runs))).ToList();

    /// <summary>The gain in won runs a growth step must show: one in sixteen runs, at least one.</summary>
    public static int MinGrowthGain(int runs) => Math.Max(1, runs / 16);
}
