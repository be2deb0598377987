namespace Kerbside.Platform.Engine;

public enum WaitKind : byte { Frame, GameSeconds, RealSeconds }

/// <summary>What a step routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds) { Kind = kind; Seconds = seconds; }
    public WaitKind Kind { get; }
    public double Seconds { get; }

    /// <summary>Waits until the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0);

    /// <summary>Waits the given seconds of game time (frame time times the time scale).</summary>
    public static Wait GameSeconds(double s) => new(WaitKind.GameSeconds, s);

    /// <summary>Waits the given seconds of real time; finishes on the main thread between frames.</summary>
    public static Wait RealSeconds(double s) => new(WaitKind.RealSeconds, s);
}

/// <summary>A running step routine; also its handle for stopping it.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body) { Owner = owner; Body = body; }
    internal Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal WaitKind WaitKind;
    internal double Due;
    internal long FrameDue;
    internal long Sequence;

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
