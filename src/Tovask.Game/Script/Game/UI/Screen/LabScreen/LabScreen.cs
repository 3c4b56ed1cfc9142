using System.Globalization;
using tovask.Audio;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The lab: the account-wide upgrade track of one lab group, its stat totals and one panel for the next step (icon,
/// description, price, tuning level, a gauge of the steps done in the tuning level and a bubble pointing at the coming
/// milestone). Taps reserve the step locally; leaving sends what is pending first. Main thread.
/// </summary>
public class LabScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public int targetGroupId = 1;
    public ScrollRect? scrollRect;
    public List<StatusLabel?> totalStatLabels = new();
    public LabUpgradeItemUI? upgradePanel;
    public GlobalUpgradeSlotUI? globalUpgradeSlot;
#pragma warning restore IDE1006

    private LaboItem? _laboItem;
    private IDisposable? _resourceEvents;

    public LaboItem? LaboItem => _laboItem;

    public override void ShowUI()
    {
        _laboItem = GameContext.Repository?.laboContainer?.GetOrCreate(targetGroupId);
        if (_laboItem != null)
        {
            upgradePanel?.Init(_laboItem, SetDirty);
        }

        base.ShowUI();
        if (scrollRect != null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _resourceEvents?.Dispose();
        _resourceEvents = subscribe ? EventBus.Subscribe<ChangeResource>(_ => upgradePanel?.RefreshPriceBtn()) : null;
        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        globalUpgradeSlot?.ShowUI();
        foreach (var label in totalStatLabels)
        {
            label?.ShowUI(_laboItem, StatusItem.None);
        }

        upgradePanel?.ShowUI();
    }

    public override async Task<bool> OnBackRequestAsync() => (await GrowthSnapshotService.CommitCurrentAsync()).success;
}

/// <summary>The lab's upgrade panel for the next step, with its gauge animations and the milestone effect. Main thread.</summary>
public class LabUpgradeItemUI : UIBase
{
    public const string LevelUpEffect = "Prefab_VFX_Tuning_Levelup";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? turnLevelText;
    public Label? upgradeDesc;
    public Label? shortLevelText;
    public Image? gaugeImage;
    public GameObject? upgradeCard;
    public AddressableImage? statIcon;
    public PriceLabel? upgradePrice;
    public UICommonBtn? upgradeBtn;
    public Animator? btnAnimator;
    public GameObject? vfxParent;
    public LabMilestoneBubbleUI? bubbleUI;
    public float gaugeTweenDuration = 0.18f;
    public float rapidGaugeTweenDuration = 0.1f;
    public float rapidInputThreshold = 0.25f;
    public float milestoneFillDuration = 0.12f;
    public float[] gaugeAmounts = { 0f, 0.24f, 0.44f, 0.63f, 0.82f, 1f };
#pragma warning restore IDE1006

    private LaboItem? _laboItem;
    private Action? _onUpgradeSuccess;
    private bool _isRequesting;
    private bool _isGaugeAnimating;
    private bool _isMilestoneGaugePlaying;
    private Tween? _gaugeTween;
    private float _pendingGaugeTarget;
    private float _lastUpgradeFeedbackTime = -999f;
    private EffectHandle? _upgradeVfxHandle;

    public bool IsGaugeAnimating => _isGaugeAnimating;

    /// <summary>The duration of the last gauge animation started (tests).</summary>
    public float LastGaugeDuration { get; private set; }

    public void Init(LaboItem laboItem, Action onUpgradeSuccess)
    {
        _laboItem = laboItem;
        _onUpgradeSuccess = onUpgradeSuccess;
        if (upgradeBtn != null)
        {
            upgradeBtn.onClick -= OnClickUpgradeBtn;
            upgradeBtn.onClick += OnClickUpgradeBtn;
        }
    }

    /// <summary>The gauge fill of a tuning step: the table entry at the step, or <paramref name="fallback"/> beyond it.</summary>
    public float GaugeAt(int turningStep, float fallback) =>
        turningStep >= 0 && turningStep < gaugeAmounts.Length ? gaugeAmounts[turningStep] : fallback;

    private bool LevelOk => _laboItem?.CheckAccountLevel() == true;

    private bool Affordable => _laboItem?.GetCurrentUpgradeData() is { } row && row.Prices.All(ResourceService.CheckSpend);

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_laboItem is not { } item)
        {
            return;
        }

        if (turnLevelText != null)
        {
            turnLevelText.Text = item.turningLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (item.isMaxLevel)
        {
            if (!_isGaugeAnimating && gaugeImage != null)
            {
                gaugeImage.FillAmount = 1f;
            }

            upgradeCard?.SetActive(false);
            return;
        }

        if (!_isGaugeAnimating && gaugeImage != null)
        {
            gaugeImage.FillAmount = GaugeAt(item.turningStep, gaugeImage.FillAmount);
        }

        upgradeCard?.SetActive(true);
        RefreshPriceBtn();
        var row = item.GetCurrentUpgradeData();
        statIcon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, StatusExtention.FindStatData(row?.statType ?? StatusItem.None)?.largeIcon);
        if (upgradeDesc != null)
        {
            upgradeDesc.Text = item.GetUpgradeDesc();
        }

        var milestone = item.GetLaboDataForTurningStep();
        if (bubbleUI != null)
        {
            if (milestone == null || ReferenceEquals(milestone, row))
            {
                bubbleUI.GameObject.SetActive(false);
            }
            else
            {
                bubbleUI.ShowUI(milestone);
            }
        }
    }

    public void RefreshPriceBtn()
    {
        if (_laboItem is not { } item || item.isMaxLevel)
        {
            return;
        }

        var levelOk = LevelOk;
        upgradeBtn?.SetState(levelOk && Affordable ? CommonBtnState.Normal : CommonBtnState.SoftLock);
        if (levelOk)
        {
            if (item.GetCurrentUpgradeData()?.Prices.FirstOrDefault() is { } price && upgradePrice != null)
            {
                upgradePrice.GameObject.SetActive(true);
                // Dark on the lit button, light on the locked one.
                upgradePrice.mDefaultPriceColor = Affordable ? UiTheme.Background : UiTheme.Text;
                upgradePrice.shortPriceColor = UiTheme.DangerText;
                upgradePrice.ShowUI(price);
            }

            shortLevelText?.GameObject.SetActive(false);
            return;
        }

        upgradePrice?.GameObject.SetActive(false);
        if (shortLevelText != null)
        {
            shortLevelText.GameObject.SetActive(true);
            shortLevelText.Text = LocalizationManager.GetLocFormat("ui", "NeedAccountLevel", item.turningLevel);
        }
    }

    public void OnClickUpgradeBtn(bool success) => OnClickUpgradeBtnAsync(success).Forget();

    public async Task OnClickUpgradeBtnAsync(bool success)
    {
        if (_laboItem is not { } item || _isRequesting)
        {
            return;
        }

        if (!success)
        {
            ShowUpgradeFailedToast();
            return;
        }

        if (item.GetCurrentUpgradeData() is not { } row)
        {
            return;
        }

        if (!row.Prices.All(ResourceService.CheckSpend))
        {
            AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
            Toast(LocalizationManager.GetLoc("ui", "Lab_SortPrice"));
            return;
        }

        var turnLevelUp = ReferenceEquals(row, item.GetLaboDataForTurningStep());
        var previous = gaugeImage?.FillAmount ?? 0f;
        _isRequesting = true;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        var group = item.GetGroupData();
        var result = await GrowthSnapshotService.ReserveLevelUpAsync(GrowthSnapshotType.Labo, item.groupId, item.serverLevel, item.maxLevel,
            target => group != null && target - 2 >= 0 && target - 2 < group.mDatas.Count ? group.mDatas[target - 2].Prices : new List<ConsumeData>());
        _isRequesting = false;
        if (result.success)
        {
            _onUpgradeSuccess?.Invoke();
            PlayUpgradeFeedback(previous, turnLevelUp);
        }
        else
        {
            Log.Warn("Lab Preview LevelUp Failed: " + result.errorCode);
        }
    }

    public void ShowUpgradeFailedToast()
    {
        if (_laboItem is not { } item)
        {
            return;
        }

        if (!LevelOk)
        {
            Toast(LocalizationManager.GetLocFormat("ui", "NeedAccountLevel", item.turningLevel));
        }
        else if (!Affordable)
        {
            Toast(LocalizationManager.GetLoc("ui", "Lab_SortPrice"));
        }
    }

    private static void Toast(string text) => ToastMessageUI.ShowToast.Show(0, 0, string.Empty, text);

    public void PlayUpgradeFeedback(float previousGaugeAmount, bool turnLevelUp)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.upgradeSuccess, 1f, 1f, false);
        if (btnAnimator != null)
        {
            btnAnimator.ResetTrigger("upgrade");
            btnAnimator.SetTrigger("upgrade");
        }

        var now = GameTime.UnscaledTime;
        var rapid = now - _lastUpgradeFeedbackTime <= rapidInputThreshold;
        _lastUpgradeFeedbackTime = now;
        _pendingGaugeTarget = GetCurrentGaugeTarget();
        if (turnLevelUp)
        {
            PlayUpgradeVFX();
            PlayMilestoneGauge(previousGaugeAmount, rapid);
        }
        else if (!_isMilestoneGaugePlaying)
        {
            PlayGaugeFollow(previousGaugeAmount, rapid);
        }
    }

    public float GetCurrentGaugeTarget()
    {
        if (_laboItem is not { } item)
        {
            return 0f;
        }

        return item.isMaxLevel ? 1f : GaugeAt(item.turningStep, gaugeImage?.FillAmount ?? 0f);
    }

    public void ApplyCurrentGaugeTarget()
    {
        if (gaugeImage != null)
        {
            gaugeImage.FillAmount = GetCurrentGaugeTarget();
        }
    }

    public void PlayGaugeFollow(float fromAmount, bool rapidInput)
    {
        if (gaugeImage is not { } gauge)
        {
            return;
        }

        KillGaugeTween();
        _isGaugeAnimating = true;
        gauge.FillAmount = fromAmount;
        LastGaugeDuration = rapidInput ? rapidGaugeTweenDuration : gaugeTweenDuration;
        var tween = Tweens.To(() => gauge.FillAmount, v => gauge.FillAmount = v, _pendingGaugeTarget, LastGaugeDuration);
        tween.Ease = Ease.OutQuad;
        tween.IsUnscaled = true;
        tween.Target = gauge;
        tween.Completed += () =>
        {
            _gaugeTween = null;
            _isGaugeAnimating = false;
            ApplyCurrentGaugeTarget();
        };
        _gaugeTween = tween;
    }

    public void PlayMilestoneGauge(float fromAmount, bool rapidInput)
    {
        if (gaugeImage is not { } gauge)
        {
            return;
        }

        KillGaugeTween();
        _isGaugeAnimating = true;
        _isMilestoneGaugePlaying = true;
        gauge.FillAmount = fromAmount;
        var tween = Tweens.To(() => gauge.FillAmount, v => gauge.FillAmount = v, 1f, milestoneFillDuration);
        tween.Ease = Ease.OutCubic;
        tween.IsUnscaled = true;
        tween.Target = gauge;
        tween.Completed += () =>
        {
            _gaugeTween = null;
            _isMilestoneGaugePlaying = false;
            gauge.FillAmount = 0f;
            PlayGaugeFollow(0f, rapidInput);
        };
        _gaugeTween = tween;
    }

    public void KillGaugeTween()
    {
        _gaugeTween?.Kill();
        _gaugeTween = null;
        if (gaugeImage != null)
        {
            Tweens.KillTarget(gaugeImage);
        }
    }

    public void PlayUpgradeVFX()
    {
        ReleaseUpgradeVFX();
        _upgradeVfxHandle = UIManager.PlayUIEffect(LevelUpEffect, vfxParent);
    }

    public void ReleaseUpgradeVFX()
    {
        if (_upgradeVfxHandle != null && !_upgradeVfxHandle.IsDestroyed && _upgradeVfxHandle.GameObject.ActiveSelf)
        {
            _upgradeVfxHandle.Despawn();
        }

        _upgradeVfxHandle = null;
    }

    protected override void OnDisable()
    {
        KillGaugeTween();
        ReleaseUpgradeVFX();
        _isGaugeAnimating = false;
        _isMilestoneGaugePlaying = false;
        base.OnDisable();
    }
}

/// <summary>The bubble pointing at the coming milestone of the lab: its stat's icon; a tap shows what it gives. Main thread.</summary>
public class LabMilestoneBubbleUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
#pragma warning restore IDE1006

    private LaboData? _laboData;

    public void ShowUI(LaboData? laboData)
    {
        _laboData = laboData;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_laboData != null)
        {
            icon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, StatusExtention.FindStatData(_laboData.statType)?.largeIcon);
        }
    }

    public void OnClickBubble()
    {
        if (_laboData == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.TuningUpgradePopup, new TuningUpgradePopupData(_laboData));
    }
}
