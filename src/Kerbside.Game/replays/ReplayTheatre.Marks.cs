using Kerbside.Platform.Engine;

namespace Kerbside.Game.Replays;

// Going through a run by its marks and by single frames.
public sealed partial class ReplayTheatre
{
    /// <summary>Seconds of the run shown before a mark that is gone to.</summary>
    public const double LeadSeconds = 3;

    /// <summary>With slow at marks: the seconds before and after a mark played at <see cref="SlowSpeed"/>.</summary>
    public const double SlowBefore = 1.2, SlowAfter = 1.5;

    /// <summary>The speed round a mark, with slow at marks.</summary>
    public static float SlowSpeed => Speeds[0];

    /// <summary>Seconds before and after a mark in which its words are on the screen.</summary>
    public const double WordsBefore = 2, WordsAfter = 2.5;

    private RunMark? pendingMark;
    private bool rewind, stepped;

    /// <summary>Seconds into the recording the timeline stands at (a mark's <see cref="RunMark.At"/> is on the same count).</summary>
    public double At => at;

    /// <summary>The run's marks in time order (none until they are known: a file's come with its check).</summary>
    public IReadOnlyList<RunMark> Marks { get; private set; } = [];

    /// <summary>The mark last gone to, whose tick the timeline shows as chosen.</summary>
    public int? Chosen { get; private set; }

    /// <summary>The seconds round every mark play slowly.</summary>
    public bool SlowAtMarks { get; private set; }

    /// <summary>The speed the replay plays at now: the chosen one, or slower round a mark with slow at marks.</summary>
    public float PlaySpeed => SlowAtMarks && speed > SlowSpeed && NearAMark(at) ? SlowSpeed : speed;

    /// <summary>True while stepping frame by frame (since the last play).</summary>
    public bool Stepping => stepped;

    /// <summary>Where a mark is on the timeline, 0 (the start of driving) to 1 (the end).</summary>
    public double FractionOf(RunMark m) => Math.Clamp((m.At - from) / Length, 0, 1);

    public void ToggleSlowAtMarks() => SlowAtMarks = !SlowAtMarks;

    private bool NearAMark(double t)
    {
        foreach (var m in Marks)
            if (t >= m.At - SlowBefore && t <= m.At + SlowAfter) return true;
        return false;
    }

    /// <summary>The mark whose words are on the screen now: the chosen one while the run is near it, else the nearest close by.</summary>
    public RunMark? Speaking
    {
        get
        {
            if (State != Phase.Watching) return null;
            if (Chosen is { } c && c < Marks.Count && at >= Marks[c].At - LeadSeconds - 0.05 && at <= Marks[c].At + WordsAfter) return Marks[c];
            RunMark? best = null;
            foreach (var m in Marks)
                if (at >= m.At - WordsBefore && at <= m.At + WordsAfter && (best is null || Math.Abs(m.At - at) < Math.Abs(best.At - at))) best = m;
            return best;
        }
    }

    /// <summary>Goes to a few seconds before mark <paramref name="index"/>, which becomes the chosen one.</summary>
    public void GoToMark(int index)
    {
        if (State != Phase.Watching || index < 0 || index >= Marks.Count) return;
        Chosen = index;
        at = Math.Clamp(Marks[index].At - LeadSeconds, from, replay.Seconds);
    }

    /// <summary>To the next mark ahead (<paramref name="direction"/> 1) or the one before (−1), from where the run is.</summary>
    public void JumpToMark(int direction)
    {
        if (State != Phase.Watching || Marks.Count == 0) return;
        int target = -1;
        if (direction > 0)
        {
            for (int i = 0; i < Marks.Count && target < 0; i++)
                if (Math.Max(from, Marks[i].At - LeadSeconds) > at + 0.05) target = i;
        }
        else
        {
            // A little slack, so that the mark just gone to is not gone to again.
            for (int i = Marks.Count - 1; i >= 0 && target < 0; i--)
                if (Math.Max(from, Marks[i].At - LeadSeconds) < at - 0.5) target = i;
        }
        if (target >= 0) GoToMark(target);
    }

    /// <summary>
    /// One recorded frame forward (<paramref name="direction"/> 1) or back (−1); the replay pauses. Back
    /// plays the run again unseen up to the frame before.
    /// </summary>
    public void StepFrame(int direction)
    {
        if (State != Phase.Watching || host is not { } h) return;
        Playing = false;
        stepped = true;
        if (Behind > 1e-6 || Rewinding) return; // still on its way to where the timeline is
        if (direction > 0)
        {
            if (h.Finished) return;
            shownFrom = h.SecondsPlayed;
            h.Step();
            at = Math.Min(replay.Seconds, h.SecondsPlayed);
        }
        else if (shownFrom > from + 1e-6)
        {
            at = shownFrom;
            rewind = true;
        }
    }

    /// <summary>Opens at a mark: a few seconds before it, slowed round it, from the camera that shows its kind.</summary>
    private void OpenAtMark(RunMark m)
    {
        int index = -1;
        for (int i = 0; i < Marks.Count && index < 0; i++)
            if (Marks[i] == m || (Marks[i].Kind == m.Kind && Marks[i].Words == m.Words && Math.Abs(Marks[i].At - m.At) < 1e-6)) index = i;
        if (index < 0) return;
        SlowAtMarks = true;
        speed = 1f;
        View = ViewFor(m.Kind);
        GoToMark(index);
        Playing = true;
    }

    /// <summary>The camera a mark is best seen from: what the car hit from above, the rest from behind.</summary>
    public static ReplayView ViewFor(MarkKind kind) => kind is MarkKind.Crash or MarkKind.Fail ? ReplayView.High : ReplayView.Chase;

    /// <summary>The keys and pad buttons of marks and frames, beside the replay's others.</summary>
    private void MarkKeys(InputState input)
    {
        if (input.WasPressed(Key.Comma) || input.WasPressed(PadButton.DpadLeft)) StepFrame(-1);
        if (input.WasPressed(Key.Period) || input.WasPressed(PadButton.DpadRight)) StepFrame(1);
        if (input.WasPressed(Key.Up) || input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftBumper)) JumpToMark(-1);
        if (input.WasPressed(Key.Down) || input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightBumper)) JumpToMark(1);
        if (input.WasPressed(Key.S) || input.WasPressed(PadButton.Y)) ToggleSlowAtMarks();
        if (input.WasPressed(PadButton.A)) TogglePause();
        if (input.WasPressed(PadButton.X)) NextView();
    }
}
