/*
 * Rendering runs in two passes. Render first turns each voice, and each sounding note in a line,
 * into a Tone with absolute times in seconds, so the total length is known and checked before a
 * buffer is allocated. Each Tone then adds itself into one shared float buffer, which is scaled
 * down if too loud and converted to 16-bit. Descriptions that cannot be used raise
 * FormatException, which callers are expected to handle. Mutable state is created per call, so
 * concurrent renders do not affect each other.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask.Audio;

/// <summary>
/// The game's small synthesizer: turns one readable sound description (data/audio/*.json) into 16-bit mono samples.
/// A sound is a list of voices mixed together; a voice is an oscillator ("sine", "square", "triangle", "saw" or
/// "noise") with a gain and an envelope (attack, release), playing either one tone that may glide from "from" to "to"
/// Hz over its "length" from "start", or a line of "notes" ("C4 E4 G4:2 - C5", one beat each unless ":beats" follows,
/// "-" a rest, "|" only for reading) at the sound's "bpm". Noise is seeded from the sound's key, so the same description
/// always gives the same samples. Any thread.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>The longest sound a description may ask for, in seconds.</summary>
    public const double MaxSeconds = 30;

    /// <summary>The samples of <paramref name="sound"/>; <see cref="FormatException"/> when it is not a usable description.</summary>
    public static short[] Render(string key, JObject sound, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound["voices"] is not JArray voices || voices.Count == 0)
        {
            throw new FormatException("the sound " + key + " has no voices");
        }

        // Checked even when no voice has notes; at the default 120 a beat lasts 60 / 120 = 0.5 s.
        var bpm = Number(sound, "bpm", 120);
        if (bpm <= 0)
        {
            throw new FormatException("the sound " + key + " has a bpm of " + bpm.ToString(CultureInfo.InvariantCulture));
        }

        var beat = 60.0 / bpm;
        var parts = new List<Tone>();
        var linesEnd = 0.0;
        // Entries that are not objects are skipped. If nothing else is left, the total is 0 and
        // the sound is rejected below, unless it states its own length.
        foreach (var v in voices.OfType<JObject>())
        {
            var wave = ParseWave(key, (string?)v["wave"] ?? "sine");
            var gain = Number(v, "gain", 0.5);
            var attack = Math.Max(0, Number(v, "attack", 0.005));
            var release = Math.Max(0, Number(v, "release", 0.05));
            // Clamping to 0 keeps the first sample index in Tone.AddTo from going negative.
            var start = Math.Max(0, Number(v, "start", 0));
            if (v["notes"] is JToken notesToken)
            {
                var at = start;
                // A fraction is cut off (2.9 plays twice), and anything below 1 still plays once.
                var repeat = Math.Max(1, (int)Number(v, "repeat", 1));
                var notes = ParseNotes(key, (string?)notesToken ?? string.Empty);
                for (var r = 0; r < repeat; r++)
                {
                    foreach (var (freq, beats) in notes)
                    {
                        var length = beats * beat;
                        if (freq > 0)
                        {
                            // Legato shortens only the sounding part, not the step to the next
                            // note: at 120 bpm a one-beat note sounds for 0.45 s of its 0.5 s.
                            // Above 1, notes overlap.
                            parts.Add(new Tone(wave, freq, freq, at, length * Number(v, "legato", 0.9), attack, release, gain));
                        }

                        at += length;
                    }
                }

                // A line lasts to the end of its last beat (rests included), so music loops in time.
                linesEnd = Math.Max(linesEnd, at);
            }
            else
            {
                var from = Number(v, "from", 440);
                var to = Number(v, "to", from);
                var length = Number(v, "length", 0.2);
                // Both pitches must be positive because the glide divides by one and raises their
                // ratio to a power; noise voices are held to this too.
                if (from <= 0 || to <= 0 || length <= 0)
                {
                    throw new FormatException("the sound " + key + " has a voice without a positive pitch and length");
                }

                parts.Add(new Tone(wave, from, to, start, length, attack, release, gain));
            }
        }

        var total = Math.Max(linesEnd, parts.Count == 0 ? 0 : parts.Max(p => p.Start + p.Length));
        // A stated length replaces the computed one: a shorter one cuts tones off at the buffer's
        // end, a longer one adds silence.
        if (sound["length"] != null)
        {
            total = Number(sound, "length", total);
        }

        if (total <= 0 || total > MaxSeconds)
        {
            throw new FormatException("the sound " + key + " lasts " + total.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }

        var mix = new float[(int)Math.Ceiling(total * sampleRate)];
        // All tones draw from this one generator in turn, so adding or reordering noise voices
        // changes the noise of those after them.
        var noise = new NoiseSource(StableHash(key));
        foreach (var part in parts)
        {
            part.AddTo(mix, sampleRate, noise);
        }

        var peak = mix.Length == 0 ? 0 : mix.Max(MathF.Abs);
        // Only loud mixes are scaled, which keeps the balance between voices: a peak of 1.9 gives
        // a scale of 0.5, while a peak of 0.4 stays as it is.
        var scale = peak > 0.95f ? 0.95f / peak : 1f;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    /// <summary>The frequency in Hz of a note name ("A4" = 440, "C#5", "Eb3").</summary>
    public static double NoteFrequency(string note)
    {
        if (note.Length < 2)
        {
            throw new FormatException("\"" + note + "\" is not a note");
        }

        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException("\"" + note + "\" is not a note"),
        };
        var i = 1;
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }

        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave < 0 || octave > 8)
        {
            throw new FormatException("\"" + note + "\" is not a note");
        }

        // Semitones are counted from A4, twelve to an octave: C5 is -9 + 12 = 3, giving about
        // 523.25 Hz, and Eb3 is -6 - 12 = -18, giving about 155.56 Hz.
        return 440.0 * Math.Pow(2, (semitone + ((octave - 4) * 12)) / 12.0);
    }

    /// <summary>
    /// Splits a line into pitch and beats; a rest gets frequency 0, which Render takes as time
    /// passing without a tone. "G4:2" gives about 392 Hz for 2 beats.
    /// </summary>
    private static List<(double Frequency, double Beats)> ParseNotes(string key, string line)
    {
        var notes = new List<(double, double)>();
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                continue;
            }

            var colon = word.IndexOf(':', StringComparison.Ordinal);
            var name = colon < 0 ? word : word.Substring(0, colon);
            double beats = 1;
            if (colon >= 0 && (!double.TryParse(word.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0))
            {
                throw new FormatException("the sound " + key + " has a note length \"" + word + "\"");
            }

            notes.Add((name == "-" ? 0 : NoteFrequency(name), beats));
        }

        return notes;
    }

    private static Wave ParseWave(string key, string name) => name switch
    {
        "sine" => Wave.Sine,
        "square" => Wave.Square,
        "triangle" => Wave.Triangle,
        "saw" => Wave.Saw,
        "noise" => Wave.Noise,
        _ => throw new FormatException("the sound " + key + " has an unknown wave \"" + name + "\""),
    };

    /// <summary>
    /// The fallback covers only an absent member; one present with another type, JSON null
    /// included, throws.
    /// </summary>
    private static double Number(JObject o, string name, double fallback)
    {
        var token = o[name];
        if (token == null)
        {
            return fallback;
        }

        if (token.Type is JTokenType.Integer or JTokenType.Float)
        {
            return token.Value<double>();
        }

        throw new FormatException("\"" + name + "\" is not a number");
    }

    /// <summary>
    /// Used instead of string.GetHashCode, which differs between processes and would change the
    /// noise on each run. The multiplication relies on wrapping around.
    /// </summary>
    private static int StableHash(string text)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in text)
            {
                h = (h ^ c) * 16777619;
            }

            return h;
        }
    }

    private enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
        Noise,
    }

    private sealed class NoiseSource(int seed)
    {
        /// <summary>
        /// Setting the lowest bit keeps the state from being 0, a value the shifts and XORs in Next
        /// could never leave.
        /// </summary>
        private uint _state = (uint)seed | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }

    private readonly record struct Tone(Wave Wave, double From, double To, double Start, double Length, double Attack, double Release, double Gain)
    {
        public void AddTo(float[] mix, int sampleRate, NoiseSource noise)
        {
            var first = (int)(Start * sampleRate);
            var count = (int)(Length * sampleRate);
            var phase = 0.0;
            var ratio = To / From;
            for (var i = 0; i < count && first + i < mix.Length; i++)
            {
                var t = i / (double)sampleRate;
                // The glide is exponential, covering equal musical intervals in equal times: from
                // 440 to 880 Hz, the halfway pitch is about 622 Hz, not 660.
                var freq = From * Math.Pow(ratio, t / Length);
                // Phase is accumulated per sample, not computed from the time, so a changing pitch
                // causes no jumps in the waveform; it is then wrapped into 0 to 1, the range the
                // wave formulas expect.
                phase += freq / sampleRate;
                phase -= Math.Floor(phase);
                var value = Wave switch
                {
                    Wave.Sine => Math.Sin(phase * 2 * Math.PI),
                    Wave.Square => phase < 0.5 ? 0.8 : -0.8,
                    Wave.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
                    Wave.Saw => (2 * phase) - 1,
                    _ => noise.Next(),
                };
                mix[first + i] += (float)(value * Envelope(t) * Gain);
            }
        }

        /// <summary>
        /// Rise and fall are multiplied, so they may overlap in a short tone, which then stays
        /// below full level. The fall is squared: with 0.025 s left of a 0.05 s release, the level
        /// is 0.5 × 0.5 = 0.25. An attack or release of 0 skips that ramp.
        /// </summary>
        private double Envelope(double t)
        {
            var rise = Attack > 0 ? Math.Min(1, t / Attack) : 1;
            var left = Length - t;
            var fall = Release > 0 ? Math.Clamp(left / Release, 0, 1) : 1;
            return rise * fall * fall;
        }
    }
}
