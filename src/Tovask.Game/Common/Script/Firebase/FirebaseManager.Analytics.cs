namespace tovask;

/// <summary>The back-end manager's analytics manager: when the scene configured none, the manager's own object carries
/// one, started with the back end. Main thread only.</summary>
public partial class FirebaseManager
{
    partial void InitAnalytics()
    {
        if (analyticsManager != null)
        {
            return;
        }

        analyticsManager = GameObject.GetOrAddComponent<FirebaseAnalyticsManager>();
        analyticsManager.Init();
    }
}
