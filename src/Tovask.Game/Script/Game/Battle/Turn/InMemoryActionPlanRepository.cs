namespace tovask
{
    /// <summary>
    /// The ordered plan of one side's coming intents, with change notifications for the intent panels. While a panel
    /// listens it keeps a snapshot of what the panel shows per intent so an update can tell whether the visible value
    /// changed; without a listener no display text is built (the first listener takes the snapshots of the intents
    /// then planned). Main thread only.
    /// </summary>
    public class InMemoryActionPlanRepository<T> : IActionIntentSource
        where T : class, IActionIntent
    {
        private readonly List<T> _intents = new();
        private readonly Dictionary<long, ValueSnapshot> _publishedValueSnapshots = new();
        private Action<ActionIntentChange>? _onIntentChanged;

        public event Action<ActionIntentChange>? OnIntentChanged
        {
            add
            {
                if (_onIntentChanged == null)
                {
                    _publishedValueSnapshots.Clear();
                    foreach (var intent in _intents)
                    {
                        _publishedValueSnapshots[intent.IntentId] = ValueSnapshot.Capture(intent);
                    }
                }

                _onIntentChanged += value;
            }
            remove
            {
                _onIntentChanged -= value;
                if (_onIntentChanged == null)
                {
                    _publishedValueSnapshots.Clear();
                }
            }
        }

        private bool Published => _onIntentChanged != null;

        public int Count => _intents.Count;

        public void SetIntents(IEnumerable<T>? intents)
        {
            _intents.Clear();
            _publishedValueSnapshots.Clear();
            if (intents is List<T> list)
            {
                // A list (the turn's enemy plan) is walked without an enumerator object.
                for (var i = 0; i < list.Count; i++)
                {
                    AddSet(list[i]);
                }
            }
            else if (intents != null)
            {
                foreach (var intent in intents)
                {
                    AddSet(intent);
                }
            }

            Raise(ActionIntentChangeType.Reset, null, -1, false);
        }

        private void AddSet(T intent)
        {
            _intents.Add(intent);
            if (Published)
            {
                _publishedValueSnapshots[intent.IntentId] = ValueSnapshot.Capture(intent);
            }
        }

        public void Add(T intent, int index = -1)
        {
            if (index >= 0 && index < _intents.Count)
            {
                _intents.Insert(index, intent);
            }
            else
            {
                _intents.Add(intent);
                index = _intents.Count - 1;
            }

            if (Published)
            {
                _publishedValueSnapshots[intent.IntentId] = ValueSnapshot.Capture(intent);
            }

            Raise(ActionIntentChangeType.Added, intent, index, false);
        }

        public bool Update(T intent)
        {
            var index = IndexOf(intent.IntentId);
            if (index < 0)
            {
                return false;
            }

            _intents[index] = intent;
            var changed = false;
            if (Published)
            {
                var snapshot = ValueSnapshot.Capture(intent);
                changed = !_publishedValueSnapshots.TryGetValue(intent.IntentId, out var previous) || !previous.Equals(snapshot);
                _publishedValueSnapshots[intent.IntentId] = snapshot;
            }

            Raise(ActionIntentChangeType.Updated, intent, index, changed);
            return true;
        }

        /// <summary>Makes room for <paramref name="count"/> planned intents, so that a plan that long grows nothing.</summary>
        public void EnsureCapacity(int count)
        {
            _intents.EnsureCapacity(count);
            _publishedValueSnapshots.EnsureCapacity(count);
        }

        public T[] GetAll() => _intents.ToArray();

        /// <summary>The same copy appended to <paramref name="into"/>, in plan order (later changes of the plan leave it
        /// alone): the form for a caller that keeps a list.</summary>
        public List<T> GetAll(List<T> into)
        {
            ArgumentNullException.ThrowIfNull(into);
            into.AddRange(_intents);
            return into;
        }

        /// <summary>A copy of the plan as a read-only list.</summary>
        public IReadOnlyList<IActionIntent> GetIntents() => _intents.ConvertAll(static intent => (IActionIntent)intent).AsReadOnly();

        /// <inheritdoc/>
        public List<IActionIntent> GetIntents(List<IActionIntent> into)
        {
            ArgumentNullException.ThrowIfNull(into);
            foreach (var intent in _intents)
            {
                into.Add(intent);
            }

            return into;
        }

        /// <summary>The planned intent at <paramref name="index"/> in plan order.</summary>
        public T this[int index] => _intents[index];

        public bool TryPeek(out T? intent)
        {
            intent = _intents.Count > 0 ? _intents[0] : null;
            return intent != null;
        }

        public bool TryGet(long intentId, out T? intent)
        {
            var index = IndexOf(intentId);
            intent = index >= 0 ? _intents[index] : null;
            return intent != null;
        }

        public bool TryRemove(long intentId, ActionIntentChangeType changeType, out T? intent)
        {
            var index = IndexOf(intentId);
            if (index < 0)
            {
                intent = null;
                return false;
            }

            intent = _intents[index];
            _intents.RemoveAt(index);
            _publishedValueSnapshots.Remove(intentId);
            Raise(changeType, intent, index, false);
            return true;
        }

        public void Clear()
        {
            if (_intents.Count == 0)
            {
                return;
            }

            _intents.Clear();
            _publishedValueSnapshots.Clear();
            Raise(ActionIntentChangeType.Cleared, null, -1, false);
        }

        private int IndexOf(long intentId)
        {
            for (var i = 0; i < _intents.Count; i++)
            {
                if (_intents[i].IntentId == intentId)
                {
                    return i;
                }
            }

            return -1;
        }

        private void Raise(ActionIntentChangeType type, T? intent, int index, bool visualValueChanged) =>
            _onIntentChanged?.Invoke(new ActionIntentChange(type, intent, index, visualValueChanged));

        /// <summary>What the intent panel shows for one intent: its display record and hit count.</summary>
        public readonly struct ValueSnapshot : IEquatable<ValueSnapshot>
        {
            public readonly ActionIntentDisplayData DisplayData;
            public readonly int HitCount;

            public ValueSnapshot(ActionIntentDisplayData displayData, int hitCount)
            {
                DisplayData = displayData;
                HitCount = hitCount;
            }

            public static ValueSnapshot Capture(IActionIntent intent) =>
                new(ActionIntentUtility.GetExpectedActionDisplay(intent, null), Math.Max(1, intent.Context.hitCnt));

            public bool Equals(ValueSnapshot other) => DisplayData.Equals(other.DisplayData) && HitCount == other.HitCount;

            public override bool Equals(object? obj) => obj is ValueSnapshot other && Equals(other);

            public override int GetHashCode()
            {
                unchecked
                {
                    return HitCount ^ (DisplayData.GetHashCode() * 397);
                }
            }
        }
    }
}
