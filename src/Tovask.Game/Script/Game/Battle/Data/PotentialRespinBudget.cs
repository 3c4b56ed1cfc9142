/*
 * Rations extra spins within a turn through a request-then-consume cycle. BeginTurn resets the
 * counters when the turn number changes, Request adds to the pending count, and TryConsume takes
 * one spin at a time until none are pending or the caller's limit is hit. Once the limit flag is
 * set, requests are refused until BeginTurn sees another turn or Clear runs. Requests and
 * consumption both need the run to be in its battle state.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The potential respins of the current turn: how many are pending, how many ran this turn, and whether the safety
/// limit stopped them. Owned by one run state, which it reads for the stage state; saved inside the run document.
/// Main thread only.
/// </summary>
public sealed class PotentialRespinBudget
{
    private readonly SlotBattleInfo _run;
    /// <summary>
    /// Turn the counters belong to; saved with them, so BeginTurn for the same turn after a load
    /// keeps the restored counts.
    /// </summary>
    private int _stateTurn;

    internal PotentialRespinBudget(SlotBattleInfo run)
    {
        _run = run;
    }

    public int PendingCount { get; private set; }

    public int ExecutedThisTurn { get; private set; }

    public bool SafetyLimitReached { get; private set; }

    private bool InBattle => _run.stageState == SlotBattleInfo.StageStateTypes.Battle;

    public void BeginTurn(int turn)
    {
        if (turn == _stateTurn)
        {
            return;
        }

        _stateTurn = turn;
        PendingCount = 0;
        ExecutedThisTurn = 0;
        SafetyLimitReached = false;
    }

    public bool CanRequest(int count) => count > 0 && InBattle && !SafetyLimitReached;

    public bool Request(int count)
    {
        if (!CanRequest(count))
        {
            return false;
        }

        // Adding as long keeps the sum from wrapping; the total saturates at int.MaxValue.
        PendingCount = (int)Math.Min((long)PendingCount + count, int.MaxValue);
        return true;
    }

    /// <summary>
    /// True means one spin was taken and counted. With a limit of 3 and 5 pending, three calls
    /// succeed; the third also drops the remaining 2 and sets the flag, so a fourth returns false.
    /// </summary>
    public bool TryConsume(int safetyLimit)
    {
        if (PendingCount < 1 || !InBattle)
        {
            return false;
        }

        if (safetyLimit > 0 && ExecutedThisTurn < safetyLimit)
        {
            PendingCount--;
            ExecutedThisTurn++;
            if (ExecutedThisTurn >= safetyLimit)
            {
                PendingCount = 0;
                SafetyLimitReached = true;
            }

            return true;
        }

        // Reached with spins pending when the limit is zero or negative, or the executed count
        // already meets it.
        PendingCount = 0;
        SafetyLimitReached = true;
        return false;
    }

    public void Clear()
    {
        _stateTurn = 0;
        PendingCount = 0;
        ExecutedThisTurn = 0;
        SafetyLimitReached = false;
    }

    internal void Write(JObject document)
    {
        document["potentialRespinStateTurn"] = _stateTurn;
        document["pendingPotentialRespinCount"] = PendingCount;
        document["potentialRespinExecutedThisTurn"] = ExecutedThisTurn;
        document["potentialRespinSafetyLimitReached"] = SafetyLimitReached;
    }

    /// <summary>Writes the members of <see cref="Write(JObject)"/>, in its order, straight to <paramref name="writer"/>.</summary>
    internal void Write(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WritePropertyName("potentialRespinStateTurn");
        writer.WriteValue(_stateTurn);
        writer.WritePropertyName("pendingPotentialRespinCount");
        writer.WriteValue(PendingCount);
        writer.WritePropertyName("potentialRespinExecutedThisTurn");
        writer.WriteValue(ExecutedThisTurn);
        writer.WritePropertyName("potentialRespinSafetyLimitReached");
        writer.WriteValue(SafetyLimitReached);
    }

    /// <summary>
    /// Missing or unreadable members become 0 or false; the names must match both Write methods.
    /// </summary>
    internal void Read(JObject data)
    {
        _stateTurn = RunJson.Int(data, "potentialRespinStateTurn");
        PendingCount = RunJson.Int(data, "pendingPotentialRespinCount");
        ExecutedThisTurn = RunJson.Int(data, "potentialRespinExecutedThisTurn");
        SafetyLimitReached = RunJson.Bool(data, "potentialRespinSafetyLimitReached");
    }
}
