using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace tovask.Engine.Audio;

/// <summary>
/// Keeps the Linux sound library (ALSA) from printing its own error lines to the console: on a machine without a
/// sound card, opening the default device prints dozens of configuration errors there. The game reports a missing
/// device itself. Main thread, before the sound device is opened.
/// </summary>
internal static unsafe partial class AlsaErrorOutput
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        _silenced = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: then nothing of it can print either.
        }
    }

    // The library's handler type takes a format and its arguments; x86-64 and arm64 Linux pass the fixed ones in the
    // same places for a variadic and a plain function, and a handler that reads none of them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
