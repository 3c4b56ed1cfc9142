using System.Runtime.CompilerServices;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask.Roulette;

/// <summary>
/// One column of the battle slot machine: it shows one symbol in its centre cell, spins while the lever is pulled,
/// stops on the symbol the turn engine chose, replays a short spin for a reroll and carries the burst marks of the
/// current spin. A reel can be closed (outside the active reel count) and locked by debuffs; a locked reel stops at once
/// and neither spins nor plays.
/// Every asynchronous operation captures the operation version when it starts; any later change of motion bumps it, and
/// the earlier operation ends quietly at its next step.
/// Without an animator the loop reaches its stop point at once, so a stop request finishes within the same frame.
/// Main thread only; lives with the battle scene.
/// Kept as one class in two files (the loop start apart): spinning, stopping, rerolling, locking and the burst marks all read and bump the same operation version
/// and motion flags, which a split would have to expose.
/// </summary>
public partial class SlotReel
{
    public const string StateMachineLoop = "Machine_Loop";
    public const string StateMachineUp = "Machine_Up";

    private const float RerollDuration = 0.4f;
    private const float RerollCycle = 0.1f;

    private bool _isActive = true;
    private int _lockCount;
    private int _operationVersion;
    private bool _stopRequested;
    private float _myLoopOffset;
    private readonly List<int> _symbolIdPool = new();

    /// <summary>Raised with true when the first lock is taken.</summary>
    public event Action<SlotReel, bool>? OnLockChanged;

    /// <summary>The machine that owns the reel; reached for the loop sound, the run and the reel index.</summary>
    public SlotMachineController? parentController;

    /// <summary>The reel's animator: states "Machine_Loop" and "Machine_Up"; triggers "Loop", "Up", "Down".</summary>
    public Animator? reelAnimator;

    /// <summary>Shown when an action impact finished.</summary>
    public GameObject? impactGuide;

    /// <summary>Shown when the reel stopped on its result.</summary>
    public GameObject? stopGuide;

    /// <summary>Shown while the reel is engine-active and unlocked.</summary>
    public readonly List<GameObject> activeObjs = new();

    /// <summary>Shown while locked.</summary>
    public readonly List<GameObject> lockObjs = new();

    /// <summary>Shown while the reel is closed.</summary>
    public readonly List<GameObject> cloesObjs = new();

    /// <summary>The visible centre cell.</summary>
    public SlotCell slotCell { get; } = new();

    /// <summary>The symbol the reel stands on or is stopping on.</summary>
    public SymbolInfo? ResultSymbol { get; set; }

    public bool IsReelSpinning { get; private set; }
    public bool IsSpinCycleActive { get; private set; }

    public bool IsDoubleAction { get; set; }
    public bool IsBursted { get; set; }
    public bool IsFullBursted { get; set; }
    public bool IsBurstTrigger { get; set; }
    public bool IsMegaBurstTrigger { get; set; }

    /// <summary>Engine-active and unlocked; the setter writes the engine-active flag only.</summary>
    public bool IsActive
    {
        get => _isActive && _lockCount < 1;
        set => _isActive = value;
    }

    public bool IsEngineActive => _isActive;

    public bool IsLocked => _lockCount > 0;

    /// <summary>The spin in which the reel last stopped on its result (0 before any since its set-up). A reel locked
    /// through a spin's stops keeps an older one: its lock lifted before the settling, it still has nothing to settle.</summary>
    public int StoppedSpinId { get; internal set; }

    /// <summary>Whether a stop request waits for the loop's stop point.</summary>
    public bool IsStopRequested => _stopRequested;

    /// <summary>The data id of the result symbol's item, or -1.</summary>
    public int ResultDataId => DataIdOf(ResultSymbol);

    internal static int DataIdOf(SymbolInfo? symbol) => symbol?.symbloItem?.dataId ?? -1;

    // ---- set-up and state ----

    public void Init()
    {
        _operationVersion++;
        IsReelSpinning = false;
        IsSpinCycleActive = false;
        _stopRequested = false;
        StoppedSpinId = 0;
        SetInitialRandomIcon();
        ResetSettlementState();
        var reels = parentController?.reels;
        if (reels is { Count: > 0 })
        {
            _myLoopOffset = Math.Max(0, reels.IndexOf(this)) / (float)reels.Count;
        }
    }

    public void SetInitialRandomIcon()
    {
        var symbol = parentController?.GetRandomSymbolExclude(-1);
        if (symbol == null)
        {
            return;
        }

        slotCell.SetData(symbol);
        ResultSymbol = symbol;
    }

    public void SetEngineActive(bool active)
    {
        if (_isActive == active)
        {
            return;
        }

        _isActive = active;
        if (!active)
        {
            SpinStop();
            ResetSettlementState();
            ResultSymbol = null;
            impactGuide?.SetActive(false);
            stopGuide?.SetActive(false);
        }

        UpdateVisuals();
    }

    public void SetActive(bool active) => _isActive = active;

    /// <summary>Raises the lock count by 1; the first lock stops the reel and raises <see cref="OnLockChanged"/>.</summary>
    public void AddLock()
    {
        _lockCount++;
        if (_lockCount != 1)
        {
            return;
        }

        SpinStop();
        UpdateVisuals();
        OnLockChanged?.Invoke(this, true);
    }

    /// <summary>Lowers the lock count by 1, never below 0.</summary>
    public void RemoveLock()
    {
        if (_lockCount == 0)
        {
            return;
        }

        _lockCount--;
        if (_lockCount == 0)
        {
            UpdateVisuals();
        }
    }

    public void UpdateVisuals()
    {
        foreach (var obj in activeObjs)
        {
            obj.SetActive(IsActive);
        }

        foreach (var obj in cloesObjs)
        {
            obj.SetActive(!_isActive);
        }

        foreach (var obj in lockObjs)
        {
            obj.SetActive(IsLocked);
        }
    }

    public void ResetSettlementState()
    {
        IsDoubleAction = false;
        IsBursted = false;
        IsFullBursted = false;
        IsBurstTrigger = false;
        IsMegaBurstTrigger = false;
        ClearBurstVisuals();
        ClearCriticalVisuals();
        impactGuide?.SetActive(false);
        stopGuide?.SetActive(false);
    }

    public void ClearBurstVisuals() => slotCell.SetBurstVFX(false, false);

    public void ClearCriticalVisuals() => slotCell.SetCriticalVFX(false, false);

    public void ResetBurstVisuals()
    {
        ClearBurstVisuals();
        ClearCriticalVisuals();
    }

    public void TriggerBurstSequence()
    {
        if (!IsFullBursted && !IsBursted)
        {
            return;
        }

        slotCell.SetBurstVFX(true, IsFullBursted);
        if (IsBurstTrigger || IsMegaBurstTrigger)
        {
            slotCell.SetCriticalVFX(true, IsMegaBurstTrigger);
        }
    }

    // ---- motion ----

    public void SpinStop()
    {
        _operationVersion++;
        IsReelSpinning = false;
        IsSpinCycleActive = false;
        _stopRequested = false;
        _SpinStop(cancel: true);
    }

    private void _SpinStop(bool cancel)
    {
        parentController?.StopLoopSound(cancel);
        if (cancel)
        {
            ResetAnimatorAfterCancel();
        }
        else
        {
            reelAnimator?.SetTrigger("Up");
        }
    }

    public void ResetAnimatorAfterCancel()
    {
        if (reelAnimator == null)
        {
            return;
        }

        reelAnimator.ResetTrigger("Loop");
        reelAnimator.ResetTrigger("Up");
        reelAnimator.ResetTrigger("Down");
        reelAnimator.Play(StateMachineUp, 0, 0f);
    }

    private void _SpinStart() => parentController?.StartLoopSound().Forget();

    // The reel's stop, reroll and impact are routines of the turn loop: a cancelled token ends them by returning true
    // where the cancellation error would have been thrown, with nothing more done.

    /// <summary>Stops the reel on <paramref name="result"/> at the loop's next stop point; true when it was stopped (its
    /// token cancelled) on the way.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> StopAtResultAsync(SymbolInfo? result, CancellationToken ct)
    {
        ResultSymbol = result;
        if (!IsReelSpinning)
        {
            _operationVersion++;
            IsReelSpinning = false;
            IsSpinCycleActive = false;
            _stopRequested = false;
            _SpinStop(cancel: true);
            ShowResult();
            return false;
        }

        var version = _operationVersion;
        _stopRequested = true;
        if (reelAnimator == null)
        {
            OnAnimEvent_UpStart();
        }

        while (IsReelSpinning && version == _operationVersion)
        {
            if (await GameTask.NextFrame(ct).WasCanceled())
            {
                return true;
            }
        }

        if (version != _operationVersion)
        {
            return false;
        }

        var ok = true;
        if (reelAnimator != null)
        {
            var end = await WaitForSpinCycleEndAnimationAsync(version, ct).Resume();
            if (end == SpinCycleEnd.Stopped)
            {
                return true;
            }

            ok = end == SpinCycleEnd.Ended;
        }

        if (ok && version == _operationVersion)
        {
            ShowResult();
            IsSpinCycleActive = false;
            _stopRequested = false;
        }

        return false;
    }

    /// <summary>How the wait for the end of the spin cycle's animation ended.</summary>
    private enum SpinCycleEnd
    {
        /// <summary>The animator finished "Machine_Up".</summary>
        Ended,

        /// <summary>No animator, or the reel's version moved.</summary>
        Dropped,

        /// <summary>Its token was cancelled.</summary>
        Stopped,
    }

    private void ShowResult()
    {
        if (ResultSymbol != null)
        {
            slotCell.SetData(ResultSymbol);
        }

        stopGuide?.SetActive(true);
    }

    /// <summary>Waits until the animator finished "Machine_Up"; dropped without an animator or when the version moved.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<SpinCycleEnd> WaitForSpinCycleEndAnimationAsync(int operationVersion, CancellationToken ct)
    {
        if (reelAnimator == null)
        {
            return SpinCycleEnd.Dropped;
        }

        var enteredUp = false;
        while (true)
        {
            if (operationVersion != _operationVersion)
            {
                return SpinCycleEnd.Dropped;
            }

            if (ct.IsCancellationRequested)
            {
                return SpinCycleEnd.Stopped;
            }

            var current = reelAnimator.GetCurrentAnimatorStateInfo(0);
            var inTransition = reelAnimator.IsInTransition(0);
            var upNow = current.IsName(StateMachineUp);
            var upNext = inTransition && reelAnimator.GetNextAnimatorStateInfo(0).IsName(StateMachineUp);
            if (upNow || upNext)
            {
                enteredUp = true;
                if (upNow && !inTransition && current.NormalizedTime >= 1f)
                {
                    return SpinCycleEnd.Ended;
                }
            }
            else if (enteredUp)
            {
                return SpinCycleEnd.Ended;
            }

            if (await GameTask.EndOfFrame(ct).WasCanceled())
            {
                return SpinCycleEnd.Stopped;
            }
        }
    }

    /// <summary>A short spin of 0.4 seconds onto <paramref name="nextSymbol"/>; a locked reel only takes the new result.
    /// True when it was stopped (its token cancelled) on the way.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> PlayRerollAsync(SymbolInfo? nextSymbol, CancellationToken ct)
    {
        ResultSymbol = nextSymbol;
        if (IsLocked)
        {
            return false;
        }

        var version = ++_operationVersion;
        _stopRequested = false;
        IsSpinCycleActive = true;
        _SpinStart();
        reelAnimator?.SetTrigger("Loop");
        if (await GameTask.NextFrame(ct).WasCanceled())
        {
            return true;
        }

        if (version != _operationVersion)
        {
            return false;
        }

        IsReelSpinning = true;
        var elapsed = 0f;
        while (elapsed < RerollDuration - 0.0001f)
        {
            if (await GameTask.Delay(RerollCycle, unscaled: true, ct).WasCanceled())
            {
                return true;
            }

            if (version != _operationVersion)
            {
                return false;
            }

            elapsed += RerollCycle;
        }

        return await StopAtResultAsync(nextSymbol, ct).Resume();
    }

    /// <summary>Plays the impact of a fired action and shows the impact guide when it finished; true when it was
    /// stopped (its token cancelled) on the way, where the cancellation would have been thrown.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<bool> PlayActionImpactAsync(CancellationToken ct)
    {
        var version = _operationVersion;
        reelAnimator?.SetTrigger("Down");
        if (await GameTask.NextFrame(ct).WasCanceled())
        {
            return true;
        }

        if (version != _operationVersion)
        {
            return false;
        }

        var length = reelAnimator?.GetCurrentAnimatorStateInfo(0).Length ?? 0f;
        if (length > 0f && await GameTask.Delay(length, unscaled: false, ct).WasCanceled())
        {
            return true;
        }

        if (version == _operationVersion)
        {
            impactGuide?.SetActive(true);
        }

        return false;
    }

    // ---- animation events ----

    public void OnAnimEvent_ChangeSymbol()
    {
        if (IsReelSpinning && !IsLocked && !_stopRequested)
        {
            ChangeRandomIcon(-1);
        }
    }

    public void OnAnimEvent_UpStart()
    {
        if (!IsReelSpinning || IsLocked || !_stopRequested)
        {
            return;
        }

        _SpinStop(cancel: false);
        IsReelSpinning = false;
    }

    // ---- symbol stream ----

    public void RefillSymbolPool()
    {
        var deck = parentController?.currentBattle?.PlayerInventory.Deck;
        if (deck == null)
        {
            return;
        }

        var ids = deck.SymbolList.Select(DataIdOf).ToList();
        var n = ids.Count;
        if (n == 0)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            var j = tovask.Engine.GlobalRandom.Range(i, n);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }

        if (n >= 2 && _symbolIdPool.Count > 0 && _symbolIdPool[^1] == ids[0])
        {
            (ids[0], ids[1]) = (ids[1], ids[0]);
        }

        _symbolIdPool.AddRange(ids);
    }

    public SymbolInfo? GetNextSymbolFromPool(int excludeId1, int resultIdToExclude)
    {
        if (_symbolIdPool.Count <= 2)
        {
            RefillSymbolPool();
        }

        var deck = parentController?.currentBattle?.PlayerInventory.Deck;
        for (var i = 0; i < _symbolIdPool.Count; i++)
        {
            var id = _symbolIdPool[i];
            if (id == excludeId1 || (resultIdToExclude != -1 && id == resultIdToExclude))
            {
                continue;
            }

            _symbolIdPool.RemoveAt(i);
            if (id != -1)
            {
                return deck?.GetSymbolInfo(id);
            }

            break;
        }

        if (_symbolIdPool.Count == 0)
        {
            return null;
        }

        var front = _symbolIdPool[0];
        _symbolIdPool.RemoveAt(0);
        return deck?.GetSymbolInfo(front);
    }

    public void ChangeRandomIcon(int resultIdToExclude)
    {
        var next = GetNextSymbolFromPool(slotCell.CurrentSymbolId, resultIdToExclude);
        if (next != null)
        {
            slotCell.SetData(next);
        }
    }
}
