namespace tovask.Backend.Functions;

/// <summary>
/// A remote back-end app whose callable functions can be called: the function's data comes back, or a
/// <see cref="FunctionsException"/> is raised. Provided by the back-end manager once an app is initialised; the local
/// server needs none. Calls start and resume on the main loop.
/// </summary>
public interface ICallableFunctionsApp
{
    Task<object?> CallAsync(string region, string callable, IReadOnlyDictionary<string, object?> parameters, CancellationToken ct = default);
}
