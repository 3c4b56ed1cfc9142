namespace tovask.Tests.Game.Analytics;

public sealed class GameAnalyticsEventTests : AnalyticsTest
{
    /// <summary>
    /// A row holds the description given to Send, the expected event name and the expected Firebase
    /// parameters in sending order. Whole numbers are written as long because Params yields boxed
    /// longs. Names carry short numbers while the parameters keep the full ids too: chapter 2001
    /// and stage 1005 give stage_1_5, and risk 10003 gives 3, yet risk 20000 stays 20000. The
    /// placement can also differ from the argument: auto_reward is reported as auto_reward_2h.
    /// </summary>
    public static TheoryData<string, string, Dictionary<string, object?>> Events => new()
    {
        {
            "tutorial 3", "tuto_3",
            new() { ["tutorial_group_id"] = 3L, ["tutorial_name"] = "group_3", ["success"] = 1L }
        },
        {
            "stage 1005 of chapter 2001", "stage_1_5",
            new()
            {
                ["level_name"] = "stage_1_5", ["level_type"] = "normal_stage", ["success"] = 1L, ["chapter_id"] = 2001L, ["chapter"] = 1L,
                ["stage_id"] = 1005L, ["stage"] = 5L,
            }
        },
        {
            "risk 10003 level 2 stage 4", "conq_3_2_4",
            new()
            {
                ["level_name"] = "conq_3_2_4", ["level_type"] = "conquest_stage", ["success"] = 1L, ["chapter_id"] = 10003L, ["chapter"] = 3L,
                ["risk_level"] = 2L, ["stage"] = 4L,
            }
        },
        {
            "risk 20000 level 1 stage 1", "conq_20000_1_1",
            new()
            {
                ["level_name"] = "conq_20000_1_1", ["level_type"] = "conquest_stage", ["success"] = 1L, ["chapter_id"] = 20000L, ["chapter"] = 20000L,
                ["risk_level"] = 1L, ["stage"] = 1L,
            }
        },
        { "account level 5", "lv_5", new() { ["level"] = 5L, ["level_type"] = "account" } },
        { "lab level 2", "lab_2", new() { ["level"] = 2L, ["level_type"] = "labo" } },
        { "character 7 level 3", "char_lv_7_3", new() { ["level"] = 3L, ["level_type"] = "character", ["character_id"] = 7L } },
        {
            "character 7 potential 2", "char_poten_7_2",
            new() { ["achievement_id"] = "char_poten_7_2", ["achievement_type"] = "character_potential", ["character_id"] = 7L, ["potential_step"] = 2L }
        },
        { "revive ad", "ad_revive", new() { ["placement"] = "stage_revive", ["ad_type"] = "rewarded", ["success"] = 1L } },
        { "auto reward ad", "ad_auto2h", new() { ["placement"] = "auto_reward_2h", ["ad_type"] = "rewarded", ["success"] = 1L } },
        {
            "chapter end ad", "chapter_end_reward",
            new() { ["placement"] = "chapter_end_reward", ["ad_type"] = "rewarded", ["success"] = 1L, ["target_id"] = 301001005L }
        },
        { "reroll ad", "ad_reroll", new() { ["placement"] = "stage_shop_reroll", ["ad_type"] = "rewarded", ["success"] = 1L } },
    };

    /// <summary>
    /// Compares the name in both services, but the parameters in Firebase alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_game_event_has_its_name_and_parameters_in_order(string what, string name, Dictionary<string, object?> parameters)
    {
        Send(what);

        var first = AnalyticsFiles.Firebase()[0];
        Assert.Equal(name, first.Value<string>("event"));
        // Lists compare position by position, so a changed parameter order fails here; comparing
        // the dictionaries themselves would ignore order.
        Assert.Equal(parameters.ToList(), AnalyticsFiles.Params(first).ToList());
        Assert.Equal(name, AnalyticsFiles.AppsFlyer()[0].Value<string>("event"));
    }

    /// <summary>
    /// These calls stop before either sink is reached. The chapter case passes id 2000, whose short
    /// number is 0 (2001 gives 1), and the ad case passes product id 999, which has no product row.
    /// Account level 1 is also silent, while level 5 in the table above is sent.
    /// </summary>
    [Theory]
    [InlineData("tutorial 0")]
    [InlineData("account level 1")]
    [InlineData("risk with level 0")]
    [InlineData("chapter 0 stage")]
    [InlineData("ad product not in the table")]
    public void Out_of_range_arguments_send_nothing(string what)
    {
        Send(what);

        Assert.Empty(AnalyticsFiles.Firebase());
        Assert.Empty(AnalyticsFiles.AppsFlyer());
    }

    [Fact]
    public void A_stage_clear_also_sends_the_standard_level_events()
    {
        Send("stage 1005 of chapter 2001");

        // Index 0 is the game's own stage_1_5 event; the standard one must come second in both
        // files.
        var standard = AnalyticsFiles.Firebase()[1];
        Assert.Equal("level_end", standard.Value<string>("event"));
        Assert.Equal("stage_1_5", AnalyticsFiles.Params(standard)["level_name"]);
        // AppsFlyer values are read back as strings, so success is "1" here and not the number 1.
        var af = AnalyticsFiles.Values(AnalyticsFiles.AppsFlyer()[1]);
        Assert.Equal(("stage_1_5", "1", "normal_stage"), (af["af_level"], af["af_success"], af["af_content_type"]));
    }

    /// <summary>
    /// The group number 3 shows up in three forms: tuto_3 as the event name, group_3 as the
    /// tutorial name, and group_3 again as the AppsFlyer content id. Success is "true" in this
    /// AppsFlyer event, unlike the "1" of a stage clear.
    /// </summary>
    [Fact]
    public void A_tutorial_completion_reaches_both_services_standard_vocabulary()
    {
        GameAnalytics.LogTutorialComplete(3);

        Assert.Equal(new[] { "tuto_3", "tutorial_complete" }, AnalyticsFiles.FirebaseNames());
        Assert.Equal("group_3", AnalyticsFiles.Params(AnalyticsFiles.Firebase()[1])["tutorial_name"]);
        var af = AnalyticsFiles.AppsFlyer();
        Assert.Equal("af_tutorial_completion", af[1].Value<string>("event"));
        var values = AnalyticsFiles.Values(af[1]);
        Assert.Equal(("true", "group_3", "tutorial_group"), (values["af_success"], values["af_content_id"], values["af_content_type"]));
    }

    /// <summary>
    /// The value is the unit price times the count, with a count below 1 taken as 1: 50 x 3 gives
    /// 150, and 20 with count 0 gives 20. The currency name gets the price id as a suffix unless
    /// that id is 0, hence Wealth_1 and Wealth. A null currency marks a row that must send nothing:
    /// a zero price, or price type 100 or 101.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 50, 3, "Wealth_1", 150L)]
    [InlineData(1, 0, 20, 0, "Wealth", 20L)]
    [InlineData(1, 1, 0, 1, null, 0L)]
    [InlineData(100, 0, 1, 1, null, 0L)]
    [InlineData(101, 0, 1, 1, null, 0L)]
    public void Currency_purchases_report_the_total_and_skip_free_ad_and_store_prices(int priceType, int priceId, int amount, int count, string? currency, long value)
    {
        var product = Product(priceType, priceId, amount);
        GameAnalytics.LogProductPurchase(product, count);

        // With no events written there is no line to index, so the test ends here.
        if (currency == null)
        {
            Assert.Empty(AnalyticsFiles.Firebase());
            return;
        }

        Assert.Equal(new[] { "buy_product_701000900", "spend_virtual_currency" }, AnalyticsFiles.FirebaseNames());
        var p = AnalyticsFiles.Params(AnalyticsFiles.Firebase()[0]);
        // The casts unbox, so they also fail if a number is read back as another type than long.
        Assert.Equal((currency, value, (long)Math.Max(1, count), "701000900"), ((string)p["virtual_currency_name"]!, (long)p["value"]!, (long)p["quantity"]!, (string)p["item_name"]!));
    }

    /// <summary>
    /// The first purchase has a negative revenue and an empty currency, which become 0 and USD. The
    /// second has no order id, which becomes an empty string, while its 4.99 EUR passes unchanged.
    /// </summary>
    [Fact]
    public void A_store_purchase_reports_the_english_name_the_order_and_a_revenue_never_below_zero()
    {
        var names = new Dictionary<string, string> { ["701000900"] = "Starter Crate" };
        // Locale and string tables are static state, so the finally block resets them even when a
        // call throws; otherwise later tests would see this product name.
        LocalizationManager.CurrentLocaleCode = "en";
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>> { ["name"] = names });
        try
        {
            GameAnalytics.LogPurchase(Product(101, 0, 1), "order-1", -3, string.Empty);
            GameAnalytics.LogPurchase(Product(101, 0, 1), null, 4.99, "EUR");
        }
        finally
        {
            LocalizationManager.SetStringTables(null);
            LocalizationManager.CurrentLocaleCode = string.Empty;
        }

        var lines = AnalyticsFiles.Firebase();
        Assert.Equal(new[] { "buy_product_701000900", "in_app_purchase", "buy_product_701000900", "in_app_purchase" }, lines.Select(l => l.Value<string>("event")));
        var first = AnalyticsFiles.Params(lines[0]);
        Assert.Equal(("order-1", "Starter Crate", 0.0, "USD"), ((string)first["transaction_id"]!, (string)first["product_name"]!, (double)first["value"]!, (string)first["currency"]!));
        var second = AnalyticsFiles.Params(lines[2]);
        Assert.Equal((string.Empty, "Starter Crate", 4.99, "EUR"), ((string)second["transaction_id"]!, (string)second["product_name"]!, (double)second["value"]!, (string)second["currency"]!));
        var af = AnalyticsFiles.Values(AnalyticsFiles.AppsFlyer()[1]);
        Assert.Equal(("af_purchase", "0", "USD", "order-1"), (AnalyticsFiles.AppsFlyer()[1].Value<string>("event"), af["af_revenue"], af["af_currency"], af["af_order_id"]));
    }

    /// <summary>
    /// Parses a one-row table, so the tab-separated values must stay in the order of the header.
    /// The fixed id 701000900 is what the expected event names and the string table key refer to.
    /// </summary>
    private static ProductData Product(int priceType, int priceId, int amount) =>
        new(TSVRow.FromTsv("id\tpriceType\tpriceId\tpriceValue\n701000900\t" + priceType + "\t" + priceId + "\t" + amount)[0]);

    private static BattleStageData Stage(int id, int chapter) => new TestStage(id, chapter);

    /// <summary>
    /// Descriptions must match the theory rows letter for letter. An unknown one throws, so a
    /// mistyped row cannot pass as a call that sends nothing.
    /// </summary>
    private static void Send(string what)
    {
        switch (what)
        {
            case "tutorial 3": GameAnalytics.LogTutorialComplete(3); break;
            case "tutorial 0": GameAnalytics.LogTutorialComplete(0); break;
            case "stage 1005 of chapter 2001": GameAnalytics.LogStageClear(Stage(1005, 2001)); break;
            case "chapter 0 stage": GameAnalytics.LogStageClear(Stage(1005, 2000)); break;
            case "risk 10003 level 2 stage 4": GameAnalytics.LogRiskStageClear(10003, 2, 4); break;
            case "risk 20000 level 1 stage 1": GameAnalytics.LogRiskStageClear(20000, 1, 1); break;
            case "risk with level 0": GameAnalytics.LogRiskStageClear(10003, 0, 4); break;
            case "account level 5": GameAnalytics.LogLevelAchieved(5); break;
            case "account level 1": GameAnalytics.LogLevelAchieved(1); break;
            case "lab level 2": GameAnalytics.LogLaboLevelAchieved(2); break;
            case "character 7 level 3": GameAnalytics.LogCharacterLevelAchieved(7, 3); break;
            case "character 7 potential 2": GameAnalytics.LogCharacterPotentialUnlocked(7, 2); break;
            case "revive ad": GameAnalytics.LogAdRewardCompleted("stage_revive"); break;
            case "auto reward ad": GameAnalytics.LogAdRewardCompleted("auto_reward"); break;
            case "chapter end ad": GameAnalytics.LogAdRewardCompleted("chapter_end_reward", 301001005); break;
            case "reroll ad": GameAnalytics.LogAdReroll(); break;
            case "ad product not in the table": GameAnalytics.LogAdRewardCompleted("shop_product", 999); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// Sets the two inherited fields directly, so a stage needs no table row.
    /// </summary>
    private sealed class TestStage : BattleStageData
    {
        public TestStage(int stageId, int chapterId)
        {
            id = stageId;
            chapter = chapterId;
        }
    }
}
