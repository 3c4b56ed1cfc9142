using tovask.Backend.Apps;
using tovask.Backend.Documents;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The back-end manager's maintenance monitor: one <see cref="FirebaseMaintenanceService"/>, made on first need and
/// kept for the life of the manager, whose changes go to the request layer. With the developer flag the manager's
/// object also carries the <see cref="DeveloperMaintenanceFile"/> switch for the followed project. Main thread only.
/// </summary>
public partial class FirebaseManager
{
#pragma warning disable IDE1006 // field kept as the class is documented
    private FirebaseMaintenanceService? _maintenanceService;
#pragma warning restore IDE1006

    /// <summary>The maintenance monitor, once made.</summary>
    public FirebaseMaintenanceService? MaintenanceService => _maintenanceService;

    /// <summary>Reads the maintenance document once from the server, subscribing again first when not listening.</summary>
    public async Task<bool> RefreshMaintenanceStateAsync()
    {
        if (_app == null || CurrentUser == null)
        {
            return false;
        }

        var service = GetOrCreateMaintenanceService();
        if (!service.IsListening)
        {
            StartMaintenanceService(_app);
        }

        return await service.RefreshAsync();
    }

    partial void StartMaintenanceService(BackendApp app)
    {
        GetOrCreateMaintenanceService().Init(app);
        if (DeveloperMaintenanceFile.IsAllowed(System.Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable)))
        {
            var file = GameObject.GetOrAddComponent<DeveloperMaintenanceFile>();
            file.ProjectId = app.Options.ProjectId;
            file.Poll();
        }
    }

    partial void StopMaintenanceService() => _maintenanceService?.Release();

    private FirebaseMaintenanceService GetOrCreateMaintenanceService()
    {
        if (_maintenanceService == null)
        {
            _maintenanceService = new FirebaseMaintenanceService();
            _maintenanceService.StateChanged += OnMaintenanceStateChanged;
        }

        return _maintenanceService;
    }

    private void OnMaintenanceStateChanged(FirebaseMaintenanceInfo info)
    {
        if (FirebasePostManager.HasInstance)
        {
            FirebasePostManager.Instance.UpdateMaintenanceState(info.IsMaintenance, info.Message);
        }
    }
}
