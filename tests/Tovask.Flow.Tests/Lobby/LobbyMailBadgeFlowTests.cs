using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// The kept flow of the lobby while the local back end writes to the player (flows/lobby-mail-badge.script), played
/// headless: the mail badge of the top bar is down, a mail sent by the back end raises it, and a quest reward
/// notification shows its toast.
/// </summary>
[Collection("Global")]
public sealed class LobbyMailBadgeFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-mailbadge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void A_mail_sent_while_the_lobby_is_up_raises_the_mail_badge_and_a_notification_shows_its_toast()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        var toasts = new List<string>();
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.title));
        LobbyStart.Bring(game);
        var badge = GameObject.Find("MailButton")!.FindChild("RedDot")!.GetComponent<RedDotUI>()!;

        var lines = KeptFlows.ReadLines("lobby-mail-badge.script");
        var beforeMail = Array.FindIndex(lines, l => l.StartsWith("hook send-mail", StringComparison.Ordinal));
        var first = InputScriptRunner.Start(string.Join("\n", lines.Take(beforeMail)));
        Assert.True(game.Host.StepUntil(() => first.IsFinished, 600), "the flow did not reach the mail");
        Assert.False(first.Failed, first.FailureMessage);
        Assert.False(RedDotService.IsOn(RedDotKey.Mail));
        Assert.False(badge.CurrentVisible);

        var rest = InputScriptRunner.Start(string.Join("\n", lines.Skip(beforeMail)));
        Assert.True(game.Host.StepUntil(() => RedDotService.IsOn(RedDotKey.Mail), 120), "the mail badge did not rise");
        Assert.True(game.Host.StepUntil(() => rest.IsFinished, 1200), "the flow did not finish");
        GameInput.Override = null;
        Assert.False(rest.Failed, rest.FailureMessage);
        Assert.True(badge.CurrentVisible, "the badge is not shown");
        Assert.Contains(ToastMessageString.GetToastMessage("QuestRewardAvailableTitle"), toasts);
    }
}
