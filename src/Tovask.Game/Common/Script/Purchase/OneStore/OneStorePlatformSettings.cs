using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The application's settings for the ONE store, the alternative Android app store: the application's product id
/// there and the three link prefixes its addresses are built from. Loaded by name from the shipped settings
/// ("settings/OneStorePlatformSettings.json" of the output folder) every time a static property is read; nothing is
/// cached. Without the file, or with an empty product id, every address is empty text.
/// </summary>
public sealed class OneStorePlatformSettings
{
    public const string RESOURCE_NAME = "OneStorePlatformSettings";

#pragma warning disable IDE1006 // field names as the settings file names them
    public string productId = string.Empty;
    public string storeUrlPrefix = string.Empty;
    public string updateUrlPrefix = string.Empty;
    public string reviewUrlPrefix = string.Empty;
#pragma warning restore IDE1006

    /// <summary>The folder the settings are read from (tests point it elsewhere); the output folder's "settings" by default.</summary>
    public static string SettingsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "settings");

    /// <summary>The product id without surrounding white space; empty text when it is empty.</summary>
    public string ProductIdValue => (productId ?? string.Empty).Trim();

    public static string ProductId => Load()?.ProductIdValue ?? string.Empty;

    /// <summary>The ONE store app's link to the product's store page; empty without a product id.</summary>
    public static string StoreUrl => Address(s => s.storeUrlPrefix);

    /// <summary>The ONE store app's link to the product's background-update page; empty without a product id.</summary>
    public static string UpdateUrl => Address(s => s.updateUrlPrefix);

    /// <summary>The ONE store's web short link to the product; empty without a product id.</summary>
    public static string ReviewUrl => Address(s => s.reviewUrlPrefix);

    /// <summary>The settings, or none when the application has no readable settings file.</summary>
    public static OneStorePlatformSettings? Load()
    {
        var path = Path.Combine(SettingsFolder, RESOURCE_NAME + ".json");
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var json = JObject.Parse(File.ReadAllText(path));
            return new OneStorePlatformSettings
            {
                productId = json.Value<string>("productId") ?? string.Empty,
                storeUrlPrefix = json.Value<string>("storeUrlPrefix") ?? string.Empty,
                updateUrlPrefix = json.Value<string>("updateUrlPrefix") ?? string.Empty,
                reviewUrlPrefix = json.Value<string>("reviewUrlPrefix") ?? string.Empty,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidCastException)
        {
            Log.Warn("[OneStore] The settings could not be read: " + ex.Message);
            return null;
        }
    }

    private static string Address(Func<OneStorePlatformSettings, string> prefix)
    {
        var settings = Load();
        var id = settings?.ProductIdValue ?? string.Empty;
        return settings == null || id.Length == 0 ? string.Empty : (prefix(settings) ?? string.Empty) + id;
    }
}
