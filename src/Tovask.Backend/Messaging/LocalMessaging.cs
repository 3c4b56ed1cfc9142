using System.Security.Cryptography;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask.Backend.Messaging;

/// <summary>
/// The push-messaging service of this machine, stand-in for the platform's: there is no push service here, so the
/// notification permission is always granted, the device's registration token is a random one made for the process
/// (and forgotten when deleted), and messages reach the game only when the local back end delivers one itself
/// (<see cref="Deliver"/>), as a local notification. Answers arrive a frame later, on the main loop. Main thread only.
/// </summary>
public static class LocalMessaging
{
    private static string? _token;

    /// <summary>Raised with a new registration token.</summary>
    public static event Action<string>? TokenReceived;

    /// <summary>Raised with each delivered message's title and body.</summary>
    public static event Action<string, string>? MessageReceived;

    /// <summary>Whether the service hands out a token by itself at start.</summary>
    public static bool TokenRegistrationOnInitEnabled { get; set; } = true;

    /// <summary>The token the device holds now, or null.</summary>
    public static string? CurrentToken => _token;

    public static async Task<bool> RequestPermissionAsync()
    {
        await GameTask.NextFrame();
        return true;
    }

    public static async Task<string> GetTokenAsync()
    {
        await GameTask.NextFrame();
        return _token ??= Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    }

    public static async Task DeleteTokenAsync()
    {
        await GameTask.NextFrame();
        _token = null;
    }

    /// <summary>Delivers a message to the running game as a local notification (developer hooks and tests).</summary>
    public static void Deliver(string title, string body)
    {
        Log.Info("[Messaging] Local notification delivered.");
        MessageReceived?.Invoke(title ?? string.Empty, body ?? string.Empty);
    }

    /// <summary>Announces a fresh token, as the service does when it rotates one (tests).</summary>
    public static void RotateToken()
    {
        _token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        TokenReceived?.Invoke(_token);
    }

    public static void ResetForTests()
    {
        _token = null;
        TokenReceived = null;
        MessageReceived = null;
        TokenRegistrationOnInitEnabled = true;
    }
}
