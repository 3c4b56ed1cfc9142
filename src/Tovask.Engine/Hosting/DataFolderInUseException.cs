namespace tovask.Engine.Hosting;

/// <summary>Another running game holds the data folder; two games writing one store would lose saves.</summary>
public sealed class DataFolderInUseException(string message, Exception? inner = null) : Exception(message, inner);
