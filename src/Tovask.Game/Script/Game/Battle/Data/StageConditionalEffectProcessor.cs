using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The run's conditional stage effects. This smallest form keeps the use limits of the effects (counted per turn,
/// stage and run), resets them at turn and stage boundaries and saves them with the run. Main thread only; owned by the run.
/// </summary>
public class StageConditionalEffectProcessor
{
    public StageConditionalEffectProcessor(SlotBattleInfo battleInfo)
    {
        BattleInfo = battleInfo;
    }

    public SlotBattleInfo BattleInfo { get; }

    public StageEffectLimitRepository LimitRepository { get; } = new();

    public void ResetTurn() => LimitRepository.ResetTurn();

    /// <summary>The stage state of the effects starts over with the next stage.</summary>
    public void ResetStage() => LimitRepository.ResetStage();

    public JObject ExportJson() => new() { ["limitRepository"] = LimitRepository.ExportJson() };

    public bool ImportJson(JObject? data)
    {
        if (data == null)
            return false;
        LimitRepository.ImportJson(RunJson.Object(data, "limitRepository"));
        return true;
    }
}
