namespace tovask;

/// <summary>The service state the maintenance document announces.</summary>
public enum FirebaseMaintenanceState
{
    Normal = 0,
    Scheduled = 1,
    Maintenance = 2,
}
