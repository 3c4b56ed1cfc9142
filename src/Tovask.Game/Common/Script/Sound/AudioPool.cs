using tovask.Engine.Audio;
using tovask.Engine.Scene;

namespace tovask.Audio;

/// <summary>
/// The audio manager's pooled sources: each on its own object "AudioSourcePooled" under the manager; a source is free
/// while its object is inactive. Main thread.
/// </summary>
public sealed class AudioPool
{
    public const string PooledObjectName = "AudioSourcePooled";

    private readonly GameObject _root;
    private readonly List<AudioSource> _pool;
    private readonly bool _canExpand;

    public AudioPool(GameObject root, int initialSize, bool canExpand)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _pool = new List<AudioSource>(Math.Max(1, initialSize));
        _canExpand = canExpand;
    }

    /// <summary>Every source the pool made, in creation order.</summary>
    public IReadOnlyList<AudioSource> Sources => _pool;

    public void WarmUp(int count)
    {
        for (var i = 0; i < count; i++)
        {
            CreateOne();
        }
    }

    public AudioSource CreateOne()
    {
        var go = new GameObject(PooledObjectName, _root);
        var source = go.AddComponent<AudioSource>();
        go.SetActive(false);
        _pool.Add(source);
        return source;
    }

    /// <summary>A free source, activated; when none is free a new one (if the pool may grow), else the first source,
    /// whose sound is cut. A pool without sources that may not grow makes one anyway: a request never goes unserved.</summary>
    public AudioSource Get()
    {
        AudioSource? found = null;
        foreach (var source in _pool)
        {
            if (!source.IsDestroyed && !source.GameObject.ActiveSelf)
            {
                found = source;
                break;
            }
        }

        if (found == null)
        {
            var first = _pool.FirstOrDefault(s => !s.IsDestroyed);
            found = _canExpand || first == null ? CreateOne() : first;
            found.Stop();
        }

        found.GameObject.SetActive(true);
        return found;
    }

    public void Release(AudioSource? source)
    {
        if (source == null || source.IsDestroyed)
        {
            return;
        }

        source.Stop();
        source.Clip = null;
        source.Output = null;
        source.GameObject.SetActive(false);
    }
}
