namespace tovask;

/// <summary>The shop's reroll prices: the stage's paid ones, then the advertisement ones.</summary>
public partial class StageShop
{
    // Prices made with the battle for the first shop's reroll prices (a price replaced is dropped, not reused: what
    // shows it may still hold it).
    private readonly Stack<ConsumeData> _sparePrices = new();

    /// <summary>The stage's paid reroll prices followed by two advertisement prices.</summary>
    public void GenerateRerollPrice(BattleStageData stageData, bool resetCount)
    {
        if (resetCount)
        {
            _rerollCount = 0;
        }

        var count = 0;
        foreach (var cost in stageData.rerollCosts)
        {
            SetRerollPrice(count++, ConsumeType.Grivel, cost);
        }

        for (var i = 0; i < AD_Reroll_Chance; i++)
        {
            SetRerollPrice(count++, ConsumeType.Ad, 1);
        }

        _rerollPrices.RemoveRange(count, _rerollPrices.Count - count);

        if (!resetCount)
        {
            _rerollCount = Math.Clamp(_rerollCount, 0, _rerollPrices.Count);
        }
    }

    // The price at an index: the one there already while it is just what a new price of the amount is, else a new one.
    private void SetRerollPrice(int index, ConsumeType type, long amount)
    {
        if (index < _rerollPrices.Count)
        {
            var kept = _rerollPrices[index];
            if (kept.consumeType == type && kept.consumeId == 0 && kept.consumeVal_min == amount && kept.consumeVal_max == amount
                && kept.sourceData == null && !kept.isRewardResult && kept.prefix_Progress == 0)
            {
                return;
            }

            _rerollPrices[index] = NewPrice(type, amount);
            return;
        }

        _rerollPrices.Add(NewPrice(type, amount));
    }

    /// <summary>Room for <paramref name="prices"/> reroll prices and as many made now, for the first shop to fill.</summary>
    private void KeepPricesAhead(int prices)
    {
        _rerollPrices.EnsureCapacity(prices);
        while (_sparePrices.Count + _rerollPrices.Count < prices)
        {
            _sparePrices.Push(new ConsumeData());
        }
    }

    // A price as new: a spare one made with the battle, filled as the constructor fills one.
    private ConsumeData NewPrice(ConsumeType type, long amount)
    {
        if (!_sparePrices.TryPop(out var price))
        {
            return new ConsumeData(type, 0, amount);
        }

        price.SetData(type, 0, amount, false);
        return price;
    }
}
