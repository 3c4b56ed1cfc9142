namespace tovask;

/// <summary>The device platform and version texts the boot requests send. Stateless; any thread.</summary>
public static class ClientPlatform
{
    /// <summary>"IOS" on the iPhone player platform, "ANDROID" on every other one (this desktop build included).</summary>
    public static string DevicePlatform => OperatingSystem.IsIOS() ? "IOS" : "ANDROID";

    public static string AppVersion => tovask.Engine.Application.Version;
}
