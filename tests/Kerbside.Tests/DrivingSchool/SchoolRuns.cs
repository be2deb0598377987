using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>What one autopilot run of a driving-school level came to.</summary>
internal sealed record SchoolRun(
    int Level, bool Completed, double CompletedAt, double DroveSeconds, int Praise, int Penalty, int Angry,
    bool SpeedWarned, int Money, int Unlock, int Errors, string Trace, string Report, IReadOnlyList<Fault> Faults,
    LevelRecord Record, IReadOnlyList<string> Log, IReadOnlyList<float> PraisedAt);

/// <summary>
/// Plays driving-school levels in the real "gameplay" scene with the autopilot at the wheel, from a
/// fresh store, until the complete panel shows; every cue the rules give on the way is counted. Each
/// level is run once per test process and shared by the tests that ask about it; the ten run side by
/// side, each on its own host.
/// </summary>
internal static class SchoolRuns
{
    /// <summary>Game seconds a level may take, from the scene start to the complete panel.</summary>
    public const double Limit = 240;

    private static readonly ConcurrentDictionary<int, Lazy<SchoolRun>> runs = new();

    /// <summary>Levels whose opening cut-scene is skipped with the skip button; the others run theirs to the end.</summary>
    public static bool Skips(int level) => level % 2 == 1;

    public static SchoolRun Of(int level) => runs.GetOrAdd(level, l => new Lazy<SchoolRun>(() => Play(l))).Value;

    /// <summary>Starts all ten at once on the thread pool, so the first test to ask waits for the slowest only.</summary>
    public static void WarmAll()
    {
        for (int i = 0; i < 10; i++)
        {
            int level = i;
            var lazy = runs.GetOrAdd(level, l => new Lazy<SchoolRun>(() => Play(l)));
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { _ = lazy.Value; }
                catch (Exception) { } // the test that asks for the level reports it
            });
        }
    }

    /// <summary>A store as a new player's, at the given level, with the autopilot asked for.</summary>
    public static HeadlessHost Host(int level, PreferenceStore? prefs = null)
    {
        prefs ??= PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drive, level);
        prefs.SetInt(Keys.UnlockLevel_drive, level);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        return host;
    }

    private static SchoolRun Play(int level)
    {
        using var host = Host(level);
        host.Start("gameplay");
        var gp = host.Scene.FindOne<gameplay>()!;
        var trace = new System.Text.StringBuilder();
        host.Frame();
        if (Skips(level))
        {
            host.RunGameSeconds(1.0);
            var skip = host.Scene.FindByName("skip button")!.GetComponent<Button>()!;
            Vector2 at;
            using (host.Run.Enter()) at = skip.Center;
            host.Click(at);
        }
        int praise = 0, penalty = 0, angry = 0;
        bool wasPraise = false, wasPenalty = false, wasAngry = false, speedWarned = false, completed = false;
        double completedAt = 0, nextTrace = 0;
        var pilot = gp.Car.GetComponent<Autopilot>()!;
        var meter = gp.Car.GetComponent<RunMeter>()!;
        var praisedAt = new List<float>();
        while (host.Run.Clock.SceneTime < Limit)
        {
            host.Frame();
            bool p = gp.excellent_panel.ActiveSelf, n = gp.level_neglect_panel.ActiveSelf, a = gp.hate_emoji.ActiveSelf;
            if (p && !wasPraise) { praise++; praisedAt.Add(meter.DrivingSeconds); }
            if (n && !wasPenalty) penalty++;
            if (a && !wasAngry) angry++;
            (wasPraise, wasPenalty, wasAngry) = (p, n, a);
            speedWarned |= gp.speed_panel.ActiveSelf;
            if (host.Run.Clock.SceneTime >= nextTrace)
            {
                nextTrace += 2;
                var pos = gp.Car.Position;
                trace.Append($"t={host.Run.Clock.SceneTime:0} ({pos.X:0.0},{pos.Z:0.0}) {gp.CarDrive!.SpeedKmh:0}km/h target {pilot.TargetIndex}; ");
            }
            if (gp.complete_panel.ActiveSelf) { completed = true; completedAt = host.Run.Clock.SceneTime; break; }
        }
        var prefs = host.Run.Prefs;
        return new SchoolRun(level, completed, completedAt, pilot.DrivenSeconds, praise, penalty, angry, speedWarned,
            prefs.GetInt(Keys.UserMoney), prefs.GetInt(Keys.UnlockLevel_drive), host.Run.Log.ErrorCount, trace.ToString(),
            ReportShown(host), host.Scene.Service<LessonReport>().Faults.ToList(),
            LevelRecords.Read(prefs, "gameplay", level), host.Run.Log.Lines.Select(l => l.Text).ToList(), praisedAt);
    }

    /// <summary>What the complete panel's report card says: its summary, every line it scrolls through, its totals.</summary>
    private static string ReportShown(HeadlessHost host)
    {
        if (host.Scene.FindOne<Game.Scenes.School.LessonReportView>() is not { } view) return "";
        return string.Join("\n", [view.Summary.Text, .. view.All, view.Totals.Text]);
    }
}
