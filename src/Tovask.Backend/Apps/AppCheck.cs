namespace tovask.Backend.Apps;

/// <summary>
/// App attestation: the provider factory installed for the process and the apps it was put in force for. On this
/// platform attestation is local and always succeeds; nothing leaves the machine. Main thread only.
/// </summary>
public sealed class AppCheck
{
    private static readonly Dictionary<string, AppCheck> Instances = new(StringComparer.Ordinal);

    private AppCheck(BackendApp app) => App = app;

    /// <summary>The installed provider factory, or null before one is installed.</summary>
    public static IAppCheckProviderFactory? ProviderFactory { get; private set; }

    public BackendApp App { get; }

    public static void SetAppCheckProviderFactory(IAppCheckProviderFactory factory) => ProviderFactory = factory;

    /// <summary>The attestation of an app, which puts it in force for that app.</summary>
    public static AppCheck GetInstance(BackendApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!Instances.TryGetValue(app.Name, out var instance))
        {
            instance = new AppCheck(app);
            Instances[app.Name] = instance;
        }

        return instance;
    }

    /// <summary>Whether attestation is in force for the app.</summary>
    public static bool IsActive(BackendApp app) => Instances.ContainsKey(app.Name);

    internal static void ResetForTests()
    {
        Instances.Clear();
        ProviderFactory = null;
    }
}

/// <summary>Makes the attestation provider of an app.</summary>
public interface IAppCheckProviderFactory
{
}

/// <summary>The device's attestation: a no-op that always attests.</summary>
public sealed class LocalAttestationProviderFactory : IAppCheckProviderFactory
{
}
