using System.Runtime.InteropServices;

namespace tovask.Engine.Rendering;

/// <summary>A font loaded for a set of codepoints at a base pixel size. Created by <see cref="IGraphics.LoadFont"/> on
/// the main thread; the windowed device may grow its codepoint set when a text needs glyphs it lacks.</summary>
public sealed class Font
{
    internal Font(string name, int baseSize, IEnumerable<int> codepoints, byte[] data, object? native)
    {
        Name = name;
        BaseSize = baseSize;
        CodepointSet = new HashSet<int>(codepoints);
        _data = data;
        Native = native;
    }

    public string Name { get; }

    /// <summary>The pixel size the glyphs were rasterised at; other sizes are scaled from it.</summary>
    public int BaseSize { get; }

    /// <summary>The codepoints that have glyphs.</summary>
    public IReadOnlySet<int> Codepoints => CodepointSet;

    public bool IsDestroyed { get; internal set; }

    internal HashSet<int> CodepointSet { get; }

    private byte[]? _data;
    private Func<Stream?>? _reopen;

    /// <summary>The font file in memory, kept to rasterise added codepoints; null once <see cref="ReadAgainFrom"/> let it
    /// go.</summary>
    internal byte[]? Data => _data;

    /// <summary>Lets the file's bytes go (a font file is megabytes; its glyphs are on the device): codepoints added later
    /// are rasterised from the file opened again by <paramref name="reopen"/> (null when it cannot be read).</summary>
    internal void ReadAgainFrom(Func<Stream?> reopen)
    {
        _reopen = reopen;
        _data = null;
    }

    /// <summary>What is done with the font file's bytes.</summary>
    internal delegate T FileUse<T>(ReadOnlySpan<byte> file);

    /// <summary>Runs <paramref name="use"/> over the font file: the bytes in memory, or the file read again into memory
    /// outside the collected heap for just this call (a few megabytes, given back at once). Null when the file cannot
    /// be read any more (logged).</summary>
    internal unsafe T? UseFile<T>(FileUse<T> use)
        where T : struct
    {
        if (_data != null)
        {
            return use(_data);
        }

        void* buffer = null;
        try
        {
            using var file = _reopen?.Invoke();
            var length = file?.Length ?? 0;
            if (file == null || length <= 0 || length > int.MaxValue)
            {
                Log.Error("[Graphics] The font file of " + Name + " could not be read again.");
                return null;
            }

            buffer = NativeMemory.Alloc((nuint)length);
            var bytes = new Span<byte>(buffer, (int)length);
            file.ReadExactly(bytes);
            return use(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Graphics] The font file of " + Name + " could not be read again: " + ex.Message);
            return null;
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    internal object? Native { get; set; }

    /// <summary>Counts the times its glyph atlases were made again (glyphs may move): a kept layer that drew text with
    /// it knows its copy is stale.</summary>
    internal int Version { get; set; }

    public override string ToString() => Name + " " + BaseSize + "px";
}
