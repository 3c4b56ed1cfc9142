namespace tovask.Engine.Hosting;

/// <summary>The data folder, or a file the game keeps in it, cannot be used (not a folder, cannot be made or written, a
/// full disk, a lock file that is a link or a folder); the message names the file and the cause, for the player.</summary>
public sealed class DataFolderUnusableException(string message, Exception? inner = null) : Exception(message, inner);
