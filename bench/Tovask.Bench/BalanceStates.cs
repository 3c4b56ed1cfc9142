using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask.Bench;

/// <summary>
/// The named growth states of the "balance" benchmark, made from the sheets: what a player holds at a point of its play,
/// written into the account's server document (or claimed through the game's own requests where it has one), then spent
/// through the game's own requests by a fixed rule. The states:
/// <list type="bullet">
/// <item>"fresh": nothing earned or spent; the chapters before the measured one are marked cleared.</item>
/// <item>"after-1": everything a player holds on first clearing chapter 1: every stage's first clear and the boss's
/// clear, the welcome mail (claimed), the beginner missions, the condition quests and achievements its play reaches, the
/// pass's free track at the account level reached, one idle claim of <see cref="IdleClaimHours"/> hours and a day's
/// dailies.</item>
/// <item>"after-1-runs": after-1 and the pay of <see cref="TryRuns"/> won chapter-2 runs (a player's first tries).</item>
/// <item>"after-2": the same as after-1 with chapter 2's first clears as well.</item>
/// <item>"day-1": after-2 and a normal first day: <see cref="DayRuns"/> won runs of chapter 2 (of them
/// <see cref="DayRiskLevels"/> clear chapter 1's first risk levels), three idle claims of <see cref="IdleClaimHours"/> hours
/// at the chapter and risk level reached, and the day's quests.</item>
/// </list>
/// The spending rule: the gems first, through the shop's own purchase request: the gem offers with a purchase limit,
/// the cheapest first, each as often as its limit and the gems allow, then the unlimited gem offers, the cheapest first,
/// while the gems last (the character box left out: its pieces are a random character's). Then the formation's character
/// is levelled up one level at a time while the server accepts it; then lab rows are bought, a level of each lab group in
/// turn, until no group can be raised; then the formation's gear is levelled, a level of each in turn, until none can be;
/// last the character's potential steps are unlocked in order while the cores last. The achievements the level-ups reach
/// are claimed afterwards and spent by the same rule. Main thread.
/// </summary>
internal static class BalanceStates
{
    public const string Fresh = "fresh";
    public const string AfterFirst = "after-1";
    public const string AfterFirstRuns = "after-1-runs";
    public const string AfterSecond = "after-2";
    public const string FirstDay = "day-1";

    /// <summary>day-1 with every lab row bought besides (its price granted): the tower's strongest account.</summary>
    public const string LabFull = "lab-full";

    public static readonly string[] All = [Fresh, AfterFirst, AfterFirstRuns, AfterSecond, FirstDay, LabFull];

    private static bool IsDay(string state) => state is FirstDay or LabFull;

    /// <summary>Won runs of a normal first day in the "day-1" state.</summary>
    public const int DayRuns = 20;

    /// <summary>Of the day's runs, the ones that clear chapter 1's risk levels 1.. in turn.</summary>
    public const int DayRiskLevels = 5;

    /// <summary>Idle claims of a day, one every <see cref="IdleClaimHours"/> hours.</summary>
    public const int IdleClaimsPerDay = 3;

    public const int IdleClaimHours = 8;

    /// <summary>The chapter-2 runs whose pay "after-1-runs" adds.</summary>
    public const int TryRuns = 5;

    /// <summary>The stages a story run has (its enemies killed and stages cleared count for the quests).</summary>
    private const int StagesPerRun = 10;

    /// <summary>The growth options a single step of which the benchmark measures on top of a state.</summary>
    public const string HeroLevel = "hero-level";
    public const string LabRow = "lab-row";
    public const string GearLevel = "gear-level";
    public const string PotentialStep = "potential-step";

    /// <summary>What a state gave an account: its levels after the spending, what was left unspent, what each source paid
    /// and the gold the next two growth steps on offer would cost.</summary>
    public sealed record Summary(int CharacterLevel, int LabLevels, int GearLevels, int PotentialStep, long GoldEarned, long GemsEarned, long GoldLeft,
        long GemsLeft, long NextTwoStepsGold, IReadOnlyList<(string Source, List<ConsumeData> Pay)> Sources);

    /// <summary>One growth step of each option: three hero levels, four lab rows, a level on each equipped gear, one
    /// potential step.</summary>
    public const int HeroLevelsPerStep = 3;

    public const int LabRowsPerStep = 4;

    /// <summary>Of every currency a growth step can cost, enough for any single step: the gold and the items.</summary>
    private const long StepAllowance = 10_000_000;

    /// <summary>The chapters of the story a state has cleared (by number): 0 for "fresh", 1 after chapter 1, else 2.</summary>
    public static int ChaptersCleared(string state) => state switch
    {
        Fresh => 0,
        AfterFirst or AfterFirstRuns => 1,
        _ => 2,
    };

    /// <summary>The won story runs a state has played beyond the first clears.</summary>
    private static int ExtraRuns(string state) => state switch
    {
        AfterFirstRuns => TryRuns,
        FirstDay or LabFull => DayRuns,
        _ => 0,
    };

    /// <summary>What <paramref name="state"/> earned from the sheets, by source (the mail and the pass are claimed
    /// through the server when the state is applied).</summary>
    public static List<(string Source, List<ConsumeData> Pay)> Income(string state)
    {
        var sources = new List<(string, List<ConsumeData>)>();
        var cleared = ChaptersCleared(state);
        if (cleared == 0)
        {
            return sources;
        }

        var chapters = StoryChapters();
        var clears = new List<ConsumeData>();
        foreach (var chapter in chapters.Where(c => c.chapterNumber <= cleared))
        {
            var stages = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
            foreach (var stage in stages)
            {
                clears.AddRange(stage.firstClearReward.Select(r => r.Clone(1)));
            }

            if (stages.Count > 0)
            {
                clears.AddRange(stages[^1].clearReward.Select(r => r.Clone(1)));
            }
        }

        sources.Add(("first-clears", clears));
        var last = chapters.FirstOrDefault(c => c.chapterNumber == cleared);
        var next = chapters.FirstOrDefault(c => c.chapterNumber == cleared + 1);
        var extra = ExtraRuns(state);
        if (extra > 0)
        {
            var runChapter = state == AfterFirstRuns ? next : last;
            sources.Add(("runs", runChapter == null ? new List<ConsumeData>() : RunsPay(runChapter, extra)));
        }

        sources.Add(("beginner-missions", TableBootstrap.StartQuest.Datas.SelectMany(q => q.Rewards.Select(r => r.Clone(1))).ToList()));
        var clearedIds = chapters.Where(c => c.chapterNumber <= cleared).Select(c => c.id).ToHashSet();
        sources.Add(("condition-quests", TableBootstrap.ConditionQuest.Datas
            .Where(q => q.ClearType == QuestClearType.ChapterClear && clearedIds.Contains(q.clearCondition))
            .SelectMany(q => q.Rewards.Select(r => r.Clone(1))).ToList()));
        var stagesCleared = (cleared + extra) * (long)StagesPerRun;
        sources.Add(("achievements", Achievements(new Dictionary<QuestClearType, long>
        {
            [QuestClearType.EnemyKill] = stagesCleared,
            [QuestClearType.ClearStage] = stagesCleared,
        })));
        sources.Add(("dailies", DailyRewards()));
        if (last != null)
        {
            var claims = IsDay(state) ? IdleClaimsPerDay : 1;
            var risk = IsDay(state) ? RiskBonusGroup(chapters[0], DayRiskLevels) : 0;
            sources.Add(("idle", IdleClaims(last, risk, claims)));
        }

        return sources.Select(s => (s.Item1, s.Item2.Where(r => r.consumeType is not (ConsumeType.DailyQuestPoint or ConsumeType.WeeklyQuestPoint)).ToList())).ToList();
    }

    /// <summary>The achievements whose counts <paramref name="counts"/> reach, their rewards.</summary>
    private static List<ConsumeData> Achievements(IReadOnlyDictionary<QuestClearType, long> counts) =>
        TableBootstrap.AchievementQuest.Datas.Where(a => counts.TryGetValue(a.ClearType, out var count) && a.clearValue <= count)
            .SelectMany(a => a.Rewards.Select(r => r.Clone(1))).ToList();

    /// <summary>The story chapters in number order.</summary>
    public static List<ChapterData> StoryChapters() =>
        BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).OfType<ChapterData>().OrderBy(c => c.chapterNumber).ToList();

    /// <summary>One day's dailies: the daily-point milestones reached by the points the daily tasks pay, with what the
    /// tasks pay besides their points.</summary>
    private static List<ConsumeData> DailyRewards()
    {
        var rewards = new List<ConsumeData>();
        var dailyGroups = TableBootstrap.QuestGroup.Datas.Where(g => g.questCategory == QuestCategory.Daily).Select(g => g.group).ToHashSet();
        var points = 0L;
        var quests = TableBootstrap.RepeatQuest.Datas.ToList();
        foreach (var task in quests.Where(q => dailyGroups.Contains(q.questGroup) && q.ClearType != QuestClearType.DailyQuestPoint))
        {
            points += task.Rewards.Where(r => r.consumeType == ConsumeType.DailyQuestPoint).Sum(r => r.consumeVal);
            rewards.AddRange(task.Rewards.Select(r => r.Clone(1)));
        }

        foreach (var milestone in quests.Where(q => q.ClearType == QuestClearType.DailyQuestPoint && q.clearValue <= points))
        {
            rewards.AddRange(milestone.Rewards.Select(r => r.Clone(1)));
        }

        return rewards;
    }

    /// <summary><paramref name="runs"/> won runs of <paramref name="chapter"/>, each paying its boss's clear reward.</summary>
    public static List<ConsumeData> RunsPay(ChapterData chapter, int runs)
    {
        var stages = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var pay = stages.Count > 0 ? stages[^1].clearReward : new List<ConsumeData>();
        return pay.Select(r => r.Clone(runs)).ToList();
    }

    /// <summary>The runs of <paramref name="chapter"/> a day of stamina allows (the full bar and a day of charging).</summary>
    public static int RunsPerDay(ChapterData chapter)
    {
        var cost = chapter.spendResource;
        var resource = cost == null ? null : TableBootstrap.PlayerResource.Get(cost.consumeId);
        if (cost == null || resource == null || cost.consumeVal <= 0 || resource.chargeSec <= 0)
        {
            return 0;
        }

        var stamina = resource.chargeMax + (24 * 3600L / resource.chargeSec);
        return (int)(stamina / cost.consumeVal);
    }

    /// <summary>The idle reward's bonus box group with risk level <paramref name="level"/> of <paramref name="chapter"/>
    /// the highest cleared (0 when the level has none).</summary>
    public static int RiskBonusGroup(ChapterData chapter, int level) =>
        level < 1 ? 0 : TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(chapter.id, level)?.autoRewardBonusRandomBoxGroupId ?? 0;

    /// <summary><paramref name="claims"/> idle claims of <see cref="IdleClaimHours"/> hours (within the cap) with
    /// <paramref name="chapter"/> the last cleared and the risk bonus <paramref name="riskGroup"/>, rolled by the
    /// server's own opening.</summary>
    public static List<ConsumeData> IdleClaims(ChapterData chapter, int riskGroup, int claims)
    {
        var config = TableBootstrap.AutoRewardConfig.Datas.FirstOrDefault(c => c.active);
        if (config == null || config.productionUnitSec <= 0)
        {
            return new List<ConsumeData>();
        }

        var capped = Math.Min(IdleClaimHours * 3600L, config.defaultMaxAccumulationSec);
        var units = (int)(capped / config.productionUnitSec) * claims;
        return AutoRewardLocalSimulator.OpenProductionUnits(chapter.autoRewardBaseRandomBoxGroupId, riskGroup, units);
    }

    /// <summary>The gold and gems an hour of idle pays with <paramref name="chapter"/> the last cleared and the risk
    /// bonus <paramref name="riskGroup"/>, rolled over <paramref name="hours"/> hours.</summary>
    public static (double Gold, double Gems) IdlePerHour(ChapterData chapter, int riskGroup, int hours)
    {
        var config = TableBootstrap.AutoRewardConfig.Datas.FirstOrDefault(c => c.active);
        if (config == null || config.productionUnitSec <= 0)
        {
            return (0, 0);
        }

        var units = (int)(hours * 3600L / config.productionUnitSec);
        var rolled = AutoRewardLocalSimulator.OpenProductionUnits(chapter.autoRewardBaseRandomBoxGroupId, riskGroup, units);
        return (Sum(rolled, ResourceType.gold) / (double)hours, Sum(rolled, ResourceType.neonStone) / (double)hours);
    }

    /// <summary>The gold and gems a won run of <paramref name="chapter"/> pays (its boss's clear reward).</summary>
    public static (long Gold, long Gems) RunPay(ChapterData chapter)
    {
        var pay = RunsPay(chapter, 1);
        return (Sum(pay, ResourceType.gold), Sum(pay, ResourceType.neonStone));
    }

    public static long Sum(IEnumerable<ConsumeData> list, ResourceType wealth) =>
        list.Where(r => r.consumeType == ConsumeType.Wealth && r.consumeId == (int)wealth).Sum(r => r.consumeVal);

    private static void Write(LocalFunctionServer server, List<ConsumeData> income, JArray? records = null)
    {
        using var view = ServerView.Open();
        var delta = new JObject();
        if (income.Count > 0)
        {
            UserDataRepositoryExt.ApplyToRepository(view.Repository, delta, income);
        }

        if (records is { Count: > 0 })
        {
            delta[ChapterContainer.CONTAINER_KEY] = records;
        }

        server.Store.Apply(BenchBattle.AccountEnvironment, server.UserId, delta, false, server.Schema);
    }

    private static bool Reload(Func<Func<bool>, int, bool> stepUntil)
    {
        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        return stepUntil(() => snapshot.Completed, 600) && snapshot.TransportSuccess;
    }

    /// <summary>
    /// Writes the income of <paramref name="state"/> and the clears of the chapters numbered below
    /// <paramref name="clearedBelow"/> into the account's server document, loads the account again, claims the mail and
    /// the pass's free track through the server and spends by the rule. With a <paramref name="step"/> (one of the growth
    /// options), one step more of that option is then bought on top, its price granted beside the state so that nothing
    /// else changes. Returns null when a request did not answer or the step could not be bought, else what the state came to.
    /// </summary>
    public static Summary? Apply(LocalFunctionServer server, UserDataRepository repository, string state, int clearedBelow,
        Func<Func<bool>, int, bool> stepUntil, string? step = null)
    {
        var sources = Income(state);
        var records = new JArray();
        foreach (var chapter in StoryChapters().Where(c => c.chapterNumber < clearedBelow))
        {
            var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
            var record = new JObject { ["id"] = chapter.id, ["clear"] = true, ["lastClearStageID"] = story.Count > 0 ? story[^1].id : 0 };
            if (IsDay(state) && chapter.chapterNumber == 1)
            {
                record["riskClearLevel"] = DayRiskLevels;
            }

            records.Add(record);
        }

        Write(server, sources.SelectMany(s => s.Pay).ToList(), records);
        if (!Reload(stepUntil))
        {
            return null;
        }

        bool Post(FirebasePrivateAPI request)
        {
            var accepted = false;
            request.AddCallback((ok, _, _) => accepted = ok);
            request.PostQueue();
            return stepUntil(() => request.Completed, 600) && accepted;
        }

        var spent = sources.Count > 0;
        var characterId = repository.formationContainer.GetSelectedCharacterId(BattleContentType.Chapter);
        if (spent)
        {
            sources.Add(("mail", Claimed(repository, () => _ = Post(new GetMailListAPI(null)) && Post(new ClaimAllMailAPI(null)))));
            var level = repository.accountInfo.level;
            var pass = TableBootstrap.PassQuest.Datas.Where(q => q.ClearType == QuestClearType.AccountLevel && q.clearValue <= level)
                .SelectMany(q => q.Rewards.Select(r => r.Clone(1))).ToList();
            sources.Add(("pass-free", pass));
            Write(server, pass);
            if (!Reload(stepUntil))
            {
                return null;
            }

            sources.Add(("shop", Claimed(repository, () => SpendGems(Post))));
        }

        var before = repository.characterContainer.Get(characterId)?.level ?? 1;
        var gear = repository.formationContainer.CreateBattleFormationSnapshot(BattleContentType.Chapter).gearIds.ToList();
        var groups = TableBootstrap.Labo.GroupDict.Keys.Order().ToList();
        var (labLevels, gearLevels) = spent ? SpendGrowth(repository, characterId, gear, groups, Post) : (0, 0);
        if (spent)
        {
            var levelUps = (repository.characterContainer.Get(characterId)?.level ?? 1) - before;
            var achieved = Achievements(new Dictionary<QuestClearType, long> { [QuestClearType.CharacterLevelUp] = levelUps });
            sources.Add(("level-up-achievements", achieved));
            if (achieved.Count > 0)
            {
                Write(server, achieved);
                if (!Reload(stepUntil))
                {
                    return null;
                }

                var (moreLab, moreGear) = SpendGrowth(repository, characterId, gear, groups, Post);
                labLevels += moreLab;
                gearLevels += moreGear;
            }
        }

        if (state == LabFull)
        {
            Write(server, [new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, StepAllowance)]);
            if (!Reload(stepUntil))
            {
                return null;
            }

            for (var raised = true; raised;)
            {
                raised = false;
                foreach (var group in groups)
                {
                    if (Post(new LaboLevelUpAPI(group, null)))
                    {
                        raised = true;
                        labLevels++;
                    }
                }
            }
        }

        var goldLeft = repository.wealth.GetQuantity(ResourceType.gold);
        var gemsLeft = repository.wealth.GetQuantity(ResourceType.neonStone);
        var nextTwo = NextTwoStepsGold(repository, characterId, gear, groups);
        var openGear = gear.Count(id => repository.stageItemContainer.Get(id) is { } item && StageItemVMFactory.GetTableData(id) is { } data
                                        && item.level < GrowthRows.StageItemMaxLevel(data));
        if (step != null && !BuyStep(server, repository, step, characterId, gear, groups, stepUntil, Post))
        {
            Console.Error.WriteLine("balance: one " + step + " more could not be bought on top of the state");
            return null;
        }

        labLevels += step == LabRow ? LabRowsPerStep : 0;
        gearLevels += step == GearLevel ? openGear : 0;

        var character = repository.characterContainer.Get(characterId);
        // Earned: what the sources paid, the gems the shop took left out (gems_left shows them gone).
        var all = sources.SelectMany(s => s.Pay).Where(r => r.consumeVal > 0).ToList();
        return new Summary(character?.level ?? 1, labLevels, gearLevels, character?.potentialStep ?? 0, Sum(all, ResourceType.gold),
            Sum(all, ResourceType.neonStone), goldLeft, gemsLeft, nextTwo, sources);
    }

    /// <summary>What <paramref name="claim"/> added to the account's gold and gems (spent gems as a negative amount).</summary>
    private static List<ConsumeData> Claimed(UserDataRepository repository, Action claim)
    {
        var (gold, gems) = (repository.wealth.GetQuantity(ResourceType.gold), repository.wealth.GetQuantity(ResourceType.neonStone));
        claim();
        return
        [
            new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, repository.wealth.GetQuantity(ResourceType.gold) - gold),
            new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, repository.wealth.GetQuantity(ResourceType.neonStone) - gems),
        ];
    }

    /// <summary>The character box's reward group: a random character's pieces, left out of the gem rule.</summary>
    private static bool IsCharacterBox(ProductData product) =>
        product.mRewards.Any(r => r.consumeType == ConsumeType.RandomBox && TableBootstrap.GetRandomBox(r.consumeId)?.ContainReward(ConsumeType.Character) == true);

    /// <summary>Spends the gems by the rule through the shop's purchase request.</summary>
    private static void SpendGems(Func<FirebasePrivateAPI, bool> post)
    {
        var offers = TableBootstrap.Product.Datas
            .Where(p => p.active && p.Price.consumeType == ConsumeType.Wealth && p.Price.consumeId == (int)ResourceType.neonStone && p.Price.consumeVal > 0 && !IsCharacterBox(p))
            .OrderBy(p => p.chargeType == PeriodType.None ? 1 : 0).ThenBy(p => p.Price.consumeVal).ThenBy(p => p.id).ToList();
        foreach (var offer in offers)
        {
            for (var bought = 0; bought < 1000 && post(new PurchaseProductAPI(offer.id, 1, null)); bought++)
            {
            }
        }
    }

    /// <summary>Spends gold and items by the growth rule; the lab and gear levels bought.</summary>
    private static (int Lab, int Gear) SpendGrowth(UserDataRepository repository, int characterId, List<int> gear, List<int> groups, Func<FirebasePrivateAPI, bool> post)
    {
        while (post(new CharacterLevelUpAPI(characterId, null)))
        {
        }

        var labLevels = 0;
        for (var raised = true; raised;)
        {
            raised = false;
            foreach (var group in groups)
            {
                if (post(new LaboLevelUpAPI(group, null)))
                {
                    raised = true;
                    labLevels++;
                }
            }
        }

        var gearLevels = 0;
        for (var raised = true; raised;)
        {
            raised = false;
            foreach (var id in gear)
            {
                if (repository.stageItemContainer.Get(id) != null && post(new StageItemLevelUpAPI(id, null)))
                {
                    raised = true;
                    gearLevels++;
                }
            }
        }

        var steps = TableBootstrap.CharacterPotentialStep.Datas.Where(s => s.characterId == characterId).OrderBy(s => s.stepOrder).ToList();
        foreach (var potential in steps.Where(s => s.stepOrder > (repository.characterContainer.Get(characterId)?.potentialStep ?? 0)))
        {
            if (!post(new CharacterPotentialUnlockAPI(characterId, potential.stepOrder, null)))
            {
                break;
            }
        }

        return (labLevels, gearLevels);
    }

    /// <summary>The gold of the two cheapest growth steps on offer next: the character's next level, each lab group's next
    /// row and each formation gear's next level, each only when the account holds the rest of its price (the pieces).</summary>
    private static long NextTwoStepsGold(UserDataRepository repository, int characterId, List<int> gear, List<int> groups)
    {
        long Gold(IEnumerable<ConsumeData>? price) => price == null ? 0 : Sum(price, ResourceType.gold);
        bool RestHeld(IEnumerable<ConsumeData> price) => price.Where(p => !(p.consumeType == ConsumeType.Wealth && p.consumeId == (int)ResourceType.gold))
            .All(p => ResourceService.GetRaw(repository, p.consumeType, p.consumeId) >= p.consumeVal);
        var prices = new List<long>();
        if (TableBootstrap.Character.Get(characterId) is { } row)
        {
            var level = repository.characterContainer.Get(characterId)?.level ?? 1;
            if (level < GrowthRows.CharacterMaxLevel(row) && GrowthRows.CharacterLevelPrice(row, level + 1) is var price && RestHeld(price))
            {
                prices.Add(Gold(price));
            }
        }

        foreach (var group in groups)
        {
            var rows = TableBootstrap.Labo.GroupDict[group].Datas;
            var bought = (repository.laboContainer.Get(group)?.level ?? 1) - 1;
            if (bought < rows.Count)
            {
                prices.Add(Gold(rows[bought].Prices));
            }
        }

        foreach (var id in gear)
        {
            var item = repository.stageItemContainer.Get(id);
            var data = StageItemVMFactory.GetTableData(id);
            if (item != null && data != null && item.level < GrowthRows.StageItemMaxLevel(data) && GrowthRows.StageItemHasLevelPriceRow(data, item.level + 1)
                && GrowthRows.StageItemLevelPrice(data, item.level + 1) is var price && RestHeld(price))
            {
                prices.Add(Gold(price));
            }
        }

        return prices.Where(p => p > 0).Order().Take(2).Sum();
    }

    /// <summary>Grants the allowance of gold and of every item, loads the account again and buys one step of
    /// <paramref name="step"/> where the spending rule would buy its next one.</summary>
    private static bool BuyStep(LocalFunctionServer server, UserDataRepository repository, string step, int characterId, List<int> gear, List<int> labGroups,
        Func<Func<bool>, int, bool> stepUntil, Func<FirebasePrivateAPI, bool> post)
    {
        var allowance = new List<ConsumeData> { new(ConsumeType.Wealth, (int)ResourceType.gold, StepAllowance) };
        allowance.AddRange(TableBootstrap.Item.Datas.Select(i => new ConsumeData(ConsumeType.Item, i.id, StepAllowance)));
        using (var view = ServerView.Open())
        {
            var delta = new JObject();
            UserDataRepositoryExt.ApplyToRepository(view.Repository, delta, allowance);
            server.Store.Apply(BenchBattle.AccountEnvironment, server.UserId, delta, false, server.Schema);
        }

        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        if (!stepUntil(() => snapshot.Completed, 600) || !snapshot.TransportSuccess)
        {
            return false;
        }

        bool Times(int count, Func<bool> buy) => Enumerable.Range(0, count).All(_ => buy());
        return step switch
        {
            HeroLevel => Times(HeroLevelsPerStep, () => post(new CharacterLevelUpAPI(characterId, null))),
            LabRow => Times(LabRowsPerStep, () => labGroups.Any(group => post(new LaboLevelUpAPI(group, null)))),
            GearLevel => gear.Where(id => repository.stageItemContainer.Get(id) is { } item && StageItemVMFactory.GetTableData(id) is { } data
                                          && item.level < GrowthRows.StageItemMaxLevel(data)).ToList() is { Count: > 0 } open
                         && open.All(id => post(new StageItemLevelUpAPI(id, null))),
            PotentialStep => post(new CharacterPotentialUnlockAPI(characterId, (repository.characterContainer.Get(characterId)?.potentialStep ?? 0) + 1, null)),
            _ => false,
        };
    }

    public static string Describe(string state, Summary summary) => string.Format(CultureInfo.InvariantCulture,
        "balance-state state={0} character_level={1} lab_levels={2} gear_levels={3} potential_step={4} gold_earned={5} gems_earned={6} gold_left={7} next_two_steps_gold={8} gems_left={9}",
        state, summary.CharacterLevel, summary.LabLevels, summary.GearLevels, summary.PotentialStep, summary.GoldEarned, summary.GemsEarned, summary.GoldLeft,
        summary.NextTwoStepsGold, summary.GemsLeft);

    /// <summary>One line per source of what the state earned: its gold and gems and the items it paid (id:count).</summary>
    public static IEnumerable<string> DescribeSources(string state, Summary summary) => summary.Sources.Select(s => string.Format(CultureInfo.InvariantCulture,
        "balance-income state={0} source={1} gold={2} gems={3} items={4}", state, s.Source, Sum(s.Pay, ResourceType.gold), Sum(s.Pay, ResourceType.neonStone),
        string.Join(",", s.Pay.Where(r => r.consumeType == ConsumeType.Item).GroupBy(r => r.consumeId).OrderBy(g => g.Key)
            .Select(g => g.Key.ToString(CultureInfo.InvariantCulture) + ":" + g.Sum(r => r.consumeVal).ToString(CultureInfo.InvariantCulture)))));
}
