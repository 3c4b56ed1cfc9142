using System.Runtime.InteropServices;

namespace tovask.Engine.Hosting;

/// <summary>
/// The C library's heap set up for what this process allocates natively: few blocks of megabytes (textures, their
/// pixels on the way to the device, a font's glyph atlas) among many small ones. By default the C library raises the
/// size from which a block gets a mapping of its own each time such a block is freed, so that the next blocks of that
/// size come from the heap, where what is freed stays resident beside what lives. Fixing that size at 1 MB keeps every
/// large block in its own mapping, given back to the system when it is freed. Fixing it also stops the library raising
/// how much free memory the heap's top may hold before it is given back; that is set to 8 MB, as the software
/// renderer's blocks for a frame come and go every frame: given back each time at the default 128 kB, every frame took
/// them from the system again, zeroed and faulted in anew (a frame over the store's sheet took 1.8 times as long).
/// </summary>
public static partial class NativeHeap
{
    // mallopt's parameters: the free memory the heap's top may hold, and the size from which a block is mapped on its
    // own (setting it stops the adjustment of both).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    private const int LargeBlockBytes = 1 << 20;
    private const int KeptTopBytes = 8 << 20;

    /// <summary>Sets the heap up (Linux with the GNU C library; elsewhere nothing). Call once, first thing.</summary>
    public static void MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallOpt(MmapThreshold, LargeBlockBytes);
            MallOpt(TrimThreshold, KeptTopBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own policy.
        }
    }

    /// <summary>Gives the heap's free memory back to the system: what its top holds and the free pages among the blocks
    /// that live, in every thread's heap. For a moment when a lot was just freed (a screen switch, once the screen
    /// before is gone); what is needed again later is taken from the system again. Linux with the GNU C library;
    /// elsewhere nothing.</summary>
    public static void GiveBackFree()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own policy.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int MallOpt(int parameter, int value);
}
