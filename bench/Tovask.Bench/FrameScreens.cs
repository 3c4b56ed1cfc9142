using System.Globalization;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;

namespace tovask.Bench;

/// <summary>
/// A screen the frames benchmark plays as a player reaches it: the game started in <paramref name="Scene"/> as the
/// executable starts it (its account on the local back end in a fresh data folder), then the input script
/// <paramref name="Steps"/> (the kept flows' own targets) opens the screen; the benchmark measures it standing once its
/// opening motion ended. <paramref name="Developer"/>: run with the developer switch (the flows' hooks that give the
/// account what the screen needs). <paramref name="Battle"/>: the scene is a chapter battle waiting for the player's
/// spin on its battle screen (the frames benchmark's own set-up; under auto battle with <paramref name="Auto"/>), and
/// <paramref name="Steps"/> start from there. <paramref name="AdWatchSeconds"/>: the stand-in advertisements play this
/// long (when above 0), so that the one the steps open is still counting down through the measured frames and they
/// measure it playing, not its end's reward and close.
/// </summary>
internal sealed record FrameScreen(string Name, string Scene, string Steps, bool Developer = false, int Seed = 1, bool Battle = false, bool Auto = false,
    double AdWatchSeconds = 0)
{
    /// <summary>What the steps wait for at the most, in frames, before the set-up counts as failed.</summary>
    public const int MaxSetUpFrames = 30000;
}

/// <summary>
/// The screens the frames benchmark plays after its own scenes: every screen and popup a player reaches from the boot,
/// the lobby and a battle, each opened the way its kept flow opens it. Main thread.
/// </summary>
internal static class FrameScreens
{
    private const string Lobby = "Lobby";

    /// <summary>The lobby ready, its entrance motion over: what the lobby's doors start from. A second and at least
    /// sixty frames: a busy machine's slow frames have been seen to leave a door shut after one press when the lobby
    /// had stood for a second of few frames; the doors seen shut (the stage info, the battle-ready popup, the notice
    /// tab, the shop's tab and its crate's draw) and the other doors into the measured screens are also pressed until they
    /// open.</summary>
    private const string LobbyReady = "waitfor StartButton 1800\nwait 1s\nwait 60\n";

    /// <summary>The shop screen opened from the shop lobby's tab, its lobby ready as <see cref="LobbyReady"/>'s.</summary>
    private const string ShopOpen = "waitfor ShopTab 1800\nwait 1s\nwait 60\nclickuntil ShopTab ShopScreen\nwaitfor ShopScreen 1200\n";

    /// <summary>The developer hook that gives the account what the growth screens need (gold, pieces, account level 3 and
    /// the first chapter's clear, so the gear screen and the lab are open).</summary>
    private const string GrowthKit = LobbyReady + "hook growth-kit\nwait 0.5s\n";

    /// <summary>The ranking mode opened by the developer hook, with last season's result waiting.</summary>
    private const string EndlessKit = LobbyReady + "hook endless-kit\nhook endless-last-season\nwait 0.5s\nclickuntil RankingButton EndlessEntryButton\nwaitfor EndlessEntryButton 1200\nwait 0.5s\n";

    /// <summary>A chapter run started from the lobby's battle-ready popup, its battle scene in and its start banner gone.</summary>
    private const string IntoBattle = LobbyReady + "clickuntil StartButton BattleReadyPopup/Panel/StartBattle\nwaitfor BattleReadyPopup/Panel/StartBattle 1200\nwait 0.5s\nclick BattleReadyPopup/Panel/StartBattle\nwaitfor FireButton 3600\nwait 2s\nclick FireButton\nwait 0.5s\n";

    /// <summary>How long the advertisement scene's stand-in plays: past its warm-up and a whole run's measured frames in a
    /// slow window (300 frames of up to a fifth of a second), so they show it counting down.</summary>
    private const double AdStands = 120;

    public static readonly FrameScreen[] All =
    [
        new("title", SceneNames.Boot, "waitfor SkipButton 1800\nclick SkipButton\nwaitfor TouchToStart 3600\n"),
        new("stage-info", Lobby, LobbyReady + "clickuntil Element_StageProgress_1/DotBest StageInfoPopup/Panel/Confirm\nwaitfor StageInfoPopup/Panel/Confirm 1200\n"),
        new("battle-ready", Lobby, LobbyReady + "clickuntil StartButton BattleReadyPopup/Panel/StartBattle\nwaitfor BattleReadyPopup/Panel/StartBattle 1200\n"),
        new("gear-detail", Lobby, LobbyReady + "clickuntil StartButton BattleReadyPopup/Panel/StartBattle\nwaitfor BattleReadyPopup/Panel/StartBattle 1200\nwait 0.5s\nclick BattleReadyPopup/Panel/EquippedGears/Slot0/Marks\nwait 0.5s\n"),
        new("locked-menu", Lobby, LobbyReady + "clickuntil QuestButton OkButton\nwaitfor OkButton 1200\n"),
        new("help", Lobby, LobbyReady + "click HelpButton\nwaitfor WebViewPopup/Panel/Close 1200\n"),
        new("tutorial", "DemoBattle", "waitfor TutorialMemoFocus 3600\n"),
        new("perk-cards", BenchBattleScene, "waitfor Card0 20000\n", Battle: true, Auto: true),
        new("stage-shop", "StageShopDemo", "waitfor RerollButton 3600\n"),
        new("pause", BenchBattleScene, "minimise 20\nwaitfor GiveUpButton 1200\n", Battle: true),
        new("result", BenchBattleScene, "minimise 20\nwaitfor GiveUpButton 1200\nwait 0.5s\nclick GiveUpButton\nwaitfor YesButton 1200\nwait 0.3s\nclick YesButton\nwaitfor LobbyButton 3600\n", Battle: true),
        new("heroes", Lobby, GrowthKit + "clickuntil HeroTab CharacterCell_0\nwaitfor CharacterCell_0 1200\n", Developer: true),
        new("hero-upgrade", Lobby, GrowthKit + "clickuntil HeroTab CharacterCell_0\nwaitfor CharacterCell_0 1200\nwait 0.5s\nclick CharacterCell_0\nwait 0.3s\nclick UpgradeButton\nwaitfor CharacterUpgradePopup/Panel/Close 1200\n", Developer: true),
        new("gear", Lobby, GrowthKit + "clickuntil GearTab GearCard_0\nwaitfor GearCard_0 1200\n", Developer: true),
        new("lab", Lobby, GrowthKit + "clickuntil LabTab LabUpgradeButton\nwaitfor LabUpgradeButton 1200\n", Developer: true),
        new("shop", "ShopLobby", ShopOpen),
        new("shop-crates", "ShopLobby", ShopOpen + "wait 0.5s\ndrag Section_Gacha/Heading Title 120\nwait 2s\n"),
        // The drag that brings the crates up glides on after its release as far as the frames' pace takes it: the first
        // crate's buttons can end under the top bar (a press on its ten draws opened the mailbox there), so the reveal
        // presses the second crate's, well below it.
        new("gacha-reveal", "ShopLobby", ShopOpen + "wait 0.5s\ndrag Section_Gacha/Heading Title 120\nwait 0.5s\nclickuntil GachaBox1/Draw1 YesButton\nwaitfor YesButton 1200\nwait 0.3s\nclick YesButton\nwaitfor Button_Skip 1200\nwait 0.3s\nclick Button_Skip\nwait 4s\nwaitfor RewardResultView/TapHint 7200\n"),
        new("crate-odds", "ShopLobby", ShopOpen + "wait 0.5s\ndrag Section_Gacha/Heading Title 120\nwait 0.5s\nclick GachaBox1/OddsButton\nwaitfor GachaPercentPopup 1200\n"),
        new("store-sheet", "ShopLobby", ShopOpen + "wait 0.5s\nclick Section_Package/Showcase/PackageCard/BuyButton\nwaitfor StorePay 1200\n"),
        new("ad", "StageShopDemo", "waitfor RerollButton 3600\nwait 1s\nclick RerollButton\nwait 0.5s\nclick RerollButton\nwait 0.5s\nclick RerollButton\nwait 0.5s\nclick RerollButton\nwaitfor StandInAdOverlay 1200\n", AdWatchSeconds: AdStands),
        new("quests", Lobby, LobbyReady + "hook play-progress\nwait 0.3s\nclickuntil QuestButton QuestPopup/Panel/QuestList/Viewport/Content/QuestItem_0\nwaitfor QuestPopup/Panel/QuestList/Viewport/Content/QuestItem_0 1200\n", Developer: true),
        new("beginner-quests", Lobby, LobbyReady + "click BeginnerQuestButton\nwaitfor BeginnerQuestPopup/Panel/FinalCard/FinalRewardButton 1200\n", Developer: true),
        new("level-pass", Lobby, LobbyReady + "hook play-progress\nwait 0.3s\nclick PassButton\nwaitfor LevelPassPopup/Panel/PassList/Viewport/Content/PassItem_0 1200\n", Developer: true),
        new("auto-reward", Lobby, LobbyReady + "hook play-progress\nwait 0.3s\nclick AutoRewardEntry\nwaitfor AutoRewardPopup/Panel/ClaimButton 1200\n", Developer: true),
        new("mail", Lobby, LobbyReady + "hook send-mail 30\nwait 0.3s\nclickuntil MailButton MailPopup/Panel/AllReceiveButton\nwaitfor MailPopup/Panel/AllReceiveButton 1200\n"),
        new("mail-rewards", Lobby, LobbyReady + "hook send-mail 30\nwait 0.3s\nclickuntil MailButton MailPopup/Panel/AllReceiveButton\nwaitfor MailPopup/Panel/AllReceiveButton 1200\nwait 0.5s\nclick MailPopup/Panel/AllReceiveButton\nwaitfor RewardPopup/Panel/Confirm 1200\n"),
        new("notice", Lobby, LobbyReady + "clickuntil MailButton MailPopup/Panel/AllReceiveButton\nwaitfor MailPopup/Panel/AllReceiveButton 1200\nwait 0.5s\nclickuntil NoticeButton NoticeRow/Header\nwaitfor NoticeRow/Header 1200\nwait 0.3s\nclick NoticeRow/Header\n"),
        new("profile", Lobby, LobbyReady + "click Profile/IconFrame\nwaitfor ProfilePopup/Panel/Close 1200\n"),
        new("nickname", Lobby, LobbyReady + "click Profile/IconFrame\nwaitfor ProfilePopup/Panel/Close 1200\nwait 0.5s\nclick EditNameButton\nwaitfor NicknameInput 1200\n"),
        new("settings", Lobby, LobbyReady + "click MenuButton\nwaitfor SettingPopup/Panel/Close 1200\n"),
        new("endless-entry", Lobby, EndlessKit, Developer: true, Seed: 5),
        new("endless-lobby", Lobby, EndlessKit + "click EndlessEntryButton\nwaitfor EndlessSeasonResultPopup/Panel/Confirm 1200\nwait 0.5s\nclick EndlessSeasonResultPopup/Panel/Confirm\nwaitfor EndlessStartButton 1200\n", Developer: true, Seed: 5),
        new("endless-rank", Lobby, EndlessKit + "click EndlessEntryButton\nwaitfor EndlessSeasonResultPopup/Panel/Confirm 1200\nwait 0.5s\nclick EndlessSeasonResultPopup/Panel/Confirm\nwaitfor EndlessStartButton 1200\nwait 0.5s\nclick EndlessRankButton\nwaitfor EndlessRankPopup/Panel/RewardTab 1200\n", Developer: true, Seed: 5),
        new("endless-shop", Lobby, EndlessKit + "click EndlessEntryButton\nwaitfor EndlessSeasonResultPopup/Panel/Confirm 1200\nwait 0.5s\nclick EndlessSeasonResultPopup/Panel/Confirm\nwaitfor EndlessStartButton 1200\nwait 0.5s\nclick EndlessShopButton\nwaitfor EndlessShopPopup/Panel/SectionList 1200\n", Developer: true, Seed: 5),
    ];

    /// <summary>The scene name of the screens that start from the frames benchmark's battle on its battle screen.</summary>
    public const string BenchBattleScene = "BenchBattle";

    /// <summary>The screen named <paramref name="name"/>, or null.</summary>
    public static FrameScreen? Find(string name) => Array.Find(All, s => s.Name == name);

    /// <summary>
    /// Starts <paramref name="screen"/>'s scene as the executable starts it (the same scenes registered, the account store
    /// opened, the presentation services started) and plays its steps; false (and why on the console) when a step
    /// failed or the steps did not end within <see cref="FrameScreen.MaxSetUpFrames"/> frames.
    /// </summary>
    public static bool SetUp(FrameScreen screen, Action step)
    {
        if (screen.AdWatchSeconds > 0)
        {
            StandInAdNetwork.WatchSeconds = screen.AdWatchSeconds;
        }

        if (!screen.Battle)
        {
            _ = LocalFunctionServer.Instance;
            PresentationStartup.Start();
            CustomSceneManager.StartFirstScene(screen.Scene);
        }

        // The game's warnings of the set-up, kept to say after a failure what went wrong on the way.
        var warnings = new Queue<string>();
        var runner = InputScriptRunner.Start(screen.Steps);
        using (Log.Capture(entry =>
        {
            if (entry.Level >= LogLevel.Warn)
            {
                lock (warnings)
                {
                    if (warnings.Count == KeptWarnings)
                    {
                        warnings.Dequeue();
                    }

                    warnings.Enqueue("frame " + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture) + ": " + entry.Text);
                }
            }
        }))
        {
            for (var i = 0; i < FrameScreen.MaxSetUpFrames && !runner.IsFinished && !runner.Failed; i++)
            {
                step();
            }
        }

        GameInput.Override = null;
        if (runner.Failed || !runner.IsFinished)
        {
            Console.Error.WriteLine("frames: set-up of " + screen.Name + ": " + (runner.FailureMessage ?? "its steps did not end"));
            ReportState(screen.Name, warnings);
            return false;
        }

        return true;
    }

    /// <summary>How many of the game's last warnings a failed set-up prints.</summary>
    private const int KeptWarnings = 20;

    /// <summary>After a failed set-up: the popups in the scene (open, opening or closing) and the game's last warnings,
    /// so that a failure seen once under load says where it stood.</summary>
    private static void ReportState(string name, Queue<string> warnings)
    {
        var prefix = "frames:   " + name + ": ";
        Console.Error.WriteLine(prefix + "at frame " + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture) + ", game time " +
            GameTime.Time.ToString("0.00", CultureInfo.InvariantCulture) + " s of " + GameTime.RealtimeSinceStartup.ToString("0.00", CultureInfo.InvariantCulture) + " s real");
        foreach (var popup in GameObject.FindObjectsOfType<UIPopup>())
        {
            Console.Error.WriteLine(prefix + "popup " + popup.GameObject.Name + (popup.IsOpen ? " open" : " closed") + (popup.IsTransitioning ? ", in its motion" : string.Empty));
        }

        lock (warnings)
        {
            foreach (var line in warnings)
            {
                Console.Error.WriteLine(prefix + line);
            }
        }
    }

    /// <summary>The scenes and looks the executable registers at its start (its scene catalogue) that a screen starts
    /// in or opens; before the screen's scene (or the battle) is set up.</summary>
    public static void RegisterScenes()
    {
        UITemplates.Register();
        BattlePopupLooks.RegisterAll();
        StartupScenes.Register();
        TitleScene.Register();
        LobbyScene.Register();
        ShopLobbyScene.Register();
        BattleScene.Register();
        DemoBattleScene.Register();
        StageShopDemoScene.Register();
        StageShopLooks.RegisterAll();
    }
}
