namespace tovask;

/// <summary>Registers the game's pre-transition handlers for mail, notices, quests, the level pass, the auto reward,
/// beginner quests and profiles with a UI manager's gate, in the gate's order. Main thread.</summary>
public static class GamePreTransitionHandlers
{
    public static void RegisterAll(UIPreTransitionService service)
    {
        service.Register(new GrowthSnapshotPreTransitionHandler());
        service.Register(new MailPreTransitionHandler());
        service.Register(new NoticePreTransitionHandler());
        service.Register(new QuestPreTransitionHandler());
        service.Register(new LevelPassPreTransitionHandler());
        service.Register(new AutoRewardPreTransitionHandler());
        service.Register(new BeginnerQuestPreTransitionHandler());
        service.Register(new ProfilePreTransitionHandler());
    }
}
