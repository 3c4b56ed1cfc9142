namespace tovask
{
    /// <summary>Helpers over battle objects: the action controller of a character and the units an action hits. Main thread.</summary>
    public static class StageObjectExt
    {
        public static BattleActionController? GetController(this StageObject? owner) =>
            (owner as CharacterObject)?.BattleActionController;

        /// <summary>Asks the battlefield of the owner's battle who a hit of <paramref name="targetInfo"/> around
        /// <paramref name="hitTarget"/> reaches: a new list, or <paramref name="result"/> (expected empty) with them added,
        /// for the battle action, which keeps one for its hits.</summary>
        public static List<StageObject> GetHitTargets(IActionOwner? actionOwner, TargetInfo? targetInfo, StageObject? hitTarget, List<StageObject>? result = null)
        {
            result ??= new List<StageObject>();
            var manager = SceneBattleContext.Of(actionOwner?.Primary).ObjectManager;
            if (manager != null && actionOwner != null)
            {
                manager.GetHitTargets(actionOwner.Primary, hitTarget, targetInfo, result);
            }

            return result;
        }
    }
}
