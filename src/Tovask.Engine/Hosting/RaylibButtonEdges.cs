using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using tovask.Engine.Input;

namespace tovask.Engine.Hosting;

/// <summary>
/// Every press and release of the mouse buttons, also two that fall within one event poll (a quick touchpad tap, an
/// instant synthetic click). Raylib's own button callback keeps only the latest state and Raylib exports no way to
/// reach GLFW; on Linux the library's symbol table still names GLFW's functions, so a callback goes in front of
/// Raylib's that records each edge and hands the event on unchanged. Where that cannot be done (another platform, a
/// stripped or unexpected library) the state Raylib keeps is all there is, and that is logged once at debug level.
/// Main thread: GLFW calls back from inside Raylib's event poll.
/// </summary>
internal static unsafe class RaylibButtonEdges
{
    private const int Buttons = 3;
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private static readonly string[] Symbols = ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"];
    private static readonly bool[] PressedSincePoll = new bool[Buttons];
    private static readonly bool[] ReleasedSincePoll = new bool[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the recording callback in front of Raylib's; call once the window is open.</summary>
    public static void TryInstall()
    {
        if (IsInstalled)
        {
            return;
        }

        var problem = OperatingSystem.IsLinux() ? Install() : "GLFW is reached only on Linux";
        if (problem != null)
        {
            Log.Debug("[Input] Mouse presses are read once per frame (" + problem + "); a press and release within one frame count as none.");
        }
    }

    /// <summary>Moves the edges recorded since the last call into <paramref name="state"/> (nothing when not installed).</summary>
    public static void TakeInto(RawInputState state)
    {
        if (!IsInstalled)
        {
            return;
        }

        for (int b = 0; b < Buttons; b++)
        {
            state.ButtonsPressed[b] = PressedSincePoll[b];
            state.ButtonsReleased[b] = ReleasedSincePoll[b];
            PressedSincePoll[b] = false;
            ReleasedSincePoll[b] = false;
        }
    }

    private static string? Install()
    {
        try
        {
            var path = LoadedLibraryPath();
            if (path == null)
            {
                return "Raylib's library is not among the loaded ones";
            }

            var symbols = ElfSymbols.Read(path, Symbols);
            if (Symbols.Any(s => !symbols.ContainsKey(s)))
            {
                return "the library's symbol table does not name GLFW's functions";
            }

            var library = NativeLibrary.Load(path);
            nint bias = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
            if (NativeLibrary.GetExport(library, "CloseWindow") - bias != (nint)symbols["CloseWindow"])
            {
                return "the symbol table does not match the loaded library";
            }

            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = currentContext();
            if (window == 0)
            {
                return "there is no current window";
            }

            var previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (previous != bias + (nint)symbols["MouseButtonCallback"])
            {
                setCallback(window, previous);
                return "the window's button callback is not Raylib's";
            }

            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            IsInstalled = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                       or BadImageFormatException or FormatException or ArgumentException or OverflowException)
        {
            return ex.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < Buttons)
        {
            if (action == GlfwPress)
            {
                PressedSincePoll[button] = true;
            }
            else if (action == GlfwRelease)
            {
                ReleasedSincePoll[button] = true;
            }
        }

        _raylibCallback(window, button, action, mods);
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }

        return null;
    }
}
