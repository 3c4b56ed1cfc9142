using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace tovask.Engine.Hosting;

/// <summary>Routes Raylib's own log lines into ours with the tag "[Raylib]". Installed before the window opens; the
/// callback runs on whichever thread Raylib logs from (the main thread in practice).</summary>
internal static unsafe partial class RaylibLog
{
    private static bool _installed;
    private static int _quiet;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Info);
        RL.Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>While the returned scope is open, Raylib's warnings and errors are logged at debug level only: for a
    /// probe whose failure the caller reports in one line of its own (the sound device). Main thread.</summary>
    public static IDisposable Quiet()
    {
        _quiet++;
        return new QuietScope();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            Route((RL.TraceLogLevel)level, "[Raylib] " + Format(format, args));
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    internal static void Route(RL.TraceLogLevel level, string text)
    {
        switch (level)
        {
            case RL.TraceLogLevel.Warning when _quiet == 0:
                Log.Warn(text);
                break;
            case RL.TraceLogLevel.Error or RL.TraceLogLevel.Fatal when _quiet == 0:
                Log.Error(text);
                break;
            default:
                Log.Debug(text);
                break;
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        try
        {
            var n = VsnPrintf(buffer, size, format, args);
            if (n >= 0)
            {
                return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the raw format string is still worth logging.
        }

        return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private sealed class QuietScope : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (!_closed)
            {
                _closed = true;
                _quiet--;
            }
        }
    }
}
