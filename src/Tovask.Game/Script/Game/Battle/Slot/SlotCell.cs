namespace tovask.Roulette;

/// <summary>
/// The visible centre cell of a reel: the shown symbol, its lock marker and the burst and critical particles with their
/// backgrounds. Main thread only; lives with its reel.
/// </summary>
public class SlotCell
{
    /// <summary>The data id of the shown symbol's item; -1 until a symbol is shown.</summary>
    public int CurrentSymbolId { get; private set; } = -1;

    /// <summary>The shown symbol, or none.</summary>
    public SymbolInfo? CurrentSymbol { get; private set; }

    public bool LockShown { get; private set; }
    public bool BurstParticleNor { get; private set; }
    public bool FullBurstParticleNor { get; private set; }
    public bool BurstParticleCritical { get; private set; }
    public bool FullBurstParticleCritical { get; private set; }
    public bool BurstBG { get; private set; }
    public bool FullBurstBG { get; private set; }

    /// <summary>Raised when the cell played its double-action effect.</summary>
    public event Action? OnDoubleVFX;

    public void SetData(SymbolInfo? data)
    {
        if (data == null)
        {
            return;
        }

        CurrentSymbol = data;
        CurrentSymbolId = SlotReel.DataIdOf(data);
        LockShown = data.IsLocked;
    }

    public void SetBurstVFX(bool active, bool isMega)
    {
        FullBurstParticleNor = active && isMega;
        BurstParticleNor = active && !isMega;
        RefreshBurstBG();
    }

    public void SetCriticalVFX(bool active, bool isMega)
    {
        FullBurstParticleCritical = active && isMega;
        BurstParticleCritical = active && !isMega;
        RefreshBurstBG();
    }

    public void RefreshBurstBG()
    {
        FullBurstBG = FullBurstParticleNor || FullBurstParticleCritical;
        BurstBG = !FullBurstBG && (BurstParticleNor || BurstParticleCritical);
    }

    public void ClearVFX()
    {
        BurstParticleNor = FullBurstParticleNor = BurstParticleCritical = FullBurstParticleCritical = false;
        RefreshBurstBG();
    }

    public void TriggerDoubleVFX() => OnDoubleVFX?.Invoke();

    /// <summary>An animation hook; does nothing.</summary>
    public void TriggerAction()
    {
    }
}
