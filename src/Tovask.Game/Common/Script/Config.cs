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

    private static string _currentLanguage = "ko-KR";

    public static string BASE_URL => IS_REAL ? BASE_URL_REAL : BASE_URL_QA;

    /// <summary>The code of the locale currently selected ("ko-KR", "en", ...); the localization manager sets it.</summary>
    public static string CurrentLanguage
    {
        get => _currentLanguage;
        set => _currentLanguage = string.IsNullOrEmpty(value) ? "ko-KR" : value;
    }

    /// <summary>"IOS" on an iPhone, "ANDROID" on every other platform.</summary>
    public static string GetDevicePlatform => OperatingSystem.IsIOS() ? "IOS" : "ANDROID";

    /// <summary>The device's unique identifier as the engine reports it.</summary>
    public static string UDID => Application.DeviceUniqueIdentifier;
}
