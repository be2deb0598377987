using System.Runtime.CompilerServices;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

/// <summary>
/// The marks of a replay. A run recorded in this game keeps the marks it made beside its replay; a
/// replay read from a file makes them again as it is played (the same run makes the same marks, in the
/// words of the language it is played in), so a file carries none of its own.
/// </summary>
public static class ReplayMarks
{
    private static readonly ConditionalWeakTable<Replay, IReadOnlyList<RunMark>> known = new();

    /// <summary>Keeps the marks a run made beside its replay.</summary>
    public static void Keep(Replay replay, IReadOnlyList<RunMark> marks) => known.AddOrUpdate(replay, marks);

    /// <summary>The marks kept beside a replay, or nothing when it has not been played here yet.</summary>
    public static IReadOnlyList<RunMark>? Known(Replay replay) => known.TryGetValue(replay, out var m) ? m : null;

    /// <summary>The marks of the run in a scene: nothing in a scene that keeps none.</summary>
    public static IReadOnlyList<RunMark> In(Scene? scene) => scene?.FindOne<RunMarks>()?.Collect() ?? [];

    /// <summary>The marks of the run a replay host has played to its end, kept beside its replay for the next time.</summary>
    public static IReadOnlyList<RunMark> Of(ReplayHost host)
    {
        IReadOnlyList<RunMark> marks;
        using (host.Run.Enter()) marks = In(host.Run.Scenes.Active);
        if (host.State == ReplayHost.Outcome.Reproduced) Keep(host.Replay, marks);
        return marks;
    }
}
