namespace tovask;

/// <summary>A badge: its key and an optional sub id (0 for the key's own badge). Compared by value.</summary>
public readonly record struct RedDotId(RedDotKey key, int subId = 0);
