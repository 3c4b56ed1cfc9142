using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Audio;

namespace tovask.Audio;

/// <summary>
/// The game's sounds, generated from their descriptions: every asset labelled "audio" (data/audio/*.json) names a
/// folder ("Sfx", "Music", "Voice") and describes sounds by key; a sound is found by "folder/key" and synthesized
/// (<see cref="SoundSynth"/>) into a clip of the current audio device the first time it is asked for. A description
/// that cannot be used is logged once and plays nothing. A sound about to be needed can be synthesized ahead on a worker
/// (<see cref="Prepare"/>); its first clip then takes those samples, waiting for them if need be, so the clip is the same
/// whenever the worker finished. Main thread.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The asset label of the sound description files.</summary>
    public const string DescriptionLabel = "audio";

    private static readonly Dictionary<string, SoundClip?> Clips = new(StringComparer.Ordinal);
    private static Dictionary<string, (JObject Sound, int SampleRate)>? _descriptions;
    private static IAudioDevice? _device;

    // Samples being synthesized ahead, by path, until the path's first clip takes them.
    private static readonly Dictionary<string, WorkerResult<short[]>> Ahead = new(StringComparer.Ordinal);

    /// <summary>Every described sound, as "folder/key" paths.</summary>
    public static IReadOnlyCollection<string> Paths => Descriptions().Keys;

    /// <summary>The clip of the sound at <paramref name="path"/> ("Sfx/SFX_MainBtn"), or null when none is described.</summary>
    public static SoundClip? GetClip(string path)
    {
        if (!ReferenceEquals(_device, AudioDevice.Current))
        {
            Clips.Clear();
            _device = AudioDevice.Current;
        }

        if (Clips.TryGetValue(path, out var cached) && cached is not { IsUnloaded: true })
        {
            return cached;
        }

        SoundClip? clip = null;
        if (Descriptions().TryGetValue(path, out var description))
        {
            try
            {
                var samples = Ahead.Remove(path, out var ahead) ? ahead.Take() : SoundSynth.Render(path, description.Sound, description.SampleRate);
                clip = AudioDevice.Current.CreateSound(samples, description.SampleRate, 1, path);
            }
            catch (FormatException ex)
            {
                Log.Error("[Audio] The sound " + path + " cannot be made: " + ex.Message);
            }
        }

        Clips[path] = clip;
        return clip;
    }

    /// <summary>Starts synthesizing the sound at <paramref name="path"/> on a worker, for its first clip; nothing when
    /// it is not described, already has a clip or is already under way.</summary>
    public static void Prepare(string path)
    {
        if (Clips.ContainsKey(path) || Ahead.ContainsKey(path) || !Descriptions().TryGetValue(path, out var description))
        {
            return;
        }

        // The worker only reads the description, which nothing changes while the library holds it.
        Ahead[path] = WorkerResult<short[]>.Start(() => SoundSynth.Render(path, description.Sound, description.SampleRate));
    }

    /// <summary>The descriptions of a set of description files' texts, by "folder/key" (the content rules read them too).</summary>
    public static Dictionary<string, (JObject Sound, int SampleRate)> ReadDescriptions(IEnumerable<(string Name, string Text)> files, List<string>? problems = null)
    {
        var all = new Dictionary<string, (JObject, int)>(StringComparer.Ordinal);
        foreach (var (name, text) in files)
        {
            try
            {
                var root = JObject.Parse(text);
                var folder = (string?)root["folder"];
                var rate = root["sampleRate"]?.Value<int>() ?? SoundSynth.DefaultSampleRate;
                if (string.IsNullOrEmpty(folder) || root["sounds"] is not JObject sounds || rate < 8000 || rate > 48000)
                {
                    problems?.Add(name + ": a description file needs a folder, a sample rate of 8000 to 48000 Hz and sounds");
                    continue;
                }

                foreach (var (key, sound) in sounds)
                {
                    if (sound is JObject s && all.TryAdd(folder + "/" + key, (s, rate)) == false)
                    {
                        problems?.Add(name + ": the sound " + folder + "/" + key + " is described twice");
                    }
                }
            }
            catch (JsonException ex)
            {
                problems?.Add(name + ": not readable JSON (" + ex.Message + ")");
            }
        }

        return all;
    }

    /// <summary>Forgets the descriptions and clips (tests, a content update).</summary>
    public static void Reset()
    {
        Clips.Clear();
        Ahead.Clear();
        _descriptions = null;
        _device = null;
    }

    private static Dictionary<string, (JObject Sound, int SampleRate)> Descriptions()
    {
        if (_descriptions != null)
        {
            return _descriptions;
        }

        var problems = new List<string>();
        var files = AssetRegistry.KeysOf(DescriptionLabel).Select(k => (k, AssetRegistry.LoadText(k))).Where(f => f.Item2 != null).Select(f => (f.k, f.Item2!));
        _descriptions = ReadDescriptions(files, problems);
        foreach (var problem in problems)
        {
            Log.Error("[Audio] " + problem);
        }

        return _descriptions;
    }
}
