using System.Runtime.CompilerServices;
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Tutorial;

namespace tovask
{
    /// <summary>The turn loop, the lever input with its auto stop, and the choice of each reel's result.</summary>
    public partial class TurnEngine
    {
        /// <summary>Maximum potential respins played in one turn.</summary>
        public const int POTENTIAL_RESPIN_SAFETY_LIMIT = 10;

        private SlotBattleInfo? _battle;
        private CancellationTokenSource? _loopCTS;
        private LoopEnd? _loopEnd;
        private LoopEnd? _runningLoopEnd;
        private SpinInput? _userInputSource;
        private readonly SpinInput _spinInput = new();

        // The symbols each reel stops on, filled anew for every spin (a spin's stops have all run before the next fills it).
        private readonly List<SymbolInfo?> _spinResults = new();

        // Made once: a lambda over the spin's deck and player would make its closure on every spin.
        private Func<SymbolInfo?>? _drawFromBattleDeck;
        private static readonly Func<int> Roll0To99 = static () => GlobalRandom.Range(0, 100);
        private bool _isLoopRunning;
        private float _autoStopElapsed;

        public bool IsLoopRunning => _isLoopRunning;

        public bool IsAutoStopWaiting { get; set; }

        public float AutoStopProgress { get; set; }

        /// <summary>Whether the turn loop waits for the player's lever input.</summary>
        public bool IsWaitingForInput => _userInputSource != null;

        /// <summary>The run bound by <see cref="Init(StageObjectManager?, SlotBattleInfo?)"/>.</summary>
        public SlotBattleInfo? Battle => _battle;

        /// <summary>Raised after every completed turn, once the turn counter advanced: the run is to be saved.</summary>
        public event Action<SlotBattleInfo>? OnTurnCompleted;

        /// <summary>Raised when the turn loop ended with an unexpected error, after its clean-up.</summary>
        public event Action<Exception>? OnLoopFailed;

        /// <summary>The battle's services (slot machine, perk cards); handed to <see cref="Init(StageObjectManager?, SlotBattleInfo?, IBattleContext?)"/>.</summary>
        public IBattleContext Context { get; private set; } = SceneBattleContext.Default;

        private Task RunCardsAsync(SlotBattleInfo battle, CardTriggerType type, CancellationToken token) => Context.TriggerCards(battle, type, token).AsTask();

        /// <summary>Binds the engine to a battlefield and a run, with the battle's services (the scene's by default).</summary>
        public void Init(StageObjectManager? objectManager, SlotBattleInfo? battle, IBattleContext? context = null)
        {
            Context = context ?? SceneBattleContext.Default;
            _objMgr = objectManager;
            _battle = battle;
            ResetExecutionState();
            Context.SlotMachine?.Init(battle, Context);
        }

        /// <summary>The battlefield object of the run's player, or none.</summary>
        public CharacterObject? playerObj =>
            _battle?.Player != null && _objMgr != null && _objMgr.activeUnits.TryGetValue(_battle.Player, out var obj) ? obj as CharacterObject : null;

        public bool IsAutoBattleEnabled => GameContext.Repository?.gameOptionInfo?.isOnBattleAuto == true;

        /// <summary>The tutorial that introduces auto battle; until it is complete, auto battle stays off in chapter 1.</summary>
        public const int AutoBattleTutorialId = 5;

        /// <summary>Auto battle stays off while a tutorial group runs, and in the first chapter until the tutorial that
        /// introduces it is complete.</summary>
        public virtual bool IsAutoBattleBlockedByTutorial
        {
            get
            {
                if (Context.Tutorial is { IsOnTutorial: true })
                {
                    return true;
                }

                var run = _battle;
                if (run == null || !run.IsChapterContent || run.stageData == null)
                {
                    return false;
                }

                if (BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, run.stageData.chapter) is not ChapterData { chapterNumber: 1 })
                {
                    return false;
                }

                var tutorials = GameContext.Repository?.tutorialContainer;
                return tutorials != null && !tutorials.IsComplete(AutoBattleTutorialId);
            }
        }

        public bool IsAutoBattleActive => IsAutoBattleEnabled && !IsAutoBattleBlockedByTutorial;

        /// <summary>Completes a pending lever-input wait; nothing when none is pending.</summary>
        public void TriggerPlayerInput() => _userInputSource?.TrySetResult(0);

        public void TriggerTutorialInput() => TriggerPlayerInput();

        public void ResetAutoStopWait()
        {
            _autoStopElapsed = 0f;
            IsAutoStopWaiting = false;
            AutoStopProgress = 0f;
        }

        /// <summary>Counts unscaled time while auto battle can press the fire button, and presses it when the time is up.</summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        private async ValueTask WaitForAutoStopAsync(SpinInput inputSource, int spin, CancellationToken token)
        {
            ResetAutoStopWait();
            Func<bool>? playedByHandEnds = null;
            while (!token.IsCancellationRequested && ReferenceEquals(_userInputSource, inputSource) && inputSource.Spin == spin)
            {
                if (!IsAutoBattleActive)
                {
                    // Played by hand there is nothing to count: wait, without a wait every frame, until auto battle
                    // is switched on or the input came.
                    ResetAutoStopWait();
                    playedByHandEnds ??= PlayedByHandEnds(inputSource, spin, token);
                    if (await GameTask.WaitUntil(playedByHandEnds, token).WasCanceled())
                    {
                        break;
                    }

                    continue;
                }

                var slot = Context.SlotMachine;
                if (IsAutoBattleActive && Context.Stage != null && slot != null && slot.CanPressFireButton)
                {
                    IsAutoStopWaiting = true;
                    _autoStopElapsed += GameTime.UnscaledDeltaTime;
                    AutoStopProgress = AutoStopDuration > 0f ? Math.Clamp(_autoStopElapsed / AutoStopDuration, 0f, 1f) : 1f;
                    if (_autoStopElapsed >= AutoStopDuration)
                    {
                        if (slot.TryPressFireButton())
                        {
                            return;
                        }

                        ResetAutoStopWait();
                    }
                }
                else
                {
                    ResetAutoStopWait();
                }

                // The loop was stopped: the wait is reset below.
                if (await GameTask.NextFrame(token).WasCanceled())
                {
                    break;
                }
            }

            ResetAutoStopWait();
        }

        // Apart from the wait, so its closure is made only when auto battle is off (not at every spin).
        private Func<bool> PlayedByHandEnds(SpinInput inputSource, int spin, CancellationToken token) =>
            () => IsAutoBattleActive || token.IsCancellationRequested || !ReferenceEquals(_userInputSource, inputSource) || inputSource.Spin != spin;

        /// <summary>Stops the turn loop and ends once its clean-up ran (at once when none runs). A pooled routine: await it
        /// once, with <see cref="PooledRoutine.Resume(ValueTask)"/> on the main loop.</summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        public async ValueTask StopTurnLoopAsync()
        {
            var end = _runningLoopEnd;
            var slot = Context.SlotMachine;
            slot?.SetInputReady(false);
            EnemyPlan.Clear();
            _loopCTS?.Cancel();
            _userInputSource?.TrySetResult(0);
            slot?.StopSlot();
            if (end is { IsAwaited: true })
            {
                await end.WaitAgainAsync();
            }
            else if (end != null)
            {
                await end.WaitAsync().Resume();
            }

            ResetExecutionState();
        }

        /// <summary>Plays turn after turn while the run's stage is in battle. An error other than cancellation is logged and raised on <see cref="OnLoopFailed"/> after the clean-up, so the stage manager can end the battle.</summary>
        public Task ProcessLoop(CancellationToken callerToken) => RunLoopAsync(callerToken).AsTask();

        /// <summary>Starts the loop <see cref="ProcessLoop"/> plays and lets it run, with no task to make (a stage's
        /// start makes none for its loop).</summary>
        public void StartLoop(CancellationToken callerToken) => RunLoopAsync(callerToken).Detach();

        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        private async ValueTask RunLoopAsync(CancellationToken callerToken)
        {
            if (_isLoopRunning)
            {
                Log.Warn("[TurnEngine] 중복 ProcessLoop 실행 요청을 무시합니다.");
                return;
            }

            _isLoopRunning = true;

            // The end of the loop before serves this one once its stop has read it.
            if (_loopEnd is not { IsFree: true })
            {
                _loopEnd = new LoopEnd();
            }

            _loopEnd.Begin();
            _runningLoopEnd = _loopEnd;

            // Cancelled by every stop, the loop's cancellation cannot serve the next loop: it takes one made ahead.
            _loopCTS?.Dispose();
            _loopCTS = TakeLoopCancellation(callerToken);
            var token = _loopCTS.Token;
            Exception? failure = null;
            try
            {
                await RunTurnsAsync(token).Resume();
            }
            catch (OperationCanceledException)
            {
                // A stop or a battle exit is the normal way out of the loop, not a failure; the loop's own routines
                // return on it, a cancellation thrown by other code on the way (a card trigger's) ends it the same.
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                ResetAutoStopWait();
                _userInputSource = null;
                Context.SlotMachine?.StopSlot();

                _loopCTS?.Dispose();
                _loopCTS = null;
                var end = _runningLoopEnd;
                _runningLoopEnd = null;
                _isLoopRunning = false;
                end?.End();
            }

            if (failure != null)
            {
                Log.Exception(failure, "[TurnEngine] The turn loop stopped on an error.");
                OnLoopFailed?.Invoke(failure);
            }
        }

        // The turn loop's routines end on a stop (the loop's or the spin's token cancelled, or their wait) by returning
        // where the cancellation error would have been thrown, with the same clean-up on the way out and nothing more:
        // a stopped routine answers true, and its caller returns at once.

        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
        private async ValueTask RunTurnsAsync(CancellationToken token)
        {
            var battle = _battle;
            while (battle != null && battle.stageState == SlotBattleInfo.StageStateTypes.Battle)
            {
                var slot = Context.SlotMachine;
                slot?.SetInputReady(false);
                EnemyPlan.Clear();
                battle.RecordRankingTurnStart();
                battle.ResetStatLifetime(StatModifierLifetime.Turn);
                battle.ConditionalEffectProcessor?.ResetTurn();
                battle.BeginPotentialRespinTurn(battle.CurrentTurn);
                battle.ConditionalEffectProcessor?.TriggerTurnStart();
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                if (battle.CurrentTurn == 1)
                {
                    var battleStart = RunCardsAsync(battle, CardTriggerType.BattleStart, token);
                    await battleStart.Quietly();
                    if (battleStart.EndedCanceled() || await EndActAsync(token).Resume())
                    {
                        return;
                    }
                }

                var phaseStart = RunCardsAsync(battle, CardTriggerType.PhaseStart, token);
                await phaseStart.Quietly();
                if (phaseStart.EndedCanceled() || await EndActAsync(token).Resume())
                {
                    return;
                }

                RaisePhaseStarted(CampType.Player);
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                RaisePhaseStarted(CampType.Enemy);
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                RaiseTurnStarted(CampType.Player, battle.CurrentTurn);
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                _PlanEnemyIntents();

                if (await PlaySpinsAsync(battle, slot, token).Resume())
                {
                    return;
                }

                battle.TurnEnd(CampType.Player);
                RaiseTurnEnded(CampType.Player);
                if (battle.stageState != SlotBattleInfo.StageStateTypes.Battle)
                {
                    return;
                }

                RaiseTurnStarted(CampType.Enemy, battle.CurrentTurn);
                if (await PlayEnemyPlanAsync(token).Resume() || await EndActAsync(token).Resume())
                {
                    return;
                }

                RaiseTurnEnded(CampType.Enemy);
                battle.CurrentTurn = battle.CurrentTurn == int.MaxValue ? int.MaxValue : battle.CurrentTurn + 1;
                if (await GameTask.NextFrame(token).WasCanceled())
                {
                    return;
                }

                RaisePhaseEnded(CampType.Player);
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                RaisePhaseEnded(CampType.Enemy);
                if (await EndActAsync(token).Resume())
                {
                    return;
                }

                OnTurnCompleted?.Invoke(battle);
            }
        }

        /// <summary>The spins of the player's turn (the first and its respins); true when it was stopped.</summary>
        [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
        private async ValueTask<bool> PlaySpinsAsync(SlotBattleInfo battle, SlotMachineController? slot, CancellationToken token)
        {
            var naturalRespinCount = 0;
            var firstSpin = true;
            var naturalPending = false;
            var restart = SpinRestartType.None;
            while (true)
            {
                if (slot != null)
                {
                    await slot.StartLeverPull(token);
                }

                var burstType = 0;
                if (firstSpin)
                {
                    if (await GameTask.Delay(0.3, unscaled: false, token).WasCanceled())
                    {
                        return true;
                    }

                    if (battle.IsChapterContent && battle.stageData?.chapterNumber == 1)
                    {
                        Context.Presenter.SetGuideVisible(true);
                    }

                    slot?.SetInputReady(true);
                    var input = _spinInput;
                    input.Begin();
                    _userInputSource = input;
                    WaitForAutoStopAsync(input, input.Spin, token).Detach();
                    bool inputStopped;
                    try
                    {
                        burstType = await input.WaitAsync(token).Resume();
                        inputStopped = input.Stopped;
                    }
                    finally
                    {
                        input.Finish();
                    }

                    if (inputStopped)
                    {
                        return true;
                    }

                    _userInputSource = null;
                    ResetAutoStopWait();
                    if (token.IsCancellationRequested)
                    {
                        return true;
                    }

                    slot?.SetInputReady(false);
                    Context.Presenter.SetGuideVisible(false);
                    Context.Presenter.PlaySound(SoundType.leverSound);
                }
                else
                {
                    // The respin's line is made only for someone listening (its numbers are boxed into the format).
                    if (restart == SpinRestartType.Potential && Log.Listens(LogLevel.Info))
                    {
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Restart] Potential Respin {0}/{1}...", battle.PotentialRespinExecutedThisTurn, POTENTIAL_RESPIN_SAFETY_LIMIT));
                    }
                    else if (restart == SpinRestartType.Natural && Log.Listens(LogLevel.Info))
                    {
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Restart] Natural Respin {0}...", naturalRespinCount));
                    }

                    if (await GameTask.Delay(respinDelay / 1000.0, unscaled: false, token).WasCanceled())
                    {
                        return true;
                    }
                }

                var reels = slot?.reels ?? new List<SlotReel>();
                var results = _spinResults;
                results.Clear();
                TutorialSpinPatternData? spinPattern = null;
                var overridden = battle.IsChapterContent && TutorialScenarioService.TryBeginSpinOverride(out spinPattern);
                try
                {
                    if (!overridden || !TryBuildTutorialSpinResults(spinPattern, results))
                    {
                        if (overridden)
                        {
                            TutorialScenarioService.CompleteSpinOverride();
                            overridden = false;
                        }

                        results.Clear();
                        BuildDefaultSpinResults(burstType, results);
                    }

                    for (var i = 0; i < reels.Count; i++)
                    {
                        if (!reels[i].IsActive || slot == null)
                        {
                            continue;
                        }

                        if (await slot.StopReelAsync(i, i < results.Count ? results[i] : null, token).Resume() ||
                            await GameTask.Delay(slotStopDelay / 1000.0, unscaled: false, token).WasCanceled())
                        {
                            return true;
                        }
                    }

                    if (await GameTask.Delay(processDelay / 1000.0, unscaled: false, token).WasCanceled())
                    {
                        return true;
                    }

                    slot?.ClearAllBurstEffects();
                    for (var i = 0; i < reels.Count; i++)
                    {
                        if (!reels[i].IsActive || slot == null)
                        {
                            continue;
                        }

                        if (await slot.SettleSingleReelAsync(i, token, 0, 0).Resume())
                        {
                            return true;
                        }

                        var controller = playerObj?.BattleActionController;
                        while (controller != null && !controller.IsEndAct)
                        {
                            if (await GameTask.NextFrame(token).WasCanceled())
                            {
                                return true;
                            }
                        }
                    }
                }
                finally
                {
                    if (overridden)
                    {
                        TutorialScenarioService.CompleteSpinOverride();
                    }
                }

                if (await EndActAsync(token).Resume())
                {
                    return true;
                }

                slot?.EngineIdle();

                if (!naturalPending && naturalRespinCount == 0)
                {
                    var chance = battle.Player?.GetStatus(StatusItem.slotRespinChance) ?? 0m;
                    naturalPending = GlobalRandom.Range(0, 100) < chance;
                    if (naturalPending)
                    {
                        Context.Presenter.ShowGearToastFromDeck(battle, StatusItem.slotRespinChance);
                    }
                }

                if (battle.TryConsumePotentialRespin(POTENTIAL_RESPIN_SAFETY_LIMIT))
                {
                    firstSpin = false;
                    restart = SpinRestartType.Potential;
                    continue;
                }

                if (naturalPending)
                {
                    naturalRespinCount++;
                    firstSpin = false;
                    naturalPending = false;
                    restart = SpinRestartType.Natural;
                    continue;
                }

                return false;
            }
        }

        // ---- spin results ----

        /// <summary>Appends one drawn symbol per reel: a burst puts one symbol on the first three reels, a full burst on all.</summary>
        public void BuildDefaultSpinResults(int burstType, List<SymbolInfo?> results)
        {
            var slot = Context.SlotMachine;
            var deck = _battle?.PlayerInventory.Deck;
            var player = _battle?.Player;

            // The deck's top symbol (its symbols sorted by weight) is read only for a player who forces it onto reels.
            var forcesTop = (player?.GetStatus(StatusItem.forceTopGearOnEngines1And2) ?? 0m) > 0m;
            var promoted = SpinResultBuilder.BuildDefault(
                slot?.reels.Count ?? 0,
                burstType,
                player,
                forcesTop ? deck?.TopSymbol : null,
                _drawFromBattleDeck ??= () => DrawWeightedSymbol(_battle?.PlayerInventory.Deck, _battle?.Player),
                Roll0To99,
                results);
            if (promoted)
            {
                Context.Presenter.ShowGearToastFromDeck(_battle, StatusItem.BurstRatio);
            }
        }

        /// <summary>
        /// Appends the symbols a tutorial spin pattern names, one per reel of the machine; false, with the results left
        /// empty and the fault logged, when the pattern has too few reels or names a symbol the deck does not hold.
        /// </summary>
        public bool TryBuildTutorialSpinResults(TutorialSpinPatternData? pattern, List<SymbolInfo?>? results) =>
            SpinResultBuilder.TryBuildTutorial(pattern, Context.SlotMachine?.reels.Count ?? 0, _battle?.PlayerInventory.Deck, results);

        /// <summary>One reel draw from the deck, weighted by the symbols' appearance weight.</summary>
        protected virtual SymbolInfo? DrawWeightedSymbol(TuningDeck? deck, IStageStatus? player) => deck?.GetWeightedRandomSymbol(player);
    }
}
