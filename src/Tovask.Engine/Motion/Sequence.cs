namespace tovask.Engine.Motion;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Appended items follow one another, joined items start with the
/// previous one, inserted items start at a given time. Callbacks run once per cycle, in time order (insertion order
/// for equal times). The sequence owns its children: they leave the engine's list and follow the sequence's time.
/// Main thread only.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private Stack<Item>? _spareItems;
    private List<float>? _stops = new();
    private float _lastAppendStart;
    private float _localTime;
    private int _cycle = -1;

    public Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Insert(at, tween);
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended or joined item.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween);

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (tween == this)
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (tween.Parent != null)
        {
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        }

        Tweens.Unregister(tween);
        tween.Parent = this;
        tween.Pause();
        if (tween.Loops < 0)
        {
            tween.Loops = 1;
        }

        AddItem(TakeItem(atTime, tween, null));
        Duration = Math.Max(Duration, atTime + tween.Delay + tween.FullDuration);
        return this;
    }

    /// <summary>Adds an empty stretch of time after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds an empty stretch of time before everything (shifts all items).</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Start += seconds;
        }

        Duration += seconds;
        _lastAppendStart += seconds;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        AddItem(TakeItem(atTime, null, callback));
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    protected override void ApplyCycleTime(int cycle, float t)
    {
        float target = Duration <= 0 ? 0 : Easing.Evaluate(Ease, t) * Duration;
        if (cycle != _cycle)
        {
            if (_cycle >= 0 && LoopType == LoopType.Restart && cycle > _cycle)
            {
                // Finish the cycle that ended so every callback of it has run, then start the new one afresh.
                Render(Duration);
                BeginCycle();
            }
            else if (_cycle < 0)
            {
                BeginCycle();
            }
            _cycle = cycle;
        }
        Render(target);
    }

    protected override void OnCycleRestart()
    {
    }

    protected override void OnResetForReplay()
    {
        _cycle = -1;
        _localTime = 0;
        foreach (var item in _items)
        {
            item.Fired = false;
            item.Tween?.ResetForReplay();
        }
        // Put children back at their start, last items first so that earlier ones win on shared targets.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween?.Goto(0);
        }
    }

    protected override void OnKilled()
    {
        foreach (var item in _items)
        {
            item.Tween?.Kill();
        }
    }

    private void BeginCycle()
    {
        foreach (var item in _items)
        {
            item.Fired = false;
            item.Tween?.ResetForReplay();
        }
        _localTime = 0;
    }

    /// <summary>Moves the timeline to <paramref name="time"/>, stopping at every item boundary on the way so that
    /// callbacks and tween completions happen in time order even when one frame spans several of them.</summary>
    private void Render(float time)
    {
        float from = _localTime;
        if (time > from)
        {
            // The stop list is kept between frames; a nested render (from a callback) takes a list of its own.
            var stops = _stops ?? new List<float>();
            _stops = null;
            try
            {
                stops.Clear();
                foreach (var item in _items)
                {
                    float end = item.Tween == null ? item.Start : item.Start + item.Tween.Delay + item.Tween.FullDuration;
                    if (item.Start > from && item.Start < time)
                    {
                        stops.Add(item.Start);
                    }

                    if (end > from && end < time)
                    {
                        stops.Add(end);
                    }
                }

                stops.Sort();
                for (var i = 0; i < stops.Count; i++)
                {
                    if (i > 0 && stops[i] == stops[i - 1])
                    {
                        continue;
                    }

                    RenderAt(stops[i], forward: true);
                    if (!IsActive)
                    {
                        return;
                    }
                }
            }
            finally
            {
                stops.Clear();
                _stops = stops;
            }

            RenderAt(time, forward: true);
        }
        else
        {
            RenderAt(time, forward: false);
        }
    }

    private void RenderAt(float time, bool forward)
    {
        _localTime = time;
        for (int n = 0; n < _items.Count; n++)
        {
            var item = _items[forward ? n : _items.Count - 1 - n];
            if (!IsActive)
            {
                return;
            }

            if (item.Tween != null)
            {
                item.Tween.SetSequenceTime(time - item.Start);
            }
            else if (forward && !item.Fired && item.Start <= time + 1e-6f)
            {
                item.Fired = true;
                item.Callback!.Invoke();
            }
            else if (!forward && item.Start > time)
            {
                item.Fired = false;
            }
        }
    }

    /// <summary>Empty again as a new sequence (<see cref="Tweens.Replay(Sequence)"/>): its items are kept for the next
    /// ones, and the tweens it held leave it (each killed with it, free to be played again).</summary>
    private protected override void OnResetToFresh()
    {
        Ease = Ease.Linear;
        foreach (var item in _items)
        {
            if (item.Tween is { } tween && ReferenceEquals(tween.Parent, this))
            {
                tween.Parent = null;
            }

            item.Tween = null;
            item.Callback = null;
            (_spareItems ??= new Stack<Item>()).Push(item);
        }

        _items.Clear();
        _stops ??= new List<float>();
        _stops.Clear();
        _lastAppendStart = 0;
        _localTime = 0;
        _cycle = -1;
    }

    /// <summary>Makes room for <paramref name="items"/> tweens and callbacks ahead, so that a kept sequence filled with
    /// as many at each replay makes none.</summary>
    internal void KeepItems(int items)
    {
        var spare = _spareItems ??= new Stack<Item>(items);
        _items.Capacity = Math.Max(_items.Capacity, items);
        // A frame's render stops at each item's start and end.
        _stops ??= new List<float>();
        _stops.Capacity = Math.Max(_stops.Capacity, 2 * items);
        while (spare.Count + _items.Count < items)
        {
            spare.Push(new Item());
        }
    }

    private Item TakeItem(float start, Tween? tween, Action? callback)
    {
        var item = _spareItems is { Count: > 0 } spare ? spare.Pop() : new Item();
        item.Start = start;
        item.Tween = tween;
        item.Callback = callback;
        item.Fired = false;
        return item;
    }

    /// <summary>Keeps the items ordered by start time, insertion order among equal times.</summary>
    private void AddItem(Item item)
    {
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
        {
            index--;
        }

        _items.Insert(index, item);
    }

    private sealed class Item
    {
        public float Start { get; set; }

        public Tween? Tween { get; set; }

        public Action? Callback { get; set; }

        public bool Fired { get; set; }
    }
}
