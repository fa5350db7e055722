using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringline.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Ringline.Input;

/// <summary>
/// Hears every press of the left mouse button that the window system reports. raylib keeps only the button's
/// state at each frame, so a press and release that both arrive between two frames (a quick click, a touchpad
/// tap) would never be seen; this hook sits in front of raylib's own button callback in the window library that
/// raylib carries inside, remembers the press and passes every event on unchanged. It finds that callback
/// setter in the library's symbol table, so it works where the library is an ELF file with one (Linux); elsewhere
/// the program goes on with raylib's own polling.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int PressAction = 1;
    private const string Anchor = "InitWindow";
    private const string CurrentWindow = "glfwGetCurrentContext";
    private const string SetButtonCallback = "glfwSetMouseButtonCallback";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static bool s_pressed;
    private static Vector2 s_pressedAt;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the hook in front of raylib's callback; call once, after the window is open, on its thread.</summary>
    public static void Install(Log log)
    {
        if (IsInstalled) return;
        string? why = TryInstall();
        if (why == null)
        {
            IsInstalled = true;
            return;
        }
        log.Warning($"quick clicks may be missed: {why}");
    }

    /// <summary>Whether the left button was pressed since the last call, and where; the record is cleared.</summary>
    public static bool TakePress(out Vector2 position)
    {
        position = s_pressedAt;
        bool pressed = s_pressed;
        s_pressed = false;
        return pressed;
    }

    private static Task<FoundSymbols>? s_finding;

    // A class, not a tuple: a task of a value type is compiled at run time, on the window's thread before its first frame.
    private sealed record FoundSymbols(string? Path, ulong LoadAddress, Dictionary<string, ulong>? Symbols);

    /// <summary>
    /// Starts reading where raylib's callback setter is, on a thread of its own, once raylib is loaded (any raylib
    /// call loads it): reading the library's symbol table takes milliseconds that the window's opening can cover.
    /// <see cref="Install"/> then only puts the hook in place.
    /// </summary>
    public static void StartFinding()
    {
        if (!OperatingSystem.IsLinux() || s_finding != null) return;
        s_finding = Task.Run(FindSymbols);
    }

    private static FoundSymbols FindSymbols()
    {
        var (path, loadAddress) = FindRaylib();
        return new FoundSymbols(path, loadAddress, path == null ? null : NativeSymbolTable.Read(path, [Anchor, CurrentWindow, SetButtonCallback]));
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "the mouse button hook is only built for Linux";
        var (path, loadAddress, symbols) = s_finding?.GetAwaiter().GetResult() ?? FindSymbols();
        if (path == null || symbols == null) return "the raylib library is not among the loaded files";
        if (symbols.Count < 3) return $"{path} has no symbol table with the window library's callback setter";
        // The symbol table must belong to the library that is loaded: a public function sits where the table says.
        if (!NativeLibrary.TryLoad(path, out nint handle) || !NativeLibrary.TryGetExport(handle, Anchor, out nint anchor) ||
            (ulong)anchor != loadAddress + symbols[Anchor])
            return "the raylib library's symbol table does not match the loaded library";
        var currentWindow = (delegate* unmanaged[Cdecl]<nint>)(nint)(loadAddress + symbols[CurrentWindow]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            (nint)(loadAddress + symbols[SetButtonCallback]);
        nint window = currentWindow();
        if (window == 0) return "no window is current on this thread";
        s_previous = setCallback(window, &OnButton);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var previous = s_previous;
        if (previous != null) previous(window, button, action, mods);
        if (button == LeftButton && action == PressAction)
        {
            s_pressed = true;
            s_pressedAt = GetMousePosition(); // raylib has seen every motion up to this event
        }
    }

    /// <summary>The file raylib was loaded from and its load address, from this process's memory map.</summary>
    private static (string? Path, ulong LoadAddress) FindRaylib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0 || !line.AsSpan(slash).EndsWith("libraylib.so", StringComparison.Ordinal)) continue;
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 6 || fields[2] != "00000000") continue;
                ulong start = ulong.Parse(fields[0].AsSpan(0, fields[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (line[slash..], start);
            }
        }
        catch (IOException) { }
        return (null, 0);
    }
}
