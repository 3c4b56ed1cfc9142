/*
 * Builds 16-bit PCM WAV files in memory and reads back the format and length of existing ones.
 * Encode has CheckFormat vet its arguments, then writes a fixed 44-byte header followed by the
 * samples. ReadFormat instead walks the chunks one by one, so it copes with extra chunks before
 * the sound data. It doesn't call CheckFormat, so it can report formats that Encode refuses.
 */
using System.Buffers.Binary;
using System.Text;

namespace tovask.Engine.Audio;

/// <summary>Reads and writes the RIFF WAVE container of 16-bit PCM sound. Any thread.</summary>
public static class WaveFile
{
    /// <summary>A WAV file of 16-bit PCM <paramref name="samples"/> (interleaved when stereo).</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        CheckFormat(sampleRate, channels);
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size leaves out its own 8-byte header, hence 44 - 8 = 36 plus the data: 100
        // samples give 200 data bytes, a RIFF size of 236 and a file of 244 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", s.Slice(8));
        Encoding.ASCII.GetBytes("fmt ", s.Slice(12));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(34), 16);
        Encoding.ASCII.GetBytes("data", s.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(40), dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + (i * 2)), samples[i]);
        }

        return bytes;
    }

    /// <summary>Sample rate, channel count and frame count of a WAV file; <see cref="InvalidDataException"/> if it is not one.</summary>
    public static (int SampleRate, int Channels, long Frames) ReadFormat(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav.Slice(0, 4).SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a WAV file.");
        }

        int rate = 0, channels = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 4, 4));
            // One byte of overrun is tolerated: with 50 bytes in the file, a chunk at 36 claiming
            // 7 bytes ends at 51 and still passes. For sound data the length is then capped to the
            // 6 bytes present.
            if (size < 0 || pos + 8 + size > wav.Length + 1)
            {
                break;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(pos + 10, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(pos + 22, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The data chunk can only be measured once the format is known, so a file with its
                // data first ends in the exception below.
                if (rate <= 0 || channels <= 0 || bits <= 0)
                {
                    break;
                }

                // Bytes become frames by dividing by one sample for every channel: 400 bytes of
                // 16-bit stereo are 400 / (2 * 2) = 100 frames. A trailing partial frame is
                // dropped.
                var available = Math.Min(size, wav.Length - pos - 8);
                return (rate, channels, available / (channels * (bits / 8)));
            }

            // Chunks start on even offsets, so an odd size is followed by a padding byte: size 5
            // moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException("The WAV file has no readable format and data chunks.");
    }

    internal static void CheckFormat(int sampleRate, int channels)
    {
        if (sampleRate < 8000 || sampleRate > 192000 || channels < 1 || channels > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate + " Hz, " + channels + " channel(s) is not a supported sound format.");
        }
    }
}
