using System.Runtime.InteropServices;
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Tells the host about a click whose press and release both came between two frames, which raylib's
/// per-frame button state never shows (a touchpad tap, a quick click at a low frame rate). raylib's
/// window layer can keep such a click "sticky": the button then reads as released-since-last-look
/// until it is looked at. raylib does not offer that switch, so it is set in the window's own record,
/// whose layout is checked first against what is known of this window (its title and cursor mode);
/// where it does not match, nothing is touched and clicks are read once a frame as before.
/// </summary>
internal sealed class QuickClicks
{
    // Offsets in the window record of the window layer that raylib 5.5 is built with.
    private const int TitleOffset = 96;
    private const int StickyButtonsOffset = 132;
    private const int CursorModeOffset = 140;
    private const int ButtonsOffset = 144;
    private const int CursorNormal = 0x00034001;
    private const byte Sticky = 3;

    private readonly IntPtr window;

    private QuickClicks(IntPtr window) => this.window = window;

    /// <summary>True when quick clicks are seen; false when only the per-frame state is.</summary>
    public bool Available => window != IntPtr.Zero;

    /// <summary>Checks the window's record and turns the sticky buttons on; logs once what it found.</summary>
    public static QuickClicks Attach(string title, DiagnosticLog log)
    {
        IntPtr handle = IntPtr.Zero;
        try
        {
            unsafe { handle = (IntPtr)Raylib.GetWindowHandle(); }
            if (handle != IntPtr.Zero && Matches(handle, title))
            {
                Marshal.WriteInt32(handle, StickyButtonsOffset, 1);
                log.Info("input: quick clicks are kept between frames");
                return new QuickClicks(handle);
            }
        }
        catch (Exception e) when (e is AccessViolationException or SEHException or NullReferenceException)
        {
            // Reading the record failed: fall back to the per-frame state.
        }
        log.Info("input: quick clicks are read once a frame (this window layer is not the one known)");
        return new QuickClicks(IntPtr.Zero);
    }

    private static bool Matches(IntPtr handle, string title)
    {
        if (Marshal.ReadInt32(handle, CursorModeOffset) != CursorNormal) return false;
        int sticky = Marshal.ReadInt32(handle, StickyButtonsOffset);
        if (sticky is not (0 or 1)) return false;
        var titlePtr = Marshal.ReadIntPtr(handle, TitleOffset);
        return titlePtr != IntPtr.Zero && Marshal.PtrToStringUTF8(titlePtr) == title;
    }

    /// <summary>
    /// True once for a release of the left button since the last call; the host counts it as a whole
    /// click only when it did not see the button down in the frame before.
    /// </summary>
    public bool TakeRelease()
    {
        if (window == IntPtr.Zero) return false;
        if (Marshal.ReadByte(window, ButtonsOffset) != Sticky) return false;
        Marshal.WriteByte(window, ButtonsOffset, 0);
        return true;
    }
}
