using System.Globalization;
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The screen of the battle scene: the head-up display of a battle run. It draws the turn counter with the stage's
/// turn limit (the initial cooldown of the stage's runtime skill), shows the turn-over marker and its toast once per
/// stage, shows or hides the pause button, and is where the stage run plays the stage-clear effect
/// (<see cref="PlayUIEffect"/>) and the slot machine the burst toasts (<see cref="PlayToastBurstEffectAsync"/>). It holds
/// the battlefield view with the units and the reels of the slot machine. The battle is read fresh from the account's
/// stage record whenever it is drawn. Main thread; pooled by the screen manager.
/// </summary>
public partial class BattleScreen : UIScreen
{
    public const string TurnOverToastEffect = "UI_Toast_OverTurn";
    public const string BurstToastEffect = "UI_Toast_Burst";
    public const string FullBurstToastEffect = "UI_Toast_Burst_Full";
    public const string CharacterBurstToastEffect = "UI_Toast_Burst_Char";
    public const string CharacterFullBurstToastEffect = "UI_Toast_Burst_Char_Full";
    public const string StageClearEffect = "UI_StageClear";
    public const string StageClearSpecialEffect = "UI_StageClear_Special";

    /// <summary>The tutorial group whose completion shows the pause button in chapter 1.</summary>
    public const int PauseTutorialGroupId = 5;

    public static readonly Color NormalTurnColor = new(238 / 255f, 221 / 255f, 222 / 255f, 1f);
    public static readonly Color TurnOverColor = new(229 / 255f, 84 / 255f, 89 / 255f, 1f);

#pragma warning disable IDE1006 // Field names as the screen's documentation names them.
    public StageLabel? stageLabel;
    public GrivelLabel? grivelLabel;
    public BattleStatusWindow? battleStatusWindow;
    public GameObject? guide;
    public GrivelRewardEffectController? grivelRewardEffectController;
    public GameObject? pauseButtonObj;

    /// <summary>The tutorial's target that is ready from a stage's clear until the next stage gets ready or starts.</summary>
    public tovask.Tutorial.TutorialFocusTarget? stageClearFocusTarget;

    private tovask.Tutorial.TutorialScreen? _tutorialScreen;
    public Label? turnCountText;
    public GameObject? backgroundTurnOver;
    public GameObject? objectTurnOver;

    /// <summary>The caption beside the counter that names the turn limit; hidden for a stage without one.</summary>
    public Label? turnLimitText;

    /// <summary>The two unit panels (HP, shield, buffs and intents), bound to the units on the battlefield.</summary>
    public CharacterBattleUIContainer? characterBattleUIContainer;

    /// <summary>The battlefield with the units, drawn from the stage's object manager.</summary>
    public BattlefieldView? battlefield;

    /// <summary>The five reels and the fire button of the slot machine.</summary>
    public SlotReelsView? reelsView;

    /// <summary>The picture of the stage's map behind the units.</summary>
    public Image? mapBackground;

    // The map asked of the picture's loader last.
    private string? _mapShown;

    /// <summary>The row of the perk cards the run owns, with its tooltip.</summary>
    public UI.OwnedCardsUIDisplay? ownedCards;

    /// <summary>The support-gear toasts of the items whose stats fire.</summary>
    public SupportGearToastUI? gearToasts;

    /// <summary>The skill banners of the player's and the enemies' side.</summary>
    public BattleCutsceneManager? cutscenes;
#pragma warning restore IDE1006

    private TurnEngine? _turnEngine;
    private IDisposable? _battleEvents;
    private int _turnOverStageId;
    private bool _turnOverToastPlayed;
    private int _drawnTurn = -1;
    private int _drawnLimit = -1;
    private SlotBattleInfo? _labelsBattle;

    /// <summary>The current screen of the interface when it is a battle screen, else none.</summary>
    public static BattleScreen? Current =>
        UIManager.HasInstance && UIManager.Instance?.screenManager.CurrentScreen is BattleScreen { IsDestroyed: false } screen ? screen : null;

    /// <summary>Shows or hides the first-spin guide of the current battle screen, if there is one.</summary>
    public static void SetGuideVisible(bool visible) => Current?.guide?.SetActive(visible);

    /// <summary>True while the turn-over toast has been played (or skipped) for the stage last drawn.</summary>
    public bool TurnOverToastPlayed => _turnOverToastPlayed;

    /// <summary>The stage whose turn-over state the screen holds; 0 before the first draw.</summary>
    public int TurnOverStageId => _turnOverStageId;

    private static SlotBattleInfo? CurrentBattle => GameContext.Repository?.stageInfo?.BattleInfo;

    public override void ShowUI()
    {
        MakeReadyAhead();
        base.ShowUI();
        WakeGuide();
        battlefield?.Bind();
        reelsView?.Bind();
        DrawMap();
        characterBattleUIContainer?.ShowUI();
        stageLabel?.ShowUI();
        grivelLabel?.ShowUI();
        battleStatusWindow?.ShowUI();
        _labelsBattle = CurrentBattle;
        SubscribeTurnEngine();
        SynchronizeTurnHud(false);
        RefreshPauseButtonState();
        stageClearFocusTarget?.SetReady(false);
    }

    public override void HideUI()
    {
        base.HideUI();
        Engine.UI.CachedFrame.ReleaseCopyMadeAhead();
        objectTurnOver?.SetActive(false);
        grivelRewardEffectController?.ResetRewardState();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _battleEvents = EventBus.Subscribe<BattleEvent>(OnBusEvent);
            SubscribeTurnEngine();
            if (tovask.Tutorial.TutorialScreen.HasInstance && tovask.Tutorial.TutorialScreen.Instance is { } tutorial)
            {
                _tutorialScreen = tutorial;
                tutorial.OnTutorialStateChanged += OnTutorialStateChanged;
            }
        }
        else
        {
            _battleEvents?.Dispose();
            _battleEvents = null;
            UnsubscribeTurnEngine();
            if (_tutorialScreen != null)
            {
                _tutorialScreen.OnTutorialStateChanged -= OnTutorialStateChanged;
                _tutorialScreen = null;
            }
        }

        return true;
    }

    public void SubscribeTurnEngine()
    {
        if (_turnEngine != null || !StageManager.HasInstance)
        {
            return;
        }

        _turnEngine = StageManager.Instance?.TurnEngine;
        if (_turnEngine != null)
        {
            _turnEngine.OnTurnStarted += OnTurnStarted;
        }
    }

    public void UnsubscribeTurnEngine()
    {
        if (_turnEngine == null)
        {
            return;
        }

        _turnEngine.OnTurnStarted -= OnTurnStarted;
        _turnEngine = null;
    }

    public void OnTurnStarted(CampType camp, int turn)
    {
        if (camp == CampType.Player)
        {
            SynchronizeTurnHud(true);
        }
    }

    public void OnBusEvent(BattleEvent e)
    {
        switch (e.EventType)
        {
            case BattleEventTypes.StageReady:
                stageClearFocusTarget?.SetReady(false);

                // The run may have begun after the screen opened: the views take the current one.
                battlefield?.Bind();
                reelsView?.Bind();
                RebindLabels();
                DrawMap();
                ownedCards?.SetDirty();
                SynchronizeTurnHud(false);
                break;
            case BattleEventTypes.StageStart:
                stageClearFocusTarget?.SetReady(false);
                // A new run's first stage may be readied before the account's record names it: its map is drawn by now.
                DrawMap();
                SynchronizeTurnHud(true);
                break;
            case BattleEventTypes.StageClear:
                stageClearFocusTarget?.SetReady(true);
                break;
        }
    }

    /// <summary>The scrap label and the stat window follow the run they were shown with; a new run rebinds them.</summary>
    private void RebindLabels()
    {
        var battle = CurrentBattle;
        if (battle == null || ReferenceEquals(battle, _labelsBattle))
        {
            return;
        }

        _labelsBattle = battle;
        if (grivelLabel != null && grivelLabel.IsVisible)
        {
            grivelLabel.ShowUI();
        }

        if (battleStatusWindow != null && battleStatusWindow.IsVisible)
        {
            battleStatusWindow.ShowUI();
        }
    }

    /// <summary>The art's picture of a stage's map, or none when the art draws no picture of that name.</summary>
    public static string? MapSpriteOf(BattleStageData? stage) =>
        stage != null && !string.IsNullOrEmpty(stage.map) && Engine.Theme.Art.ArtLibrary.FindSprite(stage.map) != null ? stage.map : null;

    /// <summary>Shows the current stage's map behind the units; without a picture the drawn ground shows.</summary>
    private void DrawMap()
    {
        if (mapBackground == null)
        {
            return;
        }

        // The stage in play first: the account's record may still hold the run before it.
        var live = StageManager.HasInstance ? StageManager.Instance?.SlotBattle?.stageData : null;
        var sprite = MapSpriteOf(live ?? CurrentBattle?.stageData);
        mapBackground.GameObject.SetActive(sprite != null);
        var icon = mapBackground.GameObject.GetOrAddComponent<IconLoader>();
        if (sprite != null && (sprite != _mapShown || icon.RequestedKey == null))
        {
            // The map is loaded from its sheet, which is given back when the screen goes: the lobby's map scenes are
            // templates of the same names, found before the art's sprites by a load by name.
            _mapShown = sprite;
            icon.SetIconFromAtlasAsync(SheetKeyOf(sprite), sprite);
        }
    }

    /// <summary>The address of the art's sheet that draws <paramref name="sprite"/> ("art/maps").</summary>
    private static string SheetKeyOf(string sprite)
    {
        var atlases = Engine.Theme.Art.ArtLibrary.Atlases;
        for (var i = atlases.Count - 1; i >= 0; i--)
        {
            if (atlases[i].Regions.ContainsKey(sprite))
            {
                return "art/" + atlases[i].Name;
            }
        }

        return sprite;
    }

    /// <summary>The turn limit of a stage: the initial cooldown of its runtime skill, 0 for none.</summary>
    public static int GetTurnLimit(BattleStageData? stage)
    {
        if (stage == null || stage.stageRuntimeSkillId < 1 || !TableBootstrap.IsCreated)
        {
            return 0;
        }

        var skill = TableBootstrap.Skill.Get(stage.stageRuntimeSkillId);
        return skill is { initialCooldownTurns: >= 1 } ? skill.initialCooldownTurns : 0;
    }

    /// <summary>Redraws the turn counter and the turn-over state; plays the turn-over toast once per stage when
    /// <paramref name="playToastOnEnter"/> allows it.</summary>
    public void SynchronizeTurnHud(bool playToastOnEnter)
    {
        var battle = CurrentBattle;
        var stage = battle?.stageData;
        if (battle == null || stage == null)
        {
            objectTurnOver?.SetActive(false);
            return;
        }

        var previousStageId = _turnOverStageId;
        if (stage.id != _turnOverStageId)
        {
            _turnOverStageId = stage.id;
            _turnOverToastPlayed = false;
        }

        var limit = GetTurnLimit(stage);
        var turnOver = limit >= 1 && battle.CurrentTurn >= limit;
        if (turnCountText != null)
        {
            if (_drawnTurn != battle.CurrentTurn || string.IsNullOrEmpty(turnCountText.Text))
            {
                turnCountText.Text = BattleHudTexts.TurnText(battle.CurrentTurn);
                _drawnTurn = battle.CurrentTurn;
                PopCounter();
            }

            turnCountText.Color = turnOver ? TurnOverColor : NormalTurnColor;
        }

        DrawTurnLimit(limit, turnOver);
        backgroundTurnOver?.SetActive(turnOver);
        objectTurnOver?.SetActive(turnOver);
        if (previousStageId == 0 && turnOver && battle.IsLoadedFromSave)
        {
            _turnOverToastPlayed = true;
        }

        if (playToastOnEnter && turnOver && !_turnOverToastPlayed)
        {
            _turnOverToastPlayed = true;
            PlayUIEffect(TurnOverToastEffect, true).Forget();
        }
    }

    private void DrawTurnLimit(int limit, bool turnOver)
    {
        if (turnLimitText == null)
        {
            return;
        }

        turnLimitText.GameObject.SetActive(limit >= 1);
        if (limit >= 1 && limit != _drawnLimit)
        {
            turnLimitText.Text = LocalizationManager.GetLocFormat("ui", "BattleScreen_TurnLimit", limit);
            _drawnLimit = limit;
        }

        turnLimitText.Color = turnOver ? TurnOverColor : Engine.Theme.UiTheme.TextDim;
    }

    /// <summary>A short pop of the counter when its number changes, so a new turn is seen.</summary>
    private void PopCounter()
    {
        var rect = turnCountText?.RectTransform;
        if (rect == null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        Tweens.KillTarget(rect);
        _poppedCounter = rect;
        _counterPop ??= Tweens.KeptFloat(s => _poppedCounter!.LocalScale = new Vector2(s, s));
        _counterPop = Tweens.Replay(_counterPop, 1.35f, 1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(rect);
    }

    // The counter's pop is kept and played again at each new turn.
    private Tweener<float>? _counterPop;
    private tovask.Engine.UI.RectTransform? _poppedCounter;

    /// <summary>The group that brings the pause button shows it as it begins (its lesson frames it) and keeps it
    /// once complete.</summary>
    private void OnTutorialStateChanged(bool running) => RefreshPauseButtonState();

    public void RefreshPauseButtonState()
    {
        pauseButtonObj?.SetActive(!ShouldHidePauseButton());
    }

    /// <summary>True in chapter 1 until the tutorial group that introduces pausing runs (its lesson shows the button)
    /// or is complete; true also while the pause popup has no look to open.</summary>
    public bool ShouldHidePauseButton()
    {
        if (!UIAssetInstances.Exists(UIAssetKeys.Popup(UIPopupTypes.PausePopup)))
        {
            return true;
        }

        var battle = CurrentBattle;
        var chapter = battle?.chapterInfo?.chapterData;
        if (chapter == null || chapter.chapterNumber != 1)
        {
            return false;
        }

        var tutorials = GameContext.Repository?.tutorialContainer;
        var teaching = _tutorialScreen is { IsOnTutorial: true, currentGroup.GroupID: PauseTutorialGroupId };
        return !teaching && (tutorials == null || !tutorials.IsComplete(PauseTutorialGroupId));
    }

    /// <summary>The pause button: the button sound, then the pause popup.</summary>
    public void OnClickPause()
    {
        Audio.AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        var ui = UIManager.HasInstance ? UIManager.Instance : null;
        if (ui != null && ui.popupManager.FindPopup(UIPopupTypes.PausePopup) == null)
        {
            ui.SpawnUIPopup(UIPopupTypes.PausePopup);
        }
    }

    private GameObject? EffectParent()
    {
        if (effectRoot != null && !effectRoot.IsDestroyed)
        {
            return effectRoot;
        }

        return UIManager.HasInstance ? UIManager.Instance?.effectRoot : null;
    }

    /// <summary>Plays a screen-space effect over the screen; none without an effect manager or a root, or when the
    /// effect's object was destroyed.</summary>
    public async ValueTask<EffectHandle?> PlayUIEffect(string effectType, bool unscaledTime)
    {
        var manager = EffectManager.Instance;
        var parent = EffectParent();
        if (manager == null || parent == null)
        {
            return null;
        }

        var request = EffectRequest.Default;
        request.effectType = effectType;
        request.parent = parent;
        request.loop = false;
        request.localPosition = Vector3.Zero;
        request.unscaledTime = unscaledTime;
        var handle = await manager.PlayAsync(request);
        return handle == null || handle.IsDestroyed || handle.GameObject.IsDestroyed ? null : handle;
    }

    /// <summary>Plays the burst toast for a reel's symbol with its multiplier (or the potential step's title for a
    /// character burst); the caller does not wait for it.</summary>
    public async Task<EffectHandle?> PlayToastBurstEffectAsync(bool isFull, SymbolInfo? symbolInfo, decimal burstMultiplierValue,
        Vector3 localOffset, CharacterPotentialStepData? burstPotentialStep)
    {
        var manager = EffectManager.Instance;
        var parent = EffectParent();
        if (symbolInfo == null || manager == null || parent == null)
        {
            return null;
        }

        var character = burstPotentialStep != null;
        var key = character
            ? (isFull ? CharacterFullBurstToastEffect : CharacterBurstToastEffect)
            : (isFull ? FullBurstToastEffect : BurstToastEffect);
        var request = EffectRequest.Default;
        request.effectType = key;
        request.parent = parent;
        request.loop = false;
        request.localPosition = Vector3.Zero;
        request.unscaledTime = true;
        var handle = await manager.PlayAsync(request);
        if (handle == null || handle.IsDestroyed || handle.GameObject.IsDestroyed)
        {
            return null;
        }

        if (handle.Renderer is not ToastMessageEffectRenderer toast)
        {
            Log.Warn("[BattleScreen] toast_burst Renderer가 ToastMessageEffectRenderer가 아닙니다.");
            return handle;
        }

        if (character)
        {
            var illust = CurrentBattle?.Player?.characterVM?.Data?.illust ?? string.Empty;
            CharacterPotentialUIResolver.GetDisplayText(burstPotentialStep, out var title, out _);
            toast.SetCharacterData(illust, title);
            return handle;
        }

        var icon = symbolInfo.symbloItem?.itemData?.icon ?? string.Empty;
        var template = LocalizationManager.GetLoc("ui", "BurstEffectText");
        toast.SetData(icon, BurstMessage(template, burstMultiplierValue));
        return handle;
    }

    /// <summary><see cref="FormatBurstMessage"/>, written once per template and multiplier (a burst comes every few turns
    /// with one of a few multipliers; the text depends on the multiplier's value only, not on its written digits).</summary>
    private static string BurstMessage(string template, decimal multiplier)
    {
        if (!BurstMessages.TryGetValue((template, multiplier), out var text))
        {
            if (BurstMessages.Count >= 64)
            {
                BurstMessages.Clear();
            }

            text = FormatBurstMessage(template, multiplier);
            BurstMessages[(template, multiplier)] = text;
        }

        return text;
    }

    private static readonly Dictionary<(string Template, decimal Multiplier), string> BurstMessages = new();

    /// <summary>The burst toast's text: the template with the toast's multiplier
    /// (<see cref="ToastMessageEffectRenderer.FormatMultiplierValue"/>).</summary>
    public static string FormatBurstMessage(string template, decimal multiplier)
    {
        var value = ToastMessageEffectRenderer.FormatMultiplierValue(multiplier);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, value);
        }
        catch (FormatException)
        {
            return template;
        }
    }
}
