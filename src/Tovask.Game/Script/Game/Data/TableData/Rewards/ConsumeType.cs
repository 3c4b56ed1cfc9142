namespace tovask;

/// <summary>What a reward or cost entry names. Member names matter: unique ids and localisation fallbacks use them.</summary>
public enum ConsumeType
{
    Grivel = -1,
    None = 0,
    Wealth = 1,
    Character = 2,
    PlayerResource = 3,
    Item = 5,
    SymbolItem = 6,
    SupportItem = 7,
    RandomBox = 8,
    BattleCard = 9,
    Drop = 50,
    Ad = 100,
    Inapp = 101,
    RemoveAD = 102,
    SubscriptionPlan = 103,
    AccountBenefit = 104,
    Exp = 200,
    DailyQuestPoint = 300,
    WeeklyQuestPoint = 301,
    Pass = 500,
}
