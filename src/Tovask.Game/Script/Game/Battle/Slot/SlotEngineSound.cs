namespace tovask;

/// <summary>
/// The slot machine's engine loop and decorations: the shared loop sound, held while any key still wants it (none
/// until the machine is set up for a run), and the animation level of the engine decorations (idle, burst, full burst;
/// a burst never lowers a full burst). Owned by the one slot machine. Main thread only.
/// </summary>
internal sealed class SlotEngineSound
{
    private readonly List<SlotMachineEngine> _engines;
    private KeyReferenceCounter? _loopSoundCounter;

    internal SlotEngineSound(List<SlotMachineEngine> engines)
    {
        _engines = engines;
    }

    public bool IsLoopSoundPlaying { get; private set; }

    public SlotMachineController.Status Status { get; private set; }

    /// <summary>A fresh loop-sound counter for a new run.</summary>
    public void ResetLoopSound() => _loopSoundCounter = new KeyReferenceCounter();

    public void StartLoopSound()
    {
        if (_loopSoundCounter == null)
        {
            return;
        }

        var had = _loopSoundCounter.IsEnable();
        _loopSoundCounter.Enable(SlotMachineController.LOOP_SOUND_NAME);
        if (!had)
        {
            IsLoopSoundPlaying = true;
        }
    }

    public void StopLoopSound(bool force)
    {
        if (_loopSoundCounter == null)
        {
            return;
        }

        if (force)
        {
            _loopSoundCounter.Clear();
        }
        else
        {
            _loopSoundCounter.Disable(SlotMachineController.LOOP_SOUND_NAME);
        }

        if (_loopSoundCounter.IsEnable() || !IsLoopSoundPlaying)
        {
            return;
        }

        IsLoopSoundPlaying = false;
    }

    public void Idle()
    {
        foreach (var engine in _engines)
        {
            engine.Idle();
        }

        Status = SlotMachineController.Status.Idle;
    }

    public void Burst()
    {
        if (Status > SlotMachineController.Status.Idle)
        {
            return;
        }

        foreach (var engine in _engines)
        {
            engine.Burst();
        }

        Status = SlotMachineController.Status.Burst;
    }

    public void FullBurst()
    {
        if (Status == SlotMachineController.Status.FullBurst)
        {
            return;
        }

        foreach (var engine in _engines)
        {
            engine.FullBurst();
        }

        Status = SlotMachineController.Status.FullBurst;
    }
}
