using System.Numerics;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;

namespace tovask.Engine.Particles;

/// <summary>
/// A particle effect drawn on a canvas at its rectangle's pivot: the <see cref="Emitter"/> simulation, a sprite of
/// the generated art per particle, and the usual controls (play, stop, clear, pause, alive), optionally over the
/// particle systems of the children too. Simulated every frame on scaled or unscaled time. Main thread.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    public ParticleSystem()
    {
        RaycastTarget = false;
    }

    public ParticleEmitter Emitter { get; } = new();

    /// <summary>Sprite of the generated art drawn for each particle.</summary>
    public string SpriteName { get; set; } = "soft_dot";

    public bool PlayOnAwake { get; set; }

    /// <summary>Scale of the effect (x, y used; z kept for callers that set a 3D scale).</summary>
    public Vector3 Scale3D { get; set; } = Vector3.One;

    public bool Loop { get => Emitter.Loop; set => Emitter.Loop = value; }
    public float Duration { get => Emitter.Duration; set => Emitter.Duration = value; }
    public bool UseUnscaledTime { get => Emitter.UseUnscaledTime; set => Emitter.UseUnscaledTime = value; }
    public float SimulationSpeed { get => Emitter.SimulationSpeed; set => Emitter.SimulationSpeed = value; }
    public float StartLifetimeMultiplier { get => Emitter.StartLifetimeMultiplier; set => Emitter.StartLifetimeMultiplier = value; }
    public bool IsPlaying => Emitter.IsPlaying;
    public bool IsPaused => Emitter.IsPaused;
    public bool IsEmitting => Emitter.IsEmitting;
    public int ParticleCount => Emitter.ParticleCount;

    public void Play(bool withChildren = true) => ForEach(withChildren, Op.Play);

    public void Pause(bool withChildren = true) => ForEach(withChildren, Op.Pause);

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, clear ? Op.StopAndClear : Op.Stop);

    public void Clear(bool withChildren = true) => ForEach(withChildren, Op.Clear);

    /// <summary>Emitting or with live particles, this system or (with children) any below it.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (Emitter.IsAlive)
        {
            return true;
        }

        return withChildren && AnyAliveBelow(GameObject);
    }

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime) => Emitter.Simulate(deltaTime);

    protected override void Awake()
    {
        base.Awake();
        if (PlayOnAwake)
        {
            Emitter.Play();
        }
    }

    protected override void Update()
    {
        base.Update();
        Emitter.Simulate(Emitter.UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
    }

    public override void OnDraw(UIDrawContext context)
    {
        if (Emitter.ParticleCount == 0)
        {
            return;
        }

        var sprite = ArtLibrary.FindSprite(SpriteName);
        var origin = RectTransform.Position;
        var scale = RectTransform.WorldScale * new Vector2(Scale3D.X, Scale3D.Y);
        var live = Emitter.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            var color = p.ColorBetween(Emitter.StartColor, Emitter.EndColor) * Color;
            float size = Emitter.SizeOf(p) * scale.X;
            var at = origin + p.Position * scale;
            if (sprite != null)
            {
                context.DrawSprite(sprite, new Rect(at.X - size / 2, at.Y - size / 2, size, size), color, null, p.Rotation);
            }
            else
            {
                context.FillCircle(at, size / 2, color);
            }
        }
    }

    private enum Op
    {
        Play,
        Pause,
        Stop,
        StopAndClear,
        Clear,
    }

    private static void Apply(ParticleSystem p, Op op)
    {
        switch (op)
        {
            case Op.Play:
                p.Emitter.Play();
                break;
            case Op.Pause:
                p.Emitter.Pause();
                break;
            case Op.Stop:
                p.Emitter.Stop(false);
                break;
            case Op.StopAndClear:
                p.Emitter.Stop(true);
                break;
            case Op.Clear:
                p.Emitter.Clear();
                break;
        }
    }

    /// <summary>This system, then (with children) every other one of its object and below it, inactive ones included,
    /// depth first in sibling order.</summary>
    private void ForEach(bool withChildren, Op op)
    {
        Apply(this, op);
        if (withChildren)
        {
            ApplyBelow(GameObject, op);
        }
    }

    private void ApplyBelow(Scene.GameObject o, Op op)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsDestroyed: false } p && p != this)
            {
                Apply(p, op);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ApplyBelow(children[i], op);
        }
    }

    private bool AnyAliveBelow(Scene.GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsDestroyed: false } p && p != this && p.Emitter.IsAlive)
            {
                return true;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (AnyAliveBelow(children[i]))
            {
                return true;
            }
        }

        return false;
    }
}
