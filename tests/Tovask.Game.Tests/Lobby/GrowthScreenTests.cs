/*
 * Exercises growth on a local account, where level-up taps change the client at once and reach the
 * server later as one batch. The constructor records each server call and grants gold and items;
 * the upgrade tests then tap through TapLevelUp and compare the client's Gold and level with
 * ServerGold and ServerLevel. LevelUps filters the recorded calls to show when a batch left and
 * how many were sent. The lab tests set a level in the account before opening the screen, and the
 * last test checks the roster's sorting.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine.Assets;

namespace tovask.Tests.Game.Lobby;

/// <summary>The growth screens and popups over a local account: level-up taps of the upgrade popup go out as one batch,
/// a refused batch rolls back and reloads, the lab's gauge and milestone follow its level, and the roster order.</summary>
public sealed class GrowthScreenTests : LobbyTest
{
    private const int Brann = 101000001;
    private readonly List<LocalCall> _calls = new();

    /// <summary>
    /// The lab screen's template is registered so that the tests can switch to that screen. The
    /// gold pays for the level-ups and the lab steps.
    /// </summary>
    public GrowthScreenTests()
    {
        Do(() =>
        {
            AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.LabScreen), () => UIScreen_LabScreen.Build().GameObject);
            return 0;
        });
        Server.CallReceived += _calls.Add;
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 50_000), new ConsumeData(ConsumeType.Item, 103000001, 100));
    }

    /// <summary>
    /// Changes the client's repository and passes the resulting delta to the account, so both sides
    /// start with equal amounts.
    /// </summary>
    private void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        SetAccount(delta);
    }

    private long Gold => ResourceService.Get((int)ResourceType.gold);

    /// <summary>
    /// Opens a fresh view on each read, so it follows the server and leaves out gold the client has
    /// spent but not yet sent.
    /// </summary>
    private long ServerGold
    {
        get
        {
            using var view = ServerView.Open();
            return ResourceService.GetRaw(view.Repository, ConsumeType.Wealth, (int)ResourceType.gold);
        }
    }

    /// <summary>
    /// Reads the level from the account document by the character's id. A character without an
    /// entry there counts as level 1.
    /// </summary>
    private int ServerLevel => Server.GetAccountDocument().SelectToken("userCharacters[?(@.id==" + Brann + ")].level")?.Value<int>() ?? 1;

    private CharacterUpgradePopup OpenUpgradePopup()
    {
        Do(() =>
        {
            Ui.SpawnUIPopup(UIPopupTypes.CharacterUpgradePopup, new CharacterUpgradePopupData(Brann));
            return 0;
        });
        Settle();
        return Popups.ActivePopups.OfType<CharacterUpgradePopup>().Single();
    }

    /// <summary>
    /// Taps with two steps in between, so that each one is handled by itself while the batch stays
    /// pending.
    /// </summary>
    private void TapLevelUp(CharacterUpgradePopup popup, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Do(() =>
            {
                popup.OnClickLevelUp(true);
                return 0;
            });
            Step(2);
        }
    }

    private List<LocalCall> LevelUps => _calls.Where(c => c.Callable == CharacterLevelUpAPI.CallableName).ToList();

    /// <summary>
    /// Three taps raise the client from level 1 to 4 and spend gold at once, but the server hears
    /// of it in one call with base level 1 and a count of 3.
    /// </summary>
    [Fact]
    public void Taps_in_the_upgrade_popup_go_out_as_one_level_up_a_second_after_the_last_tap()
    {
        var popup = OpenUpgradePopup();
        var gold = Gold;

        TapLevelUp(popup, 3);
        Assert.Equal(4, popup.VM!.Level);
        Assert.True(Gold < gold);
        // At 0.8 seconds the batch must still be waiting; the further 0.5 take it past the one
        // second after the last tap.
        StepSeconds(0.8);
        Assert.Empty(LevelUps);

        StepSeconds(0.5);
        Settle();
        var call = Assert.Single(LevelUps);
        Assert.Equal(Brann, Convert.ToInt32(call.Parameters["characterId"]));
        Assert.Equal(1, Convert.ToInt32(call.Parameters["baseLevel"]));
        Assert.Equal(3, Convert.ToInt32(call.Parameters["levelUpCount"]));
        Assert.Equal(4, ServerLevel);
        Assert.Equal(ServerGold, Gold);
    }

    /// <summary>
    /// The server is moved to level 2 while the client still builds on level 1, so the batch is
    /// refused. The taps' gold comes back and the level becomes the server's 2, not the tapped 3.
    /// </summary>
    [Fact]
    public void A_refused_batch_rolls_the_taps_back_and_reloads_the_account()
    {
        var popup = OpenUpgradePopup();
        var gold = Gold;

        // Another device levelled the character meanwhile: the batch's base level no longer matches.
        Server.Store.Apply(Environment, Server.UserId, new JObject { ["userCharacters"] = new JArray(new JObject { ["id"] = Brann, ["level"] = 2, ["active"] = true }) },
            false, Server.Schema);
        TapLevelUp(popup, 2);
        StepSeconds(1.5);
        Settle();
        // Leaves time for the reload that follows the refusal; the account is compared after that.
        StepSeconds(0.5);

        Assert.Single(LevelUps);
        Assert.False(GrowthSnapshotService.IsDirty);
        Assert.Equal(2, CharacterVMFactory.CreatePlayer(Brann)!.Level);
        Assert.Equal(gold, Gold);
        Assert.Equal(ServerGold, Gold);
        Assert.Same(popup, Popups.ActivePopups.OfType<CharacterUpgradePopup>().Single());
    }

    /// <summary>
    /// No time is stepped between the taps and the back key, so the call comes from the back
    /// request, which answers once the server has level 1 + 2 = 3.
    /// </summary>
    [Fact]
    public void The_back_key_sends_the_pending_taps_before_the_popup_closes()
    {
        var popup = OpenUpgradePopup();
        TapLevelUp(popup, 2);

        var closes = Await(() => popup.OnBackRequestAsync());
        Assert.True(closes);
        Assert.Single(LevelUps);
        Assert.Equal(3, ServerLevel);
    }

    [Fact]
    public void Opening_another_popup_sends_the_pending_taps_first_and_a_quiet_growth_lets_it_open_at_once()
    {
        var handler = new GrowthSnapshotPreTransitionHandler();
        var request = UIPreTransitionRequest.Popup(UIPopupTypes.ChangeCharacterPopup, null, false);
        // With no taps pending the handler declines, and the popup would open without a detour.
        Assert.False(handler.CanHandle(request));

        var popup = OpenUpgradePopup();
        TapLevelUp(popup, 2);
        // Measures the time from the taps to the opening. Staying below the background delay
        // proves that the transition sent the batch and not the timer.
        var tappedAt = tovask.Engine.GameTime.UnscaledTime;
        double GameTimeSinceTaps() => tovask.Engine.GameTime.UnscaledTime - tappedAt;
        Assert.True(handler.CanHandle(request));
        Do(() => Ui.SpawnUIPopup(UIPopupTypes.ChangeCharacterPopup));
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.OfType<ChangeCharacterPopup>().Any(), 100), "the popup did not open");

        Assert.True(GameTimeSinceTaps() < GrowthSnapshotService.BackgroundCommitDelaySeconds);
        Assert.Single(LevelUps);
        Assert.Equal(3, ServerLevel);
        Assert.Single(Popups.ActivePopups.OfType<ChangeCharacterPopup>());
    }

    /// <summary>
    /// The rows fit five levels to a tuning level: level 5 is step 4 of the first, 6 starts the
    /// second, and 22 is step 1 of the fifth with a full gauge.
    /// </summary>
    public static TheoryData<int, int, int, float, bool> LabLevels => new()
    {
        // level, tuning level, tuning step, gauge, bubble shown (the coming milestone is not the current step)
        { 1, 1, 0, 0f, true },
        { 5, 1, 4, 0.82f, false },
        { 6, 2, 0, 0f, true },
        { 22, 5, 1, 1f, false },
    };

    [Theory]
    [MemberData(nameof(LabLevels))]
    public void The_lab_panel_follows_the_level_of_its_twenty_one_step_group(int level, int tuningLevel, int step, float gauge, bool bubble)
    {
        SetAccount(new JObject { ["laboItems"] = new JArray(new JObject { ["groupId"] = 1, ["level"] = level }) });
        Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LabScreen));
        Settle();
        var screen = Assert.IsType<LabScreen>(Screens.CurrentScreen);
        var item = screen.LaboItem!;
        var panel = screen.upgradePanel!;

        Assert.Equal(21, TableBootstrap.Labo.GetGroup(1)!.mDatas.Count);
        // Each of the 21 rows leads one level up from level 1, hence 22. At that level the upgrade
        // card is hidden, as checked last.
        Assert.Equal(22, item.maxLevel);
        Assert.Equal(tuningLevel, item.turningLevel);
        Assert.Equal(step, item.turningStep);
        Assert.Equal(gauge, panel.gaugeImage!.FillAmount, 3);
        Assert.Equal(bubble, panel.bubbleUI!.GameObject.ActiveInHierarchy);
        Assert.Equal(level < 22, panel.upgradeCard!.ActiveSelf);
    }

    /// <summary>
    /// Level 6 needs account level 2, which this account lacks. The button is soft-locked and not
    /// dead: a click still answers with the same text as a toast.
    /// </summary>
    [Fact]
    public void A_lab_step_above_the_account_level_asks_for_the_level_instead_of_its_price()
    {
        SetAccount(new JObject { ["laboItems"] = new JArray(new JObject { ["groupId"] = 1, ["level"] = 6 }) });
        Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LabScreen));
        Settle();
        var panel = ((LabScreen)Screens.CurrentScreen!).upgradePanel!;

        Assert.Equal(CommonBtnState.SoftLock, panel.upgradeBtn!.CurrentState);
        Assert.False(panel.upgradePrice!.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.GetLocFormat("ui", "NeedAccountLevel", 2), panel.shortLevelText!.Text);
        var toasts = Toasts(() => panel.OnClickUpgradeBtn(false));
        Assert.Equal([LocalizationManager.GetLocFormat("ui", "NeedAccountLevel", 2)], toasts);
    }

    /// <summary>
    /// The first tap uses the normal duration, and a second one a few steps later gets the rapid
    /// one. Both still count, taking the lab from level 1 to 3 on the server.
    /// </summary>
    [Fact]
    public void Rapid_lab_taps_shorten_the_gauge_animation()
    {
        Await(() => Screens.ChangeUIScreenAsync(UIScreenTypes.LabScreen));
        Settle();
        var panel = ((LabScreen)Screens.CurrentScreen!).upgradePanel!;

        Do(() => panel.OnClickUpgradeBtnAsync(true));
        Step(1);
        Assert.Equal(panel.gaugeTweenDuration, panel.LastGaugeDuration);
        Step(3);
        Do(() => panel.OnClickUpgradeBtnAsync(true));
        Step(1);
        Assert.Equal(panel.rapidGaugeTweenDuration, panel.LastGaugeDuration);
        StepSeconds(1.5);
        Settle();
        Assert.Equal(3, Repository.laboContainer.Get(1)!.serverLevel);
    }

    /// <summary>
    /// Characters 2 and 3 are both owned at level 3, so the five items granted here put 3 ahead.
    /// The constructor's 100 items do not lift Brann above them, because level is compared before
    /// pieces.
    /// </summary>
    [Fact]
    public void The_roster_lists_owned_characters_first_then_higher_levels_then_more_pieces_then_ids()
    {
        SetAccount(new JObject
        {
            ["userCharacters"] = new JArray(
                new JObject { ["id"] = 101000002, ["level"] = 3, ["active"] = true },
                new JObject { ["id"] = 101000003, ["level"] = 3, ["active"] = true }),
        });
        Grant(new ConsumeData(ConsumeType.Item, 103000003, 5));

        var order = CharacterRoster.Create().Select(vm => vm.Id).ToList();

        Assert.Equal(new[] { 101000003, 101000002, 101000001, 101000004 }, order);
    }
}
