using System.Numerics;
using tovask.Effect;
using tovask.Engine.Async;

namespace tovask;

/// <summary>The flights and flying icons of the scrap-currency flights, kept once landed for later ones, so a battle's
/// flights make none of their own.</summary>
public sealed partial class GrivelRewardEffectController
{
    private const int MaxSpare = 32;
    private readonly Stack<Flight> _spareFlights = new();
    private readonly Stack<Icon> _spareIcons = new();

    /// <summary>The most icons one flight flies (every preset's most).</summary>
    private const int LargestFlight = 10;

    /// <summary>The flights made ahead, with their routines' boxes: as many as the icons made ahead, since every flight
    /// flies at least one icon (a battle's single drops from hits, its stage effects' gains and its clear's burst can be
    /// in the air together; more flights at once than that would grow the icons too).</summary>
    private const int FlightsAhead = LargestFlight;

    private static readonly Action<EffectHandle> DressIconAction = DressIcon;

    /// <summary>Readies the icons of the largest flight ahead of the battle: the effect pool holds as many bound icons,
    /// each with the hop and sweep a flight gives it, and as many flying icons, flights and boxes of the flights'
    /// routines are kept, so the battle's first flights make none (a flight's own start is no different from a later
    /// flight's on kept icons).</summary>
    public void PrepareFlights()
    {
        var manager = EffectManager.Instance;
        if (manager == null || effectRoot == null || string.IsNullOrEmpty(uiGrivelEffectName))
        {
            return;
        }

        manager.PrepareGrown(new EffectRequest(uiGrivelEffectName, loop: true, parent: effectRoot.GameObject, localPos: Vector3.Zero),
            LargestFlight, DressIconAction);
        while (_spareIcons.Count < LargestFlight)
        {
            _spareIcons.Push(new Icon(this));
        }

        while (_spareFlights.Count < FlightsAhead)
        {
            _spareFlights.Push(new Flight(this));
        }

        // The battle's flights are all gains (a theft, which none flies now, takes its box when it waits).
        MainLoopRoutineBuilder.KeepBoxes(typeof(GrivelRewardEffectController), nameof(PlayUIRewardAsync), FlightsAhead);
    }

    private static void DressIcon(EffectHandle handle)
    {
        handle.AddBehaviour<UIJumpPopBehaviour>();
        handle.AddBehaviour<UIBurstScatterBehaviour>();
    }

    /// <summary>A flight whose icons have all landed is kept for a later one (one still under way, its controller
    /// gone, is left to them).</summary>
    private void KeepIfLanded(Flight flight)
    {
        if (flight.Remaining < 1 && _spareFlights.Count < MaxSpare)
        {
            flight.Clear();
            _spareFlights.Push(flight);
        }
    }

    private Flight TakeFlight(int count, bool lost, int amount)
    {
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new Flight(this);
        flight.Begin(count, lost, amount);
        return flight;
    }

    /// <summary>The icons of one flight still under way and what their landing does: a gain's landing counts down the
    /// running gains, a theft's last landing shows the stolen amount where it landed.</summary>
    private sealed class Flight(GrivelRewardEffectController controller)
    {
        private bool _lost;
        private int _amount;

        public int Remaining { get; private set; }

        public void Begin(int count, bool lost, int amount)
        {
            Remaining = count;
            _lost = lost;
            _amount = amount;
        }

        public void Clear() => Begin(0, false, 0);

        public void Reached(Vector3 at)
        {
            if (!_lost)
            {
                controller.NotifyRewardEffectReached();
                Remaining = Math.Max(0, Remaining - 1);
                return;
            }

            var before = Remaining;
            Remaining = Math.Max(0, Remaining - 1);
            if (before <= 1)
            {
                controller.ShowStolenTotal(_amount, at);
            }
        }
    }

    /// <summary>One flying icon: after its hop (if any) it sweeps into the end point, lands, and goes back to its
    /// effect pool; kept for a later icon once it landed.</summary>
    private sealed class Icon
    {
        private readonly GrivelRewardEffectController _controller;
        private EffectHandle? _handle;
        private EffectManager? _manager;
        private Vector2 _end;
        private Vector2 _localEnd;
        private UIMotionPreset _preset;
        private Flight? _flight;

        public Icon(GrivelRewardEffectController controller)
        {
            _controller = controller;
            StartMoveAction = StartMove;
            ArrivedAction = Arrived;
        }

        public Action StartMoveAction { get; }

        private Action ArrivedAction { get; }

        public void Set(EffectHandle handle, EffectManager manager, Vector2 end, Vector2 localEnd, UIMotionPreset preset, Flight flight)
        {
            _handle = handle;
            _manager = manager;
            _end = end;
            _localEnd = localEnd;
            _preset = preset;
            _flight = flight;
        }

        public void StartMove()
        {
            var move = _handle!.AddBehaviour<UIBurstScatterBehaviour>();
            move.SetBurst(_end, EffectRandom.Range(_preset.FlySpreadMin, _preset.FlySpreadMax), EffectRandom.Range(_preset.FlyDurationMin, _preset.FlyDurationMax));
            move.OnReached = ArrivedAction;
        }

        private void Arrived()
        {
            var handle = _handle;
            var manager = _manager!;
            var flight = _flight!;
            var at = _controller.EffectLocalToWorld(_localEnd);
            _handle = null;
            _manager = null;
            _flight = null;
            _preset = default;
            flight.Reached(at);
            manager.Despawn(handle);
            if (_controller._spareIcons.Count < MaxSpare)
            {
                _controller._spareIcons.Push(this);
            }
        }
    }
}
