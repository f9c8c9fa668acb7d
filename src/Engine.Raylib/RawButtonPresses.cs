/*
 * Open connects to the X server, checks for XInput 2 and subscribes to raw presses; Take then
 * drains whatever has queued up, and Dispose closes the connection. InputCollector calls Take on
 * each Collect and compares the result with what the window library saw. As the connection is
 * separate, reading events here removes none from the window library's queue.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Mouse-button presses as the X server reports them to every client (XInput 2 raw events), read on
/// a connection of our own. The window library only notices a press that is still held when it
/// polls, so a click whose press and release fall between two polls would be lost without these.
/// </summary>
sealed partial class RawButtonPresses : IDisposable
{
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15;
    const int GenericEvent = 35;
    /// <summary>
    /// The size of Xlib's XEvent union with 8-byte longs, 24 * 8. XNextEvent may fill all of it
    /// whatever the event type, so the buffer must not be smaller.
    /// </summary>
    const int EventSize = 192;
    /// <summary>
    /// Byte offsets into XGenericEventCookie in a 64-bit process: four 8-byte slots (type, serial,
    /// send flag, display) come before the extension at 32.
    /// </summary>
    const int CookieExtension = 32, CookieEventType = 36, CookieData = 48;
    /// <summary>
    /// Offset of the button number in XIRawEvent, again for 64-bit: the time at 40 and two 4-byte
    /// device ids come before it.
    /// </summary>
    const int RawEventDetail = 56;

    readonly IntPtr _display;
    /// <summary>
    /// The server assigns this number at run time; it tells XInput's generic events from those of
    /// other extensions.
    /// </summary>
    readonly int _opcode;
    readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    RawButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the default display, or returns null where it has no XInput 2.</summary>
    public static RawButtonPresses? Open()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return null;
            int major = 2, minor = 2;
            // The two calls report failure in opposite ways: XQueryExtension returns 0 when the
            // extension is absent, XIQueryVersion returns 0 on success.
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // One bit per event type: type 15 needs 15 / 8 + 1 = 2 bytes and sets bit 7 of the
            // second.
            Span<byte> mask = stackalloc byte[XIRawButtonPress / 8 + 1];
            mask[XIRawButtonPress / 8] |= 1 << (XIRawButtonPress % 8);
            unsafe
            {
                fixed (byte* bits = mask)
                {
                    var select = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = mask.Length, Mask = (IntPtr)bits };
                    // Raw events are delivered only to selections on the root window. The mask is
                    // read during the call, so it need not stay pinned afterwards.
                    XISelectEvents(display, XDefaultRootWindow(display), ref select, 1);
                }
            }
            // The selection may still sit in the client's output buffer; without sending it now,
            // presses before the first Take could go unreported.
            XFlush(display);
            return new RawButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Native libraries are loaded at the first call into them, so a missing one shows up
            // here. InputCollector accepts null and then adds no missed presses.
            return null;
        }
    }

    /// <summary>The buttons pressed anywhere on the display since the last call.</summary>
    public MouseButtons Take()
    {
        var pressed = MouseButtons.None;
        // XNextEvent blocks on an empty queue, so it is called only while events are pending.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // The order matters: the cookie fields mean something only for a generic event, and
            // XGetEventData comes last because its success obliges us to call XFreeEventData,
            // which the skipped events never reach.
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode
                || Marshal.ReadInt32(_event, CookieEventType) != XIRawButtonPress || XGetEventData(_display, _event) == 0)
                continue;
            // The number is copied out first, as the data pointer is invalid once the event data
            // is freed.
            int button = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawEventDetail);
            XFreeEventData(_display, _event);
            // X counts the middle button as 2 and the right as 3. Higher numbers, such as wheel
            // steps, add nothing, and repeated presses of one button merge into one flag.
            pressed |= button switch
            {
                1 => MouseButtons.Left,
                2 => MouseButtons.Middle,
                3 => MouseButtons.Right,
                _ => MouseButtons.None,
            };
        }
        return pressed;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    /// <summary>
    /// Passed to XInput by reference, so field order and sizes must match its C struct: two ints,
    /// then a pointer at offset 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Window ids are C unsigned longs, 8 bytes on 64-bit Linux, hence ulong here and in
    /// XISelectEvents.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, ref EventMask masks, int count);
}
