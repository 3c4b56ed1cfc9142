namespace tovask;

/// <summary>
/// One entry of a model class's member table: the member's JSON name, declared type and accessors.
/// Immutable once built; shared by every instance of the class and safe to read from any thread.
/// </summary>
public readonly record struct MemberAdapter(
    string JsonName,
    Type MemberType,
    Func<object, object?> Get,
    Action<object, object?> Set);
