using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// Turns the error of a failed callable-function call into the code the request fails with: the server's own
/// "errorCode" in the error's details first, then a known code written in the message, then a guess from the status
/// and message, then the message, then the status name. Stateless; any thread.
/// </summary>
public static class FirebaseFunctionsErrorParser
{
    public const string SessionInvalidMessage = "Session is invalid";
    public const string MaintenanceMessage = "Service is under maintenance";
    public const string NoErrorCode = "FirebaseFunctionsError";

    public static FirebaseFunctionErrorInfo Parse(Exception? error)
    {
        if (error == null)
        {
            return new FirebaseFunctionErrorInfo(NoErrorCode, string.Empty, null, false);
        }

        var details = TryGetDetails(error) ?? TryGetExceptionData(error) ?? TryParseJsonObject(error.Message);
        var code = FindString(details, "errorCode");
        var message = FindString(details, "message");
        if (string.IsNullOrEmpty(message))
        {
            message = error.Message ?? string.Empty;
        }

        if (string.IsNullOrEmpty(code))
        {
            code = FindKnownErrorCode(message);
        }

        var fallback = false;
        if (string.IsNullOrEmpty(code))
        {
            code = FindCompatibilityErrorCode(error, message);
            fallback = !string.IsNullOrEmpty(code);
        }

        if (string.IsNullOrEmpty(code))
        {
            code = !string.IsNullOrEmpty(error.Message) ? error.Message : StatusOf(error).ToString();
        }

        return new FirebaseFunctionErrorInfo(code, message, details, fallback);
    }

    /// <summary>The status of a callable-function error; <see cref="FunctionsErrorCode.Unknown"/> for any other error.</summary>
    public static FunctionsErrorCode StatusOf(Exception error) =>
        error is FunctionsException functions ? functions.ErrorCode : FunctionsErrorCode.Unknown;

    /// <summary>The error's "Details" property (public or not) as a JSON object; null without one or on any failure.</summary>
    public static JObject? TryGetDetails(Exception? error)
    {
        if (error == null)
        {
            return null;
        }

        try
        {
            var property = error.GetType().GetProperty("Details", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return property == null ? null : ConvertToJObject(property.GetValue(error));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The key-value data attached to the error as a JSON object; null when it holds no usable entry.</summary>
    public static JObject? TryGetExceptionData(Exception? error)
    {
        if (error == null)
        {
            return null;
        }

        try
        {
            if (error.Data.Count == 0)
            {
                return null;
            }

            var result = new JObject();
            foreach (DictionaryEntry entry in error.Data)
            {
                var key = entry.Key?.ToString();
                if (string.IsNullOrEmpty(key))
                {
                    continue;
                }

                result[key] = entry.Value == null ? JValue.CreateNull() : JToken.FromObject(entry.Value);
            }

            return result.Count == 0 ? null : result;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The text parsed as a JSON object; null for blank text, another JSON value or text that is not JSON.</summary>
    public static JObject? TryParseJsonObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Any value as a JSON object: objects as they are, text parsed, other values wrapped as {"value": ..}.</summary>
    public static JObject? ConvertToJObject(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case JObject obj:
                return obj;
            case string text:
                return TryParseJsonObject(text);
        }

        var json = JsonConvert.SerializeObject(value);
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        var token = JToken.Parse(json);
        return token as JObject ?? new JObject { ["value"] = token };
    }

    /// <summary>
    /// Depth-first search for a member named <paramref name="propertyName"/> (ignoring case): an object's own members
    /// before the members nested in them; the first non-empty text wins. Empty when nothing is found.
    /// </summary>
    public static string FindString(JToken? json, string? propertyName)
    {
        if (json == null || string.IsNullOrEmpty(propertyName))
        {
            return string.Empty;
        }

        switch (json)
        {
            case JObject obj:
                foreach (var property in obj.Properties())
                {
                    if (string.Equals(property.Name, propertyName, StringComparison.OrdinalIgnoreCase))
                    {
                        return TextOf(property.Value);
                    }
                }

                foreach (var property in obj.Properties())
                {
                    var found = FindString(property.Value, propertyName);
                    if (!string.IsNullOrEmpty(found))
                    {
                        return found;
                    }
                }

                return string.Empty;
            case JArray array:
                foreach (var element in array)
                {
                    var found = FindString(element, propertyName);
                    if (!string.IsNullOrEmpty(found))
                    {
                        return found;
                    }
                }

                return string.Empty;
            default:
                return string.Empty;
        }
    }

    public static string FindKnownErrorCode(string? text)
    {
        if (Contains(text, FirebaseRuntimeState.SessionInvalidErrorCode))
        {
            return FirebaseRuntimeState.SessionInvalidErrorCode;
        }

        return Contains(text, FirebaseRuntimeState.MaintenanceErrorCode) ? FirebaseRuntimeState.MaintenanceErrorCode : string.Empty;
    }

    public static string FindCompatibilityErrorCode(Exception? error, string? message)
    {
        if (error == null)
        {
            return string.Empty;
        }

        var status = StatusOf(error);
        if (status == FunctionsErrorCode.PermissionDenied && Contains(message, SessionInvalidMessage))
        {
            return FirebaseRuntimeState.SessionInvalidErrorCode;
        }

        if (status == FunctionsErrorCode.Unavailable && Contains(message, MaintenanceMessage))
        {
            return FirebaseRuntimeState.MaintenanceErrorCode;
        }

        return string.Empty;
    }

    public static bool Contains(string? source, string? value) =>
        !string.IsNullOrEmpty(source) && !string.IsNullOrEmpty(value) && source.Contains(value, StringComparison.OrdinalIgnoreCase);

    private static string TextOf(JToken? value) => value switch
    {
        null => string.Empty,
        { Type: JTokenType.Null } => string.Empty,
        { Type: JTokenType.String } => value.Value<string>() ?? string.Empty,
        _ => value.ToString(Formatting.None),
    };
}
