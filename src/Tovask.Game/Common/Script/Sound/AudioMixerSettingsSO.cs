using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine.Audio;
using tovask.Engine.Storage;

namespace tovask.Audio;

/// <summary>
/// Ties the five audio tracks to the audio mixer: a group and an exposed decibel parameter per track, conversions
/// between linear volumes and decibels, and one snapshot of every track level kept in the device's key-value store as
/// compact JSON under "tovask.audio.mixer.settings". A switched-off track is silenced in the mixer (−80 dB) but its
/// level is remembered, so reading the mixer back gives the level it had. Main thread.
/// </summary>
#pragma warning disable IDE1006 // The settings and the snapshot keep the names their stored form uses.
public sealed class AudioMixerSettingsSO
{
    public const string PrefsKey = "tovask.audio.mixer.settings";

    public AudioMixer? mixer;
    public AudioMixerGroup? masterGroup;
    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? sfxGroup;
    public AudioMixerGroup? uiGroup;
    public AudioMixerGroup? voiceGroup;
    public string masterParam = "MasterVolume";
    public string musicParam = "MusicVolume";
    public string sfxParam = "SfxVolume";
    public string uiParam = "UIVolume";
    public string voiceParam = "VoiceVolume";
    public bool autoLoadOnStart = true;
    public bool autoSaveOnChange;

    // The level of each track when it was last applied: a track switched off reads back at this level.
    private readonly Dictionary<AudioTrack, float> _appliedLevels = new();

    /// <summary>One level and switch per track.</summary>
    public struct Snapshot
    {
        public float master;
        public bool masterOn;
        public float music;
        public bool musicOn;
        public float sfx;
        public bool sfxOn;
        public float ui;
        public bool uiOn;
        public float voice;
        public bool voiceOn;

        /// <summary>The stored form: the ten members in this order, compact.</summary>
        public readonly string ToJson()
        {
            var sb = new StringBuilder();
            using (var writer = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
            {
                writer.WriteStartObject();
                Write(writer, "master", master, "masterOn", masterOn);
                Write(writer, "music", music, "musicOn", musicOn);
                Write(writer, "sfx", sfx, "sfxOn", sfxOn);
                Write(writer, "ui", ui, "uiOn", uiOn);
                Write(writer, "voice", voice, "voiceOn", voiceOn);
                writer.WriteEndObject();
            }

            return sb.ToString();
        }

        /// <summary>Reads the stored form into a snapshot that starts at 0 and off; <see cref="JsonException"/> or
        /// <see cref="FormatException"/> when it is not a JSON object of such members.</summary>
        public static Snapshot FromJson(string text)
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            if (token is not JObject o)
            {
                throw new FormatException("The mixer snapshot is not a JSON object.");
            }

            return new Snapshot
            {
                master = Level(o, "master"),
                masterOn = Switch(o, "masterOn"),
                music = Level(o, "music"),
                musicOn = Switch(o, "musicOn"),
                sfx = Level(o, "sfx"),
                sfxOn = Switch(o, "sfxOn"),
                ui = Level(o, "ui"),
                uiOn = Switch(o, "uiOn"),
                voice = Level(o, "voice"),
                voiceOn = Switch(o, "voiceOn"),
            };
        }

        public readonly (float Volume, bool On) Get(AudioTrack track) => track switch
        {
            AudioTrack.Master => (master, masterOn),
            AudioTrack.Music => (music, musicOn),
            AudioTrack.Sfx => (sfx, sfxOn),
            AudioTrack.UI => (ui, uiOn),
            _ => (voice, voiceOn),
        };

        public void Set(AudioTrack track, float volume, bool on)
        {
            switch (track)
            {
                case AudioTrack.Master:
                    (master, masterOn) = (volume, on);
                    break;
                case AudioTrack.Music:
                    (music, musicOn) = (volume, on);
                    break;
                case AudioTrack.Sfx:
                    (sfx, sfxOn) = (volume, on);
                    break;
                case AudioTrack.UI:
                    (ui, uiOn) = (volume, on);
                    break;
                default:
                    (voice, voiceOn) = (volume, on);
                    break;
            }
        }

        private static void Write(JsonWriter writer, string volumeName, float volume, string switchName, bool on)
        {
            writer.WritePropertyName(volumeName);
            writer.WriteValue(volume);
            writer.WritePropertyName(switchName);
            writer.WriteValue(on);
        }

        private static float Level(JObject o, string name) => o[name] is { Type: JTokenType.Integer or JTokenType.Float } t ? t.Value<float>() : 0f;

        private static bool Switch(JObject o, string name) => o[name] is { Type: JTokenType.Boolean } t && t.Value<bool>();
    }

    public static readonly AudioTrack[] Tracks = [AudioTrack.Master, AudioTrack.Music, AudioTrack.Sfx, AudioTrack.UI, AudioTrack.Voice];

    /// <summary>Settings over a mixer of their own: a group per track under Master, each exposing its parameter.</summary>
    public static AudioMixerSettingsSO CreateWithMixer()
    {
        var settings = new AudioMixerSettingsSO();
        var m = new AudioMixer("GameMixer");
        settings.mixer = m;
        settings.masterGroup = m.Master;
        m.ExposeVolume(m.Master, settings.masterParam);
        settings.musicGroup = m.AddGroup("Music", null, settings.musicParam);
        settings.sfxGroup = m.AddGroup("Sfx", null, settings.sfxParam);
        settings.uiGroup = m.AddGroup("UI", null, settings.uiParam);
        settings.voiceGroup = m.AddGroup("Voice", null, settings.voiceParam);
        return settings;
    }

    /// <summary>20 × log10 of the level clamped to 0.0001..10: −80 dB to +20 dB, 1 giving 0 dB.</summary>
    public static float NormToDb(float norm) => 20f * MathF.Log10(Math.Clamp(norm, 0.0001f, 10f));

    public static float DbToNorm(float db) => MathF.Pow(10f, db / 20f);

    public static Snapshot DefaultSnapshot() => new()
    {
        master = 1, masterOn = true, music = 1, musicOn = true, sfx = 1, sfxOn = true, ui = 1, uiOn = true, voice = 1, voiceOn = true,
    };

    public string ParamOf(AudioTrack track) => track switch
    {
        AudioTrack.Master => masterParam,
        AudioTrack.Music => musicParam,
        AudioTrack.Sfx => sfxParam,
        AudioTrack.UI => uiParam,
        _ => voiceParam,
    };

    /// <summary>Writes the five parameters: the level in decibels for a track that is on, −80 dB for one that is off.</summary>
    public void Apply(Snapshot s)
    {
        if (mixer == null)
        {
            return;
        }

        foreach (var track in Tracks)
        {
            var (volume, on) = s.Get(track);
            _appliedLevels[track] = volume;
            mixer.SetFloat(ParamOf(track), on ? NormToDb(volume) : AudioMixer.SilentDecibels);
        }
    }

    /// <summary>The five parameters read back (without a mixer: all 1 and on). A track is on above −79.9 dB; a track
    /// silenced by <see cref="Apply"/> keeps the level it was applied with.</summary>
    public Snapshot Read()
    {
        var s = DefaultSnapshot();
        if (mixer == null)
        {
            return s;
        }

        foreach (var track in Tracks)
        {
            if (!mixer.GetFloat(ParamOf(track), out var db))
            {
                db = 0;
            }

            var on = db > -79.9f;
            var volume = !on && _appliedLevels.TryGetValue(track, out var kept) ? kept : DbToNorm(db);
            s.Set(track, volume, on);
        }

        return s;
    }

    public void SaveToPrefs(Snapshot s)
    {
        KeyValueStore.SetString(PrefsKey, s.ToJson());
        KeyValueStore.Save();
    }

    /// <summary>The stored snapshot; false (and the default snapshot) when none is stored or it cannot be read.</summary>
    public bool LoadFromPrefs(out Snapshot s)
    {
        s = DefaultSnapshot();
        if (!KeyValueStore.HasKey(PrefsKey))
        {
            return false;
        }

        var text = KeyValueStore.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            s = Snapshot.FromJson(text);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            // An unreadable value is replaced by the defaults; the caller writes the current levels over it.
            s = DefaultSnapshot();
            return false;
        }
    }

    public void ResetPrefs() => KeyValueStore.DeleteKey(PrefsKey);
}
#pragma warning restore IDE1006
