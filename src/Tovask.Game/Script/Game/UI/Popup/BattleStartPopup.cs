using System.Globalization;
using System.Numerics;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The presentation that opens every stage: the player's character and the stage's enemy face each other on a
/// banner, the normal or the boss variant of the banner plays with its sound, and the popup closes by itself and
/// then calls the data's <see cref="BattleStartData.OnComplete"/>. The banner is driven by the animator's integer
/// "State" (0 while the characters load, 1 normal, 2 boss). A popup closed or destroyed before its presentation ended
/// ends quietly, without the completion. Closed, it is kept for the next stage and set back to its look as built
/// before it opens again. Main thread; lives from its first request until the popup manager lets it go.
/// </summary>
public class BattleStartPopup : UIPopup
{
    public const string StateParameter = "State";
    public const string STATE_START = "BattlaStart";
    public const string STATE_NORMAL = "BattleStart_Popup";
    public const string STATE_BOSS = "BattleStart_Popup_Boss";

    /// <summary>The player's looping animation; a figure without it plays <see cref="EnemyAnimation"/>.</summary>
    public const string PlayerAnimation = "Idle_Rest";
    public const string EnemyAnimation = "Idle";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Animator? popupAnimator;
    public RectTransform? playerAnchor;
    public RectTransform? enemyAnchor;
    public EnemyTypeMark? enemyMarkIcon;
    public Label? playerNameText;
    public Label? enemyNameText;
    public Label? stageText;
#pragma warning restore IDE1006

    private readonly Dictionary<RectTransform, ModelInfo> _models = new();
    private CancellationTokenSource? _production;
    private bool _closingItself;
    private BuiltLook? _look;

    /// <summary>The figure placed at an anchor and the key it was made for.</summary>
    public sealed class ModelInfo
    {
        public string modelName = string.Empty;
        public SkeletonAnimation? model;
    }

    /// <summary>The model at an anchor, or none.</summary>
    public SkeletonAnimation? ModelAt(RectTransform anchor) => _models.TryGetValue(anchor, out var info) ? info.model : null;

    protected override bool SetsBackLikeNew => true;

    protected override void Awake()
    {
        base.Awake();
        _look ??= BuiltLook.Take(GameObject);
    }

    public override void PrepareReopen()
    {
        base.PrepareReopen();
        CancelProduction();
        _closingItself = false;
        foreach (var info in _models.Values)
        {
            ReleaseModel(info);
        }

        _models.Clear();
        enemyMarkIcon?.Show(EnemyType.Normal);
        _look?.PutBack();
    }

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _closingItself = false;
        base.ShowUI();
        if (popupAnimator != null)
        {
            popupAnimator.SetInteger(StateParameter, 0);
            popupAnimator.Play(STATE_START, 0, 0f);
        }

        if (popupData is BattleStartData data)
        {
            enemyMarkIcon?.Show(data.enemyType);
            DrawNames();
            _production?.Cancel();
            _production = new CancellationTokenSource();
            _RunProduction(data, _production.Token).Forget();
        }
    }

    public override void HideUI()
    {
        if (!_closingItself)
        {
            CancelProduction();
        }

        base.HideUI();
        foreach (var info in _models.Values)
        {
            ReleaseModel(info);
        }

        _models.Clear();
    }

    protected override void OnDestroy()
    {
        CancelProduction();
        base.OnDestroy();
    }

    private void CancelProduction()
    {
        _production?.Cancel();
        _production?.Dispose();
        _production = null;
    }

    private void DrawNames()
    {
        var run = CurrentRun();
        SetText(playerNameText, UnitName(run?.Player?.characterVM));
        SetText(enemyNameText, UnitName(run?.Enemy?.characterVM));
        var stage = run?.stageData;
        SetText(stageText, stage == null ? string.Empty
            : RankingEndlessFloorHUD.TryGetFloorText(stage, out var floor) ? floor
            : LocalizationManager.GetLocFormat("ui", "BattleStart_Stage", stage.stageNumber));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static string UnitName(CharacterVM? vm) =>
        vm == null ? string.Empty : LocalizationManager.GetLoc("name", vm.Id.ToString(CultureInfo.InvariantCulture));

    private static SlotBattleInfo? CurrentRun() => StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;

    /// <summary>The presentation: the characters, the banner of the enemy's kind with its sound, then the close and
    /// the completion.</summary>
    private async Task _RunProduction(BattleStartData data, CancellationToken token)
    {
        try
        {
            await _CreateProductionCharacters();
            token.ThrowIfCancellationRequested();
            var isBoss = data.enemyType > EnemyType.Elite;
            if (popupAnimator != null)
            {
                var target = isBoss ? STATE_BOSS : STATE_NORMAL;
                popupAnimator.SetInteger(StateParameter, isBoss ? 2 : 1);
                await GameTask.NextFrame(token);
                AudioEvents.PlaySfx.Trigger(isBoss ? SoundType.battleStartBoss : SoundType.battleStart);
                var animator = popupAnimator;
                await GameTask.WaitUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName(target) || animator.GetNextAnimatorStateInfo(0).IsName(target), token);
                await GameTask.WaitUntil(() =>
                {
                    var state = animator.GetCurrentAnimatorStateInfo(0);
                    return state.IsName(target) && state.NormalizedTime >= 1f && !animator.IsInTransition(0);
                }, token);
                await GameTask.EndOfFrame(token);
            }

            token.ThrowIfCancellationRequested();
            _closingItself = true;
            ClosePopup(true);
            await CloseWait();
            data.OnComplete?.Invoke();
        }
        catch (OperationCanceledException)
        {
            // Closed from outside or destroyed during the presentation: it ends without the completion.
        }
    }

    /// <summary>Places the current run's player and enemy at their anchors; a unit without a view model is skipped.</summary>
    private async Task _CreateProductionCharacters()
    {
        var run = CurrentRun();
        if (run == null)
        {
            return;
        }

        if (run.Player?.characterVM is { } player && playerAnchor != null)
        {
            await _SpawnUICharacter(player, playerAnchor, PlayerAnimation);
        }

        if (run.Enemy?.characterVM is { } enemy && enemyAnchor != null)
        {
            await _SpawnUICharacter(enemy, enemyAnchor, EnemyAnimation);
        }
    }

    /// <summary>Places the character's figure at the anchor (reusing the one there when made for the same model) and
    /// starts its looping animation on real time.</summary>
    private Task _SpawnUICharacter(CharacterVM character, RectTransform anchor, string animName)
    {
        var key = character.GetUIBundleName();
        if (!_models.TryGetValue(anchor, out var info))
        {
            info = new ModelInfo();
        }

        if (info.modelName != key || info.model == null || info.model.IsDestroyed)
        {
            ReleaseModel(info);
            info.modelName = key;
            var holder = new GameObject(key, anchor.GameObject);
            holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(anchor.SizeDelta.X, anchor.SizeDelta.Y), new Vector2(0.5f, 0));
            var figure = holder.AddComponent<SkeletonAnimation>();
            if (figure.Load(BattleUnitTemplates.FigureSkeleton))
            {
                figure.Scale = UnitFigureScale * Math.Max(0.1f, character.Data.scale <= 0 ? 1f : character.Data.scale);
                info.model = figure;
            }
            else
            {
                GameObject.Destroy(holder);
                info.model = null;
            }
        }

        if (info.model is { Skeleton: not null } model)
        {
            model.Skeleton.SetSkin(UnitSkins.For(character));
            model.Skeleton.FlipX = character.Data.unitType != UnitTypes.Character;
            model.UnscaledTime = true;
            var name = model.SkeletonData!.FindAnimation(animName) != null ? animName : EnemyAnimation;
            model.AnimationState!.SetAnimation(0, name, true);
            model.Update(0f);
        }

        _models[anchor] = info;
        return Task.CompletedTask;
    }

    /// <summary>Canvas units per figure unit of a banner figure.</summary>
    public const float UnitFigureScale = 2.2f;

    private static void ReleaseModel(ModelInfo info)
    {
        if (info.model is { IsDestroyed: false } model)
        {
            model.AnimationState?.ClearTracks();
            model.Skeleton?.SetToSetupPose();
            GameObject.Destroy(model.GameObject);
        }

        info.model = null;
    }
}
