namespace tovask;

/// <summary>
/// The texts of the maintenance and duplicate-login popups (table "ui"); a missing entry shows its key. Shared by the
/// title sequence and the game context's interruption handling. Main thread.
/// </summary>
public static class ServerStatusLocalization
{
    public const string Collection = "ui";
    public const string MaintenanceTitleKey = "ServerMaintenance_Title";
    public const string MaintenanceDescriptionKey = "ServerMaintenance_Desc";
    public const string DuplicateLoginTitleKey = "DuplicateLogin_Title";
    public const string DuplicateLoginDescriptionKey = "DuplicateLogin_Desc";

    public static string MaintenanceTitle => GetRequired(MaintenanceTitleKey);

    public static string MaintenanceDescription => GetRequired(MaintenanceDescriptionKey);

    public static string DuplicateLoginTitle => GetRequired(DuplicateLoginTitleKey);

    public static string DuplicateLoginDescription => GetRequired(DuplicateLoginDescriptionKey);

    private static string GetRequired(string key) => TableData.GetLoc(Collection, key, true);
}
