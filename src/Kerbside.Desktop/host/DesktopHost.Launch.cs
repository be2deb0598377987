using System.Diagnostics;
using System.Globalization;
using Kerbside.Platform.Engine;

namespace Kerbside.Desktop;

// How long the launch takes: the log says when the first frame is on the screen and when each scene
// arrives, counted from the start of the process (the launch bench reads these lines).
public sealed partial class DesktopHost
{
    private bool firstFrameNoted;

    private static double SinceLaunchMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    private void NoteFirstFrame()
    {
        if (firstFrameNoted) return;
        firstFrameNoted = true;
        Run.Log.Info(string.Create(CultureInfo.InvariantCulture, $"launch: first frame at {SinceLaunchMs():0} ms"));
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        Run.Log.Info(string.Create(CultureInfo.InvariantCulture, $"launch: scene {scene.Name} at {SinceLaunchMs():0} ms"));
        // The still world is merged and shadowed with the load, not in the scene's first frame.
        long t0 = Stopwatch.GetTimestamp();
        renderer.Apply(Run.Get<Kerbside.Platform.App.DisplaySettings>().Quality);
        census.Take(scene);
        renderer.PrepareStill(scene, census);
        // A load leaves its garbage (content read, the old scene) and the drivers' freed memory behind:
        // both are given back here, while a load is under way, rather than kept resident all through play.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.GiveBack();
        lastPrepareMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Milliseconds the last scene's load spent merging and shadowing its still world (the bench reports it).</summary>
    private double lastPrepareMs;
}
