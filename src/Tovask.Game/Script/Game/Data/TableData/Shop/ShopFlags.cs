namespace tovask;

/// <summary>The "active"-style flags of the shop sheets: true when the column is absent, else whether it reads above 0. Stateless.</summary>
internal static class ShopFlags
{
    public static bool Active(TSVRow data, string column) => data.Get(column) == null || data.GetInt(column) > 0;
}
