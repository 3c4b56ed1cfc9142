using System.Text.RegularExpressions;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The meta game's requests are built by its services alone: no screen, popup, view model, record or container under
/// Script/Game/UI and Script/Game/Data builds one (the title's sign-in chain aside), and nothing under Data reads a UI
/// singleton.
/// </summary>
public sealed partial class MetaSeamTests
{
    /// <summary>A request built in place.</summary>
    [GeneratedRegex(@"\bnew\s+\w+API\s*\(")]
    private static partial Regex RequestBuilt();

    /// <summary>A UI singleton read: the interface manager, a screen's, a popup's or a bar's instance.</summary>
    [GeneratedRegex(@"\b(?:UIManager|\w+Screen|\w+Popup|\w+HUD\w*|\w+Hud\w*)\.(?:Has)?Instance\b")]
    private static partial Regex UiSingleton();

    /// <summary>Line comments and string literals, whose words are not code.</summary>
    [GeneratedRegex(@"//.*$|@?""(?:[^""\\\n]|\\.)*""", RegexOptions.Multiline)]
    private static partial Regex CommentOrString();

    /// <summary>The title's sign-in chain, which builds its boot and session requests itself.</summary>
    private static bool IsSignInChain(string path) =>
        path is "UI/Popup/TitleSettingPopup.cs" or "UI/Popup/TitleManager.cs" || path.StartsWith("UI/Screen/Title/", StringComparison.Ordinal);

    /// <summary>Where the files (relative to Script/Game, '/' separated) break the seam: "file:line: match".</summary>
    private static List<string> Violations(IEnumerable<(string RelativePath, string Text)> files)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            var inUi = path.StartsWith("UI/", StringComparison.Ordinal);
            var inData = path.StartsWith("Data/", StringComparison.Ordinal);
            if (!inUi && !inData)
            {
                continue;
            }

            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var code = CommentOrString().Replace(lines[i], string.Empty);
                var matches = new List<Match>();
                if (!IsSignInChain(path))
                {
                    matches.AddRange(RequestBuilt().Matches(code));
                }

                if (inData)
                {
                    matches.AddRange(UiSingleton().Matches(code));
                }

                found.AddRange(matches.Select(m => FormattableString.Invariant($"{path}:{i + 1}: {m.Value}")));
            }
        }

        return found;
    }

    [Theory]
    [InlineData("UI/Popup/Profile/ProfileEditNamePopup.cs", "new ChangeUserNicknameAPI(nickname, OnChanged).PostQueue();", "new ChangeUserNicknameAPI(")]
    [InlineData("Data/ViewModel/CharacterVM.cs", "public void RequestLevelup() => new CharacterLevelUpAPI (Id, null).PostQueue();", "new CharacterLevelUpAPI (")]
    [InlineData("Data/UserData/MailContainer.cs", "var request = new ClaimMailAPI(mailId, null);", "new ClaimMailAPI(")]
    [InlineData("Data/UserData/StageInfo.cs", "return tovask.Tutorial.TutorialScreen.Instance is { IsOnTutorial: true };", "TutorialScreen.Instance")]
    [InlineData("Data/ViewModel/Quest/QuestItemVMs.cs", "if (UIManager.HasInstance) { }", "UIManager.HasInstance")]
    [InlineData("Data/ViewModel/Quest/QuestItemVMs.cs", "LobbyHUD.Instance?.Refresh();", "LobbyHUD.Instance")]
    public void The_check_finds_a_request_built_or_a_UI_singleton_read_outside_the_services(string path, string line, string reach) =>
        Assert.Equal(new[] { $"{path}:2: {reach}" }, Violations(new[] { (path, "namespace tovask;\n    " + line + "\n") }));

    [Theory]
    [InlineData("UI/Popup/TitleSettingPopup.cs", "var start = new StartSessionAPI(null);")]
    [InlineData("UI/Screen/Title/TitleScreen.Login.cs", "var login = new LoginAPI(type, null);")]
    [InlineData("UI/Popup/RevivePopup.cs", "var outcome = await BattleRunService.Revive(key, true); // not new StageReviveAPI(")]
    [InlineData("UI/Screen/Lobby/LobbyScreen.cs", "if (UIManager.HasInstance) { UIManager.Instance.Show(\"new ClaimMailAPI(\"); }")]
    [InlineData("Battle/Stage/StageRewardFlow.cs", "var request = new ChapterEndAPI(run, null);")]
    public void The_check_leaves_the_sign_in_chain_the_services_comments_strings_and_UI_reads_of_UI_alone(string path, string line) =>
        Assert.Empty(Violations(new[] { (path, line) }));

    [Fact]
    public void The_meta_game_builds_its_requests_only_in_its_services()
    {
        var folder = Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "src", "Tovask.Game", "Script", "Game");
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();

        Assert.Contains(files, f => f.Item1 == "Data/UserData/MailContainer.cs");
        Assert.Contains(files, f => f.Item1 == "UI/Popup/RevivePopup.cs");
        Assert.Empty(Violations(files));
    }
}
