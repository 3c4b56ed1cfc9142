using System.Globalization;

namespace tovask.Backend.Functions;

/// <summary>
/// Failures the local server can be told to produce: the session rejected, the service under maintenance, the network
/// unreachable, or a given error code for a given function. Tests set them directly; a player can set them only with
/// the developer flag, through <see cref="ApplySpec"/>. Main thread only; lives with its server.
/// </summary>
public sealed class FailureInjection
{
    private readonly Dictionary<string, FunctionFailure> _functionFailures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _namedFailures = new(StringComparer.Ordinal);
    private bool _maintenance;
    private string _maintenanceMessage = string.Empty;

    /// <summary>Raised with (on, message) whenever the maintenance state changes, as a maintenance document would be.</summary>
    public event Action<bool, string>? MaintenanceChanged;

    /// <summary>While set, every session-bound call is answered "SESSION_INVALID".</summary>
    public bool SessionInvalid { get; set; }

    /// <summary>While set, every call fails as unreachable (status Unavailable).</summary>
    public bool NetworkFailure { get; set; }

    public bool Maintenance => _maintenance;

    public string MaintenanceMessage => _maintenanceMessage;

    /// <summary>Turns maintenance on or off; calls blocked during maintenance are answered "MAINTENANCE_MODE".</summary>
    public void SetMaintenance(bool on, string? message = null)
    {
        var text = on ? message ?? string.Empty : string.Empty;
        if (_maintenance == on && string.Equals(_maintenanceMessage, text, StringComparison.Ordinal))
        {
            return;
        }

        _maintenance = on;
        _maintenanceMessage = text;
        MaintenanceChanged?.Invoke(on, text);
    }

    /// <summary>Answers calls of <paramref name="callable"/> with <paramref name="errorCode"/>; with a count, only that many times.</summary>
    public void FailFunction(string callable, string errorCode, int times = int.MaxValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(callable);
        ArgumentException.ThrowIfNullOrEmpty(errorCode);
        if (times < 1)
        {
            _functionFailures.Remove(callable);
            return;
        }

        _functionFailures[callable] = new FunctionFailure(errorCode, times);
    }

    public void ClearFunction(string callable) => _functionFailures.Remove(callable ?? string.Empty);

    /// <summary>Clears every injected failure.</summary>
    public void Reset()
    {
        SessionInvalid = false;
        NetworkFailure = false;
        _functionFailures.Clear();
        _namedFailures.Clear();
        SetMaintenance(false);
    }

    /// <summary>
    /// Applies a developer failure list: comma-separated items "session-invalid", "maintenance" or
    /// "maintenance=message", "network", "error=callable:CODE" (optionally ":times"), and "packaged-content" (optionally
    /// "=times", once by default: the boot's content step fails). Unknown items are reported in
    /// the result and otherwise ignored.
    /// </summary>
    public IReadOnlyList<string> ApplySpec(string? spec)
    {
        var rejected = new List<string>();
        if (string.IsNullOrWhiteSpace(spec))
        {
            return rejected;
        }

        foreach (var raw in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var separator = raw.IndexOf('=', StringComparison.Ordinal);
            var name = (separator < 0 ? raw : raw[..separator]).ToLowerInvariant();
            var value = separator < 0 ? string.Empty : raw[(separator + 1)..];
            switch (name)
            {
                case "session-invalid":
                    SessionInvalid = true;
                    break;
                case "network":
                    NetworkFailure = true;
                    break;
                case "maintenance":
                    SetMaintenance(true, value);
                    break;
                case "error" when TryParseFunctionFailure(value, out var callable, out var code, out var times):
                    FailFunction(callable, code, times);
                    break;
                case "packaged-content" when value.Length == 0 || (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0):
                    FailNamed(name, value.Length == 0 ? 1 : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default:
                    rejected.Add(raw);
                    break;
            }
        }

        return rejected;
    }

    /// <summary>Fails a step of the client outside the calls (by its name, e.g. "packaged-content") the next
    /// <paramref name="times"/> times it asks; 0 or less clears it.</summary>
    public void FailNamed(string name, int times = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (times < 1)
        {
            _namedFailures.Remove(name);
            return;
        }

        _namedFailures[name] = times;
    }

    /// <summary>True when the step <paramref name="name"/> is to fail now, consuming one use.</summary>
    public bool TakeNamedFailure(string name)
    {
        if (!_namedFailures.TryGetValue(name ?? string.Empty, out var remaining))
        {
            return false;
        }

        if (remaining <= 1)
        {
            _namedFailures.Remove(name!);
        }
        else
        {
            _namedFailures[name!] = remaining - 1;
        }

        return true;
    }

    /// <summary>The injected error code for one call of <paramref name="callable"/>, consuming one use; null when none.</summary>
    internal string? TakeFunctionFailure(string callable)
    {
        if (!_functionFailures.TryGetValue(callable, out var failure))
        {
            return null;
        }

        if (failure.Remaining != int.MaxValue)
        {
            var remaining = failure.Remaining - 1;
            if (remaining < 1)
            {
                _functionFailures.Remove(callable);
            }
            else
            {
                _functionFailures[callable] = failure with { Remaining = remaining };
            }
        }

        return failure.ErrorCode;
    }

    private static bool TryParseFunctionFailure(string value, out string callable, out string code, out int times)
    {
        callable = string.Empty;
        code = string.Empty;
        times = int.MaxValue;
        var parts = value.Split(':', StringSplitOptions.TrimEntries);
        if (parts.Length < 2 || parts.Length > 3 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            return false;
        }

        if (parts.Length == 3 && (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out times) || times < 1))
        {
            return false;
        }

        callable = parts[0];
        code = parts[1];
        return true;
    }

    private readonly record struct FunctionFailure(string ErrorCode, int Remaining);
}
