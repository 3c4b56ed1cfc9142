/*
 * Turns game progress, purchases and ad results into named analytics events. A typical operation
 * checks its arguments and returns silently when they make no sense, then builds a name from ids
 * and a parameter dictionary, and passes both to LogDocumentEvent, the one place that calls the
 * router. Shop events share CreateProductParameters and the name helpers; rewarded ads come in
 * through LogAdRewardCompleted, which picks the operation by placement. The logging methods are
 * static and do not look at inited, so Initialize has to run first for events to reach a sink. Two
 * of them also read rows from TableBootstrap and send nothing while the table or row is missing.
 */
using System.Globalization;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The game's vocabulary of analytics events: each static operation builds one event's name and parameters and hands
/// it to <see cref="AnalyticsEventRouter"/> with the target All. <see cref="Initialize"/> registers the Firebase sink
/// and then the AppsFlyer sink, once per process; before that events go nowhere. The operations never fail towards
/// their callers. Main thread only; called from request success handlers and UI callbacks.
/// Kept whole: it is the one vocabulary of events; its length is one small operation per event.
/// </summary>
public sealed class GameAnalytics : PersistentSingleton<GameAnalytics>
{
    public const string AdRevenueEventName = "ad_revenue_paid";
    /// <summary>
    /// The placement constants are the keys LogAdRewardCompleted switches on, so callers should
    /// pass these and not their own literals: an unknown string is still logged, but under itself
    /// as the event name.
    /// </summary>
    public const string ShopProductPlacement = "shop_product";
    public const string StageRevivePlacement = "stage_revive";
    public const string AutoRewardPlacement = "auto_reward";
    /// <summary>
    /// Has no case of its own in LogAdRewardCompleted, so it takes the default branch and the event
    /// itself is named "chapter_end_reward".
    /// </summary>
    public const string ChapterEndRewardPlacement = "chapter_end_reward";

#pragma warning disable IDE1006, CA1051 // field kept as the class is documented; the scene's configuration sets it
    /// <summary>
    /// Optional: Initialize activates it when set and carries on without it when null.
    /// </summary>
    public GameObject? analyticsObj;
#pragma warning restore IDE1006, CA1051

#pragma warning disable IDE1006 // property name kept as the class is documented
    /// <summary>
    /// Set only as the last step of Initialize, so it turns true once both sinks are registered; an
    /// exception before that leaves it false and a later call starts over.
    /// </summary>
    public bool inited { get; private set; }
#pragma warning restore IDE1006

    /// <summary>Sets the router up with its two sinks, once; a second call does nothing.</summary>
    public void Initialize()
    {
        if (inited)
        {
            return;
        }

        analyticsObj?.SetActive(true);
        // Clearing first keeps a repeated setup from adding the sinks on top of earlier
        // registrations, which would deliver events twice.
        AnalyticsEventRouter.Clear();
        AnalyticsEventRouter.Register(new FirebaseAnalyticsSink(true));
        AnalyticsEventRouter.Register(new AppsFlyerAnalyticsSink(true));
        inited = true;
    }

    /// <summary>
    /// Group 3 gives the event "tuto_3" with tutorial_name "group_3"; ids below 1 send nothing.
    /// </summary>
    public static void LogTutorialComplete(int tutorialGroupId)
    {
        if (tutorialGroupId < 1)
        {
            return;
        }

        LogDocumentEvent(Format("tuto_{0}", tutorialGroupId), AnalyticsEventType.Funnel, AnalyticsEventKind.TutorialComplete, new Dictionary<string, object?>
        {
            ["tutorial_group_id"] = tutorialGroupId,
            ["tutorial_name"] = Format("group_{0}", tutorialGroupId),
            ["success"] = 1,
        });
    }

    public static void LogStageClear(BattleStageData? stageData)
    {
        if (stageData == null)
        {
            return;
        }

        // Only the last three digits of each id go into the name: chapter 1002 and stage id 2005
        // give 2 and 5, hence "stage_2_5". The full ids still travel as chapter_id and stage_id.
        var chapterNumber = stageData.chapter % 1000;
        var stageIndex = stageData.id % 1000;
        // An id that is a multiple of 1000 leaves 0 and a negative one leaves 0 or less, so
        // neither yields a usable number and the event is dropped.
        if (chapterNumber <= 0 || stageIndex <= 0)
        {
            return;
        }

        var name = Format("stage_{0}_{1}", chapterNumber, stageIndex);
        LogDocumentEvent(name, AnalyticsEventType.Funnel, AnalyticsEventKind.StageClear, new Dictionary<string, object?>
        {
            ["level_name"] = name,
            ["level_type"] = "normal_stage",
            ["success"] = 1,
            ["chapter_id"] = stageData.chapter,
            ["chapter"] = chapterNumber,
            ["stage_id"] = stageData.id,
            ["stage"] = stageIndex,
        });
    }

    public static void LogStageClearByStageId(int stageId)
    {
        if (stageId <= 0)
        {
            return;
        }

        // A table that is not loaded or an unknown id gives null, which the overload taking a row
        // ignores.
        LogStageClear(TableBootstrap.SlotStage?.GetStage(stageId));
    }

    /// <summary>
    /// Takes a plain running number, not a stage id: nothing is looked up, and 7 becomes "stage_7".
    /// The level_type "legacy_stage" sets these apart from the two-number names of the overload
    /// taking a row. Use LogStageClearByStageId when holding an id.
    /// </summary>
    public static void LogStageClear(int stageNumber)
    {
        if (stageNumber < 1)
        {
            return;
        }

        var name = Format("stage_{0}", stageNumber);
        LogDocumentEvent(name, AnalyticsEventType.Funnel, AnalyticsEventKind.StageClear, new Dictionary<string, object?>
        {
            ["level_name"] = name,
            ["level_type"] = "legacy_stage",
            ["success"] = 1,
            ["stage"] = stageNumber,
        });
    }

    public static void LogRiskStageClear(int chapterId, int riskLevel, int stageIndex)
    {
        if (chapterId < 1 || riskLevel < 1 || stageIndex < 1)
        {
            return;
        }

        // Shortened by ToSmallIndex, not by the modulo 1000 of LogStageClear: chapter 10003 at
        // risk 2, stage 5 gives "conq_3_2_5", while chapter 1002 would stay 1002. As chapterId is
        // at least 1 here, the result is too.
        var chapter = ToSmallIndex(chapterId);
        var name = Format("conq_{0}_{1}_{2}", chapter, riskLevel, stageIndex);
        LogDocumentEvent(name, AnalyticsEventType.Funnel, AnalyticsEventKind.ConquestStageClear, new Dictionary<string, object?>
        {
            ["level_name"] = name,
            ["level_type"] = "conquest_stage",
            ["success"] = 1,
            ["chapter_id"] = chapterId,
            ["chapter"] = chapter,
            ["risk_level"] = riskLevel,
            ["stage"] = stageIndex,
        });
    }

    public static void LogLevelAchieved(int level)
    {
        // Level 1 is not an achievement, so the first event is "lv_2". Nothing remembers which
        // levels were sent; calling once per level is up to the caller.
        if (level < 2)
        {
            return;
        }

        LogDocumentEvent(Format("lv_{0}", level), AnalyticsEventType.Funnel, AnalyticsEventKind.AccountLevelUp, new Dictionary<string, object?>
        {
            ["level"] = level,
            ["level_type"] = "account",
        });
    }

    public static void LogStartQuestComplete(QuestData? questData)
    {
        if (questData == null || questData.step < 1)
        {
            return;
        }

        // The name is built from the step and not from the quest id, so quests with the same step
        // share an event name and are told apart by quest_id and quest_group.
        var name = Format("startquest_{0}", questData.step);
        LogDocumentEvent(name, AnalyticsEventType.Funnel, AnalyticsEventKind.StartQuestComplete, new Dictionary<string, object?>
        {
            ["achievement_id"] = name,
            ["achievement_type"] = "start_quest",
            ["quest_id"] = questData.id,
            ["quest_group"] = questData.questGroup,
            ["quest_step"] = questData.step,
        });
    }

    public static void LogLaboLevelAchieved(int level)
    {
        if (level < 2)
        {
            return;
        }

        LogDocumentEvent(Format("lab_{0}", level), AnalyticsEventType.Funnel, AnalyticsEventKind.LaboLevelUp, new Dictionary<string, object?>
        {
            ["level"] = level,
            ["level_type"] = "labo",
        });
    }

    /// <summary>
    /// The character comes before the level in the name: character 12 reaching level 5 gives
    /// "char_lv_12_5".
    /// </summary>
    public static void LogCharacterLevelAchieved(int characterId, int level)
    {
        if (characterId < 1 || level < 2)
        {
            return;
        }

        LogDocumentEvent(Format("char_lv_{0}_{1}", characterId, level), AnalyticsEventType.Funnel, AnalyticsEventKind.CharacterLevelUp, new Dictionary<string, object?>
        {
            ["level"] = level,
            ["level_type"] = "character",
            ["character_id"] = characterId,
        });
    }

    public static void LogCharacterPotentialUnlocked(int characterId, int potentialStep)
    {
        if (characterId < 1 || potentialStep < 1)
        {
            return;
        }

        var name = Format("char_poten_{0}_{1}", characterId, potentialStep);
        LogDocumentEvent(name, AnalyticsEventType.Funnel, AnalyticsEventKind.CharacterPotentialUnlock, new Dictionary<string, object?>
        {
            ["achievement_id"] = name,
            ["achievement_type"] = "character_potential",
            ["character_id"] = characterId,
            ["potential_step"] = potentialStep,
        });
    }

    /// <summary>A shop purchase for in-game currency; products that are free, ad-priced or store-priced send nothing.</summary>
    public static void LogProductPurchase(ProductData? productData, int buyCount)
    {
        var price = productData?.Price;
        // The amount is tested as well as the type, so a price of 0 counts as free whatever its
        // currency. Inapp prices are left to LogPurchase and Ad prices to LogAdProduct.
        if (productData == null || price == null || price.consumeVal_min <= 0 ||
            price.consumeType is ConsumeType.Ad or ConsumeType.Inapp)
        {
            return;
        }

        // Raised to at least 1 before use, so buy_count, quantity and value agree: 3 pieces at 50
        // report a value of 150, and a count of 0 is reported as 1.
        var count = Math.Max(1, buyCount);
        var parameters = CreateProductParameters(productData, count);
        parameters["item_name"] = productData.id.ToString(CultureInfo.InvariantCulture);
        parameters["virtual_currency_name"] = GetVirtualCurrencyName(price);
        parameters["value"] = count * price.consumeVal_min;
        parameters["quantity"] = count;
        LogDocumentEvent(GetPurchaseDocumentEventName(productData), AnalyticsEventType.Normal, AnalyticsEventKind.VirtualCurrencyPurchase, parameters);
    }

    /// <summary>A verified in-app purchase with the order id, revenue and currency the store reported.</summary>
    public static void LogPurchase(ProductData? productData, string? orderId, double revenue, string? currencyCode)
    {
        if (productData == null)
        {
            return;
        }

        // The event name is the same "buy_product_" form LogProductPurchase uses; the Purchase
        // type and InAppPurchase kind are what mark real money. Missing text becomes an empty
        // string so its key is still present, a negative revenue becomes 0, and a missing currency
        // falls back to the default.
        LogDocumentEvent(GetPurchaseDocumentEventName(productData), AnalyticsEventType.Purchase, AnalyticsEventKind.InAppPurchase, new Dictionary<string, object?>
        {
            ["transaction_id"] = orderId ?? string.Empty,
            ["product_id"] = productData.id,
            ["product_name"] = ProductEnglishName(productData),
            ["product_type"] = "shop_product",
            ["inapp_id"] = productData.InAppGoggle ?? string.Empty,
            ["quantity"] = 1,
            ["value"] = Math.Max(0, revenue),
            ["currency"] = string.IsNullOrEmpty(currencyCode) ? AppsFlyerAnalyticsSink.DefaultCurrency : currencyCode,
        });
    }

    /// <summary>A rewarded advertisement watched and rewarded (not skipped by the ad-skip benefit).</summary>
    public static void LogAdRewardCompleted(string? placement, int targetId = 0)
    {
        // The targetId matters only to the shop and default branches; revive and auto reward
        // ignore it. Stage-shop rerolls do not come through here but call LogAdReroll, which
        // supplies its own event name.
        switch (placement)
        {
            case ShopProductPlacement:
                var row = TableBootstrap.Product?.Get(targetId);
                if (row != null)
                {
                    LogAdProduct(row, 1);
                }

                break;
            case StageRevivePlacement:
                LogAdRevive();
                break;
            case AutoRewardPlacement:
                LogAutoRewardAd();
                break;
            default:
                // The placement doubles as the event name; a null or empty one is therefore
                // dropped by the callee.
                LogRewardedAdComplete(placement, targetId, placement);
                break;
        }
    }

    public static void LogAdProduct(ProductData? productData, int buyCount)
    {
        if (productData == null)
        {
            return;
        }

        var parameters = CreateProductParameters(productData, Math.Max(1, buyCount));
        parameters["placement"] = ShopProductPlacement;
        parameters["ad_type"] = "rewarded";
        parameters["success"] = 1;
        parameters["target_id"] = productData.id;
        LogDocumentEvent(GetAdProductDocumentEventName(productData), AnalyticsEventType.AdReward, AnalyticsEventKind.RewardedAd, parameters);
    }

    public static void LogAdRevive() => LogAdPlacement("ad_revive", "stage_revive");

    /// <summary>
    /// The placement sent is "auto_reward_2h", not the "auto_reward" key that leads here from
    /// LogAdRewardCompleted.
    /// </summary>
    public static void LogAutoRewardAd() => LogAdPlacement("ad_auto2h", "auto_reward_2h");

    /// <summary>The completion of the rewarded advertisement of a stage-shop reroll.</summary>
    public static void LogAdReroll() => LogAdPlacement("ad_reroll", "stage_shop_reroll");

    public static void LogRewardedAdComplete(string? placement, int targetId, string? documentEventName)
    {
        if (string.IsNullOrEmpty(documentEventName))
        {
            return;
        }

        var parameters = new Dictionary<string, object?>
        {
            ["placement"] = placement ?? string.Empty,
            ["ad_type"] = "rewarded",
            ["success"] = 1,
        };
        // Without a target the key is left out altogether, so a reader of the parameters cannot
        // take 0 for an id.
        if (targetId > 0)
        {
            parameters["target_id"] = targetId;
        }

        LogDocumentEvent(documentEventName, AnalyticsEventType.AdReward, AnalyticsEventKind.RewardedAd, parameters);
    }

    public static void LogAdRevenuePaid(
        string? adPlatform,
        string? adSource,
        string? adUnitId,
        string? adFormat,
        double revenue,
        string? currencyCode,
        string? placement = "",
        string? countryCode = "")
    {
        // Resolved before the parameters because ad_source falls back to it: with neither given,
        // both report the default platform.
        var platform = string.IsNullOrEmpty(adPlatform) ? AppsFlyerAnalyticsSink.DefaultAdPlatform : adPlatform;
        LogDocumentEvent(AdRevenueEventName, AnalyticsEventType.AdRevenue, AnalyticsEventKind.AdRevenue, new Dictionary<string, object?>
        {
            ["ad_format"] = adFormat ?? string.Empty,
            ["value"] = Math.Max(0, revenue),
            ["currency"] = string.IsNullOrEmpty(currencyCode) ? AppsFlyerAnalyticsSink.DefaultCurrency : currencyCode,
            ["ad_platform"] = platform,
            ["ad_source"] = string.IsNullOrEmpty(adSource) ? platform : adSource,
            ["ad_unit_name"] = adUnitId ?? string.Empty,
            ["placement"] = placement ?? string.Empty,
            ["ad_country_code"] = countryCode ?? string.Empty,
        });
    }

    /// <summary>
    /// The common exit of the operations above. An empty name is dropped here, which also covers
    /// the name helpers that return an empty string for a null product.
    /// </summary>
    public static void LogDocumentEvent(string? eventName, AnalyticsEventType type, AnalyticsEventKind kind, Dictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        AnalyticsEventRouter.Log(new AnalyticsEvent(eventName, type, parameters, AnalyticsEventTarget.All, kind));
    }

    /// <summary>
    /// Makes a new dictionary on each call, so callers may add their own keys to it. The count is
    /// written as given; the callers here raise it to at least 1 beforehand.
    /// </summary>
    public static Dictionary<string, object?> CreateProductParameters(ProductData productData, int buyCount)
    {
        var parameters = new Dictionary<string, object?>
        {
            ["product_id"] = productData.id,
            ["product_name"] = ProductEnglishName(productData),
            ["product_type"] = "shop_product",
            ["buy_count"] = buyCount,
        };
        var price = productData.Price;
        // A product without a price has no price keys at all, instead of zeros.
        if (price != null)
        {
            parameters["price_type"] = (int)price.consumeType;
            parameters["price_id"] = price.consumeId;
            parameters["price_value"] = price.consumeVal_min;
        }

        return parameters;
    }

    public static string GetVirtualCurrencyName(ConsumeData? price)
    {
        if (price == null)
        {
            return string.Empty;
        }

        // The enum member's name becomes part of the reported currency, so renaming a member
        // changes the analytics data. An id of 1 or more is appended, as in "_3"; below that the
        // type name stands alone.
        var typeName = price.consumeType.ToString();
        return price.consumeId < 1 ? typeName : Format("{0}_{1}", typeName, price.consumeId);
    }

    public static string GetPurchaseDocumentEventName(ProductData? productData) =>
        productData == null ? string.Empty : Format("buy_product_{0}", productData.id);

    public static string GetAdProductDocumentEventName(ProductData? productData) =>
        productData == null ? string.Empty : Format("ad_product_{0}", productData.id);

    /// <summary>0 below 1; for 10000 and above the id modulo 10000, or the id itself when that is 0; else the id.</summary>
    public static int ToSmallIndex(int rawId)
    {
        if (rawId < 1)
        {
            return 0;
        }

        if (rawId >= 10000)
        {
            var small = rawId % 10000;
            // 10003 becomes 3, but 20000 would become 0, which callers treat as no index, so the
            // full id is kept.
            return small == 0 ? rawId : small;
        }

        return rawId;
    }

    private static void LogAdPlacement(string eventName, string placement) =>
        LogDocumentEvent(eventName, AnalyticsEventType.AdReward, AnalyticsEventKind.RewardedAd, new Dictionary<string, object?>
        {
            ["placement"] = placement,
            ["ad_type"] = "rewarded",
            ["success"] = 1,
        });

    /// <summary>
    /// Asks for the English text so that product_name does not vary with the player's language; the
    /// lookup key is the product id.
    /// </summary>
    private static string ProductEnglishName(ProductData productData) =>
        LocalizationManager.GetEnglishLoc(TableData.NAME_COLLECTION, productData.id.ToString(CultureInfo.InvariantCulture), true);

    /// <summary>
    /// The invariant culture keeps event names identical on every device, whatever its regional
    /// number format.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
