using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask.Bench;

/// <summary>
/// The named growth states of the "balance" benchmark, made from the sheets: what an account has earned by a point of
/// its play, written into the account's server document, then spent through the game's own growth requests by a fixed
/// rule. The states:
/// <list type="bullet">
/// <item>"fresh": nothing earned or spent; the chapters before the measured one are marked cleared.</item>
/// <item>"after-1": chapter 1's first clears (every story stage's first-clear reward and the boss's clear reward), every
/// beginner quest's reward and one day's dailies (the daily-point milestones the day's daily tasks reach).</item>
/// <item>"after-2": the same with chapter 2's first clears as well.</item>
/// <item>"day-1": after-2 and 24 hours of play: every stamina charge of the day (the full bar plus a day's charging)
/// spent on won runs of chapter 2, each paying its boss's clear reward, and the idle reward of chapter 2 for two claims
/// at its cap.</item>
/// </list>
/// The spending rule: first the formation's character is levelled up one level at a time while the server accepts it;
/// then lab rows are bought, a level of each lab group in turn, until no group can be raised; then the formation's gear is
/// levelled, a level of each in turn, until none can be; last the character's potential steps are unlocked in order
/// while the cores last. Main thread.
/// </summary>
internal static class BalanceStates
{
    public const string Fresh = "fresh";
    public const string AfterFirst = "after-1";
    public const string AfterSecond = "after-2";
    public const string FirstDay = "day-1";

    public static readonly string[] All = [Fresh, AfterFirst, AfterSecond, FirstDay];

    /// <summary>Hours of play and idle in the "day-1" state.</summary>
    public const int DayHours = 24;

    /// <summary>Claims of the idle reward at its cap in a day.</summary>
    public const int IdleClaimsPerDay = 2;

    /// <summary>The growth options a single step of which the benchmark measures on top of a state.</summary>
    public const string HeroLevel = "hero-level";
    public const string LabRow = "lab-row";
    public const string GearLevel = "gear-level";
    public const string PotentialStep = "potential-step";

    /// <summary>What a state gave an account: its levels after the spending and what was left unspent.</summary>
    public sealed record Summary(int CharacterLevel, int LabLevels, int GearLevels, int PotentialStep, long GoldEarned, long GemsEarned, long GoldLeft);

    /// <summary>Of every currency a growth step can cost, enough for any single step: the gold and the items.</summary>
    private const long StepAllowance = 10_000_000;

    /// <summary>The chapters of the story a state has cleared (by number): 0 for "fresh", 1 after chapter 1, else 2.</summary>
    public static int ChaptersCleared(string state) => state switch
    {
        Fresh => 0,
        AfterFirst => 1,
        _ => 2,
    };

    /// <summary>What <paramref name="state"/> earned, from the sheets.</summary>
    public static List<ConsumeData> Income(string state)
    {
        var income = new List<ConsumeData>();
        var cleared = ChaptersCleared(state);
        if (cleared == 0)
        {
            return income;
        }

        var chapters = StoryChapters();
        foreach (var chapter in chapters.Where(c => c.chapterNumber <= cleared))
        {
            var stages = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
            foreach (var stage in stages)
            {
                income.AddRange(stage.firstClearReward.Select(r => r.Clone(1)));
            }

            if (stages.Count > 0)
            {
                income.AddRange(stages[^1].clearReward.Select(r => r.Clone(1)));
            }
        }

        foreach (var quest in TableBootstrap.StartQuest.Datas)
        {
            income.AddRange(quest.Rewards.Select(r => r.Clone(1)));
        }

        income.AddRange(DailyRewards());
        if (state == FirstDay && chapters.FirstOrDefault(c => c.chapterNumber == cleared) is { } last)
        {
            income.AddRange(DayOfRuns(last));
            income.AddRange(DayOfIdle(last));
        }

        return income.Where(r => r.consumeType is not (ConsumeType.DailyQuestPoint or ConsumeType.WeeklyQuestPoint)).ToList();
    }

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

    /// <summary>The runs a day of stamina pays for (the full bar and a day of charging), each a won run of
    /// <paramref name="chapter"/> paying its boss's clear reward.</summary>
    public static List<ConsumeData> DayOfRuns(ChapterData chapter)
    {
        var runs = RunsPerDay(chapter);
        var stages = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var pay = stages.Count > 0 ? stages[^1].clearReward : new List<ConsumeData>();
        return pay.Select(r => r.Clone(runs)).ToList();
    }

    /// <summary>The runs of <paramref name="chapter"/> a day of stamina allows.</summary>
    public static int RunsPerDay(ChapterData chapter)
    {
        var cost = chapter.spendResource;
        var resource = cost == null ? null : TableBootstrap.PlayerResource.Get(cost.consumeId);
        if (cost == null || resource == null || cost.consumeVal <= 0 || resource.chargeSec <= 0)
        {
            return 0;
        }

        var stamina = resource.chargeMax + (DayHours * 3600L / resource.chargeSec);
        return (int)(stamina / cost.consumeVal);
    }

    /// <summary>The idle reward of a day with <paramref name="chapter"/> the last cleared: <see cref="IdleClaimsPerDay"/>
    /// claims at the cap, each of the production units the cap holds, rolled by the server's own opening.</summary>
    public static List<ConsumeData> DayOfIdle(ChapterData chapter)
    {
        var config = TableBootstrap.AutoRewardConfig.Datas.FirstOrDefault(c => c.active);
        if (config == null || config.productionUnitSec <= 0)
        {
            return new List<ConsumeData>();
        }

        var capped = Math.Min(DayHours * 3600L / IdleClaimsPerDay, config.defaultMaxAccumulationSec);
        var units = (int)(capped / config.productionUnitSec) * IdleClaimsPerDay;
        return AutoRewardLocalSimulator.OpenProductionUnits(chapter.autoRewardBaseRandomBoxGroupId, 0, units);
    }

    /// <summary>The gold and gems an hour of idle pays with <paramref name="chapter"/> the last cleared, rolled over
    /// <paramref name="hours"/> hours.</summary>
    public static (double Gold, double Gems) IdlePerHour(ChapterData chapter, int hours)
    {
        var config = TableBootstrap.AutoRewardConfig.Datas.FirstOrDefault(c => c.active);
        if (config == null || config.productionUnitSec <= 0)
        {
            return (0, 0);
        }

        var units = (int)(hours * 3600L / config.productionUnitSec);
        var rolled = AutoRewardLocalSimulator.OpenProductionUnits(chapter.autoRewardBaseRandomBoxGroupId, 0, units);
        return (Sum(rolled, ResourceType.gold) / (double)hours, Sum(rolled, ResourceType.neonStone) / (double)hours);
    }

    /// <summary>The gold and gems a won run of <paramref name="chapter"/> pays (its boss's clear reward).</summary>
    public static (long Gold, long Gems) RunPay(ChapterData chapter)
    {
        var stages = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
        var pay = stages.Count > 0 ? stages[^1].clearReward : new List<ConsumeData>();
        return (Sum(pay, ResourceType.gold), Sum(pay, ResourceType.neonStone));
    }

    public static long Sum(IEnumerable<ConsumeData> list, ResourceType wealth) =>
        list.Where(r => r.consumeType == ConsumeType.Wealth && r.consumeId == (int)wealth).Sum(r => r.consumeVal);

    /// <summary>
    /// Writes <paramref name="income"/> and the clears of the chapters numbered below <paramref name="clearedBelow"/> into
    /// the account's server document, loads the account again and spends by the rule. With a <paramref name="step"/> (one
    /// of the growth options), one step more of that option is then bought on top, its price granted beside the state so
    /// that nothing else changes. Returns null when a request did not answer or the step could not be bought, else what
    /// the state came to.
    /// </summary>
    public static Summary? Apply(LocalFunctionServer server, UserDataRepository repository, List<ConsumeData> income, int clearedBelow,
        Func<Func<bool>, int, bool> stepUntil, string? step = null)
    {
        using (var view = ServerView.Open())
        {
            var delta = new JObject();
            if (income.Count > 0)
            {
                UserDataRepositoryExt.ApplyToRepository(view.Repository, delta, income);
            }

            var records = new JArray();
            foreach (var chapter in StoryChapters().Where(c => c.chapterNumber < clearedBelow))
            {
                var story = ChapterProgressionService.GetStoryProgressionStages(chapter.id);
                records.Add(new JObject { ["id"] = chapter.id, ["clear"] = true, ["lastClearStageID"] = story.Count > 0 ? story[^1].id : 0 });
            }

            if (records.Count > 0)
            {
                delta[ChapterContainer.CONTAINER_KEY] = records;
            }

            server.Store.Apply(BenchBattle.AccountEnvironment, server.UserId, delta, false, server.Schema);
        }

        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        if (!stepUntil(() => snapshot.Completed, 600) || !snapshot.TransportSuccess)
        {
            return null;
        }

        var characterId = repository.formationContainer.GetSelectedCharacterId(BattleContentType.Chapter);
        bool Post(FirebasePrivateAPI request)
        {
            var accepted = false;
            request.AddCallback((ok, _, _) => accepted = ok);
            request.PostQueue();
            return stepUntil(() => request.Completed, 600) && accepted;
        }

        var spent = income.Count > 0;
        while (spent && Post(new CharacterLevelUpAPI(characterId, null)))
        {
        }

        var labLevels = 0;
        var groups = TableBootstrap.Labo.GroupDict.Keys.Order().ToList();
        for (var raised = spent; raised;)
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

        var gearLevels = 0;
        var gear = repository.formationContainer.CreateBattleFormationSnapshot(BattleContentType.Chapter).gearIds.ToList();
        for (var raised = spent; raised;)
        {
            raised = false;
            foreach (var id in gear)
            {
                if (repository.stageItemContainer.Get(id) != null && Post(new StageItemLevelUpAPI(id, null)))
                {
                    raised = true;
                    gearLevels++;
                }
            }
        }

        var steps = TableBootstrap.CharacterPotentialStep.Datas.Where(s => s.characterId == characterId).OrderBy(s => s.stepOrder).ToList();
        foreach (var potential in spent ? steps : [])
        {
            if (!Post(new CharacterPotentialUnlockAPI(characterId, potential.stepOrder, null)))
            {
                break;
            }
        }

        if (step != null && !BuyStep(server, repository, step, characterId, gear, groups, stepUntil, Post))
        {
            Console.Error.WriteLine("balance: one " + step + " more could not be bought on top of the state");
            return null;
        }

        labLevels += step == LabRow ? 1 : 0;
        gearLevels += step == GearLevel ? 1 : 0;

        var character = repository.characterContainer.Get(characterId);
        return new Summary(character?.level ?? 1, labLevels, gearLevels, character?.potentialStep ?? 0, Sum(income, ResourceType.gold),
            Sum(income, ResourceType.neonStone), repository.wealth.GetQuantity(ResourceType.gold));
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

        return step switch
        {
            HeroLevel => post(new CharacterLevelUpAPI(characterId, null)),
            LabRow => labGroups.Any(group => post(new LaboLevelUpAPI(group, null))),
            GearLevel => gear.Any(id => repository.stageItemContainer.Get(id) != null && post(new StageItemLevelUpAPI(id, null))),
            PotentialStep => post(new CharacterPotentialUnlockAPI(characterId, (repository.characterContainer.Get(characterId)?.potentialStep ?? 0) + 1, null)),
            _ => false,
        };
    }

    public static string Describe(string state, Summary summary) => string.Format(CultureInfo.InvariantCulture,
        "balance-state state={0} character_level={1} lab_levels={2} gear_levels={3} potential_step={4} gold_earned={5} gems_earned={6} gold_left={7}",
        state, summary.CharacterLevel, summary.LabLevels, summary.GearLevels, summary.PotentialStep, summary.GoldEarned, summary.GemsEarned, summary.GoldLeft);
}
