using tovask.Engine;

namespace tovask.Roulette;

/// <summary>
/// The pure rules of the slot machine's settlement: burst matching over the stopped reels, the potential chain that
/// keeps a reel from rerolling, the reroll limits, and the power and whole-amount numbers of a reel action drawn from a
/// symbol's stats and a roll. Stateless; main thread (reels and stat sources are main-thread objects).
/// </summary>
public static class SlotSettlementHelper
{
    public const int DefaultFullBurstLength = 5;
    public const int DefaultBurstLength = 3;

    /// <summary>The reel exists, is engine-active, is not locked and has a result symbol.</summary>
    public static bool IsCurrentReelValid(SlotReel? reel) =>
        reel != null && reel.IsEngineActive && !reel.IsLocked && reel.ResultSymbol != null;

    /// <summary>A valid reel whose spin cycle is over.</summary>
    public static bool IsNeighborReelMatchable(SlotReel? reel) => IsCurrentReelValid(reel) && !reel!.IsSpinCycleActive;

    /// <summary>A matchable reel standing on the symbol of data id <paramref name="targetId"/>.</summary>
    public static bool IsNeighborMatch(SlotReel? reel, int targetId) =>
        IsNeighborReelMatchable(reel) && reel!.ResultDataId == targetId;

    private static bool Above0(IStageStatus? status, StatusItem item) => status != null && status.GetStatus(item) > 0m;

    /// <summary>The burst or full burst that the stop of reel <paramref name="currentIndex"/> forms, or no match.</summary>
    public static MatchResult FindDynamicMatch(int currentIndex, IReadOnlyList<SlotReel>? reels, IStageStatus? stageStatus)
    {
        if (reels == null || currentIndex < 0 || currentIndex >= reels.Count)
        {
            return default;
        }

        var current = reels[currentIndex];
        if (!IsCurrentReelValid(current) || current.IsFullBursted)
        {
            return default;
        }

        var target = current.ResultDataId;
        var full = Above0(stageStatus, StatusItem.allowFourChainMega) ? 4 : DefaultFullBurstLength;
        var burst = Above0(stageStatus, StatusItem.allowTwoChainBurst) ? 2 : DefaultBurstLength;

        int count, first, last;
        bool anyBurst = false, anyFull = false, scattered = Above0(stageStatus, StatusItem.scatteredBurst);
        if (scattered)
        {
            count = 0;
            first = -1;
            last = -1;
            for (var i = 0; i < reels.Count; i++)
            {
                if (!IsNeighborMatch(reels[i], target))
                {
                    continue;
                }

                count++;
                if (first < 0)
                {
                    first = i;
                }

                last = i;
                anyBurst |= reels[i].IsBursted;
                anyFull |= reels[i].IsFullBursted;
            }
        }
        else
        {
            first = currentIndex;
            while (first > 0 && IsNeighborMatch(reels[first - 1], target))
            {
                first--;
            }

            last = currentIndex;
            while (last < reels.Count - 1 && IsNeighborMatch(reels[last + 1], target))
            {
                last++;
            }

            count = last - first + 1;
            for (var i = first; i <= last; i++)
            {
                anyBurst |= reels[i].IsBursted;
                anyFull |= reels[i].IsFullBursted;
            }
        }

        if (count >= burst && count >= full && !anyFull)
        {
            return new MatchResult { length = count, startIndex = first, triggerIndex = last, isScattered = scattered, isFullBurst = true };
        }

        if (count >= burst && count < full && !anyFull && !anyBurst)
        {
            return new MatchResult { length = count, startIndex = first, triggerIndex = last, isScattered = scattered, isBurst = true };
        }

        return default;
    }

    /// <summary>Whether reel <paramref name="currentIndex"/> stands in a run of equal symbols long enough for a burst, marked or not.</summary>
    public static bool IsPartOfPotentialChain(int currentIndex, IReadOnlyList<SlotReel>? reels, IStageStatus? stageStatus)
    {
        if (reels == null || currentIndex < 0 || currentIndex >= reels.Count || !IsCurrentReelValid(reels[currentIndex]))
        {
            return false;
        }

        var target = reels[currentIndex].ResultDataId;
        var threshold = Above0(stageStatus, StatusItem.allowTwoChainBurst) ? 2 : DefaultBurstLength;
        if (Above0(stageStatus, StatusItem.scatteredBurst))
        {
            // A loop, not a counting predicate: its closure over the target would be made at every call.
            var matches = 0;
            for (var i = 0; i < reels.Count; i++)
            {
                if (IsNeighborMatch(reels[i], target))
                {
                    matches++;
                }
            }

            return matches >= threshold;
        }

        var length = 1;
        for (var i = currentIndex - 1; i >= 0 && IsNeighborMatch(reels[i], target); i--)
        {
            length++;
        }

        for (var i = currentIndex + 1; i < reels.Count && IsNeighborMatch(reels[i], target); i++)
        {
            length++;
        }

        return length >= threshold;
    }

    /// <summary>Normal rerolls allowed in one reel settlement: the symbol's limit, or the default when it is 0 or less.</summary>
    public static int ResolveNormalRerollLimit(IStageStatus? symbol)
    {
        var limit = (int)(symbol?.GetStatus(StatusItem.rerollLimit) ?? 0m);
        return limit <= 0 ? SlotMachineController._MAX_REROLL_LIMIT : limit;
    }

    /// <summary>Special rerolls allowed in one reel settlement: the symbol's limit, at least 1.</summary>
    public static int ResolveSpecialRerollLimit(IStageStatus? symbol)
    {
        var limit = (int)(symbol?.GetStatus(StatusItem.rerollLimit_Special) ?? 0m);
        return limit <= 1 ? 1 : limit;
    }

    /// <summary>
    /// The power multiplier of a stat: a value between (base + min offset) % and (base + max offset) % placed by the
    /// ratio, times (1 + factor %). 0 when both ends are 0 or less.
    /// </summary>
    public static decimal CalculateBasePower(IStageStatus? info, StatusItem baseStatus, StatusItem minKey, StatusItem maxKey, StatusItem factorKey, decimal randomRatio)
    {
        if (info == null)
        {
            return 0m;
        }

        var b = info.GetStatus(baseStatus);
        var lo = (b + Get(info, minKey)) * 0.01m;
        var hi = (b + Get(info, maxKey)) * 0.01m;
        if (lo <= 0m && hi <= 0m)
        {
            return 0m;
        }

        var r = Math.Clamp(randomRatio, 0m, 1m);
        var v = lo == hi ? lo : lo + r * (hi - lo);
        return v * (1m + Get(info, factorKey) * 0.01m);
    }

    public static decimal CalculateBasePower(IStageStatus? info, StatusItem baseStatus, StatusItem minKey, StatusItem maxKey, StatusItem factorKey) =>
        CalculateBasePower(info, baseStatus, minKey, maxKey, factorKey, (decimal)GlobalRandom.Value);

    /// <summary>
    /// A whole amount drawn uniformly between base + min offset and base + max offset (both truncated), times
    /// (1 + factor %), floored. 0 when both ends are 0 or less.
    /// </summary>
    public static int CalculateBaseAdd(IStageStatus? info, StatusItem baseStatus, StatusItem minKey, StatusItem maxKey, StatusItem factorKey, decimal randomRatio)
    {
        if (info == null)
        {
            return 0;
        }

        var b = info.GetStatus(baseStatus);
        var lo = b + Get(info, minKey);
        var hi = b + Get(info, maxKey);
        if (lo <= 0m && hi <= 0m)
        {
            return 0;
        }

        var a = (int)lo;
        var c = (int)hi;
        if (a != c)
        {
            var r = Math.Clamp(randomRatio, 0m, 1m);
            a += (int)Math.Min(Math.Floor(r * (c - a + 1)), c - a);
        }

        return (int)Math.Floor(a * (1m + Get(info, factorKey) * 0.01m));
    }

    public static int CalculateBaseAdd(IStageStatus? info, StatusItem baseStatus, StatusItem minKey, StatusItem maxKey, StatusItem factorKey) =>
        CalculateBaseAdd(info, baseStatus, minKey, maxKey, factorKey, (decimal)GlobalRandom.Value);

    private static decimal Get(IStageStatus info, StatusItem item) => item == StatusItem.None ? 0m : info.GetStatus(item);

    /// <summary>The burst multiplier: total crit damage % (1 when 0 or less) for a burst, twice that for a full burst, else 1.</summary>
    public static decimal GetTriggerMultiplier(ActionBurstKind burstKind, IStageStatus? symbol)
    {
        // Without a burst the multiplier is 1 whatever the symbol's crit damage (a stat read is no side effect).
        if (burstKind is not (ActionBurstKind.Burst or ActionBurstKind.FullBurst))
        {
            return 1m;
        }

        var m = symbol != null ? symbol.GetTotalStatus(StatusItem.critDamage) * 0.01m : 1m;
        if (m <= 0m)
        {
            m = 1m;
        }

        return burstKind switch
        {
            ActionBurstKind.Burst => m,
            ActionBurstKind.FullBurst => m * 2m,
            _ => 1m,
        };
    }

    /// <summary>
    /// The scrap reward of a reel action: the drawn base amount times the burst multiplier, plus the bonus amount when
    /// its chance beats the bonus roll, times (1 + factor %), floored; 0 when not positive.
    /// </summary>
    public static int CalculateCurrencyReward(IStageStatus? symbol, decimal triggerMultiplier, decimal currencyRoll, int currencyBonusRoll, out bool bonusTriggered)
    {
        bonusTriggered = false;
        if (symbol == null)
        {
            return 0;
        }

        var baseAmount = CalculateBaseAdd(symbol, StatusItem.addCurrency, StatusItem.addCurrency_min, StatusItem.addCurrency_max, StatusItem.None, currencyRoll);
        var factor = symbol.GetStatus(StatusItem.addCurrency_factor);
        var chance = (float)symbol.GetStatus(StatusItem.currencyObtainAdjActiveChance);
        var amount = symbol.GetStatus(StatusItem.currencyObtainAdjActiveAmount);
        bonusTriggered = amount > 0m && chance > currencyBonusRoll;
        var v = baseAmount * triggerMultiplier + (bonusTriggered ? amount : 0m);
        return v <= 0m ? 0 : (int)Math.Floor(v * (1m + factor * 0.01m));
    }

    /// <summary>Whether two action contexts differ in a number the player sees; stat source and effects are not compared.</summary>
    public static bool HasActionContextChanged(ActionContext before, ActionContext after) =>
        before.atkMul != after.atkMul
        || before.pierceAtkMul != after.pierceAtkMul
        || before.shieldMul != after.shieldMul
        || before.recoveryMul != after.recoveryMul
        || before.atkCurrencyBonus != after.atkCurrencyBonus
        || before.atkShieldBonus != after.atkShieldBonus
        || before.hitCnt != after.hitCnt
        || before.currencyReward != after.currencyReward
        || before.currencyBonusTriggered != after.currencyBonusTriggered
        || !string.Equals(before.animation, after.animation, StringComparison.Ordinal);
}
