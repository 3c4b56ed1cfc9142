namespace tovask;

/// <summary>
/// The listeners of an event kept as a multicast delegate keeps them (called in the order they were added, a removal
/// takes the last run of entries equal to the removed delegate's, a call runs the listeners as they stood when it
/// began, the first exception ends it), in a kept array: adding and removing a listener make no garbage once the array
/// is large enough, where combining delegates makes a new one every time. Main thread only.
/// </summary>
internal abstract class KeptListenerStore<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _items = Array.Empty<TDelegate>();
    private int _count;

    // Calls in progress: a change during one writes a copy, so that the calls go on over what they began with.
    private int _calling;

    public void Add(TDelegate? listener)
    {
        if (listener == null)
        {
            return;
        }

        if (listener.HasSingleTarget)
        {
            Writable(_count + 1)[_count++] = listener;
            return;
        }

        foreach (var entry in listener.GetInvocationList())
        {
            Writable(_count + 1)[_count++] = (TDelegate)entry;
        }
    }

    public void Remove(TDelegate? listener)
    {
        if (listener == null)
        {
            return;
        }

        var entries = listener.HasSingleTarget ? null : listener.GetInvocationList();
        var length = entries?.Length ?? 1;
        for (var start = _count - length; start >= 0; start--)
        {
            if (Matches(start, listener, entries))
            {
                var items = Writable(_count);
                Array.Copy(items, start + length, items, start, _count - start - length);
                _count -= length;
                Array.Clear(items, _count, length);
                return;
            }
        }
    }

    /// <summary>Drops every listener.</summary>
    public void Clear()
    {
        if (_count == 0)
        {
            return;
        }

        Array.Clear(Writable(_count), 0, _count);
        _count = 0;
    }

    /// <summary>The listeners as they stand, for a call that ends with <see cref="EndCall"/>.</summary>
    protected TDelegate[] BeginCall(out int count)
    {
        count = _count;
        _calling++;
        return _items;
    }

    protected void EndCall() => _calling--;

    private bool Matches(int start, TDelegate listener, Delegate[]? entries)
    {
        if (entries == null)
        {
            return _items[start].Equals(listener);
        }

        for (var i = 0; i < entries.Length; i++)
        {
            if (!_items[start + i].Equals(entries[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The array to change, at least <paramref name="size"/> long: a copy while a call walks the current one.</summary>
    private TDelegate[] Writable(int size)
    {
        if (_calling > 0 || size > _items.Length)
        {
            var copy = new TDelegate[size > _items.Length ? Math.Max(size, Math.Max(4, _items.Length * 2)) : _items.Length];
            Array.Copy(_items, copy, _count);
            _items = copy;
        }

        return _items;
    }
}

/// <summary>Kept listeners of an <see cref="Action"/> event.</summary>
internal sealed class KeptListeners : KeptListenerStore<Action>
{
    public void Invoke()
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i]();
            }
        }
        finally
        {
            EndCall();
        }
    }
}

/// <summary>Kept listeners of an <see cref="Action{T}"/> event.</summary>
internal sealed class KeptListeners<T> : KeptListenerStore<Action<T>>
{
    public void Invoke(T arg)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](arg);
            }
        }
        finally
        {
            EndCall();
        }
    }
}

/// <summary>Kept listeners of an <see cref="Action{T1, T2}"/> event.</summary>
internal sealed class KeptListeners<T1, T2> : KeptListenerStore<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var items = BeginCall(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](arg1, arg2);
            }
        }
        finally
        {
            EndCall();
        }
    }
}
