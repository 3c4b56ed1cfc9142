namespace tovask.Engine.Hosting;

/// <summary>The windowed host cannot run here (no display, no graphics driver); the message says why in plain words.</summary>
public sealed class HostUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
