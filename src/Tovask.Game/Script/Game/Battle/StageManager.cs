using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask;

/// <summary>
/// The conductor of the battle scene, a scene singleton: battle code reaches it, the run, the turn engine and the
/// battlefield through the battle's context. It picks the content flow of the run, initialises the turn engine, spawns
/// the units, resumes the run at its saved state, runs the stage battle, and after a clear pays the scrap reward and
/// opens the perk-card choice and the stage shop; defeat, revive and the end of the battle end here too. It owns the
/// engine's time scale while the battle scene is loaded. The popups it opens go through the UI manager's popup manager.
/// Main thread only; lives with the battle scene.
/// Kept as one class in three files (the stage clear, and the defeat, revive and end of the battle, apart) because every step of the flow works
/// on the same run, turn engine, content flow, battle context and scene cancellation source, and the scene's components
/// reach all of it through the one instance.
/// </summary>
public partial class StageManager : Singleton<StageManager>
{
    /// <summary>The battlefield.</summary>
    public StageObjectManager? objectManager;

    /// <summary>The content flows of the scene, one per content type.</summary>
    public readonly List<IStageContentFlow?> contentFlows = new();

    /// <summary>Colours of the floating texts of healing, shield and messages (damage uses the spawner's own).</summary>
    public Color recoveryColor = new(0.45f, 0.9f, 0.45f);
    public Color shieldColor = new(0.45f, 0.7f, 1f);
    public Color messageColor = Color.White;
    /// <summary>Colour of the scrap-currency amount texts.</summary>
    public Color coinColor = new(1f, 0.82f, 0.3f);

    private TurnEngine? _engine;
    private IStageContentFlow? _contentFlow;
    private bool _paused;
    private string _bgmName = string.Empty;
    private IDisposable? _battleEventSubscription;
    private CancellationTokenSource? _destroyCts;

    /// <summary>The turn engine of the scene.</summary>
    public TurnEngine? TurnEngine
    {
        get => _engine;
        set
        {
            if (_engine != null)
            {
                _engine.OnLoopFailed -= OnTurnLoopFailed;
            }

            _engine = value;
            if (_engine != null)
            {
                _engine.OnLoopFailed -= OnTurnLoopFailed;
                _engine.OnLoopFailed += OnTurnLoopFailed;
            }
        }
    }

    /// <summary>The current run state, or none.</summary>
    public SlotBattleInfo? SlotBattle { get; set; }

    /// <summary>The content flow resolved for the run, or none.</summary>
    public IStageContentFlow? ContentFlow => _contentFlow;

    /// <summary>The battle's services (slot machine, popups, run saving, end request, perk cards); handed to <see cref="InitStage"/>.</summary>
    public IBattleContext Context { get; private set; } = SceneBattleContext.Default;

    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            ApplyTimeScale();
        }
    }

    public bool IsBattleStarted => SlotBattle?.stageState == SlotBattleInfo.StageStateTypes.Battle;

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        _battleEventSubscription ??= EventBus.Subscribe<BattleEvent>(OnBattleEvent);
        ApplyTimeScale();
    }

    protected override void OnDisable()
    {
        _battleEventSubscription?.Dispose();
        _battleEventSubscription = null;
        GameTime.TimeScale = 1f;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _battleEventSubscription?.Dispose();
        _battleEventSubscription = null;
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
        _destroyCts = null;
        TurnEngine = null;

        // The interface outlives the battle: the popups it kept closed for the next stage and its record of the popups
        // asked for hold this run.
        if (Context.HasPopups && Context.Popups is { } ui)
        {
            ui.popupManager.ReleaseKeptClosed();
            ui.ForgetPopupRequests();
        }

        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause || _paused || !Context.HasPopups || !IsBattleStarted || Context.Tutorial is { IsOnTutorial: true })
        {
            return;
        }

        var ui = Context.Popups;
        if (ui != null && ui.popupManager.FindPopup(UIPopupTypes.PausePopup) == null)
        {
            ui.SpawnUIPopup(UIPopupTypes.PausePopup);
        }
    }

    /// <summary>The token of the manager's waits: the caller's when it can be cancelled, else one tied to the manager and the play session.</summary>
    public CancellationToken GetEffectiveToken(CancellationToken token)
    {
        if (token.CanBeCanceled)
        {
            return token;
        }

        if (IsDestroyed)
        {
            return new CancellationToken(canceled: true);
        }

        _destroyCts ??= CancellationTokenSource.CreateLinkedTokenSource(PlaySession.Token);
        return _destroyCts.Token;
    }

    private void OnBattleEvent(BattleEvent evt)
    {
        switch (evt.EventType)
        {
            case BattleEventTypes.StageClear:
                if (!IsDestroyed)
                {
                    _contentFlow?.HandleStageClear(this);
                }

                break;
            case BattleEventTypes.StageFail:
                _contentFlow?.HandleStageFail(this);
                break;
            case BattleEventTypes.ChangeBattleTimeScale:
                ApplyTimeScale();
                break;
        }
    }

    /// <summary>
    /// A turn loop that stopped on an error leaves the battle where the player cannot go on: the stage fails through
    /// the content flow, so the battle ends with its result popup and the player can leave.
    /// </summary>
    private void OnTurnLoopFailed(Exception error)
    {
        var run = SlotBattle;
        if (run == null)
        {
            return;
        }

        if (run.stageState == SlotBattleInfo.StageStateTypes.Battle)
        {
            run.StageFail();
        }
        else if (run.stageState != SlotBattleInfo.StageStateTypes.End)
        {
            BeginStageEnd(false);
        }
    }

    /// <summary>Saves the run through the battle context.</summary>
    public void SaveRun()
    {
        var run = SlotBattle;
        if (run == null)
        {
            return;
        }

        Context.SaveRun(run);
    }

    /// <summary>Runs the perk cards of a trigger through the battle context; nothing without a run. Awaited once, the
    /// awaiter goes on where the cards' routine ended (on the main loop, in that frame).</summary>
    public ConfiguredValueTaskAwaitable TriggerCardsAsync(CardTriggerType type, CancellationToken token)
    {
        var run = SlotBattle;
        return (run == null ? default : Context.TriggerCards(run, type, token)).Resume();
    }

    // ---- initialisation ----

    /// <summary>
    /// Sets the stage up for a run with the battle's services (<paramref name="context"/>, the scene's by default) and
    /// resumes it at its saved state.
    /// </summary>
    public async Task InitStage(SlotBattleInfo? run, CancellationToken token, IBattleContext? context = null)
    {
        Context = context ?? SceneBattleContext.Default;
        SlotBattle = null;
        _contentFlow = null;
        if (run == null)
        {
            Log.Error("[StageManager] SlotBattleInfo is null.");
            return;
        }

        try
        {
            _contentFlow = StageContentFlowResolver.Resolve(run.contentType, contentFlows);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            Log.Error("[StageManager] Stage Content Flow selection failed. " + ex.Message);
            return;
        }

        token = GetEffectiveToken(token);
        SlotBattle = run;
        run.BattleContext = Context;
        ApplyTimeScale();
        Initialization();
        Context.Presenter.PrepareEffects();
        var loaded = run.stageState;
        switch (loaded)
        {
            case SlotBattleInfo.StageStateTypes.Shop:
            case SlotBattleInfo.StageStateTypes.PostBattleChoice:
                await SpawnPlayerAsync(token);
                break;
            case SlotBattleInfo.StageStateTypes.End:
                break;
            default:
                await SpawnPlayerAsync(token);
                await SpawnEnemyAsync(token);
                ResolveAllBattleReferences();
                run.StageRuntimeSkillProcessor?.ApplyRuntimeSkills();
                run.RiskEffectProcessor?.ApplyRuntimeEffects(run.IsLoadedFromSave);
                break;
        }

        if (objectManager != null)
        {
            await objectManager.PrepareStagesAsync(run, token);
        }

        BattleRunStart.KeepUnitIdsToCome(run);
        BuffManager.KeepSourceKeysAhead(run);
        BattleRunStart.KeepEnemyStartStatusRoom(run);
        run.CardManager.WarmTransformCheck();
        run.CardManager.KeepRoomForCards(run.UnitIdsToCome.Count);
        _engine?.KeepLoopCancellations(run, GetEffectiveToken(default));
        _engine?.KeepTurnsAhead(run);
        AnimationState.KeepEntriesAhead(TurnEngine.LoopsToCome(run));
        BuffManager.KeepScratchAhead();
        TableBootstrap.StageStatEffect.KeepGroupsAhead();
        run.statModifierManager.KeepRoomForCardStats(run.UnitIdsToCome.Count);
        KeepClearRoutinesAhead();

        StartBGM();
        switch (loaded)
        {
            case SlotBattleInfo.StageStateTypes.Shop:
                Log.Info("[Resume] Opening Shop...");
                OpenShop(true);
                break;
            case SlotBattleInfo.StageStateTypes.End:
                _BattleEnd(run.Clear);
                break;
            case SlotBattleInfo.StageStateTypes.PostBattleChoice:
                Log.Info("[Resume] Opening post-battle card choice...");
                ResumePostBattleChoiceAsync(token).Forget();
                break;
            default:
                Log.Info(loaded == SlotBattleInfo.StageStateTypes.Battle ? "[Resume] Battle Ready." : "[New] Stage Ready.");
                run.StageReady();
                break;
        }
    }

    /// <summary>The music of the run's stage: nothing without a run, for an empty key or the key already playing;
    /// otherwise the music track is stopped and the stage's music started on it.</summary>
    public void StartBGM()
    {
        var bgm = SlotBattle?.stageData?.bgm;
        if (string.IsNullOrEmpty(bgm) || bgm == _bgmName)
        {
            return;
        }

        _bgmName = bgm;
        Context.Presenter.PlayMusic(bgm);
    }

    /// <summary>The world position of the first enemy formation point (the origin without one).</summary>
    private Vector3 FirstEnemyPointPosition()
    {
        var points = objectManager?.enemiesFormation;
        var point = points is { Count: > 0 } ? points[0] : null;
        return point == null || point.IsDestroyed ? Vector3.Zero : SceneTransform.Of(point).Position;
    }

    public virtual void Initialization()
    {
        if (objectManager != null)
        {
            objectManager.Context = Context;
        }

        _engine?.Init(objectManager, SlotBattle, Context);
    }

    public virtual async Task SpawnPlayerAsync(CancellationToken token)
    {
        if (objectManager != null && SlotBattle?.Player != null)
        {
            await objectManager.RespawnUnitAsync(SlotBattle.Player, token);
        }
    }

    public virtual async Task SpawnEnemyAsync(CancellationToken token)
    {
        if (objectManager != null && SlotBattle?.Enemy != null)
        {
            await objectManager.RespawnUnitAsync(SlotBattle.Enemy, token);
        }
    }

    /// <summary>
    /// Once both units of a restored run stand on the battlefield, binds every restored buff to its caster by the
    /// caster's uuid and takes again the slot-machine effects (reel and symbol locks) of the buffs in force.
    /// </summary>
    public void ResolveAllBattleReferences()
    {
        if (objectManager == null)
        {
            return;
        }

        foreach (var manager in objectManager.activeUnits.Values.Select(o => o.BuffManager).OfType<BuffManager>().ToList())
        {
            manager.ResolveCasterReferences();
            manager.ReapplySystemEffects();
        }
    }

    // ---- stage start ----

    private bool CanStartStage => SlotBattle?.stageState == SlotBattleInfo.StageStateTypes.Ready && _engine?.IsLoopRunning != true;

    /// <summary>Opens the battle-start popup of the content flow when the run is ready; its completion starts the battle.</summary>
    public void StageStart()
    {
        if (!CanStartStage || _contentFlow == null || !Context.HasPopups)
        {
            return;
        }

        // One start record serves every stage, unless a start popup still shows it (a new request then gets its own).
        var popups = Context.Popups?.popupManager;
        var data = _startData != null && popups?.FindPopup(_contentFlow.BattleStartPopupType, _startData) == null ? _startData : new BattleStartData();
        _startData ??= data;
        data.enemyType = SlotBattle!.stageData?.enemyInfo.enemyType ?? EnemyType.Normal;
        data.OnComplete = _onStartComplete ??= OnStartPopupComplete;
        popups?.OpenPopup(_contentFlow.BattleStartPopupType, data);
    }

    private BattleStartData? _startData;
    private Action? _onStartComplete;

    private void OnStartPopupComplete()
    {
        if (CanStartStage)
        {
            StartStageBattleFlowAsync().Forget();
        }
    }

    public async Task StartStageBattleFlowAsync()
    {
        if (!CanStartStage)
        {
            return;
        }

        var token = GetEffectiveToken(default);
        var run = SlotBattle!;
        run.StageStart();
        if (run.stageState != SlotBattleInfo.StageStateTypes.Battle)
        {
            return;
        }

        ApplyTimeScale();
        if (_engine != null)
        {
            await _engine.DelayEndAct(token);
        }

        token.ThrowIfCancellationRequested();
        if (run.stageState != SlotBattleInfo.StageStateTypes.Battle)
        {
            return;
        }

        SaveRun();
        _contentFlow?.HandleStageStarted(this);
        if (_engine != null)
        {
            var saveTurn = _onTurnCompleted ??= OnTurnCompleted;
            _engine.OnTurnCompleted -= saveTurn;
            _engine.OnTurnCompleted += saveTurn;
            _engine.StartLoop(token);
        }
    }

    // Made once: every stage's start subscribes it again.
    private Action<SlotBattleInfo>? _onTurnCompleted;

    private void OnTurnCompleted(SlotBattleInfo run) => SaveRun();

    /// <summary>Sets up the registered next stage after the shop: the loop stopped, the units respawned, the run ready and saved.</summary>
    public async Task StartNextStage(int nextStageId, CancellationToken token)
    {
        token = GetEffectiveToken(token);
        var run = SlotBattle;
        var next = run?.nextStageData;
        if (run == null || next == null || next.id != nextStageId)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[StageManager] 등록된 다음 Stage와 이동 요청이 일치하지 않습니다. Current:{0}, Requested:{1}, Next:{2}",
                run?.stageData?.id.ToString(CultureInfo.InvariantCulture) ?? string.Empty, nextStageId, next?.id.ToString(CultureInfo.InvariantCulture) ?? string.Empty));
            return;
        }

        if (_engine != null)
        {
            await _engine.StopTurnLoopAsync().Resume();
        }

        token.ThrowIfCancellationRequested();
        run.SetupNextStage(nextStageId);
        objectManager?.HideAllObject();
        Context.SlotMachine?.Init();

        await SpawnPlayerAsync(token);
        await SpawnEnemyAsync(token);
        token.ThrowIfCancellationRequested();
        run.StageRuntimeSkillProcessor?.ApplyRuntimeSkills();
        run.RiskEffectProcessor?.ApplyRuntimeEffects(false);
        run.StageReady();
        SaveRun();
    }

    // ---- time scale ----

    public void ApplyTimeScale()
    {
        if (_paused)
        {
            GameTime.TimeScale = 0f;
            return;
        }

        var scale = Timef.timeScale;
        if (IsBattleStarted)
        {
            scale *= GameContext.Repository?.gameOptionInfo?.battleTimeScale ?? 1f;
        }

        GameTime.TimeScale = scale;
    }

    public void Pause()
    {
        if (_paused)
        {
            return;
        }

        _paused = true;
        ApplyTimeScale();
    }

    public void Resume()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        ApplyTimeScale();
    }
}
