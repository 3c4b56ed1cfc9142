namespace tovask;

/// <summary>Lookups of a buff row's configuration and growth rows; uncached, main thread only.</summary>
public static class BuffExt
{
    public static BuffConfigData? GetBuffConfig(BuffData buffData) => TableBootstrap.BuffConfig.Get(buffData.configId);

    public static BuffGrowthData? GetBuffGrowth(BuffData buffData) => TableBootstrap.BuffGrowth.Get(buffData.growthId);
}
