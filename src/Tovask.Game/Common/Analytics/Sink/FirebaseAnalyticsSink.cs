/*
 * Turns an analytics event into typed parameters for AnalyticsService. The base class's LogEvent
 * asks CanSend, which here also requires an initialised FirebaseManager, and then calls Send. Send
 * logs the event under its normalised name and, when ResolveStandardEventName knows the kind, logs
 * a second event whose parameters go through CreateStandardParameters and then
 * ToFirebaseParameters. The mapping works on a copy, so both sends start from the same unchanged
 * event. The AppsFlyer sink shares ToInvariantString, so a change there alters its output too.
 */
using System.Globalization;
using tovask.Backend.Analytics;

namespace tovask;

/// <summary>
/// Sends analytics events to the product-analytics service (<see cref="AnalyticsService"/>): the event under its own
/// name, and for a known kind also the service's standard event with the parameters mapped to its vocabulary. Names
/// are trimmed and cut to 40 characters. Drops events while the back end is not initialised. Main thread only.
/// </summary>
public sealed class FirebaseAnalyticsSink : AnalyticsEventSinkBase
{
    public const string StandardTutorialComplete = "tutorial_complete";
    public const string StandardLevelEnd = "level_end";
    public const string StandardLevelUp = "level_up";
    public const string StandardUnlockAchievement = "unlock_achievement";
    public const string StandardSpendVirtualCurrency = "spend_virtual_currency";
    public const string StandardInAppPurchase = "in_app_purchase";

    /// <summary>The service's predefined ad-impression event.</summary>
    public const string StandardAdImpression = "ad_impression";

    /// <summary>
    /// Applies to event names and parameter names alike; text values are not cut here.
    /// </summary>
    public const int MaxNameLength = 40;

    public FirebaseAnalyticsSink(bool isEnabled = true)
        : base(AnalyticsEventTarget.Firebase, nameof(FirebaseAnalyticsSink), isEnabled)
    {
    }

    /// <summary>Enabled, and the back-end manager exists and is initialised.</summary>
    public bool CanLog() => IsEnabled && FirebaseManager.HasInstance && FirebaseManager.Instance is { IsInitialized: true };

    /// <summary>
    /// Replaces the base class's enabled-only test, so an event logged before initialisation is
    /// dropped without reaching Send and without a warning.
    /// </summary>
    protected override bool CanSend() => CanLog();

    protected override void Send(AnalyticsEvent analyticsEvent)
    {
        // A name of white space only passes the base class's check but normalises to the empty
        // string, so LogFirebaseEvent drops it; the standard event of its kind still goes out.
        LogFirebaseEvent(NormalizeFirebaseName(analyticsEvent.Name), ToFirebaseParameters(analyticsEvent.Parameters));
        var standard = ResolveStandardEventName(analyticsEvent.Kind);
        if (AlsoSendsStandard(standard, analyticsEvent))
        {
            // The standard names skip normalising because they are constants well under the limit,
            // the longest having 22 characters. Types are converted after the mapping, so mapped
            // keys get the same treatment as the event's own.
            LogFirebaseEvent(standard, ToFirebaseParameters(CreateStandardParameters(analyticsEvent)));
        }
    }

    /// <summary>
    /// Differs from the AppsFlyer mapping in two kinds: AdRevenue has a standard event here, while
    /// RewardedAd has none and goes out under its own name only.
    /// </summary>
    public static string ResolveStandardEventName(AnalyticsEventKind kind) => kind switch
    {
        AnalyticsEventKind.TutorialComplete => StandardTutorialComplete,
        AnalyticsEventKind.StageClear or AnalyticsEventKind.ConquestStageClear => StandardLevelEnd,
        AnalyticsEventKind.AccountLevelUp or AnalyticsEventKind.LaboLevelUp or AnalyticsEventKind.CharacterLevelUp => StandardLevelUp,
        AnalyticsEventKind.StartQuestComplete or AnalyticsEventKind.CharacterPotentialUnlock => StandardUnlockAchievement,
        AnalyticsEventKind.VirtualCurrencyPurchase => StandardSpendVirtualCurrency,
        AnalyticsEventKind.InAppPurchase => StandardInAppPurchase,
        AnalyticsEventKind.AdRevenue => StandardAdImpression,
        _ => string.Empty,
    };

    public static Dictionary<string, object?> CreateStandardParameters(AnalyticsEvent analyticsEvent)
    {
        var source = analyticsEvent.Parameters;
        // Copying keeps the writes below away from the event's own dictionary. Kinds without a
        // case, such as AdRevenue, send this plain copy.
        var result = new Dictionary<string, object?>(source);
        switch (analyticsEvent.Kind)
        {
            case AnalyticsEventKind.TutorialComplete:
                SetFirstValue(result, "tutorial_name", source, "tutorial_name", "tutorial_group_id");
                SetFirstValue(result, "success", source, "success");
                break;
            case AnalyticsEventKind.StageClear:
            case AnalyticsEventKind.ConquestStageClear:
                // Fills level_name from an alias when needed: with stage_id 12 and a missing or
                // null level_name, the result holds 12 under both keys. Values keep their type
                // here, so an integer is still sent as an integer.
                SetFirstValue(result, "level_name", source, "level_name", "stage_id", "stage");
                SetFirstValue(result, "success", source, "success");
                break;
            case AnalyticsEventKind.AccountLevelUp:
            case AnalyticsEventKind.LaboLevelUp:
            case AnalyticsEventKind.CharacterLevelUp:
                SetFirstValue(result, "level", source, "level");
                break;
            case AnalyticsEventKind.StartQuestComplete:
            case AnalyticsEventKind.CharacterPotentialUnlock:
                SetFirstValue(result, "achievement_id", source, "achievement_id", "quest_id", "character_id");
                break;
            case AnalyticsEventKind.VirtualCurrencyPurchase:
                SetFirstValue(result, "item_name", source, "item_name", "product_id");
                // The currency name falls back to price_id, and the amount below to price_value,
                // when the preferred key is missing or null.
                SetFirstValue(result, "virtual_currency_name", source, "virtual_currency_name", "price_id");
                SetFirstValue(result, "value", source, "value", "price_value");
                break;
            case AnalyticsEventKind.InAppPurchase:
                SetFirstValue(result, "transaction_id", source, "transaction_id");
                SetFirstValue(result, "value", source, "value");
                SetFirstValue(result, "currency", source, "currency");
                break;
        }

        return result;
    }

    /// <summary>Sets <paramref name="targetKey"/> to the first listed source key present with a value other than none.</summary>
    public static void SetFirstValue(
        Dictionary<string, object?>? target,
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
            // Only null is passed over; an empty string counts as found and is written, unlike in
            // the AppsFlyer version, which tests the text.
            if (key != null && source.TryGetValue(key, out var value) && value != null)
            {
                target[targetKey] = value;
                return;
            }
        }
    }

    public static void LogFirebaseEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        AnalyticsService.LogEvent(eventName, parameters);
    }

    public static List<AnalyticsParameter> ToFirebaseParameters(IReadOnlyDictionary<string, object?>? parameters)
    {
        var result = new List<AnalyticsParameter>();
        if (parameters == null)
        {
            return result;
        }

        foreach (var (key, value) in parameters)
        {
            // Keys are normalised like event names, and one that is null or blank drops its
            // parameter while the rest still go out.
            var name = NormalizeFirebaseName(key);
            if (name.Length == 0)
            {
                continue;
            }

            // The runtime type picks the kind of parameter: int and long are sent as integers,
            // float, double and decimal as floating-point numbers, and a bool as 1 or 0. Null
            // stays in the list as empty text. Other types, such as enums or dates, become
            // invariant text.
            result.Add(value switch
            {
                null => AnalyticsParameter.OfText(name, string.Empty),
                int i => AnalyticsParameter.OfInteger(name, i),
                long l => AnalyticsParameter.OfInteger(name, l),
                float f => AnalyticsParameter.OfFloating(name, f),
                double d => AnalyticsParameter.OfFloating(name, d),
                decimal m => AnalyticsParameter.OfFloating(name, (double)m),
                bool b => AnalyticsParameter.OfInteger(name, b ? 1 : 0),
                _ => AnalyticsParameter.OfText(name, ToInvariantString(value)),
            });
        }

        return result;
    }

    /// <summary>Trims white space and keeps at most the first 40 characters; none or empty gives the empty string.</summary>
    public static string NormalizeFirebaseName(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        var trimmed = value.Trim();
        // Trimming comes first, so surrounding white space does not use up the limit: two spaces
        // followed by 40 letters keep all 40 letters.
        return trimmed.Length > MaxNameLength ? trimmed[..MaxNameLength] : trimmed;
    }

    /// <summary>
    /// Numbers and dates are formatted with the invariant culture, so 1.5 is "1.5" even where the
    /// device writes a decimal comma. A bool is not IFormattable and takes the last branch, giving
    /// "True" or "False".
    /// </summary>
    public static string ToInvariantString(object? value) => value switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
