using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// Drives the first particle system of its template. A non-looping play completes when that system dies or after its
/// approximate duration (duration over simulation speed, plus the start-lifetime multiplier and 0.05 s). Without a
/// particle system a play completes at once, so the handle still returns to its pool. Main thread.
/// </summary>
public sealed class ParticleEffectRenderer : Behaviour, IEffectRenderer
{
    private readonly CompletionWait _wait = new();
    private ParticleSystem? _main;
    private SortingGroup? _sortingGroup;
    private bool _useUnscaledTime;
    private float _approximateDuration;

    public GameObject Root => GameObject;

    protected override void Awake()
    {
        _main = GameObject.GetComponentInChildren<ParticleSystem>(true);
        _sortingGroup = GameObject.GetComponent<SortingGroup>();
    }

    public void SetSorting(string layer, int order)
    {
        if (string.IsNullOrEmpty(layer) || _main == null)
        {
            return;
        }

        var group = _main.GameObject.GetOrAddComponent<SortingGroup>();
        group.SortingLayerName = layer;
        group.SortingOrder = order;
        if (_sortingGroup != null)
        {
            _sortingGroup.SortingLayerName = layer;
            _sortingGroup.SortingOrder = order;
        }
    }

    public void SetPaused(bool paused)
    {
        if (_main == null)
        {
            return;
        }

        if (paused)
        {
            _main.Pause();
        }
        else
        {
            _main.Play();
        }
    }

    public void SetUnscaledTime(bool unscaled)
    {
        _useUnscaledTime = unscaled;
        if (_main != null)
        {
            _main.UseUnscaledTime = unscaled;
        }
    }

    public void SetSkin(int skinIndex)
    {
        // Particle effects have no skins.
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        _wait.Stop();
        if (_main == null)
        {
            if (!loop)
            {
                onComplete?.Invoke();
            }

            return;
        }

        _main.Loop = loop;
        _main.Play();
        if (!loop)
        {
            _approximateDuration = _main.Duration / Math.Max(_main.SimulationSpeed, 0.0001f) + _main.StartLifetimeMultiplier + 0.05f;
            _wait.Start(onComplete);
        }
    }

    public void StopAndClear()
    {
        _wait.Stop();
        _main?.Stop(true, true);
    }

    protected override void Update()
    {
        if (!_wait.IsRunning)
        {
            return;
        }

        if (_main == null || _main.IsDestroyed || _wait.Elapsed >= _approximateDuration || !_main.IsAlive(false))
        {
            _wait.Complete();
            return;
        }

        _wait.Elapsed += CompletionWait.FrameTime(_useUnscaledTime);
    }
}
