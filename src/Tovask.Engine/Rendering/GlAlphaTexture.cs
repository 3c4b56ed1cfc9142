using System.Runtime.InteropServices;

namespace tovask.Engine.Rendering;

/// <summary>
/// Makes a one-channel texture read as white with that channel as its alpha: (1, 1, 1, r) wherever it is sampled, as a
/// grey-and-alpha texture whose grey is all white reads. A glyph atlas kept this way takes half the memory on the
/// device. Raylib has no call for a texture's swizzle, so the driver's own entry points are looked up in the OpenGL
/// library the window's context came from; where they cannot be found, <see cref="Available"/> is false and atlases keep
/// their grey.
/// </summary>
internal static unsafe class GlAlphaTexture
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly Lazy<Entry?> Entries = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the entry points were found (any thread).</summary>
    public static bool Available => Entries.Value != null;

    /// <summary>Sets the swizzle of the texture <paramref name="id"/> and unbinds it, as Raylib leaves a texture it made.
    /// Main thread, with the window's context current.</summary>
    public static void ReadAsAlpha(uint id)
    {
        var entry = Entries.Value ?? throw new InvalidOperationException("The OpenGL library's texture calls were not found.");
        var mask = stackalloc int[] { One, One, One, Red };
        entry.BindTexture(Texture2D, id);
        entry.TexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        entry.BindTexture(Texture2D, 0);
    }

    private static Entry? Find()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) &&
                NativeLibrary.TryGetExport(library, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(library, "glTexParameteriv", out var parameter))
            {
                return new Entry(
                    (delegate* unmanaged<uint, uint, void>)bind,
                    (delegate* unmanaged<uint, uint, int*, void>)parameter);
            }
        }

        return null;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    private sealed class Entry(delegate* unmanaged<uint, uint, void> bindTexture, delegate* unmanaged<uint, uint, int*, void> texParameteriv)
    {
        public void BindTexture(uint target, uint id) => bindTexture(target, id);

        public void TexParameteriv(uint target, uint name, int* values) => texParameteriv(target, name, values);
    }
}
