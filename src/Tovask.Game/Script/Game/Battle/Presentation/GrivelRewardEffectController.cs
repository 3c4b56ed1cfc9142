using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using tovask.Audio;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>The kind of one scrap-currency flight.</summary>
public enum GrivelEffectSequenceType
{
    RewardFromUI = 0,
    RewardFromUIScreen = 1,
    RewardFromWorldSingle = 2,
    RewardFromWorldBurst = 3,
    LostFromWorldBurst = 4,
}

/// <summary>One scrap-currency flight: its kind, the amount it stands for and where it starts and ends. Screen
/// positions are canvas units with y up, as pointer positions are.</summary>
public struct GrivelEffectRequest
{
    public GrivelEffectSequenceType SequenceType;
    public int Amount;
    public GameObject? StartTransform;
    public GameObject? EndTransform;
    public bool HasScreenStartPosition;
    public bool HasScreenEndPosition;
    public Vector2 ScreenStartPosition;
    public Vector2 ScreenEndPosition;
    public Vector3 WorldStartPosition;
    public GameObject? WorldTargetTransform;

    public static GrivelEffectRequest RewardFromUI(int amount, GameObject? startTransform = null, GameObject? endTransform = null) =>
        new() { SequenceType = GrivelEffectSequenceType.RewardFromUI, Amount = amount, StartTransform = startTransform, EndTransform = endTransform };

    public static GrivelEffectRequest RewardFromUIScreen(int amount, Vector2 screenStartPosition, Vector2 screenEndPosition) =>
        new()
        {
            SequenceType = GrivelEffectSequenceType.RewardFromUIScreen, Amount = amount, ScreenStartPosition = screenStartPosition,
            ScreenEndPosition = screenEndPosition, HasScreenStartPosition = true, HasScreenEndPosition = true,
        };

    public static GrivelEffectRequest RewardFromWorldSingle(int amount, Vector3 worldStartPosition) =>
        new() { SequenceType = GrivelEffectSequenceType.RewardFromWorldSingle, Amount = amount, WorldStartPosition = worldStartPosition };

    public static GrivelEffectRequest RewardFromWorldBurst(int amount, Vector3 worldStartPosition) =>
        new() { SequenceType = GrivelEffectSequenceType.RewardFromWorldBurst, Amount = amount, WorldStartPosition = worldStartPosition };

    public static GrivelEffectRequest LostFromWorldBurst(int amount, Vector3 worldStartPosition, GameObject? worldTargetTransform) =>
        new()
        {
            SequenceType = GrivelEffectSequenceType.LostFromWorldBurst, Amount = amount, WorldStartPosition = worldStartPosition,
            WorldTargetTransform = worldTargetTransform,
        };
}

/// <summary>
/// Plays the scrap-currency flights of the battle screen: icons pop out of where scrap was gained and fly into the
/// scrap label (or, for a theft, from the victim to the thief); when the last icon of all running gains lands, one
/// amount text rises and the run inventory's change notification tells the label to show the new amount. Gameplay code
/// adds the currency without that notification and hands the flight to <see cref="Active"/>. Main thread.
/// Kept as one class in two files (the flights apart): the flights, the count of icons still in the air and the one rising amount share the running gains,
/// which decide when the label shows the new amount.
/// </summary>
#pragma warning disable IDE1006 // Scene references keep their authored names.
public sealed partial class GrivelRewardEffectController : Behaviour
{
    public const string DEFAULT_UI_GRIVEL_EFFECT_NAME = "Prefab_UI_Grivel";

    public RectTransform? effectRoot;
    public GameObject? coinStart;
    public GameObject? coinEnd;
    /// <summary>Projects battle-world positions onto the canvas; world flights cannot be placed without one.</summary>
    public ITouchCamera? worldCamera;
    public string uiGrivelEffectName = DEFAULT_UI_GRIVEL_EFFECT_NAME;
    public int floatingTextChannel = 10;
    public Vector2 rewardTextOffset = new(0, 45);
    public Vector2 lostTextOffset = new(0, 45);
#pragma warning restore IDE1006

    private int _activeRewardEffectCount;
    private int _pendingRewardAmount;

    /// <summary>The controller gameplay code hands its flights to, or none.</summary>
    public static GrivelRewardEffectController? Active { get; private set; }

    /// <summary>Icons of all running gain flights still under way.</summary>
    public int ActiveRewardEffectCount => _activeRewardEffectCount;

    /// <summary>The summed amount those flights will show when their last icon lands.</summary>
    public int PendingRewardAmount => _pendingRewardAmount;

    /// <summary>Hands a flight to the active controller, or, without one, raises the change notification at once so the
    /// label still shows the new amount.</summary>
    public static ValueTask PlayOrNotify(GrivelEffectRequest request)
    {
        if (Active is { } controller)
        {
            return controller.PlayAsync(request);
        }

        NotifyCurrency();
        return default;
    }

    public void Initialize(RectTransform? newEffectRoot = null, GameObject? newCoinStart = null, GameObject? newCoinEnd = null,
        ITouchCamera? newWorldCamera = null)
    {
        effectRoot = newEffectRoot ?? effectRoot;
        coinStart = newCoinStart ?? coinStart;
        coinEnd = newCoinEnd ?? coinEnd;
        worldCamera = newWorldCamera ?? worldCamera;
        if (IsActiveAndEnabled)
        {
            Active = this;
        }
    }

    /// <summary>Plays one flight; completes when its icons have all arrived (at once for an amount below 1). A routine of
    /// the main loop (its box taken from the list <see cref="PrepareFlights"/> fills): awaited once, with
    /// <see cref="PooledRoutine.Resume(ValueTask)"/>, or let run on with <see cref="PooledRoutine.Detach(ValueTask)"/>.</summary>
    public ValueTask PlayAsync(GrivelEffectRequest request)
    {
        if (request.Amount < 1)
        {
            return default;
        }

        return request.SequenceType switch
        {
            GrivelEffectSequenceType.RewardFromUI or GrivelEffectSequenceType.RewardFromUIScreen => PlayUIRewardAsync(request, UIMotionPreset.RewardFromUI),
            GrivelEffectSequenceType.RewardFromWorldSingle => PlayUIRewardAsync(request, UIMotionPreset.RewardSingleFromWorld),
            GrivelEffectSequenceType.RewardFromWorldBurst => PlayUIRewardAsync(request, UIMotionPreset.RewardBurstFromWorld),
            GrivelEffectSequenceType.LostFromWorldBurst => PlayUILostAsync(request, UIMotionPreset.LostBurstFromWorld),
            _ => default,
        };
    }

    /// <summary>Shows a gain total at once, without icons.</summary>
    public void CompleteRewardImmediately(int amount)
    {
        if (amount >= 1)
        {
            ShowRewardTotal(amount);
        }
    }

    /// <summary>Drops any pending total without showing it.</summary>
    public void ResetRewardState()
    {
        _activeRewardEffectCount = 0;
        _pendingRewardAmount = 0;
    }

    protected override void OnEnable()
    {
        Active = this;
        MakeAhead();
    }

    /// <summary>Makes, with the controller, what its first flight would make: the motion numbers of every kind of
    /// flight, the cancellation its waits register with (its first registration makes the token's list) and the
    /// totals' texts.</summary>
    private void MakeAhead()
    {
        if (_madeAhead)
        {
            return;
        }

        _madeAhead = true;
        RuntimeHelpers.RunClassConstructor(typeof(UIMotionPreset).TypeHandle);
        // The totals' texts of the amounts a battle gives, made now in the language shown (a flight lands one of them).
        KeepTotalTextsAhead();
        DestroyCancellationToken.Register(static () => { }).Dispose();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Active, this))
        {
            Active = null;
        }

        ResetRewardState();
    }

    private bool _madeAhead;

    private static QuietWait Quietly(FrameWait wait) => new(wait);

    /// <summary>A frame wait awaited without a task: it resumes as the wait does, and a cancellation (the controller
    /// was destroyed) returns quietly, so its flights end silently.</summary>
    private readonly struct QuietWait(FrameWait wait)
    {
        public Awaiter GetAwaiter() => new(wait.GetAwaiter());

        public readonly struct Awaiter(FrameWait.Awaiter inner) : System.Runtime.CompilerServices.ICriticalNotifyCompletion
        {
            public bool IsCompleted => inner.IsCompleted;

            public void GetResult()
            {
                try
                {
                    inner.GetResult();
                }
                catch (OperationCanceledException)
                {
                    // The flights end silently.
                }
            }

            public void OnCompleted(Action continuation) => inner.OnCompleted(continuation);

            public void UnsafeOnCompleted(Action continuation) => inner.UnsafeOnCompleted(continuation);
        }
    }

    private static void NotifyCurrency()
    {
        var stage = StageManager.HasInstance ? StageManager.Instance : null;
        stage?.SlotBattle?.PlayerInventory?.CallOnChangeCurrency();
    }

    private bool ValidateEffectReady()
    {
        string? warning = effectRoot == null ? "[GrivelRewardEffectController] effectRoot가 연결되지 않았습니다."
            : coinEnd == null ? "[GrivelRewardEffectController] coinEnd가 연결되지 않았습니다."
            : string.IsNullOrEmpty(uiGrivelEffectName) ? "[GrivelRewardEffectController] uiGrivelEffectName이 비어 있습니다."
            : EffectManager.Instance == null ? "[GrivelRewardEffectController] EffectManager 인스턴스가 없습니다."
            : null;
        if (warning != null)
        {
            Log.Warn(warning);
            return false;
        }

        return true;
    }

    private bool StillPlaying => !IsDestroyed && IsActiveAndEnabled && ReferenceEquals(Active, this);

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask PlayUIRewardAsync(GrivelEffectRequest request, UIMotionPreset preset)
    {
        if (!ValidateEffectReady() || !TryGetRewardStartLocalPosition(request, out var start) || !TryGetRewardEndLocalPosition(request, out var end))
        {
            CompleteRewardImmediately(request.Amount);
            return;
        }

        var count = Math.Clamp(request.Amount, 1, preset.MaxEffectCount);
        _activeRewardEffectCount += count;
        _pendingRewardAmount += request.Amount;
        var flight = TakeFlight(count, lost: false, request.Amount);
        for (var i = 0; i < count; i++)
        {
            if (!SpawnUIGrivel(start, end, preset, flight))
            {
                flight.Reached(Vector3.Zero);
            }

            if (preset.SpawnIntervalMs > 0)
            {
                await Quietly(GameTask.Delay(preset.SpawnIntervalMs / 1000.0, unscaled: false, DestroyCancellationToken));
            }
        }

        while (flight.Remaining >= 1 && StillPlaying)
        {
            await Quietly(GameTask.NextFrame(DestroyCancellationToken));
        }

        KeepIfLanded(flight);
    }

    private void NotifyRewardEffectReached()
    {
        _activeRewardEffectCount = Math.Max(0, _activeRewardEffectCount - 1);
        if (_activeRewardEffectCount > 0 || _pendingRewardAmount < 1)
        {
            return;
        }

        var amount = _pendingRewardAmount;
        ResetRewardState();
        ShowRewardTotal(amount);
    }

    private void ShowRewardTotal(int amount)
    {
        NotifyCurrency();
        if (TryTransformToEffectLocal(coinEnd, out var end))
        {
            RaiseText(end + rewardTextOffset, amount);
        }

        AudioEvents.PlaySfx.Trigger(SoundType.grivelGet);
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask PlayUILostAsync(GrivelEffectRequest request, UIMotionPreset preset)
    {
        if (!ValidateEffectReady() || request.WorldTargetTransform == null
            || !TryWorldToEffectLocal(request.WorldStartPosition, out var start) || !TryTransformToEffectLocal(request.WorldTargetTransform, out var end))
        {
            return;
        }

        var count = Math.Clamp(request.Amount, 1, preset.MaxEffectCount);
        var flight = TakeFlight(count, lost: true, request.Amount);
        for (var i = 0; i < count; i++)
        {
            if (!SpawnUIGrivel(start, end, preset, flight))
            {
                flight.Reached(EffectLocalToWorld(end));
            }

            if (preset.SpawnIntervalMs > 0)
            {
                await Quietly(GameTask.Delay(preset.SpawnIntervalMs / 1000.0, unscaled: false, DestroyCancellationToken));
            }
        }

        while (flight.Remaining >= 1 && StillPlaying)
        {
            await Quietly(GameTask.NextFrame(DestroyCancellationToken));
        }

        KeepIfLanded(flight);
    }

    private void ShowStolenTotal(int amount, Vector3 worldPosition)
    {
        NotifyCurrency();
        var local = effectRoot != null ? effectRoot.WorldToLocal(new Vector2(worldPosition.X, worldPosition.Y)) : Vector2.Zero;
        RaiseText(local + lostTextOffset, amount);
        AudioEvents.PlaySfx.Trigger(SoundType.grivelGet);
    }

    private void RaiseText(Vector2 local, int amount)
    {
        var stage = StageManager.HasInstance ? StageManager.Instance : null;
        ZMUIFloatingTextSpawnEvent.Trigger(floatingTextChannel, local, TotalText(amount), Vector2.UnitY, 1f, stage?.coinColor, false, 1f, false, null, true);
    }

    // The totals' texts ("+16") of amounts under 1,024, in the culture they were written in: a run's rewards and
    // steals stay below it, and the same few land again and again.
    private static readonly string?[] TotalTexts = new string?[1_024];
    private static CultureInfo? _totalTextsCulture;

    private static void KeepTotalTextsAhead()
    {
        for (var i = 0; i < TotalTexts.Length; i++)
        {
            _ = TotalText(i);
        }
    }

    internal static string TotalText(int amount)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _totalTextsCulture))
        {
            Array.Clear(TotalTexts);
            _totalTextsCulture = culture;
        }

        if (amount < 0 || amount >= TotalTexts.Length)
        {
            return string.Create(culture, $"+{amount:#,0}");
        }

        return TotalTexts[amount] ??= string.Create(culture, $"+{amount:#,0}");
    }

    private bool SpawnUIGrivel(Vector2 localStartPos, Vector2 localEndPos, UIMotionPreset preset, Flight flight)
    {
        var manager = EffectManager.Instance;
        if (manager == null || effectRoot == null || string.IsNullOrEmpty(uiGrivelEffectName))
        {
            return false;
        }

        if (preset.LocalSpawnRadius > 0f)
        {
            localStartPos += EffectRandom.InsideUnitCircle() * preset.LocalSpawnRadius;
        }

        var request = new EffectRequest(uiGrivelEffectName, loop: true, parent: effectRoot.GameObject, localPos: new Vector3(ToAnchored(localStartPos), 0f));
        AudioEvents.PlaySfx.Trigger(preset.DropSound);

        // Every stage's reward flies as many icons: the pool keeps the icons it grew to.
        manager.GetOrCreatePool(uiGrivelEffectName)!.KeepsGrownHandles = true;
        var handle = manager.Play(request);
        if (handle == null)
        {
            return false;
        }

        var icon = _spareIcons.Count > 0 ? _spareIcons.Pop() : new Icon(this);
        icon.Set(handle, manager, ToAnchored(localEndPos), localEndPos, preset, flight);
        if (!preset.UseJump)
        {
            icon.StartMove();
            return true;
        }

        float x, y;
        if (preset.RandomJump)
        {
            x = EffectRandom.Range(preset.MinJumpXPower, preset.MaxJumpXPower);
            if (EffectRandom.Value > 0.5f)
            {
                x = -x;
            }

            y = EffectRandom.Range(preset.MinJumpYPower, preset.MaxJumpYPower);
        }
        else
        {
            x = preset.FixedJumpXPower;
            y = preset.FixedJumpYPower;
        }

        var jump = handle.AddBehaviour<UIJumpPopBehaviour>();
        jump.SetJump(x, y, preset.JumpDuration, preset.BounceCount);
        jump.OnComplete = icon.StartMoveAction;
        return true;
    }

    // Icons sit under the effect root with centred anchors: their anchored position is measured from its centre.
    private Vector2 ToAnchored(Vector2 local) => effectRoot == null ? local : local - effectRoot.LocalRect.Center;

    private bool TryGetRewardStartLocalPosition(GrivelEffectRequest request, out Vector2 local)
    {
        if (request.HasScreenStartPosition)
        {
            return TryScreenToEffectLocal(request.ScreenStartPosition, out local);
        }

        if (request.StartTransform != null)
        {
            return TryTransformToEffectLocal(request.StartTransform, out local);
        }

        if (request.SequenceType is GrivelEffectSequenceType.RewardFromWorldSingle or GrivelEffectSequenceType.RewardFromWorldBurst)
        {
            return TryWorldToEffectLocal(request.WorldStartPosition, out local);
        }

        if (coinStart != null)
        {
            return TryTransformToEffectLocal(coinStart, out local);
        }

        return TryTransformToEffectLocal(coinEnd, out local);
    }

    private bool TryGetRewardEndLocalPosition(GrivelEffectRequest request, out Vector2 local)
    {
        if (request.HasScreenEndPosition)
        {
            return TryScreenToEffectLocal(request.ScreenEndPosition, out local);
        }

        return TryTransformToEffectLocal(request.EndTransform ?? coinEnd, out local);
    }

    private bool TryScreenToEffectLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return effectRoot != null && effectRoot.ScreenPointToLocal(screen, out local);
    }

    private bool TryTransformToEffectLocal(GameObject? target, out Vector2 local)
    {
        local = default;
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        var rect = target.GetComponent<RectTransform>();
        if (rect != null)
        {
            return TryScreenToEffectLocal(rect.Position, out local);
        }

        return TryWorldToEffectLocal(SceneTransform.Of(target).Position, out local);
    }

    private bool TryWorldToEffectLocal(Vector3 world, out Vector2 local)
    {
        local = default;
        if (worldCamera == null)
        {
            return false;
        }

        var screen = worldCamera.WorldToScreenPoint(world);
        return TryScreenToEffectLocal(new Vector2(screen.X, screen.Y), out local);
    }

    private Vector3 EffectLocalToWorld(Vector2 local) =>
        effectRoot == null ? Vector3.Zero : new Vector3(effectRoot.LocalToWorld(local), 0f);

    /// <summary>The motion numbers of one kind of flight.</summary>
    public readonly record struct UIMotionPreset(
        int MaxEffectCount, int SpawnIntervalMs, float LocalSpawnRadius, bool UseJump, bool RandomJump,
        float FixedJumpXPower, float FixedJumpYPower, float MinJumpXPower, float MaxJumpXPower, float MinJumpYPower, float MaxJumpYPower,
        float JumpDuration, int BounceCount, float FlySpreadMin, float FlySpreadMax, float FlyDurationMin, float FlyDurationMax,
        SoundType DropSound)
    {
        public static UIMotionPreset RewardFromUI { get; } =
            new(10, 10, 0, false, false, 0, 0, 0, 0, 0, 0, 0, 1, 150, 250, 1.3f, 1.6f, SoundType.grivelDrop);

        public static UIMotionPreset RewardSingleFromWorld { get; } =
            new(1, 0, 0, true, false, 140, 90, 0, 0, 0, 0, 0.35f, 1, 120, 180, 0.9f, 1.1f, SoundType.grivelDrop);

        public static UIMotionPreset RewardBurstFromWorld { get; } =
            new(10, 80, 35, true, true, 0, 0, 100, 180, 80, 140, 0.35f, 1, 140, 240, 1.0f, 1.3f, SoundType.grivelDrop);

        public static UIMotionPreset LostBurstFromWorld { get; } =
            new(10, 80, 35, true, true, 0, 0, 100, 180, 80, 140, 0.35f, 1, 140, 240, 1.0f, 1.3f, SoundType.grivelLostDrop);
    }
}
