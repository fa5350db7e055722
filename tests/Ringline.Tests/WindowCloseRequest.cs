using System.Runtime.InteropServices;

namespace Ringline.Tests;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message.
/// The display must accept the connection without authority (a virtual display started with -ac).
/// </summary>
internal static partial class WindowCloseRequest
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    // XEvent is a union of 24 longs; the message fills its start.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct Event
    {
        [FieldOffset(0)] public ClientMessageEvent Client;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref Event e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public static void Send(string display, ulong window)
    {
        nint d = XOpenDisplay(display);
        Assert.True(d != 0, $"cannot open the display {display}");
        try
        {
            var e = new Event();
            e.Client.Type = ClientMessage;
            e.Client.Window = (nuint)window;
            e.Client.MessageType = XInternAtom(d, "WM_PROTOCOLS", 0);
            e.Client.Format = 32;
            e.Client.Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            Assert.True(XSendEvent(d, (nuint)window, 0, 0, ref e) != 0, "the close request was not sent");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
