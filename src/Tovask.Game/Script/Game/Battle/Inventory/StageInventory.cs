namespace tovask;

/// <summary>
/// The run's inventory. This form holds the tuning deck and the run's scrap currency with its change events. Main
/// thread only; owned by the run state.
/// </summary>
public class StageInventory
{
    /// <summary>The most scrap currency a run holds through <see cref="AddCurrency"/>.</summary>
    public const int MaxCurrency = 100;

    private int _stageCurrency;

    /// <summary>The tuning deck; may be absent.</summary>
    public TuningDeck? Deck { get; set; }

    public event Action? OnChange;

    /// <summary>The currency changed and the display should follow.</summary>
    public event Action? OnChangeCurrency;

    public int StageCurrency => _stageCurrency;

    /// <summary>Adds scrap (callers pass 0 or more), capped at <see cref="MaxCurrency"/>; raises the change events when asked.</summary>
    public void AddCurrency(int currency, bool callEvent)
    {
        var total = (long)_stageCurrency + Math.Max(0, currency);
        _stageCurrency = (int)Math.Min(total, MaxCurrency);
        if (callEvent)
        {
            OnChange?.Invoke();
            OnChangeCurrency?.Invoke();
        }
    }

    public void CallOnChangeCurrency() => OnChangeCurrency?.Invoke();

    /// <summary>Spends scrap; false and nothing changed when the run holds less than <paramref name="amount"/>.</summary>
    public bool SpendCurrency(int amount)
    {
        if (_stageCurrency < amount)
        {
            return false;
        }

        _stageCurrency -= amount;
        OnChange?.Invoke();
        OnChangeCurrency?.Invoke();
        return true;
    }
}
