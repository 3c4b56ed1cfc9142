namespace tovask.Backend.Apps;

/// <summary>
/// One app of the back end on this device: a name and the settings of the project it belongs to. The default app is
/// made from the configuration that ships with the build; further apps are made from explicit settings, at most one
/// per name. Stand-in for the platform SDK's app registry. Main thread only; apps live for the process.
/// </summary>
public sealed class BackendApp
{
    /// <summary>The name of the default app.</summary>
    public const string DefaultName = "[DEFAULT]";

    /// <summary>The project of the default app (the live back end), as the shipped configuration names it.</summary>
    public const string DefaultProjectId = "tovask-live";

    private static readonly Dictionary<string, BackendApp> Apps = new(StringComparer.Ordinal);

    private BackendApp(string name, BackendAppOptions options)
    {
        Name = name;
        Options = options;
    }

    public string Name { get; }

    public BackendAppOptions Options { get; }

    /// <summary>The default app, made from the shipped configuration on first use.</summary>
    public static BackendApp DefaultInstance
    {
        get
        {
            if (!Apps.TryGetValue(DefaultName, out var app))
            {
                app = new BackendApp(DefaultName, new BackendAppOptions("local", "local-android-live", DefaultProjectId, "000000000000", DefaultProjectId + ".local"));
                Apps[DefaultName] = app;
            }

            return app;
        }
    }

    /// <summary>Makes an app from explicit settings; an app of the same name already made is an error, as in the SDK.</summary>
    public static BackendApp Create(BackendAppOptions options, string name)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (string.IsNullOrEmpty(options.ProjectId))
        {
            throw new ArgumentException("An app needs a project id.", nameof(options));
        }

        if (Apps.ContainsKey(name))
        {
            throw new InvalidOperationException("An app named " + name + " already exists.");
        }

        var app = new BackendApp(name, options);
        Apps[name] = app;
        return app;
    }

    /// <summary>The app made under <paramref name="name"/>, or null.</summary>
    public static BackendApp? GetInstance(string name) => Apps.TryGetValue(name, out var app) ? app : null;

    /// <summary>Number of apps made in this process (tests).</summary>
    public static int Count => Apps.Count;

    /// <summary>Checks that the SDK's platform parts are present; on this platform they always are. Resumes next frame.</summary>
    public static async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        return DependencyStatus.Available;
    }

    /// <summary>Forgets every app (tests).</summary>
    public static void ResetForTests()
    {
        Apps.Clear();
        AppCheck.ResetForTests();
    }
}
