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

    /// <summary>How many listeners are kept.</summary>
    public int Count => _count;

    // Calls in progress: the first change while one walks the array writes a copy, so that the calls go on over what
    // they began with (later changes write the copy, which no call walks). The array a change replaced is walked by no
    // call once they have all ended, and the next copy is written into it: a buff that ends at its turn end leaves the
    // trigger it is called from, every few turns.
    private int _calling;
    private bool _walked;
    private TDelegate[]? _retired;
    private TDelegate[]? _spare;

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

    /// <summary>
    /// Makes the array room for <paramref name="size"/> listeners and the spare a change during a call writes its copy
    /// into, so that neither the first adds nor the first removal inside a call make an array.
    /// </summary>
    public void Reserve(int size)
    {
        if (size > _items.Length)
        {
            var items = new TDelegate[size];
            Array.Copy(_items, items, _count);
            if (_walked && _items.Length > 0)
            {
                _retired = _items;
            }

            _items = items;
            _walked = false;
        }

        if (_spare == null || _spare.Length < _items.Length)
        {
            _spare = new TDelegate[_items.Length];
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
        _walked = true;
        return _items;
    }

    protected void EndCall()
    {
        if (--_calling > 0)
        {
            return;
        }

        _walked = false;
        if (_retired != null)
        {
            Array.Clear(_retired);
            _spare = _retired;
            _retired = null;
        }
    }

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
        if (_walked || size > _items.Length)
        {
            var length = size > _items.Length ? Math.Max(size, Math.Max(4, _items.Length * 2)) : _items.Length;
            var copy = _spare != null && _spare.Length >= length ? _spare : new TDelegate[length];
            _spare = null;
            Array.Copy(_items, copy, _count);
            if (_walked && _items.Length > 0)
            {
                _retired = _items;
            }

            _items = copy;
            _walked = false;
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
