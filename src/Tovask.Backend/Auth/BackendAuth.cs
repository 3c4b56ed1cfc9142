using tovask.Backend.Apps;
using tovask.Backend.Functions;

namespace tovask.Backend.Auth;

/// <summary>
/// The authentication of one app on this device (stand-in of the platform SDK's): signs in as a guest or with a
/// provider's credential, signs out, and keeps the signed-in user of the app across restarts (the local server
/// remembers it beside the users). Every operation resumes on the main loop a frame later; refusals are
/// <see cref="AuthException"/>s. Main thread only; one instance per app for the process.
/// </summary>
public sealed class BackendAuth
{
    private static readonly Dictionary<string, BackendAuth> Instances = new(StringComparer.Ordinal);

    private AuthUser? _currentUser;
    private bool _loaded;

    private BackendAuth(BackendApp app) => App = app;

    /// <summary>The server the SDK talks to; the process's local server unless a test installs another.</summary>
    public static Func<LocalAuthServer> ServerResolver { get; set; } = () => LocalFunctionServer.Instance.Auth;

    public BackendApp App { get; }

    internal LocalAuthServer Server => ServerResolver();

    /// <summary>The signed-in user, restored from the device's last session on first read; null when none.</summary>
    public AuthUser? CurrentUser
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                _currentUser = RestoreSignedInUser();
            }

            return _currentUser;
        }
    }

    public static BackendAuth GetAuth(BackendApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!Instances.TryGetValue(app.Name, out var auth))
        {
            auth = new BackendAuth(app);
            Instances[app.Name] = auth;
        }

        return auth;
    }

    /// <summary>Signs in as a new guest user, replacing the current user.</summary>
    public async Task<AuthUser> SignInAnonymouslyAsync()
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        return Stored(() => Become(Server.CreateAnonymous(App.Options.ProjectId)));
    }

    /// <summary>Signs in as the user the credential proves (made when new), replacing the current user.</summary>
    public async Task<AuthUser> SignInWithCredentialAsync(Credential credential)
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        return Stored(() => Become(Server.SignInWithCredential(App.Options.ProjectId, credential)));
    }

    /// <summary>
    /// Runs a sign-in that writes the server's store; one that finds no room on the disk is refused as a failed network
    /// (nothing of it was stored), with the plain cause in the log, as every other store write is.
    /// </summary>
    private static AuthUser Stored(Func<AuthUser> signIn)
    {
        try
        {
            return signIn();
        }
        catch (Microsoft.Data.Sqlite.SqliteException ex) when (tovask.Engine.Storage.StorageFailure.IsOutOfSpace(ex, LocalFunctionServer.Instance.Store.FilePath))
        {
            tovask.Engine.Log.Error("[LocalServer] The sign-in could not be stored in " + (LocalFunctionServer.Instance.Store.FilePath ?? "memory") + ": " +
                                    tovask.Engine.Storage.StorageFailure.DiskFull + ".");
            throw new AuthException(AuthErrorCode.NetworkRequestFailed, "A network error has occurred.");
        }
    }

    /// <summary>Forgets the current user on this device.</summary>
    public void SignOut()
    {
        _loaded = true;
        _currentUser?.ForgetToken();
        _currentUser = null;
        Server.Users.SetSignedIn(App.Name, App.Options.ProjectId, null);
    }

    /// <summary>
    /// When the back end's store lacks <paramref name="userId"/>, the user this device last signed in, puts the user
    /// back as a guest and signs it in on this app, so the next sign-in continues that player rather than a new guest:
    /// with the account the store still holds, or, when it holds none, with the account made from
    /// <paramref name="deviceCopy"/> (the device's own saved copy of it; null when the device has none, and the player
    /// then starts from an empty account under their own id). Logs what it did. A store that knows the user is left as
    /// it is.
    /// </summary>
    public DeviceUserRecovery RecoverDeviceUser(string environment, string userId, Func<Newtonsoft.Json.Linq.JObject?> deviceCopy)
    {
        ArgumentNullException.ThrowIfNull(deviceCopy);
        try
        {
            return Recover(environment, userId, deviceCopy);
        }
        catch (Microsoft.Data.Sqlite.SqliteException ex) when (tovask.Engine.Storage.StorageFailure.IsOutOfSpace(ex, LocalFunctionServer.Instance.Store.FilePath))
        {
            // Nothing of it was stored: the next start tries again.
            tovask.Engine.Log.Error("[LocalServer] The user " + userId + " this device signed in last could not be put back: " +
                                    tovask.Engine.Storage.StorageFailure.DiskFull + ".");
            return DeviceUserRecovery.None;
        }
    }

    private DeviceUserRecovery Recover(string environment, string userId, Func<Newtonsoft.Json.Linq.JObject?> deviceCopy)
    {
        var project = App.Options.ProjectId;
        var server = LocalFunctionServer.Instance;
        if (string.IsNullOrEmpty(userId) || Server.Users.Find(project, userId) != null)
        {
            return DeviceUserRecovery.None;
        }

        var outcome = DeviceUserRecovery.Recovered;
        if (!server.Store.Exists(environment, userId))
        {
            var copy = deviceCopy();
            var document = new Newtonsoft.Json.Linq.JObject();
            foreach (var member in copy?.Properties() ?? Enumerable.Empty<Newtonsoft.Json.Linq.JProperty>())
            {
                if (server.Schema.Contains(member.Name))
                {
                    document[member.Name] = member.Value.DeepClone();
                }
            }

            if (!Server.RestoreLostUser(project, userId))
            {
                return DeviceUserRecovery.None;
            }

            server.Store.Save(environment, userId, document);
            outcome = DeviceUserRecovery.Rebuilt;
            tovask.Engine.Log.Error("[LocalServer] The account store had neither the user " + userId + " this device signed in last nor its account; " +
                                    "the account was made again from the device's own copy (" + document.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                                    " part(s)) and the user is signed in again.");
        }
        else
        {
            if (!Server.RestoreLostUser(project, userId))
            {
                return DeviceUserRecovery.None;
            }

            tovask.Engine.Log.Error("[LocalServer] The account store had lost the user " + userId + " this device signed in last, but kept its account; " +
                                    "the user is signed in again with that account.");
        }

        Become(Server.Users.Find(project, userId)!);
        return outcome;
    }

    /// <summary>Forgets every app's authentication object (tests; the signed-in users stay stored).</summary>
    public static void ResetForTests() => Instances.Clear();

    private AuthUser Become(Storage.StoredUser stored)
    {
        _loaded = true;
        _currentUser?.ForgetToken();
        _currentUser = new AuthUser(this, stored);
        Server.Users.SetSignedIn(App.Name, App.Options.ProjectId, stored.UserId);
        return _currentUser;
    }

    private AuthUser? RestoreSignedInUser()
    {
        var signedIn = Server.Users.SignedIn(App.Name);
        if (signedIn == null || !string.Equals(signedIn.Value.Project, App.Options.ProjectId, StringComparison.Ordinal))
        {
            return null;
        }

        var stored = Server.Users.Find(signedIn.Value.Project, signedIn.Value.UserId);

        // A user deleted on the server stays held on the device until its next token refresh is refused.
        return stored == null ? new AuthUser(this, signedIn.Value.UserId) : new AuthUser(this, stored);
    }
}
