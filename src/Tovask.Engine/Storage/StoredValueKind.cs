namespace tovask.Engine.Storage;

/// <summary>The type a key-value entry was written as; reading it as another type yields the caller's default.</summary>
public enum StoredValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
