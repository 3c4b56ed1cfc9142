/*
 * Carries the numbers and presentation choices of one use of an action from the intent into each
 * hit. Build it with one of the two factories and adjust fields afterwards: a plain default value
 * would have every multiplier at 0 and a null animation. Being a struct, a change to one copy does
 * not reach the others.
 */
namespace tovask
{
    /// <summary>The numbers of one use of an action: multipliers, bonuses, presentation overrides. Copied by value; main thread.</summary>
    public struct ActionContext
    {
        /// <summary>Stat source used instead of the caster's own stats; null for the caster.</summary>
        public IStageStatus? overrideStat;
        /// <summary>
        /// Empty makes ActionExecutionIntent.GetAnimation fall back to the skill's own animation.
        /// </summary>
        public string animation;
        public CharacterEffect actionEffect;
        public CharacterEffect hitEffect;
        public decimal atkMul;
        /// <summary>
        /// Starts at 0 in Default; BattleAction looks for a next-pierce bonus only when this is
        /// above 0.
        /// </summary>
        public decimal pierceAtkMul;
        public decimal shieldMul;
        public decimal recoveryMul;
        public decimal atkCurrencyBonus;
        public decimal atkShieldBonus;
        /// <summary>
        /// Both factories leave the three currency reward fields off, so a caller that wants them
        /// sets them on the finished value.
        /// </summary>
        public bool hasCurrencyReward;
        public decimal currencyReward;
        public bool currencyBonusTriggered;
        /// <summary>How many times the action's animation plays in one use; below 2 means once.</summary>
        public int hitCnt;

        public static ActionContext Default() => new()
        {
            overrideStat = null,
            animation = string.Empty,
            actionEffect = CharacterEffect.Default(),
            hitEffect = CharacterEffect.Default(),
            atkMul = 1m,
            pierceAtkMul = 0m,
            shieldMul = 1m,
            recoveryMul = 1m,
            atkCurrencyBonus = 0m,
            atkShieldBonus = 0m,
            hasCurrencyReward = false,
            currencyReward = 0m,
            currencyBonusTriggered = false,
            hitCnt = 1,
        };

        /// <summary>
        /// Takes the multipliers as given, without range checks; a null animation becomes empty,
        /// and hitCnt starts at 1.
        /// </summary>
        public static ActionContext Create(
            IStageStatus? statSource,
            string? animation,
            decimal atkMul,
            decimal pierceAtkMul,
            decimal shieldMul,
            decimal recoveryMul,
            decimal atkCurrencyBonus,
            decimal atkShieldBonus,
            CharacterEffect actionEffect,
            CharacterEffect hitEffect) => new()
        {
            overrideStat = statSource,
            animation = animation ?? string.Empty,
            actionEffect = actionEffect,
            hitEffect = hitEffect,
            atkMul = atkMul,
            pierceAtkMul = pierceAtkMul,
            shieldMul = shieldMul,
            recoveryMul = recoveryMul,
            atkCurrencyBonus = atkCurrencyBonus,
            atkShieldBonus = atkShieldBonus,
            hasCurrencyReward = false,
            currencyReward = 0m,
            currencyBonusTriggered = false,
            hitCnt = 1,
        };
    }
}
