/*
 * Checks how numbers and nouns settle the wording of a filled text, first on rules in isolation
 * and then on the shipped tables. The first class calls TextRules.Format and QuestCounter directly
 * with hand-written templates and needs no host. The second loads the real tables and a language
 * through Use, then renders each quest at several counts and looks for unfilled placeholders,
 * repeated counters and wrong English number forms. Its last test ties both together: the shortage
 * text from the table must take the particle that the inserted name calls for.
 */
namespace tovask.Tests.Game.Localization;

/// <summary>The grammar of filled-in texts: plurals by the number, Korean particles by the noun's last syllable, and
/// counted progress capped at its goal.</summary>
public sealed class TextRulesTests
{
    /// <summary>
    /// Only 1 selects the first form, so 0 reads "0 times". The second argument stays 0, which is
    /// why each expected text ends in 0 over the goal.
    /// </summary>
    [Theory]
    [InlineData(1, "Level up a character 1 time (0/1)")]
    [InlineData(2, "Level up a character 2 times (0/2)")]
    [InlineData(0, "Level up a character 0 times (0/0)")]
    public void A_counted_word_agrees_with_its_number(int goal, string expected) =>
        Assert.Equal(expected, TextRules.Format("Level up a character {0} {0|time|times} ({1}/{0})", goal, 0));

    /// <summary>
    /// Digits inside markup must not count: the colour FF9248 holds digits, yet the visible number
    /// is 1 and takes the singular. A sign or percent mark leaves 1 singular, while 1.5 is plural.
    /// </summary>
    [Theory]
    [InlineData("<b><color=#FF9248>1</color></b>", "<b><color=#FF9248>1</color></b> turn")]
    [InlineData("+1%", "+1% turn")]
    [InlineData("1.5", "1.5 turns")]
    [InlineData("<b>3</b>", "<b>3</b> turns")]
    public void A_highlighted_or_signed_value_counts_by_its_number(string value, string expected) =>
        Assert.Equal(expected, TextRules.Format("{0} {0|turn|turns}", value));

    /// <summary>
    /// The tagged noun ends in a closing tag, so the rule has to look past markup to the last
    /// visible syllable.
    /// </summary>
    [Theory]
    // 받침: 이/을/은/과; none: 가/를/는/와
    [InlineData("휘장", "휘장이 부족합니다.")]
    [InlineData("골드", "골드가 부족합니다.")]
    [InlineData("네온석", "네온석이 부족합니다.")]
    [InlineData("열쇠", "열쇠가 부족합니다.")]
    [InlineData("<b>휘장</b>", "<b>휘장</b>이 부족합니다.")]
    [InlineData("Gold", "Gold이(가) 부족합니다.")] // no Hangul to judge by: both forms stay
    public void The_subject_particle_follows_the_nouns_last_syllable(string noun, string expected) =>
        Assert.Equal(expected, TextRules.Format("{0}이(가) 부족합니다.", noun));

    /// <summary>
    /// Only the end of the noun decides, spaces and earlier syllables do not. A trailing digit is
    /// judged by its Korean reading, so 1-3 takes 을 but 1-2 takes 를.
    /// </summary>
    [Theory]
    [InlineData("{0}을(를) 구매", "응급 키트", "응급 키트를 구매")]
    [InlineData("{0}을(를) 구매", "조준 렌즈", "조준 렌즈를 구매")]
    [InlineData("{0}을(를) 구매", "고철 자석", "고철 자석을 구매")]
    [InlineData("{0}은(는) 잠김", "상점", "상점은 잠김")]
    [InlineData("{0}은(는) 잠김", "퀘스트", "퀘스트는 잠김")]
    [InlineData("{0}과(와) 함께", "오스카", "오스카와 함께")]
    [InlineData("{0}과(와) 함께", "브란", "브란과 함께")]
    [InlineData("스테이지 {0}을(를) 클리어", "1-3", "스테이지 1-3을 클리어")] // 삼
    [InlineData("스테이지 {0}을(를) 클리어", "1-2", "스테이지 1-2를 클리어")] // 이
    [InlineData("스테이지 {0}을(를) 클리어", "2-10", "스테이지 2-10을 클리어")] // 영
    public void Every_particle_pair_follows_the_syllable_or_the_number_read_before_it(string template, string noun, string expected) =>
        Assert.Equal(expected, TextRules.Format(template, noun));

    /// <summary>
    /// With a positive goal the count is held between 0 and the goal: 10 of 3 shows 3 and -1 of 3
    /// shows 0. A goal of 0 sets no cap, so 7 stays 7.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 3)]
    [InlineData(20, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(-1, 3, 0)]
    [InlineData(7, 0, 7)]
    public void Progress_past_its_goal_shows_the_goal(long count, long goal, long shown)
    {
        Assert.Equal(shown, QuestCounter.Shown(count, goal));
        // The text is built from the capped value, so 10 of 3 reads "3/3". The invariant culture
        // keeps the thousands separator the same on each machine.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,##0}/{1:#,##0}", shown, goal), QuestCounter.Text(count, goal));
    }
}

/// <summary>The shipped quest and shortage texts in both languages, filled as the game fills them.</summary>
public sealed class ShippedCountTextsTests : tovask.Tests.Game.UI.UITest
{
    /// <summary>
    /// Runs before a test reads any quest or text. Order matters: assets are registered before the
    /// tables load, and the language provider is set before localization starts, so that start
    /// already sees the wanted language.
    /// </summary>
    private void Use(string language)
    {
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll(true);
        LocalizationManager.SystemLanguageProvider = () => language;
        Host.RunUntilComplete(LocalizationManager.Instance!.InitLocalization());
        Host.RunUntilComplete(LocalizationManager.Instance!.SetLanguage(language, false));
    }

    /// <summary>
    /// The Cast fixes the element type as QuestData, which lets the lists of the other quest tables
    /// be joined to it.
    /// </summary>
    private static IEnumerable<QuestData> Quests() =>
        TableBootstrap.StartQuest.Datas.Cast<QuestData>().Concat(TableBootstrap.RepeatQuest.Datas).Concat(TableBootstrap.PassQuest.Datas)
            .Concat(TableBootstrap.AchievementQuest.Datas).Concat(TableBootstrap.ConditionQuest.Datas);

    [Theory]
    [InlineData("en")]
    [InlineData("ko")]
    public void Every_quest_text_leaves_its_progress_to_the_row_and_its_counted_words_agree(string language)
    {
        // The quest rows show the count beside the text ("3/3"); the text itself never repeats it.
        Use(language);
        var counter = new System.Text.RegularExpressions.Regex(@"\d+\s*/\s*\d+");
        foreach (var quest in Quests())
        {
            // Covers no progress, the exact goal and a count far past it: a goal of 3 gives 0, 3
            // and 16.
            foreach (var count in new[] { 0L, quest.clearValue, (quest.clearValue * 3) + 7 })
            {
                var text = quest.GetDisplayText(count);
                // A bar or brace left in the text would mean that a plural choice or placeholder
                // was not filled.
                Assert.DoesNotContain("|", text, StringComparison.Ordinal);
                Assert.DoesNotContain("{", text, StringComparison.Ordinal);
                Assert.False(counter.IsMatch(text), $"{quest.id}: {text}");
                if (language == "en")
                {
                    // The two patterns mirror each other: "1 times" fails the first, "0 time" and
                    // "12 time" fail the second, and "1 time" passes both. The lookbehind stops a
                    // match from starting in the middle of a longer number.
                    Assert.DoesNotMatch(@"\b1 (times|stages|enemies|days|missions|points)\b", text);
                    Assert.DoesNotMatch(@"(?<![\d,])([02-9]|\d{2,}) (time|stage|enemy|day|mission|point)\b", text);
                }
            }
        }

        var levelUp = TableBootstrap.StartQuest.Get(412000003)!; // one character level-up
        // The count of 10 must leave no trace, since the 1 in the text is the quest's goal.
        Assert.Equal(language == "en" ? "Level up a character 1 time" : "캐릭터 레벨업 1회", levelUp.GetDisplayText(10));
    }

    [Fact]
    public void A_shortage_of_an_insignia_reads_with_the_particle_its_name_takes()
    {
        Use("ko");
        var insignia = TableData.GetLoc("name", "103000004");
        // Guards the premise of the next check: 이 is only right while the shipped name still ends
        // in 휘장.
        Assert.EndsWith("휘장", insignia, StringComparison.Ordinal);
        Assert.Equal(insignia + "이 부족합니다.", LocalizationManager.GetLocFormat("ui", "alert_shortage_general", insignia));
        Assert.Equal("골드가 부족합니다.", LocalizationManager.GetLocFormat("ui", "alert_shortage_general", "골드"));
    }
}
