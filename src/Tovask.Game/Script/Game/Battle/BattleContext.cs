using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The battle's one way out of its own state: the run in play, the stage, its turn engine and battlefield, the scene's
/// slot machine, the interface's popups, the tutorial, the presenter (camera, haptics, floating texts, effects, the
/// guide, toasts and sounds), saving the run, sending the end request, and running the perk cards of a trigger. The
/// stage manager gets one in <see cref="StageManager.InitStage"/> and hands it to the turn engine's
/// <see cref="TurnEngine.Init"/>, the battlefield (which gives it to every unit it shows) and the run, so the units, the
/// slot machine and the stage effects reach the same services. Main thread only.
/// </summary>
public interface IBattleContext
{
    /// <summary>The run in play, or none.</summary>
    SlotBattleInfo? Run { get; }

    /// <summary>The stage manager conducting the run, or none.</summary>
    StageManager? Stage { get; }

    /// <summary>The stage's turn engine, or none.</summary>
    TurnEngine? TurnEngine { get; }

    /// <summary>The battlefield's object manager, or none.</summary>
    StageObjectManager? ObjectManager { get; }

    /// <summary>What the battle shows and plays; never none.</summary>
    IBattlePresenter Presenter { get; }

    /// <summary>The game's context (tutorials), or none.</summary>
    GameContext? Game { get; }

    /// <summary>The scene's tutorial screen, or none.</summary>
    tovask.Tutorial.TutorialScreen? Tutorial { get; }

    /// <summary>The battle scene's slot machine, or none when the scene has none.</summary>
    SlotMachineController? SlotMachine { get; }

    /// <summary>The interface that shows the battle's popups, or none.</summary>
    UIManager? Popups { get; }

    /// <summary>Whether the scene's interface is up already (reading <see cref="Popups"/> may bring one up).</summary>
    bool HasPopups { get; }

    /// <summary>Saves the run.</summary>
    void SaveRun(SlotBattleInfo run);

    /// <summary>Sends the end request of the run; answers (success, error code, rewards), also when it cannot be sent.</summary>
    void RequestBattleEnd(SlotBattleInfo run, Action<bool, string, IReadOnlyList<ConsumeData>> onComplete);

    /// <summary>Runs the perk cards of a trigger: a routine of the main loop, awaited once (see <see cref="PooledRoutine"/>).</summary>
    ValueTask TriggerCards(SlotBattleInfo run, CardTriggerType type, CancellationToken token);
}

/// <summary>
/// The battle context of the game: the loaded battle scene's stage manager (its run, turn engine and battlefield) and
/// slot machine, the interface manager, the game context and the tutorial screen, the scene presenter, the run's own
/// record for saving and the end request, and the run's card manager. Stateless; <see cref="Default"/> serves every
/// battle. Subclasses (tools and tests) replace single services.
/// </summary>
public class SceneBattleContext : IBattleContext
{
    /// <summary>The context every battle uses unless it is handed another.</summary>
    public static readonly SceneBattleContext Default = new();

    /// <summary>The context of the battle a unit is shown in; the game's for none.</summary>
    public static IBattleContext Of(StageObject? unit) => unit?.BattleContext ?? Default;

    private static StageManager? SceneStage => StageManager.HasInstance ? StageManager.Instance : null;

    public virtual SlotBattleInfo? Run => SceneStage?.SlotBattle;

    public virtual StageManager? Stage => SceneStage;

    public virtual TurnEngine? TurnEngine => SceneStage?.TurnEngine;

    public virtual StageObjectManager? ObjectManager => SceneStage?.objectManager;

    public virtual IBattlePresenter Presenter => SceneBattlePresenter.Default;

    public virtual GameContext? Game => GameContext.HasInstance ? GameContext.Instance : null;

    public virtual tovask.Tutorial.TutorialScreen? Tutorial =>
        tovask.Tutorial.TutorialScreen.HasInstance ? tovask.Tutorial.TutorialScreen.Instance : null;

    public virtual SlotMachineController? SlotMachine => SlotMachineController.HasInstance ? SlotMachineController.Instance : null;

    public virtual UIManager? Popups => UIManager.Instance;

    public virtual bool HasPopups => UIManager.HasInstance;

    /// <summary>Saves the run record that holds the run.</summary>
    public virtual void SaveRun(SlotBattleInfo run) => run.OwnerRecord?.Save();

    /// <summary>Sends the end request through the run's record; without a record, answers a network failure.</summary>
    public virtual void RequestBattleEnd(SlotBattleInfo run, Action<bool, string, IReadOnlyList<ConsumeData>> onComplete)
    {
        var answered = false;
        run.OwnerRecord?.BattleEnd((success, error, rewards) =>
        {
            answered = true;
            onComplete(success, error ?? string.Empty, rewards ?? new List<ConsumeData>());
        });
        if (answered || run.OwnerRecord != null)
        {
            return;
        }

        Log.Warn("[StageManager] The battle end request could not be sent.");
        onComplete(false, "NetworkFail", Array.Empty<ConsumeData>());
    }

    /// <summary>Runs the perk cards of a trigger through the run's card manager.</summary>
    public virtual ValueTask TriggerCards(SlotBattleInfo run, CardTriggerType type, CancellationToken token) =>
        run.CardManager?.TriggerCards(type) ?? default;
}
