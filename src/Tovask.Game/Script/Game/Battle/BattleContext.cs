using tovask.Engine;

namespace tovask;

/// <summary>
/// The services a battle uses outside its own state: the scene's slot machine, the interface's popups, saving the
/// run, sending the end request, and running the perk cards of a trigger. The stage manager gets one in
/// <see cref="StageManager.InitStage"/> and hands it to the turn engine's <see cref="TurnEngine.Init"/> and to the
/// run, so the units and the stage effects reach the same services. Main thread only.
/// </summary>
public interface IBattleContext
{
    /// <summary>The battle scene's slot machine, or none when the scene has none.</summary>
    SlotMachineController? SlotMachine { get; }

    /// <summary>The interface that shows the battle's popups, or none.</summary>
    UIManager? Popups { get; }

    /// <summary>Saves the run.</summary>
    void SaveRun(SlotBattleInfo run);

    /// <summary>Sends the end request of the run; answers (success, error code, rewards), also when it cannot be sent.</summary>
    void RequestBattleEnd(SlotBattleInfo run, Action<bool, string, IReadOnlyList<ConsumeData>> onComplete);

    /// <summary>Runs the perk cards of a trigger.</summary>
    Task TriggerCards(SlotBattleInfo run, CardTriggerType type, CancellationToken token);
}

/// <summary>
/// The battle context of the game: the slot machine of the loaded battle scene, the interface manager, the run's own
/// record for saving and the end request, and the run's card manager. Stateless; <see cref="Default"/> serves every
/// battle. Subclasses (tools and tests) replace single services.
/// </summary>
public class SceneBattleContext : IBattleContext
{
    /// <summary>The context every battle uses unless it is handed another.</summary>
    public static readonly SceneBattleContext Default = new();

    public virtual SlotMachineController? SlotMachine => SlotMachineController.HasInstance ? SlotMachineController.Instance : null;

    public virtual UIManager? Popups => UIManager.Instance;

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
    public virtual Task TriggerCards(SlotBattleInfo run, CardTriggerType type, CancellationToken token) =>
        run.CardManager?.TriggerCards(type) ?? Task.CompletedTask;
}
