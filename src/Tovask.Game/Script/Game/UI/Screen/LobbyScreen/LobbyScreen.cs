using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The lobby's screen. Every showing draws the selected character, then queues what the player must see on arrival (the
/// lobby tutorial, the store-review prompt) and opens the lobby presentation queue for this screen, which plays the
/// queued items one at a time (the level-up and unlock popups of the last chapter among them); hiding closes it again.
/// The chapter selector, menus and HUD bars run by themselves. Main thread; pooled by the screen manager.
/// </summary>
public class LobbyScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterModelUI? modelUI;
    public tovask.Engine.UI.Widgets.Label? characterNameText;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        base.ShowUI();
        LobbyPresentationQueue.EnqueueTutorial((int)TutorialStartType.Lobby, LobbyPresentationPriority.OnboardingTutorial, "Lobby Tutorial");
        MarketReviewService.EnqueuePendingRequest();
        LobbyPresentationQueue.EnterLobby(this);
    }

    public override void HideUI()
    {
        LobbyPresentationQueue.ExitLobby(this);
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        LobbyPresentationQueue.ExitLobby(this);
        base.OnDestroy();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        var selected = GameContext.Repository?.formationContainer?.selectedCharacter;
        if (modelUI != null && selected != null)
        {
            modelUI.ShowUI(selected, string.Empty);
        }

        if (characterNameText != null)
        {
            characterNameText.Text = selected?.Data.name ?? string.Empty;
        }
    }

    /// <summary>The outside web form's button: opens the form's address (a setting) in the browser.</summary>
    public void OnClickOnestore()
    {
        LobbyFeedback.Click();
        SystemUrlOpener.OpenWebPage(LinkSettings.Current.OutsideFormUrl);
    }
}
