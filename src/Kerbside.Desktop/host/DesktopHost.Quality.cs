using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Render;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>Frames let by at the start (the scene's build, the code warming up), then frames measured.</summary>
    private const int ProbeSkip = 45, ProbeFrames = 90;

    /// <summary>
    /// Milliseconds of work a frame (before any wait for the display) up to which a quality is chosen:
    /// High with room to spare under a 60 Hz frame on the splash's street, Medium where three quarters of
    /// the pixels should get there; anything slower gets Low.
    /// </summary>
    public const double HighUpTo = 13, MediumUpTo = 22;

    private readonly List<double> probe = new(ProbeFrames);
    private int probeSkipped;
    private long frameStarted;

    /// <summary>True while the first run of the game on this machine is measuring its frames to choose a quality.</summary>
    private bool Probing => !options.Bench && !options.FixedClock && !Run.Get<DisplaySettings>().QualityChosen;

    /// <summary>The quality a machine gets from the median work of its frames at High.</summary>
    public static RenderQuality ChooseQuality(double medianMs) =>
        medianMs <= HighUpTo ? RenderQuality.High : medianMs <= MediumUpTo ? RenderQuality.Medium : RenderQuality.Low;

    /// <summary>Called just before the swap: waits for the frame's drawing, so that the display's rate is not measured.</summary>
    private void ProbeFrame()
    {
        if (!Probing) return;
        if (probeSkipped < ProbeSkip) { probeSkipped++; return; }
        Gl.Finish();
        probe.Add(Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds);
        if (probe.Count < ProbeFrames) return;
        double median = Spread.Of(probe.ToArray()).Median;
        var d = Run.Get<DisplaySettings>();
        d.Quality = ChooseQuality(median);
        d.QualityChosen = true;
        d.Version++;
        PlayerSettings.Save(Run);
        Run.Log.Info(string.Create(CultureInfo.InvariantCulture, $"quality: {d.Quality} (frames took {median:0.0} ms at High)"));
    }
}
