namespace tovask;

/// <summary>
/// One parsed version of the maintenance document: the state, the maintenance flag, the message and the announced
/// times (UTC). The all-zero value (no message, no times) stands for a state not yet received. A value; any thread.
/// </summary>
public readonly struct FirebaseMaintenanceInfo
{
    public FirebaseMaintenanceInfo(
        FirebaseMaintenanceState state,
        bool maintenance,
        string? message,
        DateTime? scheduledStartAt,
        DateTime? maintenanceStartedAt,
        DateTime? expectedEndAt,
        DateTime? updatedAt)
    {
        State = state;
        Maintenance = maintenance;
        Message = message ?? string.Empty;
        ScheduledStartAt = scheduledStartAt;
        MaintenanceStartedAt = maintenanceStartedAt;
        ExpectedEndAt = expectedEndAt;
        UpdatedAt = updatedAt;
    }

    public FirebaseMaintenanceState State { get; }

    public bool Maintenance { get; }

    /// <summary>The message; none only in the all-zero value.</summary>
    public string? Message { get; }

    public DateTime? ScheduledStartAt { get; }

    public DateTime? MaintenanceStartedAt { get; }

    public DateTime? ExpectedEndAt { get; }

    public DateTime? UpdatedAt { get; }

    /// <summary>The flag is set or the state is <see cref="FirebaseMaintenanceState.Maintenance"/>.</summary>
    public bool IsMaintenance => Maintenance || State == FirebaseMaintenanceState.Maintenance;
}
