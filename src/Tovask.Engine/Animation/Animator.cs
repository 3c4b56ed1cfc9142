using tovask.Engine.Scene;

namespace tovask.Engine.Animation;

/// <summary>
/// Animation state machine: plays the states of an <see cref="AnimatorController"/> on each layer, follows
/// transitions driven by parameters and exit times, and calls clip events back by name. Advanced once per frame by
/// the frame's update (scaled or unscaled time by <see cref="UpdateMode"/>) unless <see cref="ManualUpdate"/>, or by
/// <see cref="Update(float)"/>; <c>Update(0)</c> applies the current pose at once. Main thread only.
/// Kept whole: the parameters, the state playback, the transitions and the clip events work on the same per-layer
/// states and parameter maps within one update.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<AnimatorClipEvent>>> _receivers = new(StringComparer.Ordinal);
    private LayerState[] _layers = Array.Empty<LayerState>();
    private AnimatorController? _controller;

    public Animator()
    {
    }

    /// <summary>A free-standing animator (not on an object), advanced only by <see cref="Update(float)"/>.</summary>
    public Animator(AnimatorController? controller)
    {
        Controller = controller;
        ManualUpdate = true;
    }

    /// <summary>True: the frame loop does not advance it; its owner calls <see cref="Update(float)"/>.</summary>
    public bool ManualUpdate { get; set; }

    /// <summary>The played definition; setting it restarts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public int LayerCount => _layers.Length;

    /// <summary>Raised for every clip event, after the receivers registered for its name.</summary>
    public event Action<AnimatorClipEvent>? ClipEvent;

    /// <summary>Raised when a layer enters a state (layer index, state name).</summary>
    public event Action<int, string>? StateEntered;

    /// <summary>Raised when a layer leaves a state (layer index, state name).</summary>
    public event Action<int, string>? StateExited;

    /// <summary>Registers a callback for clip events whose function name is <paramref name="functionName"/>.</summary>
    public IDisposable AddEventReceiver(string functionName, Action<AnimatorClipEvent> receiver)
    {
        if (!_receivers.TryGetValue(functionName, out var list))
        {
            _receivers[functionName] = list = new();
        }

        list.Add(receiver);
        return new Unsubscriber(() => list.Remove(receiver));
    }

    /// <summary>Puts every layer back in its default state at time 0, parameters at their defaults.</summary>
    public void Rebind()
    {
        _floats.Clear();
        _ints.Clear();
        _bools.Clear();
        _triggers.Clear();
        if (_controller == null)
        {
            _layers = Array.Empty<LayerState>();
            return;
        }

        ReserveParameters(_controller);
        // The layer states of the last rebind are set afresh when they are still of the same layers (an icon enabled
        // again rebinds at every show).
        if (_layers.Length != _controller.Layers.Count)
        {
            _layers = new LayerState[_controller.Layers.Count];
        }

        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _controller.Layers[i];
            var start = def.DefaultState != null ? def.Find(def.DefaultState) : def.States.FirstOrDefault();
            var layer = _layers[i] is { } kept && ReferenceEquals(kept.Definition, def) ? kept : new LayerState(def);
            layer.Reset(i == 0 ? 1f : def.DefaultWeight, start);
            _layers[i] = layer;
        }
    }

    /// <summary>Makes room in the parameter maps for the parameters <paramref name="controller"/> declares, at the bind:
    /// the first set of each in play (a kept card's first status) then grows no map.</summary>
    private void ReserveParameters(AnimatorController controller)
    {
        int floats = 0, ints = 0, bools = 0, triggers = 0;
        foreach (var (_, type) in controller.Parameters)
        {
            switch (type)
            {
                case AnimatorParameterType.Int:
                    ints++;
                    break;
                case AnimatorParameterType.Bool:
                    bools++;
                    break;
                case AnimatorParameterType.Trigger:
                    triggers++;
                    break;
                default:
                    floats++;
                    break;
            }
        }

        Reserve(_floats, floats);
        Reserve(_ints, ints);
        Reserve(_bools, bools);
        if (triggers > 0)
        {
            _triggers.EnsureCapacity(triggers);
        }

        static void Reserve<T>(Dictionary<string, T> map, int count)
        {
            if (count > 0)
            {
                map.EnsureCapacity(count);
            }
        }
    }

    /// <summary>The clip length in seconds of the state named <paramref name="stateName"/> on any layer; null when there is none.</summary>
    public float? GetStateLength(string stateName)
    {
        foreach (var l in _layers)
        {
            if (l.Definition.Find(stateName) is { } s)
            {
                return s.Length;
            }
        }
        return null;
    }

    public bool HasState(int layer, string stateName) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].Definition.Find(stateName) != null;

    /// <summary>
    /// Switches <paramref name="layer"/> (-1: the first layer that has the state) to <paramref name="stateName"/> at
    /// <paramref name="normalizedTime"/> (NaN keeps the time when the state is already playing, else 0).
    /// Returns false (and logs) when no layer has the state.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NaN)
    {
        int index = layer;
        if (index < 0)
        {
            // The first layer with the state (a loop: a search through a lambda would capture the name at every play).
            for (var i = 0; i < _layers.Length && index < 0; i++)
            {
                if (_layers[i].Definition.Find(stateName) != null)
                {
                    index = i;
                }
            }
        }

        if (index < 0 || index >= _layers.Length)
        {
            Log.Warn($"[Animator] state \"{stateName}\" not found (layer {layer})");
            return false;
        }
        var ls = _layers[index];
        var state = ls.Definition.Find(stateName);
        if (state == null)
        {
            Log.Warn($"[Animator] state \"{stateName}\" not found in layer \"{ls.Definition.Name}\"");
            return false;
        }
        float norm = float.IsNaN(normalizedTime) ? (ls.Current == state ? ls.NormalizedTime : 0f) : normalizedTime;
        ls.Next = null;
        Enter(index, state, norm);
        return true;
    }

    /// <summary>Cross-fades <paramref name="layer"/> to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Length)
        {
            return false;
        }

        var state = _layers[layer].Definition.Find(stateName);
        if (state == null)
        {
            return false;
        }

        StartTransition(layer, new AnimatorTransition(stateName) { Duration = seconds }, state);
        return true;
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < _layers.Length)
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < _layers.Length ? Info(_layers[layer], _layers[layer].Current, _layers[layer].Time) : AnimatorStateInfo.None;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].Next != null
            ? Info(_layers[layer], _layers[layer].Next, _layers[layer].NextTime)
            : AnimatorStateInfo.None;

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Next != null;

    protected override void Update()
    {
        base.Update();
        if (ManualUpdate)
        {
            return;
        }

        Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and applies the poses.</summary>
    public void Update(float deltaTime)
    {
        if (!Enabled || _controller == null)
        {
            return;
        }

        for (int i = 0; i < _layers.Length; i++)
        {
            UpdateLayer(i, Math.Max(0f, deltaTime) * Speed);
        }
    }

    private void UpdateLayer(int index, float dt)
    {
        var ls = _layers[index];
        if (ls.Current == null)
        {
            return;
        }

        var state = ls.Current;
        float prev = ls.Time;
        ls.Time += dt * state.Speed;
        FireEvents(state, prev, ls.Time);

        if (ls.Next != null)
        {
            float nextPrev = ls.NextTime;
            ls.NextTime += dt * ls.Next.Speed;
            FireEvents(ls.Next, nextPrev, ls.NextTime);
            ls.TransitionElapsed += dt;
            if (ls.TransitionElapsed >= ls.TransitionDuration)
            {
                var next = ls.Next;
                float t = ls.NextTime;
                ls.Next = null;
                Exit(index, state);
                ls.Current = next;
                ls.Time = t;
                StateEntered?.Invoke(index, next.Name);
            }
        }
        else
        {
            var transition = FindTransition(ls, prev);
            if (transition != null)
            {
                var dest = ls.Definition.Find(transition.Destination);
                if (dest != null)
                {
                    StartTransition(index, transition, dest);
                }
            }
        }

        Pose(ls);
    }

    private AnimatorTransition? FindTransition(LayerState ls, float prevTime)
    {
        var state = ls.Current!;
        foreach (var t in ls.Definition.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.Destination == state.Name)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return Consume(t);
            }
        }
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime && !PassedExitTime(state, prevTime, ls.Time, t.ExitTime))
            {
                continue;
            }

            if (!t.HasExitTime && t.Conditions.Count == 0)
            {
                continue;
            }

            if (ConditionsHold(t))
            {
                return Consume(t);
            }
        }
        return null;
    }

    private static bool PassedExitTime(AnimatorStateDefinition state, float prevTime, float time, float exitTime)
    {
        if (state.Length <= 0)
        {
            return true;
        }

        float prevN = prevTime / state.Length;
        float n = time / state.Length;
        if (!state.Loop || exitTime >= 1f)
        {
            return n >= exitTime;
        }
        // A looping state may leave at the exit fraction of any loop.
        float frac = exitTime - MathF.Floor(exitTime);
        return MathF.Floor(n - frac) > MathF.Floor(prevN - frac) || (prevN == 0 && n >= frac);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = _controller!.Parameters.TryGetValue(c.Parameter, out var type) ? type switch
            {
                AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If ? _triggers.Contains(c.Parameter) : !_triggers.Contains(c.Parameter),
                AnimatorParameterType.Bool => c.Mode == AnimatorConditionMode.If ? GetBool(c.Parameter) : !GetBool(c.Parameter),
                AnimatorParameterType.Int => Compare(GetInteger(c.Parameter), c),
                _ => Compare(GetFloat(c.Parameter), c),
            } : false;
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private static bool Compare(float value, AnimatorCondition c) => c.Mode switch
    {
        AnimatorConditionMode.Greater => value > c.Threshold,
        AnimatorConditionMode.Less => value < c.Threshold,
        AnimatorConditionMode.Equals => value == c.Threshold,
        AnimatorConditionMode.NotEqual => value != c.Threshold,
        _ => false,
    };

    private AnimatorTransition Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_controller!.Parameters.TryGetValue(c.Parameter, out var type) && type == AnimatorParameterType.Trigger)
            {
                _triggers.Remove(c.Parameter);
            }
        }
        return t;
    }

    private void StartTransition(int index, AnimatorTransition t, AnimatorStateDefinition dest)
    {
        var ls = _layers[index];
        if (t.Duration <= 0 || ls.Current == null)
        {
            ls.Next = null;
            Enter(index, dest, 0f);
            return;
        }
        ls.Next = dest;
        ls.NextTime = 0f;
        ls.TransitionElapsed = 0f;
        ls.TransitionDuration = t.Duration;
    }

    private void Enter(int index, AnimatorStateDefinition state, float normalizedTime)
    {
        var ls = _layers[index];
        var old = ls.Current;
        if (old != null && old != state)
        {
            Exit(index, old);
        }

        ls.Current = state;
        ls.Time = normalizedTime * state.Length;
        if (old != state)
        {
            StateEntered?.Invoke(index, state.Name);
        }
    }

    private void Exit(int index, AnimatorStateDefinition state) => StateExited?.Invoke(index, state.Name);

    /// <summary>Fires the events whose time lies in [prev, now) of the played clip; once per loop for looping states.</summary>
    private void FireEvents(AnimatorStateDefinition state, float prev, float now)
    {
        if (state.Events.Count == 0 || now <= prev)
        {
            return;
        }

        if (!state.Loop || state.Length <= 0)
        {
            foreach (var e in state.Events)
            {
                if (e.Time >= prev && e.Time < now)
                {
                    Raise(e);
                }
            }
            return;
        }
        int firstLoop = (int)MathF.Floor(prev / state.Length);
        int lastLoop = (int)MathF.Floor(now / state.Length);
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            foreach (var e in state.Events)
            {
                float at = loop * state.Length + e.Time;
                if (at >= prev && at < now)
                {
                    Raise(e);
                }
            }
        }
    }

    private void Raise(AnimatorClipEvent e)
    {
        if (_receivers.TryGetValue(e.FunctionName, out var list))
        {
            foreach (var r in list.ToArray())
            {
                r(e);
            }
        }
        ClipEvent?.Invoke(e);
    }

    private static void Pose(LayerState ls)
    {
        var weight = ls.Weight;
        if (ls.Current?.Pose is { } pose)
        {
            float w = ls.Next != null ? weight * (1f - Math.Clamp(ls.TransitionElapsed / ls.TransitionDuration, 0f, 1f)) : weight;
            pose(ClipTime(ls.Current, ls.Time), LoopNormalized(ls.Current, ls.Time), w);
        }
        if (ls.Next?.Pose is { } nextPose)
        {
            float w = weight * Math.Clamp(ls.TransitionElapsed / ls.TransitionDuration, 0f, 1f);
            nextPose(ClipTime(ls.Next, ls.NextTime), LoopNormalized(ls.Next, ls.NextTime), w);
        }
    }

    private static float ClipTime(AnimatorStateDefinition s, float time)
    {
        if (s.Length <= 0)
        {
            return 0f;
        }

        return s.Loop ? time % s.Length : Math.Min(time, s.Length);
    }

    private static float LoopNormalized(AnimatorStateDefinition s, float time) => s.Length <= 0 ? 1f : ClipTime(s, time) / s.Length;

    private static AnimatorStateInfo Info(LayerState ls, AnimatorStateDefinition? s, float time)
    {
        if (s == null)
        {
            return AnimatorStateInfo.None;
        }

        float norm = s.Length <= 0 ? 1f : time / s.Length;
        return new AnimatorStateInfo(s.Name, norm, s.Length, s.Loop, s.Speed)
        {
            FullPathHash = StableHash(ls.Definition.Name, s.Name),
        };
    }

    /// <summary>The hash of "layer.state", taken over the two names without joining them (a look at the state makes no text).</summary>
    private static int StableHash(string layer, string state)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in layer)
            {
                h = (h ^ c) * 16777619;
            }

            h = (h ^ '.') * 16777619;
            foreach (char c in state)
            {
                h = (h ^ c) * 16777619;
            }

            return h;
        }
    }

    private sealed class LayerState(AnimatorLayerDefinition definition)
    {
        public AnimatorLayerDefinition Definition { get; } = definition;
        public AnimatorStateDefinition? Current { get; set; }
        public float Time { get; set; }
        public AnimatorStateDefinition? Next { get; set; }
        public float NextTime { get; set; }
        public float TransitionElapsed { get; set; }
        public float TransitionDuration { get; set; }
        public float Weight { get; set; } = 1f;
        public float NormalizedTime => Current == null || Current.Length <= 0 ? 1f : Time / Current.Length;

        /// <summary>As a new layer state with <paramref name="weight"/> and <paramref name="current"/>.</summary>
        public void Reset(float weight, AnimatorStateDefinition? current)
        {
            Current = current;
            Time = 0f;
            Next = null;
            NextTime = 0f;
            TransitionElapsed = 0f;
            TransitionDuration = 0f;
            Weight = weight;
        }
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;

        public void Dispose()
        {
            _dispose?.Invoke();
            _dispose = null;
        }
    }
}
