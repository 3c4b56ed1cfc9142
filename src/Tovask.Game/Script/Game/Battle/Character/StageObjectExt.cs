namespace tovask
{
    /// <summary>Helpers over battle objects: the action controller of a character and the units an action hits. Main thread.</summary>
    public static class StageObjectExt
    {
        public static BattleActionController? GetController(this StageObject? owner) =>
            (owner as CharacterObject)?.BattleActionController;

        /// <summary>Asks the battlefield of the owner's battle who a hit of <paramref name="targetInfo"/> around <paramref name="hitTarget"/> reaches.</summary>
        public static List<StageObject> GetHitTargets(IActionOwner? actionOwner, TargetInfo? targetInfo, StageObject? hitTarget)
        {
            var manager = SceneBattleContext.Of(actionOwner?.Primary).ObjectManager;
            if (manager == null || actionOwner == null)
            {
                return new List<StageObject>();
            }

            return manager.GetHitTargets(actionOwner.Primary, hitTarget, targetInfo);
        }

        /// <summary>Adds to the empty <paramref name="result"/> the units <see cref="GetHitTargets"/> would list.</summary>
        public static void FillHitTargets(IActionOwner? actionOwner, TargetInfo? targetInfo, StageObject? hitTarget, List<StageObject> result)
        {
            var manager = SceneBattleContext.Of(actionOwner?.Primary).ObjectManager;
            if (manager != null && actionOwner != null)
            {
                manager.FillHitTargets(actionOwner.Primary, hitTarget, targetInfo, result);
            }
        }
    }
}
