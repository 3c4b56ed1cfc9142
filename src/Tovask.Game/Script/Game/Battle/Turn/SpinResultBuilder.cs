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
                        {
                            results.Add(weightedDraw());
                        }

                        break;
                }
                case 2:
                {
                    var symbol = useTop ? topSymbol : weightedDraw();
                    for (var i = 0; i < reelCount; i++)
                        {
                            results.Add(symbol);
                        }

                        break;
                }
                default:
                    for (var i = 0; i < reelCount; i++)
                    {
                        results.Add(useTop && i < 2 ? topSymbol : weightedDraw());
                    }

                    break;
            }

            return promoted;
        }

        /// <summary>
        /// Appends the deck's symbols a tutorial spin pattern names, one per reel; false, with the results left empty
        /// and the fault logged, when the pattern has fewer reels than the machine or names a symbol the deck does not
        /// hold. A pattern with more reels than the machine gives its first ones.
        /// </summary>
        public static bool TryBuildTutorial(tovask.Tutorial.TutorialSpinPatternData? pattern, int reelCount, TuningDeck? deck, List<SymbolInfo?>? results)
        {
            if (pattern == null || results == null)
            {
                return false;
            }

            if (pattern.ReelCount < reelCount)
            {
                tovask.Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[TutorialScenario] Spin pattern reel count is insufficient. PatternId:{0}, PatternCount:{1}, ReelCount:{2}", pattern.id, pattern.ReelCount, reelCount));
                return false;
            }

            for (var reel = 0; reel < reelCount; reel++)
            {
                var symbolId = pattern.GetSymbolId(reel);
                if (deck?.GetSymbolInfo(symbolId) is not { } symbol)
                {
                    tovask.Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "[TutorialScenario] Tutorial spin symbol is not equipped. PatternId:{0}, ReelIndex:{1}, SymbolId:{2}", pattern.id, reel, symbolId));
                    results.Clear();
                    return false;
                }

                results.Add(symbol);
            }

            return true;
        }
    }
}
