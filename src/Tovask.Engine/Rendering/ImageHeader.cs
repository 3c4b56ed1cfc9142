using System.Buffers.Binary;

namespace tovask.Engine.Rendering;

/// <summary>Reads the size of an encoded image from its header, without decoding pixels (headless textures). Any thread.</summary>
internal static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data, string extension)
    {
        if (data.Length >= 24 && data.Slice(0, 8).SequenceEqual(PngSignature))
        {
            var w = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
            var h = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
            if (w > 0 && h > 0)
            {
                return (w, h);
            }
        }

        throw new InvalidDataException("Not a PNG image (" + extension + ", " + data.Length + " bytes).");
    }
}
