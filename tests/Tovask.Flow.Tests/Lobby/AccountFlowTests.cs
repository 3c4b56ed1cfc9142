/*
 * Plays a kept input script against a lobby running on a local game in a temporary folder, then
 * checks what it left in the repository, the game's document and the top bar. Templates and scenes
 * are registered before the lobby comes up, and the host is stepped until the script runner
 * finishes. Event handlers meanwhile collect backend calls and opened popups for the assertions
 * that follow.
 */
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The account screens' kept flows played headless. In the lobby (flows/account.script): the mails claimed through
/// the mail button, a notice read, the nickname changed with the rename ticket a mail brought, the icon changed, the
/// music muted and the language switched and back.
/// </summary>
[Collection("Global")]
public sealed class AccountFlowTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so no account saved by another run is
    /// loaded.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-account-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_mail_notice_profile_and_settings_doors_of_the_lobby_play_through()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        var calls = new List<string>();
        var popups = new List<UIPopupTypes>();
        // Subscribed before the lobby comes up, so calls made during its start are recorded too;
        // the popup list starts only afterwards.
        game.Server.CallReceived += call => calls.Add(call.Callable);
        LobbyStart.Bring(game);
        UIManager.Instance!.popupManager.OnPopupOpened += p => popups.Add(p.PopupType);

        var runner = InputScriptRunner.Start(KeptFlows.Read("account.script"));
        // The cap of 6000 makes a stalled script fail here instead of stepping forever.
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 6000), "the flow did not finish");
        // The override is static, so it is cleared before the failure check; a failed script then
        // leaves no scripted input to the next test.
        GameInput.Override = null;
        Assert.False(runner.Failed, runner.FailureMessage);

        // Only presence counts here, not order or repeats.
        foreach (var type in new[]
        {
            UIPopupTypes.MailPopup, UIPopupTypes.RewardPopup, UIPopupTypes.NoticePopup, UIPopupTypes.ProfilePopup,
            UIPopupTypes.ProfileEditNamePopup, UIPopupTypes.ProfileEditProfilePopup, UIPopupTypes.SettingPopup, UIPopupTypes.SettingLanguagePopup,
        })
        {
            Assert.Contains(type, popups);
        }

        var repository = game.Repository;
        Assert.Empty(repository.mailContainer.GetClaimableMails());
        Assert.Equal(10000, repository.wealth.GetQuantity(ResourceType.gold));
        Assert.Equal(40, repository.wealth.GetQuantity(ResourceType.neonStone)); // the ticket paid, not the gems
        Assert.Equal(0, repository.itemContainer.GetQuantity(ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID));
        Assert.Equal("Pilot7", repository.accountInfo.nickName);
        Assert.Equal("Pilot7", GameObject.FindObjectOfType<ProfileUI>()!.nameText!.Text); // the top bar's badge
        // Checked first because an empty id would also equal an empty clipboard.
        Assert.False(string.IsNullOrEmpty(repository.accountInfo.publicUserId));
        Assert.Equal(repository.accountInfo.publicUserId, tovask.Engine.Application.ClipboardText);
        Assert.Equal("Pilot7", game.Document["user"]!.Value<string>("nickName"));
        Assert.Equal(100000002, game.Document["user"]!.Value<int>("iconId"));
        // A read version above the pinned one passes too.
        Assert.True(repository.noticeContainer.LastReadNoticeVersion >= GetNoticesHandler.PinnedNoticeVersion);
        Assert.Contains(MarkNoticesReadAPI.CallableName, calls);
        Assert.True(repository.gameOptionInfo.IsBgmMuted);
        Assert.Equal("en", LocalizationManager.GetCurrentLanguageCode());
        Assert.Equal("en", repository.gameOptionInfo.language);
    }
}
