using System.Globalization;
using tovask.Engine;

namespace tovask.Bench;

/// <summary>
/// The figures of the "balance" benchmark read from the sheets rather than played: the largest step of a story stage's
/// first enemy HP over the stage before it, the endless tower's floors and whether level and HP rise on every floor, the
/// idle reward an hour against the pay of a won run of the last cleared chapter, and the insignia a free player has
/// earned by the "First Growth" mission. Main thread, after the tables are loaded.
/// </summary>
internal sealed record BalanceSheetFigures(double HpStepMax, int HpStepStage, int TowerFloors, bool TowerRising,
    List<(int Chapter, int Risk, double GoldPerHour, double GemsPerHour, long RunGold, long RunGems)> Idle, int MissingInsignia,
    List<int> UnlimitedGoldOffers)
{
    /// <summary>Hours the idle reward is rolled over for its hourly figure (every risk level rolled from the same seed, so a level paying what the one below pays rolls the same).</summary>
    public const int IdleHours = 1200;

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

        var idle = new List<(int, int, double, double, long, long)>();
        foreach (var chapter in BalanceStates.StoryChapters())
        {
            var (runGold, runGems) = BalanceStates.RunPay(chapter);
            var levels = TableBootstrap.ChapterRiskLevel.Datas.Where(r => r.chapter == chapter.id).Select(r => r.level).Order().ToList();
            foreach (var risk in levels.Prepend(0))
            {
                GlobalRandom.InitState(1);
                var (gold, gems) = BalanceStates.IdlePerHour(chapter, BalanceStates.RiskBonusGroup(chapter, risk), IdleHours);
                idle.Add((chapter.chapterNumber, risk, gold, gems, runGold, runGems));
                output.WriteLine(string.Format(inv, "balance-sheet idle chapter={0} risk={1} gold_per_hour={2:0} gems_per_hour={3:0.0} run_gold={4} run_gems={5}",
                    chapter.chapterNumber, risk, gold, gems, runGold, runGems));
            }
        }

        var missing = MissingFirstGrowthInsignia();
        output.WriteLine(string.Format(inv, "balance-sheet first_growth_insignia_missing={0}", missing));
        var unlimited = TableBootstrap.Product.Datas.Where(p => p.active && p.chargeType == PeriodType.None && p.Price.consumeType == ConsumeType.Wealth
                                                                && p.Price.consumeId == (int)ResourceType.neonStone && p.Price.consumeVal > 0
                                                                && BalanceStates.Sum(p.mRewards, ResourceType.gold) > 0).Select(p => p.id).ToList();
        output.WriteLine(string.Format(inv, "balance-sheet gem_gold_offers_unlimited={0}", unlimited.Count == 0 ? "none" : string.Join(",", unlimited)));
        return new BalanceSheetFigures(stepMax, stepStage, floors.Count, rising, idle, missing, unlimited);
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

/// <summary>The targets the balance rows and sheet figures are held to, at 96 runs a row (counts scale with the runs).
/// Stateless.</summary>
internal static class BalanceTargets
{
    public const double MaxHpStep = 2.5;
    public const int MinTowerFloors = 30;
    public const int IdleRunsPerHour = 3;
    public const double MinSkilledBossTurns = 6;
    public const double MinShopBuysPerStage = 0.5;
    public const double MaxFloorTopShare = 0.25;

    /// <summary>The runs a target's counts are written for.</summary>
    public const int TargetRuns = 96;

    /// <summary>What each target missed, in plain words; empty when every one is met.</summary>
    public static List<string> Missed(IReadOnlyList<BalanceBenchmark.Row> rows, BalanceSheetFigures sheet, IReadOnlyDictionary<string, BalanceStates.Summary> states)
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
        Rate(2, BalanceStates.AfterFirst, BalancePolicy.Simple, 25, 55);
        Rate(2, BalanceStates.AfterFirst, BalancePolicy.Skilled, 60, 85);
        Rate(2, BalanceStates.AfterFirstRuns, BalancePolicy.Simple, 60, 100);
        Rate(3, BalanceStates.AfterSecond, BalancePolicy.Simple, 10, 40);
        Rate(3, BalanceStates.AfterSecond, BalancePolicy.Skilled, 40, 75);
        Rate(3, BalanceStates.FirstDay, BalancePolicy.Simple, 70, 100);
        if (rows.FirstOrDefault(r => r is { Chapter: 1, State: BalanceStates.Fresh, Policy: BalancePolicy.Skilled }) is { } quick && quick.BossTurns < MinSkilledBossTurns)
        {
            missed.Add(string.Format(inv, "chapter 1's boss falls to the skilled policy in {0:0.0} turns on average, wanted at least {1}", quick.BossTurns, MinSkilledBossTurns));
        }

        foreach (var row in rows.Where(r => r.Stopped > 0))
        {
            missed.Add(string.Format(inv, "{0} runs stopped at the turn cap: {1}", row.Stopped, row.Line()));
        }

        // The shop is weighed in the states a player enters the chapter in: a fresh account plays only chapter 1 (the
        // others open as the one before is cleared), so `--all 1`'s fresh rows of later chapters are not weighed.
        foreach (var row in rows.Where(r => r.Chapter != BalanceBenchmark.Endless && r.Policy == BalancePolicy.Skilled && r.ShopBuysPerStage < MinShopBuysPerStage
                                            && (r.State != BalanceStates.Fresh || r.Chapter == 1)))
        {
            missed.Add(string.Format(inv, "the skilled policy buys {0:0.00} stage-shop offers a stage in chapter {1} ({2}, {3:0.0} scrap a stage), wanted at least {4}",
                row.ShopBuysPerStage, row.Chapter, row.State, row.ScrapPerStage, MinShopBuysPerStage));
        }

        if (rows.FirstOrDefault(r => r is { Chapter: BalanceBenchmark.Endless, State: BalanceStates.FirstDay, Policy: BalancePolicy.Simple }) is { } tower)
        {
            if (tower.FloorMedian is < 10 or > 30)
            {
                missed.Add(string.Format(inv, "the tower's day-1 floor median is {0}, wanted 10 to 30", tower.FloorMedian));
            }

            var wanted = (int)Math.Ceiling(tower.Runs * 60.0 / TargetRuns);
            if (tower.ScoreDistinct < wanted)
            {
                missed.Add(string.Format(inv, "the tower's day-1 runs have {0} distinct scores of {1}, wanted at least {2}", tower.ScoreDistinct, tower.Runs, wanted));
            }
        }

        if (rows.FirstOrDefault(r => r is { Chapter: BalanceBenchmark.Endless, State: BalanceStates.LabFull, Policy: BalancePolicy.Skilled }) is { } full)
        {
            if (full.FloorMedian >= sheet.TowerFloors)
            {
                missed.Add(string.Format(inv, "the tower's lab-full median is floor {0}, wanted below its top ({1})", full.FloorMedian, sheet.TowerFloors));
            }

            if (full.FloorTopShare > MaxFloorTopShare)
            {
                missed.Add(string.Format(inv, "{0:0} % of the tower's lab-full runs end on one floor, wanted at most {1:0} %", 100 * full.FloorTopShare, 100 * MaxFloorTopShare));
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

        foreach (var (chapter, risk, gold, gems, runGold, runGems) in sheet.Idle)
        {
            if (gold > IdleRunsPerHour * runGold || gems > IdleRunsPerHour * runGems)
            {
                missed.Add(string.Format(inv, "an hour of idle after chapter {0} at risk level {1} pays {2:0} gold and {3:0.0} gems, {4} runs {5} and {6}", chapter, risk, gold, gems,
                    IdleRunsPerHour, IdleRunsPerHour * runGold, IdleRunsPerHour * runGems));
            }
        }

        foreach (var chapter in sheet.Idle.GroupBy(i => i.Chapter))
        {
            var levels = chapter.OrderBy(i => i.Risk).ToList();
            for (var i = 1; i < levels.Count; i++)
            {
                // Rolled figures: a fall within the roll's noise (2 %) is no fall.
                if (levels[i].GoldPerHour < 0.98 * levels[i - 1].GoldPerHour || levels[i].GemsPerHour < 0.98 * levels[i - 1].GemsPerHour - 0.05)
                {
                    missed.Add(string.Format(inv, "chapter {0}'s idle bonus falls from risk level {1} to {2}", chapter.Key, levels[i - 1].Risk, levels[i].Risk));
                }
            }
        }

        foreach (var (state, summary) in states.Where(s => s.Key != BalanceStates.Fresh && s.Key != BalanceStates.LabFull))
        {
            if (summary.GoldLeft > summary.NextTwoStepsGold)
            {
                missed.Add(string.Format(inv, "{0} leaves {1} gold unspent, more than the next two growth steps' {2}", state, summary.GoldLeft, summary.NextTwoStepsGold));
            }
        }

        foreach (var offer in sheet.UnlimitedGoldOffers)
        {
            missed.Add(string.Format(inv, "the gem offer {0} sells gold without a purchase limit", offer));
        }

        if (sheet.MissingInsignia > 0)
        {
            missed.Add(string.Format(inv, "a free player lacks {0} insignia for the first level-up mission", sheet.MissingInsignia));
        }

        return missed;
    }

    /// <summary>Each growth option whose one step won fewer runs more than <see cref="MinGrowthGain"/> over its state
    /// alone, in plain words.</summary>
    public static List<string> MissedGrowth(IEnumerable<BalanceBenchmark.GrowthRow> rows) =>
        rows.Where(g => g.PlusWon - g.BaseWon < MinGrowthGain(g.Runs)).Select(g => string.Format(CultureInfo.InvariantCulture,
            "one {0} more won {1} of {2} chapter-{3} runs from {4}, the state alone {5}, wanted at least {6} more", g.Option, g.PlusWon, g.Runs, g.Chapter, g.State,
            g.BaseWon, MinGrowthGain(g.Runs))).ToList();

    /// <summary>
    /// The targets known not to be met yet, by the start of their line, with what they wait on: printed as open by the
    /// check instead of failing it. Each is listed in data/README; a target leaves this list the day it is met.
    /// </summary>
    private static readonly (string Start, string Part, string Reason)[] Open =
    [
    ];

    /// <summary>Why the missed target <paramref name="miss"/> is known to be open, or null when it is not.</summary>
    public static string? OpenReason(string miss) =>
        Open.FirstOrDefault(o => miss.StartsWith(o.Start, StringComparison.Ordinal) && miss.Contains(o.Part, StringComparison.Ordinal)).Reason;

    /// <summary>The gain in won runs a growth step must show: 5 of 96 runs, at least one.</summary>
    public static int MinGrowthGain(int runs) => Math.Max(1, (int)Math.Ceiling(runs * 5.0 / TargetRuns));
}
