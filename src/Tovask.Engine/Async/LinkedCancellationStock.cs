namespace tovask.Engine.Async;

/// <summary>
/// Linked cancellation sources made ahead, each for the token it is linked to: a routine that makes a source at a
/// moment nothing may be allocated (a loop that starts again after its stop cancelled the source before) takes one made
/// at a set-up. Each is made with room for a number of registrations at once, so that its first waits take a kept
/// node rather than make one; otherwise a kept source is the one
/// <see cref="CancellationTokenSource.CreateLinkedTokenSource(CancellationToken)"/> makes. Main thread.
/// </summary>
public sealed class LinkedCancellationStock
{
    private static readonly Action<object?> Nothing = static _ => { };

    private readonly List<(CancellationToken Parent, CancellationTokenSource Source)> _kept = new();

    /// <summary>How many sources are kept.</summary>
    public int Count => _kept.Count;

    /// <summary>Makes a source linked to <paramref name="parent"/> ahead, with room for <paramref name="registrations"/>
    /// registrations at once, and keeps it; sources kept for the same token are taken in the order they were made.</summary>
    public CancellationTokenSource Keep(CancellationToken parent, int registrations)
    {
        var source = CancellationTokenSource.CreateLinkedTokenSource(parent);
        Reserve(source.Token, registrations);
        _kept.Add((parent, source));
        return source;
    }

    /// <summary>The first source kept for <paramref name="parent"/>, no longer kept; a new linked one when none is.</summary>
    public CancellationTokenSource Take(CancellationToken parent)
    {
        for (var i = 0; i < _kept.Count; i++)
        {
            if (_kept[i].Parent == parent)
            {
                var source = _kept[i].Source;
                _kept.RemoveAt(i);
                return source;
            }
        }

        return CancellationTokenSource.CreateLinkedTokenSource(parent);
    }

    /// <summary>Disposes the kept sources and keeps none.</summary>
    public void Clear()
    {
        foreach (var (_, source) in _kept)
        {
            source.Dispose();
        }

        _kept.Clear();
    }

    /// <summary>Registers <paramref name="count"/> callbacks on <paramref name="token"/> at once and removes them: the
    /// source keeps their nodes for the registrations to come (a token that cannot be cancelled keeps nothing).</summary>
    public static void Reserve(CancellationToken token, int count)
    {
        if (count < 1 || !token.CanBeCanceled || token.IsCancellationRequested)
        {
            return;
        }

        var held = new CancellationTokenRegistration[count];
        for (var i = 0; i < count; i++)
        {
            held[i] = token.UnsafeRegister(Nothing, null);
        }

        foreach (var registration in held)
        {
            registration.Dispose();
        }
    }
}
