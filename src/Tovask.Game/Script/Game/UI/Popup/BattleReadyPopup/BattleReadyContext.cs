namespace tovask;

/// <summary>
/// The battle-entry model behind the battle-ready popup of one content: the formation being edited, the gear policy,
/// what the popup shows and how the content starts. The lobby asks it whether a saved run decides the start, checks
/// the formation and starts the run. Main thread only; created once per popup data and kept with it.
/// </summary>
public sealed class BattleReadyContext
{
    public const string LimitSymbolMessageKey = "chapterStartWarningMessage_LimitSymbol";
    public const string UiTable = "ui";

    /// <summary>A formation must carry at least this many distinct symbol items.</summary>
    public const int MinDistinctSymbolItems = 2;

    internal BattleReadyContext(BattleReadyFormationSession formationSession, BattleReadyGearPolicy gearPolicy, BattleReadyPresentation presentation,
        IBattleReadyStartHandler startHandler, ChapterContainer? chapterContainer)
    {
        FormationSession = formationSession;
        GearPolicy = gearPolicy;
        Presentation = presentation;
        this.startHandler = startHandler;
        this.chapterContainer = chapterContainer;
    }

    public BattleReadyFormationSession FormationSession { get; }

    public BattleReadyGearPolicy GearPolicy { get; }

    public BattleReadyPresentation Presentation { get; }

    public IBattleReadyStartHandler startHandler { get; }

    /// <summary>The player's chapter records; null for the ranking content.</summary>
    public ChapterContainer? chapterContainer { get; }

    public BattleContentType ContentType => FormationSession.ContentType;

    public static BattleReadyContext CreateChapter(FormationContainer? formationContainer, ChapterContainer? chapterContainer, ChapterData? chapterData,
        ChapterBattleMode battleMode, int riskLevel)
    {
        IBattleReadyStartHandler handler = battleMode == ChapterBattleMode.Risk
            ? new ChapterRiskBattleReadyStartHandler(chapterData)
            : new ChapterNormalBattleReadyStartHandler(chapterData);
        return new BattleReadyContext(new BattleReadyFormationSession(formationContainer, BattleContentType.Chapter), BattleReadyGearPolicy.AllowAll(),
            BattleReadyPresentation.CreateChapter(chapterData, battleMode, riskLevel), handler, chapterContainer);
    }

    /// <summary>The endless ranking context; gears the content bans are taken off the ranking formation at once.</summary>
    public static BattleReadyContext CreateRankingEndless(FormationContainer? formationContainer)
    {
        var content = RankingEndlessContentConfig.Content;
        var session = new BattleReadyFormationSession(formationContainer, BattleContentType.RankingEndless);
        var policy = BattleReadyGearPolicy.CreateRankingEndless(content);
        session.UnequipRestrictedGears(policy);
        return new BattleReadyContext(session, policy, BattleReadyPresentation.CreateRankingEndless(content),
            new RankingEndlessBattleReadyStartHandler(session), null);
    }

    public GearRestrictionResult GetGearRestriction(StageItemVM? item) => GearPolicy.Evaluate(item?.Id ?? 0);

    /// <summary>Whether the risk popup offers the jump: a playable jump above the shown normal level.</summary>
    public bool CanJumpRisk()
    {
        var chapter = Presentation.ChapterData;
        if (chapter == null || Presentation.BattleMode != ChapterBattleMode.Risk)
        {
            return false;
        }

        var record = chapterContainer?.Get(chapter.id);
        return record != null && ChapterProgressionService.CanJump(chapterContainer, record) && Presentation.NormalRiskLevel < Presentation.JumpRiskLevel;
    }

    public bool TryHandleExistingBattle(int riskLevel, out bool canResume, out string message) =>
        startHandler.TryHandleExistingBattle(riskLevel, out canResume, out message);

    /// <summary>
    /// The formation may start: it exists, carries no denied gear and at least two distinct symbol items, and the
    /// content's own check passes. Otherwise false with the user text of the first failure.
    /// </summary>
    public bool ValidateStartFormation(out string message)
    {
        var formation = FormationSession.CurrentFormation;
        if (formation?.gearIds == null)
        {
            message = BattleReadyErrorCode.ToUserMessage(BattleReadyErrorCode.InvalidFormation);
            return false;
        }

        foreach (var gearId in formation.gearIds)
        {
            var restriction = GearPolicy.Evaluate(gearId);
            if (!restriction.IsAllowed)
            {
                message = LocalizationManager.GetLoc(UiTable, restriction.ReasonLocalizationKey, true);
                return false;
            }
        }

        var symbolItems = formation.gearIds.Distinct().Count(id => TableBootstrap.SymbolItem.Get(id) != null);
        if (symbolItems < MinDistinctSymbolItems)
        {
            message = LocalizationManager.GetLoc(UiTable, LimitSymbolMessageKey, true);
            return false;
        }

        return startHandler.Validate(out message);
    }

    /// <summary>
    /// Starts the run: a saved run that decides the start answers with its resumability; a valid formation sends the
    /// content's start request; otherwise the validation message. <paramref name="completeAction"/> gets (success, user message).
    /// </summary>
    public void StartBattle(int riskLevel, Action<bool, string>? completeAction)
    {
        if (TryHandleExistingBattle(riskLevel, out var canResume, out var message))
        {
            completeAction?.Invoke(canResume, message);
            return;
        }

        if (ValidateStartFormation(out message))
        {
            startHandler.Start(riskLevel, completeAction);
            return;
        }

        completeAction?.Invoke(false, message);
    }
}
