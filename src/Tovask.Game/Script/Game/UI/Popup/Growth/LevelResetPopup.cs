/*
 * Shows what a level reset would cost and give back, and sends that reset once per confirmed
 * click. ShowUI resolves the character from the popup data, and _DrawContents rebuilds the view
 * from it whenever a character or resource event marks the popup dirty. A click sets _requesting,
 * which locks the button and refuses back requests until the answer arrives. A failed answer
 * clears the flag for another try, while a successful one leaves it set until the popup closes.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Returns an owned character to level 1 for a fee in neon stone: the character before and after, the gold and
/// experience items the reset gives back, the fee and the button that sends the reset; the refund granted shows in the
/// reward popup, after which this popup closes. Main thread.
/// </summary>
public class LevelResetPopup : UIPopup
{
    public const int ResetLevel = 1;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? beforePortrait;
    public AddressableImage? afterPortrait;
    public CharacterModelUI? beforeModel;
    public CharacterModelUI? afterModel;
    public Label? beforeLevelLabel;
    public Label? afterLevelLabel;
    public RewardUI? goldRefundUI;
    public RewardUI? experienceRefundUI;
    public PriceLabel? resetCostLabel;
    public UICommonBtn? resetButton;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private bool _requesting;
    private IDisposable? _characterEvents;
    private IDisposable? _resourceEvents;

    public CharacterVM? VM => _vm;

    public override void ShowUI()
    {
        // Character and flag are set before the base call, so a draw it leads to sees this
        // opening's state and not the previous one's.
        _vm = popupData is LevelResetPopupData data ? CharacterVMFactory.CreatePlayer(data.characterId) : null;
        _requesting = false;
        base.ShowUI();
    }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(!_requesting);

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Old handles are disposed before new ones are made, so subscribing twice in a row leaves
        // one live handler per event; unsubscribing ends with both fields null.
        _characterEvents?.Dispose();
        _resourceEvents?.Dispose();
        _characterEvents = subscribe ? EventBus.Subscribe<CharacterVMEvent>(e =>
        {
            if (e.IsRelevantTo(BattleContentType.Chapter))
            {
                SetDirty();
            }
        }) : null;
        _resourceEvents = subscribe ? EventBus.Subscribe<ChangeResource>(_ => SetDirty()) : null;
        return true;
    }

    /// <summary>The gold of the refund (an entry of 0 when there is none) and its experience item (none when there is none).</summary>
    public static (ConsumeData Gold, ConsumeData? Experience) SplitRefund(CharacterVM vm)
    {
        var refunds = vm.GetLevelGrowthRefundPreview();
        var gold = refunds.FirstOrDefault(r => r.consumeType == ConsumeType.Wealth && r.consumeId == (int)ResourceType.gold)
                   ?? new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 0);
        // An id of 0 means no piece item is known, and then the first item entry of the refund
        // counts as experience. With piece id 7 and item entries 7 and 12, entry 7 is passed over
        // and 12 is returned.
        var pieceId = vm.PieceItemData?.id ?? 0;
        var experience = refunds.FirstOrDefault(r => r.consumeType == ConsumeType.Item && (pieceId == 0 || r.consumeId != pieceId));
        return (gold, experience);
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        beforePortrait?.SetAtlasSprite(UISpriteAtlas.IconAtlas, vm.Data.largeIcon);
        afterPortrait?.SetAtlasSprite(UISpriteAtlas.IconAtlas, vm.Data.largeIcon);
        beforeModel?.ShowUI(vm, string.Empty);
        afterModel?.ShowUI(vm, string.Empty);
        if (beforeLevelLabel != null)
        {
            beforeLevelLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", vm.Level);
        }

        if (afterLevelLabel != null)
        {
            afterLevelLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", ResetLevel);
        }

        var (gold, experience) = SplitRefund(vm);
        goldRefundUI?.ShowUI(gold);
        if (experienceRefundUI != null)
        {
            // Hiding the slot keeps the item of an earlier draw from staying visible when the
            // refund has none.
            experienceRefundUI.GameObject.SetActive(experience != null);
            if (experience != null)
            {
                experienceRefundUI.ShowUI(experience);
            }
        }

        var fee = vm.LevelGrowthResetCost;
        resetCostLabel?.ShowUI(ConsumeType.Wealth, (int)ResourceType.neonStone, fee);
        // A pending request outranks the other checks: HardLock while it runs, SoftLock at level 1
        // or when neon stone doesn't cover the fee, Normal otherwise.
        resetButton?.SetState(_requesting ? CommonBtnState.HardLock
            : vm.Level < 2 || !ResourceService.Check((int)ResourceType.neonStone, fee) ? CommonBtnState.SoftLock : CommonBtnState.Normal);
    }

    public void OnClickResetLevelGrowth(bool success)
    {
        // Level, fee and pending flag are checked again here, because the drawn button state can
        // be older than the current values.
        if (!success || _vm is not { } vm || _requesting || vm.Level <= 1 || !ResourceService.Check((int)ResourceType.neonStone, vm.LevelGrowthResetCost))
        {
            return;
        }

        _requesting = true;
        SetDirty();
        vm.RequestResetLevelGrowth((ok, _, result) =>
        {
            // The answer can arrive after the popup's object was destroyed, so nothing of it is
            // touched before this check.
            if (GameObject == null || GameObject.IsDestroyed)
            {
                return;
            }

            if (!ok)
            {
                _requesting = false;
                SetDirty();
                return;
            }

            var rewards = ReadRewards(result);
            // Without a UI manager no reward popup can be shown, so the popup closes at once.
            if (!UIManager.HasInstance || UIManager.Instance is not { } ui)
            {
                ClosePopup(true);
                return;
            }

            ui.SpawnUIPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(rewards, () =>
            {
                // The popup may already be gone when the reward popup's callback runs, hence the
                // second check.
                if (GameObject != null && !GameObject.IsDestroyed)
                {
                    ClosePopup(true);
                }
            }));
        });
    }

    /// <summary>The entries of the result's "rewards" array; anything else gives none.</summary>
    public static List<ConsumeData> ReadRewards(JObject? result)
    {
        var list = new List<ConsumeData>();
        if (result?["rewards"] is not JArray array)
        {
            return list;
        }

        foreach (var element in array)
        {
            // Entries that aren't objects are skipped one by one, so an array of object, number,
            // object yields two rewards in their order.
            if (element is JObject entry)
            {
                list.Add(new ConsumeData(entry));
            }
        }

        return list;
    }
}
