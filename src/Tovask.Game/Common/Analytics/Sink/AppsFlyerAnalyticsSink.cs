/*
 * Turns an analytics event into calls on AttributionService, whose event parameters are text. The
 * base class's LogEvent filters by name, target and enabled state and then calls Send, which
 * passes the event on as it came and then takes at most one further path: LogAdRevenue for ad
 * revenue, or a second event when ResolveStandardEventName knows the kind, with parameters from
 * CreateStandardParameters. The static helpers below keep no state; the enabled switch lives in
 * the base class. An exception from any step ends the send and becomes the base class's warning.
 */
using System.Globalization;
using tovask.Backend.Analytics;

namespace tovask;

/// <summary>
/// Sends analytics events to the install-attribution service (<see cref="AttributionService"/>): the event under its
/// own name with every parameter as invariant text, for a known kind also the service's standard event, and ad revenue
/// through the ad-revenue record. Does not wait for the back end. Main thread only.
/// </summary>
public sealed class AppsFlyerAnalyticsSink : AnalyticsEventSinkBase
{
    public const string StandardTutorialCompletion = "af_tutorial_completion";
    public const string StandardLevelAchieved = "af_level_achieved";
    public const string StandardAchievementUnlocked = "af_achievement_unlocked";
    public const string StandardSpentCredits = "af_spent_credits";
    public const string StandardPurchase = "af_purchase";
    public const string StandardAdView = "af_ad_view";

    /// <summary>
    /// LogAdRevenue looks these keys up in the event's own parameters, so a field logged under
    /// another key falls back to its default.
    /// </summary>
    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdSource = "ad_source";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterPlacement = "placement";
    public const string ParameterAdCountryCode = "ad_country_code";
    public const string DefaultAdPlatform = "unknown";
    public const string DefaultCurrency = "USD";

    /// <summary>
    /// The base class tests the event's target against bit 2: an event for Firebase alone gives 1
    /// &amp; 2 = 0 and is dropped, while All gives 3 &amp; 2 = 2 and passes. The class name becomes
    /// the tag of the warnings. CanSend keeps its default here, so no back-end state is consulted.
    /// </summary>
    public AppsFlyerAnalyticsSink(bool isEnabled = true)
        : base(AnalyticsEventTarget.AppsFlyer, nameof(AppsFlyerAnalyticsSink), isEnabled)
    {
    }

    protected override void Send(AnalyticsEvent analyticsEvent)
    {
        // Runs first and for every kind; if it throws, neither the ad-revenue record nor the
        // standard event follows.
        LogInAppEvent(analyticsEvent.Name, ToStringParameters(analyticsEvent.Parameters));
        if (analyticsEvent.Kind == AnalyticsEventKind.AdRevenue)
        {
            // Ad revenue needs a numeric amount, so it goes out as a record instead of a second
            // named event, and the method returns before a standard name is looked up.
            LogAdRevenue(analyticsEvent);
            return;
        }

        var standard = ResolveStandardEventName(analyticsEvent.Kind);
        // A kind without a standard name resolves to the empty string and stops here. So does an
        // event already named like its standard one: af_purchase logged with kind InAppPurchase
        // goes out once, not twice.
        if (AlsoSendsStandard(standard, analyticsEvent))
        {
            LogInAppEvent(standard, CreateStandardParameters(analyticsEvent));
        }
    }

    /// <summary>
    /// Several kinds share one name, so stage clears and level-ups both become af_level_achieved.
    /// AdRevenue falls to the empty default together with None, because Send has already handled
    /// it. A kind added here also needs a case in CreateStandardParameters if its parameters are to
    /// be mapped.
    /// </summary>
    public static string ResolveStandardEventName(AnalyticsEventKind kind) => kind switch
    {
        AnalyticsEventKind.TutorialComplete => StandardTutorialCompletion,
        AnalyticsEventKind.StageClear or AnalyticsEventKind.ConquestStageClear => StandardLevelAchieved,
        AnalyticsEventKind.AccountLevelUp or AnalyticsEventKind.LaboLevelUp or AnalyticsEventKind.CharacterLevelUp => StandardLevelAchieved,
        AnalyticsEventKind.StartQuestComplete or AnalyticsEventKind.CharacterPotentialUnlock => StandardAchievementUnlocked,
        AnalyticsEventKind.VirtualCurrencyPurchase => StandardSpentCredits,
        AnalyticsEventKind.InAppPurchase => StandardPurchase,
        AnalyticsEventKind.RewardedAd => StandardAdView,
        _ => string.Empty,
    };

    /// <summary>
    /// Starts from all the event's parameters as text and adds the af_ keys on top, so the original
    /// keys stay in the result. A StageClear with stage_id 12 and no level_name yields both
    /// stage_id "12" and af_level "12"; af_success is added only if the event carries success. The
    /// event must not be null.
    /// </summary>
    public static Dictionary<string, string> CreateStandardParameters(AnalyticsEvent analyticsEvent)
    {
        var source = analyticsEvent.Parameters;
        var result = ToStringParameters(source);
        switch (analyticsEvent.Kind)
        {
            case AnalyticsEventKind.TutorialComplete:
                // Success is fixed text for this kind, while stage clears and rewarded ads copy it
                // from the event's success parameter.
                SetValue(result, "af_success", "true");
                SetFirstValue(result, "af_content_id", source, "tutorial_name", "tutorial_group_id");
                SetValue(result, "af_content_type", "tutorial_group");
                break;
            case AnalyticsEventKind.StageClear:
            case AnalyticsEventKind.ConquestStageClear:
                // Source keys are listed by preference: level_name wins over stage_id, and stage
                // is read only when both are missing or empty.
                SetFirstValue(result, "af_level", source, "level_name", "stage_id", "stage");
                SetFirstValue(result, "af_success", source, "success");
                SetFirstValue(result, "af_content_type", source, "level_type");
                break;
            case AnalyticsEventKind.AccountLevelUp:
            case AnalyticsEventKind.LaboLevelUp:
            case AnalyticsEventKind.CharacterLevelUp:
                SetFirstValue(result, "af_level", source, "level");
                SetFirstValue(result, "af_content_type", source, "level_type");
                // A level-up without character_id simply gets no af_content_id.
                SetFirstValue(result, "af_content_id", source, "character_id");
                break;
            case AnalyticsEventKind.StartQuestComplete:
            case AnalyticsEventKind.CharacterPotentialUnlock:
                SetFirstValue(result, "af_achievement_id", source, "achievement_id", "quest_id", "character_id");
                SetFirstValue(result, "af_content_type", source, "achievement_type");
                break;
            case AnalyticsEventKind.VirtualCurrencyPurchase:
                // The product id is preferred over the item name here; the Firebase sink ranks the
                // two the other way round.
                SetFirstValue(result, "af_content_id", source, "product_id", "item_name");
                SetFirstValue(result, "af_content_type", source, "virtual_currency_name", "product_type");
                SetFirstValue(result, "af_quantity", source, "quantity", "buy_count");
                SetFirstValue(result, "af_price", source, "value", "price_value");
                break;
            case AnalyticsEventKind.InAppPurchase:
                SetFirstValue(result, "af_content_id", source, "product_id", "inapp_id");
                SetFirstValue(result, "af_content_type", source, "product_type");
                SetFirstValue(result, "af_quantity", source, "quantity");
                SetFirstValue(result, "af_currency", source, "currency");
                // The same source key, value, becomes af_revenue for an in-app purchase but
                // af_price for a virtual-currency purchase.
                SetFirstValue(result, "af_revenue", source, "value");
                SetFirstValue(result, "af_order_id", source, "transaction_id");
                break;
            case AnalyticsEventKind.RewardedAd:
                SetFirstValue(result, "af_content_type", source, "placement", "ad_type");
                SetFirstValue(result, "af_content_id", source, "product_id", "target_id");
                SetFirstValue(result, "af_success", source, "success");
                break;
        }

        return result;
    }

    public static void LogInAppEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        // Matters to direct callers: the names Send passes are already non-empty, through the base
        // class's check and AlsoSendsStandard.
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        AttributionService.LogInAppEvent(eventName, parameters);
    }

    /// <summary>
    /// Fills every gap with a default, so an event without parameters still yields a record:
    /// platform "unknown", currency "USD", revenue 0.
    /// </summary>
    public static void LogAdRevenue(AnalyticsEvent analyticsEvent)
    {
        var parameters = analyticsEvent.Parameters;
        var platform = GetString(parameters, ParameterAdPlatform, DefaultAdPlatform);
        // Must follow the platform lookup, since a missing source takes the resolved platform:
        // with neither present, both are "unknown".
        var source = GetString(parameters, ParameterAdSource, platform);
        var unit = GetString(parameters, ParameterAdUnitName, string.Empty);
        var format = GetString(parameters, ParameterAdFormat, string.Empty);
        var placement = GetString(parameters, ParameterPlacement, string.Empty);
        var currency = GetString(parameters, ParameterCurrency, DefaultCurrency);
        var country = GetString(parameters, ParameterAdCountryCode, string.Empty);
        var revenue = GetDouble(parameters, ParameterValue, 0);
        var record = new AdRevenueRecord(platform, AdRevenueRecord.CustomMediation, currency, revenue);
        // Country and currency each go out under two keys. Unlike SetValue, this keeps empty text,
        // so all nine keys are present even when the event lacks the data.
        var additional = new Dictionary<string, string>
        {
            ["country"] = country,
            ["ad_unit"] = unit,
            ["ad_type"] = format,
            ["placement"] = placement,
            ["ad_platform"] = platform,
            ["ad_source"] = source,
            ["currency"] = currency,
            ["ad_country_code"] = country,
            ["af_currency"] = currency,
        };
        AttributionService.LogAdRevenue(record, additional);
    }

    /// <summary>Every entry with a non-empty key, its value as invariant text (none as the empty string).</summary>
    public static Dictionary<string, string> ToStringParameters(IReadOnlyDictionary<string, object?>? parameters)
    {
        // A new dictionary on each call, which lets CreateStandardParameters add keys without
        // changing the event's own parameters.
        var result = new Dictionary<string, string>();
        if (parameters == null)
        {
            return result;
        }

        foreach (var (key, value) in parameters)
        {
            if (!string.IsNullOrEmpty(key))
            {
                result[key] = ToInvariantString(value);
            }
        }

        return result;
    }

    /// <summary>Writes the text of the first listed source key that is present with non-empty text.</summary>
    public static void SetFirstValue(
        Dictionary<string, string>? target,
        string targetKey,
        IReadOnlyDictionary<string, object?>? source,
        params string[]? sourceKeys)
    {
        if (target == null || source == null || sourceKeys == null || string.IsNullOrEmpty(targetKey))
        {
            return;
        }

        foreach (var key in sourceKeys)
        {
            if (key == null || !source.TryGetValue(key, out var value))
            {
                continue;
            }

            // Emptiness is judged on the text, so a null or empty value counts as missing and the
            // search goes on: product_id "" with item_name "gem" writes "gem". When no key
            // qualifies, the target keeps whatever it had.
            var text = ToInvariantString(value);
            if (text.Length > 0)
            {
                target[targetKey] = text;
                return;
            }
        }
    }

    /// <summary>Writes only a non-empty key with a non-empty value.</summary>
    public static void SetValue(Dictionary<string, string>? target, string? key, string? value)
    {
        if (target != null && !string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(value))
        {
            target[key] = value;
        }
    }

    /// <summary>
    /// A key that is present with null or empty text gets the default just like a missing key, so a
    /// currency of "" becomes "USD".
    /// </summary>
    public static string GetString(IReadOnlyDictionary<string, object?>? parameters, string? key, string defaultValue)
    {
        if (parameters == null || string.IsNullOrEmpty(key) || !parameters.TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        var text = ToInvariantString(value);
        return text.Length == 0 ? defaultValue : text;
    }

    public static double GetDouble(IReadOnlyDictionary<string, object?>? parameters, string? key, double defaultValue)
    {
        if (parameters == null || string.IsNullOrEmpty(key) || !parameters.TryGetValue(key, out var value) || value == null)
        {
            return defaultValue;
        }

        // Common numeric types convert directly; anything else is parsed from its invariant text.
        // The string "0.05" gives 0.05 whatever the device's locale, and "1,234.5" gives 1234.5
        // because group separators are accepted. Text that is not a number, including that of a
        // bool, gives the default.
        return value switch
        {
            double d => d,
            float f => f,
            decimal m => (double)m,
            int i => i,
            long l => l,
            _ => double.TryParse(ToInvariantString(value), NumberStyles.Any, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue,
        };
    }

    /// <summary>
    /// Delegates so that both sinks turn the same value into the same text.
    /// </summary>
    public static string ToInvariantString(object? value) => FirebaseAnalyticsSink.ToInvariantString(value);
}
