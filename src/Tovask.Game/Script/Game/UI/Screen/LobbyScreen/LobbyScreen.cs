using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The lobby's screen. Every showing draws the selected character, then queues what the player must see on arrival (the
/// lobby tutorial, the recovery of unfinished store purchases, newly available packages, the store-review prompt) and opens the lobby presentation queue for this screen, which plays the
/// queued items one at a time (the level-up and unlock popups of the last chapter among them); hiding closes it again.
/// The chapter selector, menus and HUD bars run by themselves. Main thread; pooled by the screen manager.
/// </summary>
public class LobbyScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterModelUI? modelUI;
    public tovask.Engine.UI.Widgets.Label? characterNameText;

    /// <summary>The rest of the party behind the selected character, in roster order.</summary>
    public List<CharacterModelUI> companionModels = new();
#pragma warning restore IDE1006

    private readonly List<CharacterVM> _companions = new();
    private CancellationTokenSource? _purchaseRecovery;
    private ProductContainer? _dailyProducts;

    protected override bool FollowsLanguage => true;

    public override void ShowUI()
    {
        base.ShowUI();
        LobbyPresentationQueue.EnqueueTutorial((int)TutorialStartType.Lobby, LobbyPresentationPriority.OnboardingTutorial, "Lobby Tutorial");
        MarketReviewService.EnqueuePendingRequest();
        EnqueuePendingPurchaseRecovery();
        FollowDailyProducts(GameContext.Repository?.productContainer);
        ProductPresentationService.RefreshLobbyPackagePopups();
        LobbyPresentationQueue.EnterLobby(this);
    }

    public override void HideUI()
    {
        LobbyPresentationQueue.ExitLobby(this);
        FollowDailyProducts(null);
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        LobbyPresentationQueue.ExitLobby(this);
        FollowDailyProducts(null);
        _purchaseRecovery?.Cancel();
        _purchaseRecovery?.Dispose();
        _purchaseRecovery = null;
        base.OnDestroy();
    }

    /// <summary>Queues the completion of paid but ungranted store orders, replacing the one of the previous showing.</summary>
    private void EnqueuePendingPurchaseRecovery()
    {
        _purchaseRecovery?.Cancel();
        _purchaseRecovery?.Dispose();
        _purchaseRecovery = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var screenToken = _purchaseRecovery.Token;
        LobbyPresentationQueue.EnqueueAction(async queueToken =>
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(queueToken, screenToken);
            await ProductPurchaseService.ProcessPendingPurchasesAsync(linked.Token);
        }, LobbyPresentationPriority.PendingPurchaseRecovery, "Pending Purchase Recovery");
    }

    /// <summary>While shown, a new server day's product data looks for newly available packages again.</summary>
    private void FollowDailyProducts(ProductContainer? container)
    {
        if (ReferenceEquals(container, _dailyProducts))
        {
            return;
        }

        if (_dailyProducts != null)
        {
            _dailyProducts.OnDailyProductDataInvalidated -= ProductPresentationService.RefreshLobbyPackagePopups;
        }

        _dailyProducts = container;
        if (container != null)
        {
            container.OnDailyProductDataInvalidated += ProductPresentationService.RefreshLobbyPackagePopups;
        }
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

        DrawCompanions(selected);
    }

    private void DrawCompanions(CharacterVM? selected)
    {
        if (companionModels.Count == 0)
        {
            return;
        }

        _companions.Clear();
        if (TableBootstrap.IsCreated && GameContext.Repository != null)
        {
            foreach (var vm in CharacterVMFactory.CreateAllSorted())
            {
                if (vm.IsActive && (selected == null || vm.Id != selected.Id) && _companions.Count < companionModels.Count)
                {
                    _companions.Add(vm);
                }
            }
        }

        for (var i = 0; i < companionModels.Count; i++)
        {
            var model = companionModels[i];
            if (i < _companions.Count)
            {
                // A view model of the same character keeps its figure; another one swaps it.
                if (model.BoundBundle != _companions[i].GetUIBundleName() || !model.IsVisible)
                {
                    model.ShowUI(_companions[i], string.Empty);
                }
            }
            else if (model.IsVisible)
            {
                model.HideUI();
            }
        }
    }

    /// <summary>The outside web form's button: opens the form's address (a setting) in the browser.</summary>
    public void OnClickOnestore()
    {
        LobbyFeedback.Click();
        LobbyFeedback.OpenWebPage(LinkSettings.Current.OutsideFormUrl);
    }
}
