using tovask.Engine;

namespace tovask;

/// <summary>
/// Application constants: the server environment of the HTTP request layer, the store page, the device's platform
/// name and identifier, and the current language code. Main thread.
/// </summary>
public static class Config
{
    /// <summary>Selects the live server over the QA server for <see cref="BASE_URL"/>.</summary>
    public static bool IS_REAL = true;

    public const string BASE_URL_REAL = "https://api.tovask.qorvik.com";
    public const string BASE_URL_QA = "http://qa-api.tovask.qorvik.com";
    public const string RATING_URL = "https://play.google.com/store/apps/details?id=com.qorvik.tovask";
    public const string UPDATE_URL = RATING_URL;
    public const string GAME_NAME = "tovask";

    public static string BASE_URL => IS_REAL ? BASE_URL_REAL : BASE_URL_QA;

    /// <summary>The code of the locale currently selected in the localization manager ("ko-KR", "en", ...); empty before one is.</summary>
    public static string CurrentLanguage => LocalizationManager.CurrentLocaleCode;

    /// <summary>"IOS" on an iPhone, "ANDROID" on every other platform.</summary>
    public static string GetDevicePlatform => OperatingSystem.IsIOS() ? "IOS" : "ANDROID";

    /// <summary>The device's unique identifier as the engine reports it.</summary>
    public static string UDID => Application.DeviceUniqueIdentifier;
}
