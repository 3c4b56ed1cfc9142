namespace tovask;

/// <summary>
/// The advertising account's application and rewarded ad unit ids per store platform. This build's mediation is the
/// local stand-in network (<see cref="StandInAdNetwork"/>), so the ids name the game's own local account there; the
/// Google Play values are the ones in use.
/// </summary>
public static class ADPlatformSettings
{
    public const string GooglePlayAdxAppId = "7a3f1c9e5b2d4086a1e3c5f7";
    public const string GooglePlayAdMobAppId = "ca-app-pub-7a3f1c9e5b2d4086~1000000001";
    public const string GooglePlayRewardedAdUnitId = "b4e2d6f80a1c3e5b7d9f0a2c";
    public const string OneStoreAdxAppId = "3c5e7a9b1d2f4068e0a2c4e6";
    public const string OneStoreAdMobAppId = "ca-app-pub-7a3f1c9e5b2d4086~1000000002";
    public const string OneStoreRewardedAdUnitId = "d8f0a2c4e6b1d3f5a7c9e0b2";
    public const string IosAdxAppId = "5e7a9c1b3d4f6082a4c6e8a0";
    public const string IosAdMobAppId = "ca-app-pub-7a3f1c9e5b2d4086~1000000003";
    public const string IosRewardedAdUnitId = "f2a4c6e8d0b3f5a7c9e1d3b5";

    public static string AdxAppId => GooglePlayAdxAppId;

    public static string AdMobAppId => GooglePlayAdMobAppId;

    public static string RewardedAdUnitId => GooglePlayRewardedAdUnitId;
}
