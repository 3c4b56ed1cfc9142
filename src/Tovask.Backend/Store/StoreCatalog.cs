using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Backend.Store;

/// <summary>
/// What the local store sells and at which price: per store product id a price in won and in US dollars, read from
/// "settings/store-catalog.json" of the output folder. A Korean-speaking player pays in won ("1,200원"), everyone else in
/// dollars ("$0.99"), as a store prices by the player's region. Read-only after loading; thread-safe.
/// </summary>
public sealed class StoreCatalog
{
    public const string RelativePath = "settings/store-catalog.json";
    public const string Won = "KRW";
    public const string Dollar = "USD";

    private static readonly object Gate = new();
    private static StoreCatalog? _current;
    private readonly Dictionary<string, (decimal Won, decimal Dollar)> _prices;

    public StoreCatalog(IReadOnlyDictionary<string, (decimal Won, decimal Dollar)> prices)
    {
        _prices = new Dictionary<string, (decimal, decimal)>(prices ?? throw new ArgumentNullException(nameof(prices)), StringComparer.Ordinal);
    }

    public static StoreCatalog Current
    {
        get
        {
            lock (Gate)
            {
                return _current ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));
            }
        }
    }

    public IReadOnlyCollection<string> StoreProductIds => _prices.Keys;

    /// <summary>Replaces the catalog of this process (tests).</summary>
    public static void Use(StoreCatalog? catalog)
    {
        lock (Gate)
        {
            _current = catalog;
        }
    }

    /// <summary>Reads a catalog file; an unreadable file or entry is logged and left out.</summary>
    public static StoreCatalog Load(string path)
    {
        var prices = new Dictionary<string, (decimal, decimal)>(StringComparer.Ordinal);
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            foreach (var entry in root["products"] as JArray ?? new JArray())
            {
                var id = entry.Value<string>("storeProductId");
                var won = entry["prices"]?.Value<decimal?>(Won);
                var dollar = entry["prices"]?.Value<decimal?>(Dollar);
                if (string.IsNullOrWhiteSpace(id) || won is not > 0 || dollar is not > 0)
                {
                    Log.Warn("[Store] A catalog entry without a store product id or both prices is left out: " + entry.ToString(Formatting.None));
                    continue;
                }

                prices[id] = (won.Value, dollar.Value);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidCastException)
        {
            Log.Warn("[Store] The store catalog could not be read (" + path + "): " + ex.Message);
        }

        return new StoreCatalog(prices);
    }

    /// <summary>The details of a product for a player of <paramref name="language"/>; null when the store does not sell it.</summary>
    public StoreProductMetadata? Describe(string storeProductId, string language)
    {
        if (string.IsNullOrEmpty(storeProductId) || !_prices.TryGetValue(storeProductId, out var price))
        {
            return null;
        }

        return IsKorean(language)
            ? new StoreProductMetadata(price.Won.ToString("#,0", CultureInfo.InvariantCulture) + "원", price.Won, Won)
            : new StoreProductMetadata("$" + price.Dollar.ToString("#,0.00", CultureInfo.InvariantCulture), price.Dollar, Dollar);
    }

    private static bool IsKorean(string language) =>
        language != null && language.StartsWith("ko", StringComparison.OrdinalIgnoreCase);
}
