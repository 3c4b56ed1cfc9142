namespace tovask;

/// <summary>
/// Root of the data model and of a few other classes: an instance converts to <c>true</c> exactly when it exists,
/// so callers write <c>if (model)</c> instead of a null test. Stateless; usable from any thread.
/// </summary>
public class Nullable
{
    public static implicit operator bool(Nullable? value) => value is not null;
}
