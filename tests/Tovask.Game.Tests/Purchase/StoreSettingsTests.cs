/*
 * Points the static settings folder at a temporary one, writes a settings file where the case
 * needs it and reads the addresses back. The second test covers two small pieces that need no
 * file: the analytics record's defaults and the consent request.
 */
namespace tovask.Tests.Game.Purchase;

/// <summary>The ONE store settings, the purchase analytics record and the tracking consent of this platform.</summary>
[Collection("Global")]
public sealed class StoreSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so a file written by one case is not
    /// seen by the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-onestore-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder that was set
    /// before the test replaced it.
    /// </summary>
    private readonly string _previous = OneStorePlatformSettings.SettingsFolder;

    public StoreSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        OneStorePlatformSettings.SettingsFolder = _folder;
    }

    public void Dispose()
    {
        // The setting is put back before the folder is deleted, so it does not point at a missing
        // directory.
        OneStorePlatformSettings.SettingsFolder = _previous;
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// A null id means that no file is written, while the blank id comes from a file that exists.
    /// Both give four empty texts, not bare prefixes such as "store/". The id is text, so its
    /// leading zeros survive.
    /// </summary>
    [Theory]
    [InlineData(null, "", "", "", "")]
    [InlineData("0000812345", "0000812345", "store/0000812345", "update/0000812345", "review/0000812345")]
    [InlineData("  0000812345 ", "0000812345", "store/0000812345", "update/0000812345", "review/0000812345")]
    [InlineData("   ", "", "", "", "")]
    public void Addresses_follow_the_trimmed_product_id_and_are_empty_without_one(string? productId, string id, string store, string update, string review)
    {
        if (productId != null)
        {
            var json = new Newtonsoft.Json.Linq.JObject
            {
                ["productId"] = productId,
                ["storeUrlPrefix"] = "store/",
                ["updateUrlPrefix"] = "update/",
                ["reviewUrlPrefix"] = "review/",
            };
            File.WriteAllText(Path.Combine(_folder, OneStorePlatformSettings.RESOURCE_NAME + ".json"), json.ToString());
        }

        Assert.Equal((id, store, update, review), (OneStorePlatformSettings.ProductId, OneStorePlatformSettings.StoreUrl,
            OneStorePlatformSettings.UpdateUrl, OneStorePlatformSettings.ReviewUrl));
    }

    [Fact]
    public void An_analytics_record_without_texts_reports_empty_texts_and_consent_completes_at_once()
    {
        var info = new PurchaseAnalyticsInfo(1.5, null, null);
        Assert.Equal((1.5, string.Empty, string.Empty), (info.Revenue, info.CurrencyCode, info.OrderId));
        // The token is already cancelled, yet the task must have completed successfully, so
        // cancellation does not turn the request into a failure.
        Assert.True(ATTAuthorizationService.RequestIfNeededAsync(0, new CancellationToken(true)).IsCompletedSuccessfully);
    }
}
