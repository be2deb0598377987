using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

// Going back in time. A run plays only forwards, so going back plays it again, unseen, from its start
// up to there, and shows it once it has come; the frame on the screen stays until then. While the
// replay is paused a spare run waits a few seconds behind the timeline, so that a frame back, or a
// jump of a few seconds back, starts from there rather than from the start.
public sealed partial class ReplayTheatre
{
    /// <summary>Seconds behind the timeline the spare run waits while the replay is paused.</summary>
    public const double SpareLead = 3;

    private ReplayHost? pending, spare;
    private double pendingFrom, spareFrom;

    /// <summary>True while the run is being played again up to an earlier moment, the frame before it still on the screen.</summary>
    public bool Rewinding => pending is not null;

    /// <summary>Seconds of the recording the run being played again still has to go.</summary>
    public double RewindBehind => pending is { } p ? Math.Max(0, at - 1e-6 - p.SecondsPlayed) : 0;

    /// <summary>True when a spare run stands ready behind the timeline (paused).</summary>
    public bool SpareReady => spare is { Finished: false } s && s.SecondsPlayed <= at + 1e-9 && s.SecondsPlayed >= Math.Max(from, at - SpareLead) - 1e-6;

    private void BeginRewind()
    {
        if (spare is { Finished: false } s && s.SecondsPlayed <= at + 1e-9)
        {
            (pending, pendingFrom) = (s, spareFrom);
            spare = null;
        }
        else
        {
            pending = NewHost();
            pendingFrom = 0;
        }
    }

    /// <summary>Plays the run being played again on towards the timeline; true once it is there and on the screen.</summary>
    private bool Rewind(long t0)
    {
        var p = pending!;
        // Sent further back while on its way: it may have to start again.
        if (p.SecondsPlayed > at + 1e-6)
        {
            p.Dispose();
            pending = null;
            BeginRewind();
            p = pending!;
        }
        while (!p.Finished && p.SecondsPlayed < at - 1e-6 && InBudget(t0))
        {
            pendingFrom = p.SecondsPlayed;
            p.Step();
        }
        if (p.Finished && p.State != ReplayHost.Outcome.Reproduced)
        {
            Refuse("replay.refused.same", p.Problem);
            return false;
        }
        if (p.SecondsPlayed < at - 1e-6 && !p.Finished) return false;
        // There: the old run goes, this one is shown from the camera's place.
        bool far = Math.Abs(p.SecondsPlayed - (host?.SecondsPlayed ?? 0)) > 1;
        host?.Dispose();
        host = p;
        pending = null;
        AddCamera(p);
        if (far) cameras.Reset();
        shownFrom = pendingFrom;
        cameraAt = p.SecondsPlayed;
        Run.Get<PlaybackScreen>().Host = p;
        return true;
    }

    /// <summary>While paused: keeps a spare run a few seconds behind the timeline, in the frame's spare milliseconds.</summary>
    private void KeepSpare(long t0)
    {
        if (State != Phase.Watching || Rewinding) return;
        double target = Math.Max(from, at - SpareLead);
        if (spare is { } s && (s.Finished || s.SecondsPlayed > at + 1e-9))
        {
            s.Dispose();
            spare = null;
        }
        if (!InBudget(t0)) return;
        if (spare is null)
        {
            spare = NewHost();
            spareFrom = 0;
        }
        var h = spare;
        while (!h.Finished && h.SecondsPlayed < target - 1e-6 && InBudget(t0))
        {
            spareFrom = h.SecondsPlayed;
            h.Step();
        }
    }

    private void DropRewindHosts()
    {
        pending?.Dispose();
        spare?.Dispose();
        pending = spare = null;
    }
}
