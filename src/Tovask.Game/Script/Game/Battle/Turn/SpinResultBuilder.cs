using tovask.Engine;

namespace tovask
{
    /// <summary>
    /// Chooses the symbol each reel of a spin stops on. A spin may become a burst by the player's burst ratio; a burst
    /// puts one symbol on the first three reels, a full burst on every reel; while the player forces the top gear the
    /// first two reels (and every forced burst) show the deck's top symbol. Stateless; main thread.
    /// </summary>
    public static class SpinResultBuilder
    {
        /// <summary>
        /// Appends the results of one spin, one per reel in reel order. Answers whether the burst ratio turned an
        /// unforced spin into a burst.
        /// </summary>
        public static bool BuildDefault(int reelCount, int burstType, IStageStatus? player, SymbolInfo? topSymbol, Func<SymbolInfo?> weightedDraw, Func<int> roll0To99, List<SymbolInfo?> results)
        {
            var promoted = false;
            if (burstType == 0 && roll0To99() < (player?.GetStatus(StatusItem.BurstRatio) ?? 0m))
            {
                burstType = 1;
                promoted = true;
            }

            var useTop = (player?.GetStatus(StatusItem.forceTopGearOnEngines1And2) ?? 0m) > 0m && topSymbol != null;
            switch (burstType)
            {
                case 1:
                {
                    var symbol = useTop ? topSymbol : weightedDraw();
                    results.Add(symbol);
                    results.Add(symbol);
                    results.Add(symbol);
                    for (var i = 3; i < reelCount; i++)
                        results.Add(weightedDraw());
                    break;
                }
                case 2:
                {
                    var symbol = useTop ? topSymbol : weightedDraw();
                    for (var i = 0; i < reelCount; i++)
                        results.Add(symbol);
                    break;
                }
                default:
                    for (var i = 0; i < reelCount; i++)
                        results.Add(useTop && i < 2 ? topSymbol : weightedDraw());
                    break;
            }

            return promoted;
        }

        /// <summary>
        /// A draw over the symbols weighted by their appearance weight (100 without a stat source), restricted to the
        /// first two while the player restricts to the top two gears; none for an empty list or no positive weight.
        /// </summary>
        public static SymbolInfo? DrawWeighted(IReadOnlyList<SymbolInfo>? symbols, IStageStatus? player)
        {
            if (symbols == null || symbols.Count == 0)
                return null;
            var candidates = (player?.GetStatus(StatusItem.restrictToTopTwoGears) ?? 0m) > 0m ? symbols.Take(2).ToList() : symbols.ToList();
            var weights = candidates.Select(s => Math.Max(0f, (float)((s as IStageStatus)?.GetStatus(StatusItem.appearanceWeight) ?? 100m))).ToList();
            var total = weights.Sum();
            if (total <= 0f)
                return null;
            var r = GlobalRandom.Range(0f, total);
            for (var i = 0; i < candidates.Count; i++)
            {
                if (r < weights[i])
                    return candidates[i];
                r -= weights[i];
            }

            return candidates[^1];
        }
    }
}
