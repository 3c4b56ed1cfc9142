using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Lobby;

/// <summary>
/// Every door the lobby and the screens and popups behind it offer leads to a look the game ships: the menu tabs, the
/// layout buttons that change the screen or open a popup, and the buttons that open a fixed popup (settings, mail, the
/// charge shop, the character change). The controls open what they name without asking whether it exists, so a door
/// to nothing is caught here, not by a player.
/// </summary>
[Collection("Global")]
public sealed class LobbyDoorsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-doors-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Every_control_of_the_lobby_and_what_it_opens_leads_to_a_look_that_ships()
    {
        using var game = new LocalGame(_folder);
        UITemplates.Register();
        StartupScenes.Register();
        BattlePopupLooks.RegisterAll();
        BattleScene.Register();
        LobbyScene.Register();
        LobbyStart.Bring(game);

        // The fixed doors: the top bar's menu and mail, a wallet's plus button, the formation's character change.
        var wanted = new List<(string Door, string Key)>
        {
            ("menu button", UIAssetKeys.Popup(UIPopupTypes.SettingPopup)),
            ("mail button", UIAssetKeys.Popup(UIPopupTypes.MailPopup)),
            ("wallet plus button", UIAssetKeys.Popup(UIPopupTypes.ShopPopup)),
            ("character change", UIAssetKeys.Popup(UIPopupTypes.ChangeCharacterPopup)),
        };

        // The doors placed in the looks: every registered screen, HUD and popup is built and its controls read.
        var looks = Enum.GetValues<UIScreenTypes>().Select(UIAssetKeys.Screen)
            .Concat(Enum.GetValues<UIHudTypes>().Select(UIAssetKeys.Hud))
            .Concat(Enum.GetValues<UIPopupTypes>().Select(UIAssetKeys.Popup))
            .Where(AssetSystem.IsRegistered)
            .ToList();
        Assert.Contains(UIAssetKeys.Screen(UIScreenTypes.LobbyScreen), looks);
        var built = 0;
        foreach (var key in looks)
        {
            game.Host.RunUntilComplete(game.Host.Start(async () =>
            {
                var look = await UIAssetInstances.InstantiateAsync(key, null);
                foreach (var tab in look.GetComponentsInChildren<UIHudMenuItem>(true))
                {
                    if (tab.targetScreenType != UIScreenTypes.None)
                    {
                        wanted.Add((key + " tab", UIAssetKeys.Screen(tab.targetScreenType)));
                    }
                }

                foreach (var button in look.GetComponentsInChildren<ChangeScreenBtn>(true))
                {
                    if (LayoutButtonNames.TryParse(button.ScreenType, out UIScreenTypes type) && type != UIScreenTypes.None)
                    {
                        wanted.Add((key + " screen button", UIAssetKeys.Screen(type)));
                    }
                }

                foreach (var button in look.GetComponentsInChildren<SpawnPopupBtn>(true))
                {
                    if (LayoutButtonNames.TryParse(button.popupType, out UIPopupTypes type) && type != UIPopupTypes.None)
                    {
                        wanted.Add((key + " popup button", UIAssetKeys.Popup(type)));
                    }
                }

                GameObject.Destroy(look);
                built++;
            }), 60);
        }

        Assert.Equal(looks.Count, built);
        Assert.Contains(wanted, w => w.Door.StartsWith(UIAssetKeys.Hud(UIHudTypes.MainMenuHud), StringComparison.Ordinal));
        Assert.Empty(wanted.Where(w => !AssetSystem.IsRegistered(w.Key)).Select(w => w.Door + " -> " + w.Key));
    }
}
