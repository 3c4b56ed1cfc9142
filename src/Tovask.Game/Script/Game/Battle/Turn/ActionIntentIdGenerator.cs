namespace tovask
{
    /// <summary>Process-wide source of intent ids; ids start at 1 and are never reused. Thread-safe.</summary>
    public static class ActionIntentIdGenerator
    {
        private static long _nextId;

        public static long Next() => Interlocked.Increment(ref _nextId);
    }
}
