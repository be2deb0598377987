namespace Kerbside.Platform.App;

/// <summary>
/// How the window is shown, for the whole run: the desktop host applies a change on the next frame.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Frame caps a player can choose, frames per second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144];

    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most, 0 for no cap (vsync still applies).</summary>
    public int FrameCap { get; set; }

    /// <summary>How much the renderer draws for a frame: High is the game's full look.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>False until a quality is stored: the host then picks one from a short sample of frames.</summary>
    public bool QualityChosen { get; set; }

    /// <summary>Bumped by the settings screen on every change, so that the host applies it once.</summary>
    public int Version { get; set; }
}

/// <summary>
/// The renderer's level of work, for slower machines: High draws everything at the window's size; Medium
/// draws the 3D view at three quarters of it (the interface stays sharp); Low at half, without shadows
/// and with less detail far off.
/// </summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>Settings that make the game easier to play for more people, for the whole run.</summary>
public sealed class AccessibilitySettings
{
    /// <summary>Traffic-light lamps also differ by shape (square stop, diamond wait, round go), never by colour alone.</summary>
    public bool ColourBlindLights { get; set; }

    /// <summary>A level pauses by itself when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
}
