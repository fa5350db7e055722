using System.Runtime.InteropServices;

namespace Ringline.Hosting;

/// <summary>
/// On X11 the window's input method reads the locale's whole compose table (thousands of key sequences for typing
/// accented letters) while the window opens, about 20 ms of the start. The game takes no typed text, so unless the
/// player names a compose file of their own, the input method is pointed at an empty one. Keys, the mouse and
/// every shortcut are unaffected.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Call before the window opens and before other threads start (Linux; elsewhere nothing happens).</summary>
    public static void SkipLoading()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // The native environment, which X reads: .NET's own copy does not reach it. Not overwritten if set.
            setenv(Variable, "/dev/null", 0);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
