using System.Globalization;

namespace tovask
{
    /// <summary>
    /// The battle screen's default line for an action: the expected amount of each skill action (attack, recovery, shield,
    /// stolen scrap), each positive amount repeated once per hit, joined with " + ". Main thread.
    /// </summary>
    public class DefaultIntentFormatter : IIntentActionFormatter
    {
        public string GetActionText(IStageStatus? caster, BattleAction? action)
        {
            var actions = action?.skill?.skillActions;
            if (caster == null || action == null || actions == null || actions.Count == 0)
            {
                return string.Empty;
            }

            var parts = new List<string>();
            foreach (var skillAction in actions)
            {
                var amount = ExpectedAmount(caster, action, skillAction);
                if (amount <= 0m)
                {
                    continue;
                }

                var text = amount.ToString("0", CultureInfo.InvariantCulture);
                for (var i = 0; i < Math.Max(1, skillAction.hitCount); i++)
                {
                    parts.Add(text);
                }
            }

            return string.Join(" + ", parts);
        }

        private static decimal ExpectedAmount(IStageStatus caster, BattleAction action, SkillAction skillAction)
        {
            var power = skillAction.GetPower(action.Level);
            switch (skillAction.actionType)
            {
                case ActionType.Attack:
                case ActionType.Recovery:
                case ActionType.AddShield:
                    return Math.Floor(caster.GetTotalStatus(skillAction.baseStatus) * power * 0.01m);
                case ActionType.StealCurrency:
                    return power;
                default:
                    return 0m;
            }
        }
    }
}
