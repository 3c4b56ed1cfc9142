using System.Text.RegularExpressions;

namespace tovask.Tests.Game.Battle;

/// <summary>
/// The battle's code reaches the scene only through its context and its presenter: no singleton look-up, no camera,
/// audio, floating-text or toast event, no haptics and no battle screen anywhere else under the battle's folder.
/// </summary>
public sealed partial class BattleSeamTests
{
    /// <summary>A singleton look-up, a camera or audio event, haptics, a floating text or gear toast raised on the bus, or the battle screen.</summary>
    [GeneratedRegex(@"\b\w+\.(?:Has)?Instance\b|\bCameraEvents\b|\bAudioEvents\b|\bHapticsUtility\.|\bZMFloatingTextSpawnEvent\b|\bShowGearEffect\b|\bBattleScreen\.")]
    private static partial Regex SceneReach();

    /// <summary>Line comments and string literals, whose words are not code.</summary>
    [GeneratedRegex(@"//.*$|@?""(?:[^""\\\n]|\\.)*""", RegexOptions.Multiline)]
    private static partial Regex CommentOrString();

    /// <summary>The battle's ways out: the context's file and the presenter's folder.</summary>
    private static bool IsSeam(string relativePath) =>
        relativePath == "BattleContext.cs" || relativePath.StartsWith("Presentation/", StringComparison.Ordinal);

    /// <summary>Where the files (relative to the battle folder, '/' separated) reach the scene around the seam: "file:line: match".</summary>
    private static List<string> Violations(IEnumerable<(string RelativePath, string Text)> files)
    {
        var found = new List<string>();
        foreach (var (path, text) in files.Where(f => !IsSeam(f.RelativePath)))
        {
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var code = CommentOrString().Replace(lines[i], string.Empty);
                foreach (Match match in SceneReach().Matches(code))
                {
                    // The runtime's own comparer is no scene object.
                    if (match.Value != "ReferenceEqualityComparer.Instance")
                    {
                        found.Add(FormattableString.Invariant($"{path}:{i + 1}: {match.Value}"));
                    }
                }
            }
        }

        return found;
    }

    [Theory]
    [InlineData("Turn/TurnEngine.cs", "var run = StageManager.Instance?.SlotBattle;", "StageManager.Instance")]
    [InlineData("Character/Unit.cs", "if (EffectManager.HasInstance) { }", "EffectManager.HasInstance")]
    [InlineData("Slot/Reel.cs", "CameraEvents.Shake.Trigger(0.2f, 0.1f);", "CameraEvents")]
    [InlineData("Slot/Reel.cs", "tovask.Audio.AudioEvents.PlaySfx.Trigger(SoundType.burst);", "AudioEvents")]
    [InlineData("StageManager.cs", "BattleScreen.SetGuideVisible(true);", "BattleScreen.")]
    [InlineData("Character/Unit.cs", "HapticsUtility.Medium();", "HapticsUtility.")]
    [InlineData("Data/TurnEnd.cs", "ShowGearEffect.Trigger(provider, stat);", "ShowGearEffect")]
    public void The_check_finds_a_reach_into_the_scene_outside_the_seam(string path, string line, string reach) =>
        Assert.Equal(new[] { $"{path}:2: {reach}" }, Violations(new[] { (path, "namespace tovask;\n    " + line + "\n") }));

    [Theory]
    [InlineData("BattleContext.cs", "StageManager.HasInstance ? StageManager.Instance : null")]
    [InlineData("Presentation/SceneBattlePresenter.cs", "CameraEvents.Shake.Trigger(0.2f, 0.1f); BattleScreen.Current?.Show();")]
    [InlineData("Turn/TurnEngine.cs", "// BattleScreen.SetGuideVisible went through the presenter")]
    [InlineData("Turn/TurnEngine.cs", "Log.Warn(\"StageManager.Instance is missing\");")]
    [InlineData("Character/Buff.cs", "var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);")]
    [InlineData("Turn/TurnEngine.cs", "Context.Presenter.SetGuideVisible(true); var screen = BattleScreenLook.Build();")]
    public void The_check_leaves_the_seam_comments_strings_and_the_runtime_alone(string path, string line) =>
        Assert.Empty(Violations(new[] { (path, line) }));

    [Fact]
    public void The_battle_reaches_the_scene_only_through_its_context_and_presenter()
    {
        var folder = Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "src", "Tovask.Game", "Script", "Game", "Battle");
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();

        Assert.Contains(files, f => f.Item1 == "Character/CharacterObject.cs");
        Assert.Empty(Violations(files));
    }
}
