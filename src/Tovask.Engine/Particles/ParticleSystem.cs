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

    public void Play(bool withChildren = true) => ForEach(withChildren, p => p.Emitter.Play());

    public void Pause(bool withChildren = true) => ForEach(withChildren, p => p.Emitter.Pause());

    /// <summary>Stops emitting; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForEach(withChildren, p => p.Emitter.Stop(clear));

    public void Clear(bool withChildren = true) => ForEach(withChildren, p => p.Emitter.Clear());

    /// <summary>Emitting or with live particles, this system or (with children) any below it.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (Emitter.IsAlive)
        {
            return true;
        }

        return withChildren && GameObject.GetComponentsInChildren<ParticleSystem>(true).Any(p => p != this && p.Emitter.IsAlive);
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

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren)
        {
            return;
        }

        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (p != this)
            {
                action(p);
            }
        }
    }
}
