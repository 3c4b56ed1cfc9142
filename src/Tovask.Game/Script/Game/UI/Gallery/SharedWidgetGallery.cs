/*
 * Builds one gallery page that shows the game's shared widgets with fixed sample data. Build
 * prepares looks, tables and red-dot flags, adds a GalleryPage behaviour to the root, then stacks
 * six titled sections from top to bottom. Buttons call back into that behaviour, which raises
 * toasts and asks the UI manager for popups, creating the manager when the page is enabled if
 * there is none. Two things go on after the build: reward slots are redrawn once the texts are
 * ready, and GalleryCountdown runs the sample timer each frame. Red-dot state lives in the static
 * RedDotService, not in the page.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The gallery's page of the game's shared widgets and popups (tab "SharedWidgetsTab"): red-dot badges on menu buttons
/// (press one to switch its flag), reward slots, prices and the charge timer, and buttons that raise a toast, open the
/// reward popup and the confirmation popup. Popups open over the page from their templates. For screenshots and for
/// trying the widgets by hand; the back key closes the top popup, else quits the gallery. Built on the main thread the
/// first time its tab is pressed.
/// </summary>
public static class SharedWidgetGallery
{
    public const string Name = "SharedWidgets";

    public static void Register() => GalleryScene.AddPage(Name, "WidgetGallery_Title", "Shared widgets", Build);

    /// <summary>Fills <paramref name="root"/>, a full-canvas page, with the widgets.</summary>
    public static void Build(GameObject root)
    {
        SharedWidgetLooks.RegisterAll();
        _ = AddressablesManager.Instance;
        TableBootstrap.LoadAll(false);
        // Has to come before BuildRedDots, which ends by switching two flags on; a reset after it
        // would lose them.
        RedDotService.Reset();
        // Added before the sections because BuildActions and BuildMorePopups bind their buttons to
        // it. Its ConfirmButton and Toasts stay null until they are assigned during the build.
        var page = root.AddComponent<GalleryPage>();
        BuildRedDots(root);
        BuildRewards(root);
        BuildPrices(root);
        BuildActions(root, page);
        BuildMorePopups(root, page);
        BuildGear(root);
        page.Toasts = SharedWidgetLooks.ToastPresenter();
    }

    /// <summary>
    /// The top value is the height of the upper edge above the parent's bottom, since the anchor is
    /// the bottom left corner and the pivot the top left. The same helper therefore serves the page
    /// and the inside of a section.
    /// </summary>
    private static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>
    /// Makes a titled panel 984 wide with a margin of 48 on the left. It ends at top - height, and
    /// the callers keep 24 between neighbours: the red dots end at 1680 - 330 = 1350 and the
    /// rewards start at 1326. Making a section taller means moving those below it. The returned
    /// panel is the parent for the section's widgets.
    /// </summary>
    private static RectTransform Section(GameObject root, string name, string key, string heading, float top, float height)
    {
        var panel = UiFactory.Panel(root, name, new Vector2(984, height));
        Top(panel, 48, top, 984, height);
        var label = UiFactory.Label(panel.GameObject, "Heading", heading, 28, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(label.RectTransform, 32, height - 16, 920, 40);
        label.GameObject.AddComponent<LookupText>().Set("ui", key, heading);
        return panel;
    }

    private static void BuildRedDots(GameObject root)
    {
        // In each row Badge and Flag are different ids: the dot is bound to Badge while a press
        // switches Flag, so a dot changes only through the relation the service keeps between the
        // two.
        var panel = Section(root, "RedDots", "WidgetGallery_RedDots", "RED DOTS", 1680, 330);
        (string Name, string Key, string Caption, string Icon, RedDotId Badge, RedDotId Flag)[] buttons =
        {
            ("Mail", "WidgetGallery_Mail", "Mail", "envelope", RedDotId.Of(RedDotKey.NoticeMail), RedDotId.Of(RedDotKey.Mail)),
            ("Shop", "WidgetGallery_Shop", "Shop", "coin", RedDotId.Of(RedDotKey.Shop), RedDotId.Of(RedDotKey.Shop_Free)),
            ("Quest", "WidgetGallery_Quest", "Quests", "check", RedDotId.Of(RedDotKey.Quest), RedDotId.Of(RedDotKey.Quest_Daily_Data)),
            ("Hero", "WidgetGallery_Hero", "Heroes", "heart", RedDotId.Of(RedDotKey.Character), RedDotId.Of(RedDotKey.Character_LevelUp, 12)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Buttons 168 wide at steps of 232 start at 56, 288, 520 and 752. Captions begin 20
            // further left and are 40 wider, which keeps them centred on their button.
            var x = 56 + (i * 232);
            var button = UiFactory.Button(panel.GameObject, b.Name + "Button", string.Empty, ButtonStyle.Secondary, new Vector2(168, 168));
            Top(button.RectTransform, x, 270, 168, 168);
            var icon = UiFactory.Icon(button.GameObject, "Icon", b.Icon, 92);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(92, 92));
            icon.Color = UiTheme.Text;
            var caption = UiFactory.Label(panel.GameObject, b.Name + "Caption", b.Caption, 30, UiTheme.Text);
            Top(caption.RectTransform, x - 20, 88, 208, 44);
            caption.GameObject.AddComponent<LookupText>().Set("ui", b.Key, b.Caption);
            SharedWidgetLooks.RedDotBadge(button.GameObject, b.Badge.key, b.Badge.subId);
            // Declared inside the loop so that each handler captures its own flag. A handler that
            // read buttons[i] instead would see i after the loop, which is 4 and out of range.
            var flag = b.Flag;
            button.Clicked += () =>
            {
                // Reads the current state at the moment of the press instead of keeping a copy, so
                // it stays right when something else has changed the flag.
                RedDotService.Set(flag, !RedDotService.IsOn(flag));
                tovask.Audio.AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
            };
        }

        // Quests and Heroes start switched on and the other two are left off, so both looks are
        // visible at once. The sub-id 12 must match the Heroes row above, or a press on that
        // button would switch a different flag.
        RedDotService.Set(RedDotKey.Quest_Daily_Data, true);
        RedDotService.Set(RedDotKey.Character_LevelUp, 12, true);
    }

    private static void BuildRewards(GameObject root)
    {
        var panel = Section(root, "Rewards", "WidgetGallery_Rewards", "REWARD SLOTS", 1326, 340);
        var rewards = GalleryRewards();
        var slots = new List<RewardUI>();
        // Takes exactly four rewards by index, so GalleryRewards must return at least four entries
        // or the build throws.
        for (var i = 0; i < 4; i++)
        {
            var slot = SharedWidgetLooks.RewardSlot(panel.GameObject);
            Top(slot.rectTransform!, 56 + (i * 232), 272, SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
            slot.ShowUI(rewards[i]);
            slots.Add(slot);
        }

        // Not awaited: the rest of the page is built straight away, with the slots showing
        // whatever names are available now.
        RedrawOnceTextsLoad(slots).Forget();
    }

    /// <summary>The page can be the first scene, built before the text tables finish loading: the reward names are
    /// drawn again once they have.</summary>
    private static async Task RedrawOnceTextsLoad(List<RewardUI> slots)
    {
        // Waits only while a manager exists and reports that it is not initialised. With no
        // manager, or a null instance, the pattern lets the wait end at once, so a gallery without
        // localization does not hang here.
        await GameTask.WaitUntil(() => !LocalizationManager.HasInstance || LocalizationManager.Instance is not { IsInitialized: false });
        foreach (var slot in slots)
        {
            // The page may have been torn down during the wait, so slots whose object is gone are
            // skipped.
            if (slot.GameObject is { IsDestroyed: false })
            {
                slot.Refresh();
            }
        }
    }

    private static void BuildPrices(GameObject root)
    {
        var panel = Section(root, "Prices", "WidgetGallery_Prices", "PRICES AND TIMERS", 962, 300);
        var p = panel.GameObject;
        var gold = Color.FromHex("#FFD36B");
        (string Text, float Y)[] lines =
        {
            (SharedLabelText.PriceText(300, false, gold, UiTheme.DangerText, owned: 200), 212),
            (SharedLabelText.PriceText(1500, true, gold, UiTheme.DangerText), 132),
        };
        // Y is the middle line of a row: the icon is 56 high with its top at y + 28 and the label
        // 64 high with its top at y + 32, so both centre on y. The stamina and range rows to the
        // right use the same centres, 212 and 132.
        foreach (var (text, y) in lines)
        {
            var icon = UiFactory.Icon(p, "CoinIcon", "coin", 56);
            Top(icon.RectTransform, 40, y + 28, 56, 56);
            var label = UiFactory.Label(p, "Price", text, 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            Top(label.RectTransform, 112, y + 32, 380, 64);
        }

        var timerIcon = UiFactory.Icon(p, "StaminaIcon", "heart", 56);
        Top(timerIcon.RectTransform, 540, 240, 56, 56);
        var stamina = UiFactory.Label(p, "StaminaCount", "4/5", 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(stamina.RectTransform, 612, 244, 160, 64);
        // The 570 seconds shown here must equal the starting value in GalleryCountdown. That
        // behaviour writes the label only when the whole second changes, so the first text has to
        // come from here.
        var timer = UiFactory.Label(p, "StaminaTimer", SharedLabelText.TimerText(570), 40, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        Top(timer.RectTransform, 780, 244, 170, 64);
        var countdown = p.AddComponent<GalleryCountdown>();
        countdown.Label = timer;
        var range = UiFactory.Label(p, "Range", SharedLabelText.RewardCount(new ConsumeData(ConsumeType.Wealth, 2, 10, 20), false, false), 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(range.RectTransform, 612, 164, 300, 64);
        var rangeIcon = UiFactory.Icon(p, "GemIcon", "gem", 56);
        Top(rangeIcon.RectTransform, 540, 160, 56, 56);
    }

    private static void BuildActions(GameObject root, GalleryPage page)
    {
        var panel = Section(root, "Actions", "WidgetGallery_Actions", "TOASTS AND POPUPS", 638, 200);
        var p = panel.GameObject;
        var toast = UiFactory.Button(p, "ToastButton", "Toast", ButtonStyle.Secondary, new Vector2(280, 120), "spark");
        Top(toast.RectTransform, 40, 140, 280, 120);
        // Relies on the button factory naming its text child "Label"; without that child the build
        // fails here. The lookup then takes over the text, with the English word passed along
        // beside the key.
        toast.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "WidgetGallery_Toast", "Toast");
        toast.Clicked += page.ShowToast;
        var reward = UiFactory.Button(p, "RewardButton", "Rewards", ButtonStyle.Accent, new Vector2(280, 120), "coin");
        Top(reward.RectTransform, 352, 140, 280, 120);
        reward.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "WidgetGallery_RewardPopup", "Rewards");
        // The reward list is made anew on each press, so one popup cannot leave changes in the
        // data of the next.
        reward.Clicked += () => page.OpenPopup(UIPopupTypes.RewardPopup, RewardPopupData.Create(GalleryRewards(), null));
        var confirm = UiFactory.Button(p, "ConfirmButton", "Confirm", ButtonStyle.Primary, new Vector2(280, 120), "check");
        Top(confirm.RectTransform, 664, 140, 280, 120);
        confirm.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "WidgetGallery_Confirm", "Confirm");
        // The texts are looked up at the press, not at the build, so the popup uses the language
        // and tables loaded by then.
        confirm.Clicked += () =>
        {
            var question = YesNoPopupData.Default();
            question.title = Text("WidgetGallery_ConfirmTitle", "Sell this gear?");
            question.description = Text("WidgetGallery_ConfirmMessage", "You receive 300 gold for it.");
            page.OpenPopup(UIPopupTypes.YesNoPopup, question);
        };
        // Handed over so that the page can hide the button when the confirmation popup has no
        // registered template.
        page.ConfirmButton = confirm.GameObject;
    }

    private static void BuildMorePopups(GameObject root, GalleryPage page)
    {
        var panel = Section(root, "MorePopups", "WidgetGallery_MorePopups", "SELL, LEVEL UP, TOGGLE", 414, 200);
        var p = panel.GameObject;
        var sell = UiFactory.Button(p, "SellButton", "Sell", ButtonStyle.Secondary, new Vector2(280, 120), "coin");
        Top(sell.RectTransform, 40, 144, 280, 120);
        sell.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "GearSellPopup_Yes", "Sell");
        sell.Clicked += () =>
        {
            // The with expression fills in a copy and leaves the default data as it was. If the
            // factory yields no view model for the gear, item is null and the popup is still
            // requested.
            var data = GearSellPopupData.Default() with
            {
                description = Text("WidgetGallery_SellMessage", "Sell this gear? It leaves your backpack."),
                item = StageItemVMFactory.GetRuntimeVM(GalleryGearId, 1) is { } vm ? new StageInventoryItem(null, vm) : null,
                price = new ConsumeData(ConsumeType.Wealth, 1, 300),
            };
            page.OpenPopup(UIPopupTypes.GearSellPopup, data);
        };
        var levelUp = UiFactory.Button(p, "LevelUpButton", "Level up", ButtonStyle.Accent, new Vector2(280, 120), "spark");
        Top(levelUp.RectTransform, 352, 144, 280, 120);
        levelUp.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "WidgetGallery_LevelUp", "Level up");
        levelUp.Clicked += () => page.OpenPopup(UIPopupTypes.UserLevelUpPopup, new UserLevelupPopupData(4, 5));
        var auto = SharedWidgetLooks.AnimatedToggle(p, "AutoToggle", "WidgetGallery_Auto", "Auto");
        Top(auto.GameObject.GetComponent<RectTransform>()!, 664, 144, 280, 120);
        // The handler itself flips the selection, so without it a click would only play the sound.
        auto.onClick += toggle =>
        {
            tovask.Audio.AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
            toggle.SetSelected(!toggle.IsSelected);
        };
        auto.SetSelected(true, skipAnimation: true);
    }

    private static void BuildGear(GameObject root)
    {
        var panel = Section(root, "Gear", "WidgetGallery_Gear", "GEAR AND STATS", 190, 176);
        var p = panel.GameObject;
        var (icon, stack) = SharedWidgetLooks.GearTile(p, 96);
        Top(icon.GameObject.GetComponent<RectTransform>()!, 40, 112, 96, 96);
        // Without a view model for the sample gear the tile stays as it was built, and the stat
        // lines below are still filled.
        if (StageItemVMFactory.GetRuntimeVM(GalleryGearId, 1) is { } vm)
        {
            icon.ShowUI(vm.Data);
            stack.ShowUI(new StageInventoryItem(GalleryGearId, vm, stack: 1));
        }

        // Each row is stat, status, factor. The gear adds 15 attack but takes 20 health, so the
        // two lines below show one positive and one negative bonus.
        var baseStats = new GalleryStats((StatusItem.atk, 120, 10), (StatusItem.maxHp, 480, 0));
        var gearStats = new GalleryStats((StatusItem.atk, 15, 0), (StatusItem.maxHp, -20, 0));
        var attack = SharedWidgetLooks.StatLine(p, 390, withBonus: true);
        Top(attack.GameObject.GetComponent<RectTransform>()!, 168, 112, 390, 48);
        attack.ShowUI(baseStats, gearStats, StatusItem.atk);
        var health = SharedWidgetLooks.StatLine(p, 390, withBonus: true);
        Top(health.GameObject.GetComponent<RectTransform>()!, 168, 60, 390, 48);
        health.ShowUI(baseStats, gearStats, StatusItem.maxHp);
        var factor = SharedWidgetLooks.StatLine(p, 360);
        // Set before ShowUI so that this line is already drawn in the mode that uses the factor;
        // its sample gear carries a status of 5 and a fractional factor of 12.5.
        factor.statusType = StatusLabel.StatusType.AppendStatusAndFactor;
        Top(factor.GameObject.GetComponent<RectTransform>()!, 600, 112, 360, 48);
        factor.ShowUI(baseStats, new GalleryStats((StatusItem.atk, 5, 12.5m)), StatusItem.atk);
    }

    /// <summary>Fixed sample stats: (stat, status, factor) rows.</summary>
    private sealed class GalleryStats : IStageStatus
    {
        private readonly Dictionary<StatusItem, (decimal Status, decimal Factor)> _rows;

        /// <summary>
        /// Turns the rows into a lookup by stat. Naming the same stat twice throws, because
        /// ToDictionary refuses duplicate keys.
        /// </summary>
        public GalleryStats(params (StatusItem Stat, decimal Status, decimal Factor)[] rows) =>
            _rows = rows.ToDictionary(r => r.Stat, r => (r.Status, r.Factor));

        /// <summary>
        /// A stat without a row counts as 0 instead of failing, and GetFactor does the same: the
        /// base stats give 120 for atk and 0 for any stat other than atk and maxHp.
        /// </summary>
        public decimal GetStatus(StatusItem statusItem) => _rows.TryGetValue(statusItem, out var r) ? r.Status : 0;

        public decimal GetFactor(StatusItem statusItem) => _rows.TryGetValue(statusItem, out var r) ? r.Factor : 0;
    }

    /// <summary>The support gear shown by the sell confirmation and the gear widgets of the page.</summary>
    private const int GalleryGearId = 105000005;

    /// <summary>
    /// Looks the key up in the "ui" table and uses the fallback when the result is null or empty,
    /// so a popup does not open with a blank text.
    /// </summary>
    private static string Text(string key, string fallback) => LocalizationManager.GetLoc("ui", key, false) is { Length: > 0 } t ? t : fallback;

    /// <summary>
    /// Builds fresh objects on each call: a plain amount, a range of 10 to 20, experience, and a
    /// reward whose result has been replaced by another. BuildRewards depends on there being four.
    /// </summary>
    private static List<ConsumeData> GalleryRewards()
    {
        var converted = new ConsumeData(ConsumeType.Wealth, 2, 30);
        converted.SetRewardResult(new ConsumeData(ConsumeType.Wealth, 1, 3000));
        return [new ConsumeData(ConsumeType.Wealth, 1, 1500), new ConsumeData(ConsumeType.Wealth, 2, 10, 20), new ConsumeData(ConsumeType.Exp, 0, 250), converted];
    }

    /// <summary>Opens popups from their templates over the page and raises the sample toast.</summary>
    private sealed class GalleryPage : Behaviour
    {
        public ToastMessageUI? Toasts { get; set; }

        public GameObject? ConfirmButton { get; set; }

        /// <summary>
        /// Raised through the static ToastMessageUI.ShowToast, not through the Toasts property.
        /// Title and message fall back to English separately, so one missing text does not affect
        /// the other.
        /// </summary>
        public void ShowToast() => ToastMessageUI.ShowToast.Show(0, 0,
            LocalizationManager.GetLoc("ui", "WidgetGallery_ToastTitle", false) is { Length: > 0 } t ? t : "Reward ready",
            LocalizationManager.GetLoc("ui", "WidgetGallery_ToastMessage", false) is { Length: > 0 } m ? m : "A quest reward is waiting in the quest menu.");

        /// <summary>
        /// Does nothing when there is no UI manager, for example when a button is pressed before
        /// the one requested in OnEnable is ready.
        /// </summary>
        public void OpenPopup(UIPopupTypes type, IPopupData? data) => UIManager.Instance?.SpawnUIPopup(type, data);

        protected override void OnEnable()
        {
            // Creates the manager only when none exists and its asset is registered, so an
            // existing one is reused. The creation is not awaited, so the page can be shown before
            // popups can open.
            if (!UIManager.HasInstance && AssetSystem.IsRegistered(UIAssetKeys.UIManager))
            {
                UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null).Forget();
            }

            // Checked again on each enable, so the button's visibility follows whether the
            // template is registered at that time.
            ConfirmButton?.SetActive(AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.YesNoPopup)));
        }
    }

    /// <summary>The sample charge timer counting down once a second.</summary>
    private sealed class GalleryCountdown : Behaviour
    {
        private float _left = 570;

        public Label? Label { get; set; }

        protected override void Update()
        {
            var before = (int)_left;
            // Unscaled time keeps the countdown running when the game's time scale is changed, and
            // the floor of 0 stops it from going negative.
            _left = Math.Max(0, _left - GameTime.UnscaledDeltaTime);
            // Compares whole seconds so that the label is rewritten once a second, not each frame.
            // Going from 569.01 to 568.99 turns 569 into 568 and writes; 568.99 to 568.97 does
            // not. Since fractions are cut off, the text reaches zero as soon as less than one
            // second is left.
            if ((int)_left != before && Label != null)
            {
                Label.Text = SharedLabelText.TimerText((int)_left);
            }
        }
    }
}
