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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = "[Raylib] " + Format(format, args);
            switch ((RL.TraceLogLevel)level)
            {
                case RL.TraceLogLevel.Warning:
                    Log.Warn(text);
                    break;
                case RL.TraceLogLevel.Error:
                case RL.TraceLogLevel.Fatal:
                    Log.Error(text);
                    break;
                default:
                    Log.Debug(text);
                    break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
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
}
