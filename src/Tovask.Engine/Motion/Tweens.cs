using System.Numerics;

namespace tovask.Engine.Motion;

/// <summary>
/// Creates and runs tweens. Every tween not inside a sequence is advanced by <see cref="Update"/>, which the frame
/// loop calls once per frame after the behaviours' update (hooked in when the first tween is made), on the main
/// thread with the scaled and the unscaled frame time.
/// <see cref="Reset"/> clears everything (tests).
/// </summary>
public static class Tweens
{
    // A battle screen runs some 15 tweens at once (its bars, intents and popups), 7 of them started in one frame: the
    // lists are made with room for several times as many, so that their growth never lands in play.
    private const int RoomAhead = 64;
    private static readonly List<Tween> Active = new(RoomAhead);
    private static readonly List<Tween> Added = new(RoomAhead);
    private static readonly Stack<List<Tween>> Spare = NewSpare();
    private static bool _updating;

    // The tween whose step runs now: played again from its own callback, it would be changed under that step.
    private static Tween? _advancing;
    private static IDisposable? _frameHook;

    /// <summary>Number of running top-level tweens.</summary>
    public static int ActiveCount => Active.Count(t => t.IsActive) + Added.Count(t => t.IsActive);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, FloatLerp));

    private static readonly Func<float, float, float, float> FloatLerp = (a, b, t) => a + (b - a) * t;

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, Vector2.Lerp));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, Vector3.Lerp));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(getter, setter, endValue, duration, Color.Lerp));

    /// <summary>A tween of any value type with its own interpolation.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) =>
        Register(new Tweener<T>(getter, setter, endValue, duration, lerp));

    /// <summary>A virtual tween from <paramref name="from"/> to <paramref name="to"/> handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        float value = from;
        var tween = To(() => value, v => { value = v; onValue(v); }, to, duration);
        tween.From(from);
        return tween;
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>
    /// Plays <paramref name="tween"/> again as <see cref="To(Func{float}, Action{float}, float, float)"/> would make it
    /// anew with its getter, setter and interpolation, toward <paramref name="endValue"/> over
    /// <paramref name="duration"/>: every setting at its default, no listeners, started by the next update (from a
    /// tween's callback too: it leaves the running list being walked, as a new one would not be in it). For a tween its
    /// owner keeps and plays again and again. A tween still running is killed first (its kill listeners run). Returns
    /// the tween to keep: the same one, or a new one made as <c>To</c> makes it when the tween was given to a sequence or
    /// is played again from its own callback.
    /// </summary>
    public static Tweener<T> Replay<T>(Tweener<T> tween, T endValue, float duration)
    {
        tween.Kill();
        if (tween.Parent != null || ReferenceEquals(tween, _advancing))
        {
            return Register(new Tweener<T>(tween.Getter, tween.Setter, endValue, duration, tween.Lerp));
        }

        LeaveRunningList(tween);
        Unregister(tween);
        tween.ResetToFresh(endValue, duration);
        return Register(tween);
    }

    /// <summary>
    /// Plays <paramref name="sequence"/> again as <see cref="Sequence()"/> makes one: empty, every setting at its
    /// default, no listeners; the tweens it held leave it (killed with it) and may be played again and appended anew.
    /// A sequence still running is killed first. Returns the sequence to keep: the same one, or a new one when the
    /// sequence was given to another or is played again from its own callback.
    /// </summary>
    public static Sequence Replay(Sequence sequence)
    {
        sequence.Kill();
        if (sequence.Parent != null || ReferenceEquals(sequence, _advancing))
        {
            return Sequence();
        }

        LeaveRunningList(sequence);
        Unregister(sequence);
        sequence.ResetToFresh();
        return Register(sequence);
    }

    /// <summary>A sequence kept for <see cref="Replay(Sequence)"/>, which plays it as <see cref="Sequence()"/> would make
    /// one. Made stopped (not registered), so that an owner can make it ahead; nothing runs until the first replay. Room
    /// for <paramref name="items"/> tweens and callbacks is made with it: replays holding no more make none.</summary>
    public static Sequence KeptSequence(int items = 0)
    {
        var sequence = new Sequence();
        sequence.KeepItems(items);
        sequence.Kill();
        return sequence;
    }

    /// <summary>A tween kept for <see cref="Replay{T}(Tweener{T}, T, float)"/>, which plays it as
    /// <see cref="To(Func{float}, Action{float}, float, float)"/> would make it anew with this getter and setter. Made
    /// stopped (not registered), so that an owner can make it ahead; nothing runs until the first replay.</summary>
    public static Tweener<float> Kept(Func<float> getter, Action<float> setter) => Stopped(new Tweener<float>(getter, setter, 0f, 0f, FloatLerp));

    /// <summary>A tween kept for <see cref="Replay{T}(Tweener{T}, T, float)"/>, which plays it as
    /// <see cref="To(Func{Vector2}, Action{Vector2}, Vector2, float)"/> would make it anew with this getter and setter.
    /// Made stopped (not registered); nothing runs until the first replay.</summary>
    public static Tweener<Vector2> Kept(Func<Vector2> getter, Action<Vector2> setter) =>
        Stopped(new Tweener<Vector2>(getter, setter, Vector2.Zero, 0f, Vector2.Lerp));

    private static Tweener<T> Stopped<T>(Tweener<T> tween)
    {
        tween.Kill();
        return tween;
    }

    /// <summary>
    /// A tween kept for <see cref="Float(float, float, float, Action{float})"/>: <see cref="Replay(Tweener{float}, float,
    /// float, float)"/> plays it from one value to another as <c>Float</c> would make it anew, handing each value to
    /// <paramref name="onValue"/>. Made stopped (not registered); nothing runs until the first replay.
    /// </summary>
    public static Tweener<float> KeptFloat(Action<float> onValue)
    {
        float value = 0f;
        var tween = new Tweener<float>(() => value, v =>
        {
            value = v;
            onValue(v);
        }, 0f, 0f, FloatLerp);
        tween.Kill();
        return tween;
    }

    /// <summary>Plays a <see cref="KeptFloat"/> tween from <paramref name="from"/> to <paramref name="to"/> as
    /// <see cref="Float(float, float, float, Action{float})"/> would (the start value handed over at once).</summary>
    public static Tweener<float> Replay(Tweener<float> tween, float from, float to, float duration) =>
        Replay(tween, to, duration).From(from);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var seq = Sequence();
        seq.AppendInterval(delay).AppendCallback(callback);
        seq.IsUnscaled = unscaled;
        return seq;
    }

    /// <summary>Advances every running tween by one frame.</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            return;
        }

        _updating = true;
        try
        {
            if (Added.Count > 0)
            {
                Active.AddRange(Added);
                Added.Clear();
            }
            for (int i = 0; i < Active.Count; i++)
            {
                var tween = Active[i];
                if (!tween.IsActive || !tween.Registered)
                {
                    continue;
                }

                try
                {
                    _advancing = tween;
                    tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[Tweens] tween callback failed");
                    tween.Kill();
                }
                finally
                {
                    _advancing = null;
                }
            }
        }
        finally
        {
            Active.RemoveAll(t => !t.IsActive || !t.Registered);
            _updating = false;
        }
    }

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public static int Kill(object id, bool complete = false) => KillWhere(id, static (t, id) => Equals(t.Id, id), complete);

    /// <summary>Kills every tween animating <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) =>
        KillWhere(target, static (t, target) => ReferenceEquals(t.Target, target), complete);

    public static int KillAll(bool complete = false) => KillWhere(null, static (_, _) => true, complete);

    public static bool IsTweening(object id)
    {
        foreach (var t in Active)
        {
            if (t.IsActive && Equals(t.Id, id))
            {
                return true;
            }
        }

        foreach (var t in Added)
        {
            if (t.IsActive && Equals(t.Id, id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops every tween without callbacks (tests, scene teardown).</summary>
    public static void Reset()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        foreach (var t in Active)
        {
            t.Registered = false;
        }

        foreach (var t in Added)
        {
            t.Registered = false;
        }

        Active.Clear();
        Added.Clear();
        _updating = false;
        _advancing = null;
    }

    // Stands in the running list for a tween played again while the list is walked: skipped by the walk and dropped
    // at its end with the killed ones.
    private static readonly Tween Left = NewLeft();

    private static Tween NewLeft() => KeptSequence();

    /// <summary>While the tweens are being advanced, puts a stand-in at <paramref name="tween"/>'s place in the running
    /// list, so that the walk passes over it and the tween, registered again, is advanced from the next update on.</summary>
    private static void LeaveRunningList(Tween tween)
    {
        if (!_updating)
        {
            return;
        }

        var at = Active.IndexOf(tween);
        if (at >= 0)
        {
            Active[at] = Left;
        }
    }

    internal static void Unregister(Tween tween)
    {
        tween.Registered = false;
        Added.Remove(tween);
        if (!_updating)
        {
            Active.Remove(tween);
        }
    }

    private static T Register<T>(T tween) where T : Tween
    {
        _frameHook ??= Hosting.FrameLoop.AddHandler(Hosting.FramePhase.Update, () => Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime));
        tween.Registered = true;
        Added.Add(tween);
        return tween;
    }

    /// <summary>A copy of every registered tween, taken from the spare lists (a kill's callback may make or kill tweens,
    /// and kill some itself); handed back with <see cref="Return"/>.</summary>
    private static List<Tween> Snapshot()
    {
        var list = Spare.Count > 0 ? Spare.Pop() : new List<Tween>();
        list.AddRange(Active);
        list.AddRange(Added);
        return list;
    }

    /// <summary>The spare lists of <see cref="Snapshot"/>, one made ahead with room for every list's tweens (a kill
    /// from a kill's callback takes a second).</summary>
    private static Stack<List<Tween>> NewSpare()
    {
        var spare = new Stack<List<Tween>>();
        spare.Push(new List<Tween>(2 * RoomAhead));
        return spare;
    }

    private static void Return(List<Tween> list)
    {
        list.Clear();
        Spare.Push(list);
    }

    private static int KillWhere(object? state, Func<Tween, object?, bool> match, bool complete)
    {
        var count = 0;
        var all = Snapshot();
        try
        {
            foreach (var t in all)
            {
                if (!t.IsActive || !t.Registered || !match(t, state))
                {
                    continue;
                }

                t.Kill(complete);
                count++;
            }
        }
        finally
        {
            Return(all);
        }

        return count;
    }
}
