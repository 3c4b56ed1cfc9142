namespace tovask.Backend.Auth;

/// <summary>What <see cref="BackendAuth.RecoverDeviceUser"/> did with the user a device remembers.</summary>
public enum DeviceUserRecovery
{
    /// <summary>The store knows the user (or the device names none): nothing was done.</summary>
    None = 0,

    /// <summary>The store had lost the user but kept its account: the user is back and signed in.</summary>
    Recovered = 1,

    /// <summary>The store had lost the user and its account: both were made again from the device's own copy.</summary>
    Rebuilt = 2,
}
