using Kerbside.Game.Content;
using Kerbside.Game.Replays;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;

namespace Kerbside.Desktop;

/// <summary>Replay files from the command line: read and checked, then played.</summary>
internal static class Replays
{
    /// <summary>Reads a replay file and checks that this build can play it; on refusal, one line on the error stream and nothing.</summary>
    public static Replay? Open(string path, TextWriter error)
    {
        try
        {
            var replay = ReplayFile.Read(path);
            if (Simulation.Refusal(replay, CarCount()) is { } why) throw new ReplayFormatException(why);
            return replay;
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine($"Kerbside: the replay {Platform.Prefs.StoreFiles.ShowPath(path)} was refused: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Plays a replay headless to its end. When it reproduces its run, prints the line the run printed
    /// when it was recorded ("replay: scene level hash") and the result the playback ended with, and
    /// returns 0; otherwise says why, and 1.
    /// </summary>
    public static int CheckHeadless(Game.KerbsideGame game, string path, DiagnosticLog log, TextWriter output, TextWriter error)
    {
        if (Open(path, error) is not { } replay) return 2;
        using var host = new ReplayHost(game, replay, log);
        var outcome = host.PlayToEnd();
        if (outcome == ReplayHost.Outcome.Reproduced)
        {
            output.WriteLine(replay.Line);
            output.WriteLine(Replay.ResultLine(replay.Scene, replay.Level, host.Result!.Value));
            return 0;
        }
        error.WriteLine($"Kerbside: the replay {Platform.Prefs.StoreFiles.ShowPath(path)} does not play back the same: {host.Problem}");
        return 1;
    }

    private static int CarCount()
    {
        try { return CarList.Load().Count; }
        catch (ContentException) { return int.MaxValue; }
    }
}
