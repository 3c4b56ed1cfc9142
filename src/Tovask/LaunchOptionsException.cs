namespace tovask.App;

/// <summary>A command line that cannot be run; the message is meant for the person who typed it.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);
