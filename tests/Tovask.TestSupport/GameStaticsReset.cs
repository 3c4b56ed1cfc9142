/*
 * Puts process-wide state back to a starting point in one straight run of calls from a single
 * method. Many classes clear themselves through a reset method of their own, while replaceable
 * hooks (delegates, overrides, service instances) are assigned here, either to null or to a
 * working default. A new static is covered only if its class's reset or this list handles it.
 * Nothing catches an exception, so one thrown midway leaves the later statics as they were.
 */
using tovask.Backend.Functions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Clears every static of the game, the local back end and the engine, so that a tool or a test can start a fresh
/// game in the same process. Main thread; never while a game is meant to keep running.
/// </summary>
public static class GameStaticsReset
{
    public static void ResetAll()
    {
        GrowthSnapshotService.Reset();
        GrowthRedDotService.Reset();
        LobbyPresentationQueue.Clear();
        ContentOpenService.Reset();
        ProductPresentationService.Reset();
        ProductPurchaseService.ResetForTests();
        MarketReviewService.StorageContextOverride = null;
        SystemUrlOpener.ResetForTests();
        SettingLanguagePopup.ChangeLanguageOverride = null;
        // A lambda, so Current is read at each call and not frozen at the moment of the reset.
        GoogleAuthDesktop.Settings = () => GoogleDesktopSettings.Current;
        LinkSettings.Use(null);
        GameContext.ResetInstance();
        GameContext.TutorialPresenter = null;
        // This hook and the next go back to the game's own services and not to null, so a
        // replacement set by an earlier test does not carry over.
        GameContext.IsContentOpen = ContentOpenService.IsOpen;
        GameContext.GuideScenarioPreparer = tovask.Tutorial.TutorialScenarioService.PrepareGuideScenario;
        tovask.Tutorial.TutorialScenarioService.Reset();
        tovask.Tutorial.TutorialPlacementRuntime.Reset();
        tovask.Tutorial.TutorialCompletionRetry.Reset();
        StageInfo.IsStoreSuppressed = StageInfo.IsTutorialRunning;
        FirebasePostManager.ResetInstance();
        FirebaseAPI.ResetStatics();
        HttpPostManager.ResetInstance();
        ImageLoader.ResetForTests();
        DeviceAccountRecovery.ResetForTests();
        WebRequestAPI.ResetStatics();
        GlobalAPI.ResetDefaults();
        PrivateAPI.ResetDefaults();
        AnalyticsEventRouter.Clear();
        ADController.ResetForTests();
        StandInAdNetwork.ResetForTests();
        FirebasePostManager.RemoteAppResolver = null;
        FirebasePostManager.AuthTokenProvider = null;
        FirebaseManager.ResetStatics();
        // The old bridge is closed before its replacement is installed, and the default identity
        // is back in place before the new bridge is constructed.
        LocalGoogleSignInBridge.Close();
        SocialSdk.Current = new LocalSocialSdk();
        LocalGoogleSignInBridge.TestIdentity = LocalGoogleIdentity.Default;
        GoogleAuthNative.Bridge = new LocalGoogleSignInBridge();
        tovask.Backend.Auth.BackendAuth.ResetForTests();
        tovask.Backend.Apps.BackendApp.ResetForTests();
        tovask.Backend.Documents.DocumentDatabase.ResetForTests();
        tovask.Backend.Messaging.LocalMessaging.ResetForTests();
        tovask.Backend.RemoteConfig.RemoteConfigService.ResetForTests();
        // Looks up AuthTokenProvider at each call, so a provider set after the reset is picked up.
        // Until then it is null, as cleared above, and the token is null too.
        FirebaseCloudSaveManager.IdToken = () => FirebasePostManager.AuthTokenProvider?.Invoke();
        FirebaseRemoteConfigManager.ApplicationVersion = () => tovask.Engine.Application.Version;
        LocalFunctionServer.Use(null);
        IAPManager.Use(null);
        StoreBillingManager.ControllerFactory = null;
        StoreBillingManager.Sheet = new StorePurchaseDialogSheet();
        tovask.Backend.Store.StoreController.Use(null);
        tovask.Backend.Store.ReceiptSigner.Use(null);
        tovask.Backend.Store.StoreCatalog.Use(null);
        // Back to the real clock in UTC milliseconds, whatever time source was set before.
        VerifyShopInAppPurchaseHandler.NowMs = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The starting state is on, so switching the server off in one test does not reach the
        // next.
        LocalFunctionServer.Enabled = true;
        LocalStorageContext.ResetForTests();
        ServerDataRequestCache.ResetAll();
        PeriodRefreshService.Reset();
        RedDotService.Reset();
        AutoRewardService.ResetRequestState();
        PassService.Reset();
        CurrentSeasonService.Reset();
        RankingManager.ResetInstance();
        UserProfileManager.ResetInstance();
        RankingEndlessRankingRuntime.Clear();
        RankingSeasonRewardService.Reset();
        QuestNotificationReader.Reset();
        RankingEndlessUIStateService.Reset();
        Timef.Reset();
        AtlasSpriteLoader.Reset();
        FloatingTextObjectPooler.ResetMutualizedPools();
        TableBootstrap.Clear();
        LocalizationManager.ResetForTests();
        ManagedAddressableCatalogService.ResetForTests();
        FirebaseClientTableUpdater.ResetForTests();
        ManagedAddressablesBootstrap.ResetForTests();
        ManagedAddressableStorage.ResetForTests();
        ManagedAddressableRuntimeSettings.Override = null;
        ManagedAddressableContentInstaller.Clock = new StopwatchClock();
        AddressablesManager.ResetForTests();
        AddressableLoadingViewService.Global = null;
        AddressablesManager.StartSceneUi = null;
        CustomSceneManager.ResetForTests();
        UIPopupManager.StandInForMissingTemplates = true;
        // The engine goes last, after the game and back-end resets above have finished with it.
        EngineTestReset.ResetAll();
    }
}
